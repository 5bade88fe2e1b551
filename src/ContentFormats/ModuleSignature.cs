using System.Security.Cryptography;

/// <summary>
/// The detached signature of the game module: ECDSA on the P-256 curve over the SHA-256 of the
/// decrypted module, stored as Base64 of the 64-byte r||s form in a text asset beside "x.bytes".
/// The public key is an app setting (Base64 of its SubjectPublicKeyInfo); the private key stays with
/// the team that builds the module.
/// </summary>
public static class ModuleSignature
{
    /// <summary>Resource path of the encrypted module.</summary>
    public const string ModulePath = "x.bytes";

    /// <summary>Resource path of the signature, in the same pack as the module.</summary>
    public const string AssetPath = "x_sig.txt";

    /// <summary>App setting holding the public key that module signatures are checked against.</summary>
    public const string PublicKeySetting = "module.publicKey";

    public const DSASignatureFormat Format = DSASignatureFormat.IeeeP1363FixedFieldConcatenation;

    private const string P256Oid = "1.2.840.10045.3.1.7";

    /// <summary>Signs a decrypted module; the text to store as the signature asset.</summary>
    public static string Sign(byte[] module, ECDsa privateKey)
    {
        ArgumentNullException.ThrowIfNull(module);
        CheckCurve(privateKey);
        return Convert.ToBase64String(privateKey.SignData(module, HashAlgorithmName.SHA256, Format));
    }

    /// <summary>The public key text (for the app settings) of a key pair.</summary>
    public static string PublicKeyText(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    /// <summary>
    /// Null when <paramref name="signatureText"/> is a valid signature of <paramref name="module"/> under
    /// <paramref name="publicKeyText"/>; otherwise why the module is refused.
    /// </summary>
    public static string? Check(byte[] module, string? signatureText, string? publicKeyText)
    {
        if (string.IsNullOrWhiteSpace(publicKeyText))
            return $"no public key to check it against (app setting \"{PublicKeySetting}\" is empty)";
        if (string.IsNullOrWhiteSpace(signatureText))
            return $"its signature \"{AssetPath}\" is missing or empty";

        byte[] signature;
        try { signature = Convert.FromBase64String(signatureText.Trim()); }
        catch (FormatException) { return $"its signature \"{AssetPath}\" is not Base64 text"; }

        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKeyText.Trim()), out _);
            CheckCurve(key);
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException)
        {
            return $"the public key in app setting \"{PublicKeySetting}\" is not a P-256 key ({ex.Message})";
        }
        return key.VerifyData(module, signature, HashAlgorithmName.SHA256, Format)
            ? null
            : "its signature does not match (the module was changed, or signed with another key)";
    }

    private static void CheckCurve(ECDsa key)
    {
        var curve = key.ExportParameters(false).Curve;
        if (curve.Oid?.Value != P256Oid && curve.Oid?.FriendlyName != "nistP256")
            throw new CryptographicException("the key is not on the P-256 curve");
    }
}
