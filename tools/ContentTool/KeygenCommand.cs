using System.CommandLine;
using System.Security.Cryptography;

namespace ContentTool;

/// <summary>
/// "keygen --output FILE": makes the team's module signing key (ECDSA P-256). The private key goes to
/// FILE (PKCS#8 PEM, readable by its owner only) and never into the app's content; the public key text
/// is printed for the app setting "module.publicKey".
/// </summary>
public static class KeygenCommand
{
    public static Command Create()
    {
        var output = new Option<FileInfo>("--output", "-o") { Description = "Private key file to write (keep it out of the app and its content)", Required = true };
        var force = new Option<bool>("--force") { Description = "Replace an existing key file" };
        var settings = new Option<FileInfo>("--settings") { Description = "An app settings file to put the public key into (its \"module.publicKey\")" };
        var command = new Command("keygen", "Make a module signing key pair: the private key file and the public key for the app settings")
        {
            output, force, settings,
        };
        command.SetAction(parse => Run(parse.GetValue(output)!.FullName, parse.GetValue(force), parse.GetValue(settings)?.FullName,
            parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>Writes a new private key file; the public key text, or null after an error written to <paramref name="stderr"/>.</summary>
    public static string? Generate(string keyFile, bool force, TextWriter stderr)
    {
        if (File.Exists(keyFile) && !force)
        {
            stderr.WriteLine($"error: {keyFile} exists; a new key would make every signed module invalid (use --force to replace it)");
            return null;
        }
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Engine.AtomicFile.Write(keyFile, stream =>
        {
            using var writer = new StreamWriter(stream, leaveOpen: true);
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        }, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return ModuleSignature.PublicKeyText(key);
    }

    /// <summary>Reads a private key file written by <see cref="Generate"/>; throws <see cref="InvalidDataException"/> naming the fault.</summary>
    public static ECDsa LoadPrivateKey(string keyFile)
    {
        if (!File.Exists(keyFile))
            throw new InvalidDataException($"the private key file {keyFile} does not exist (make one with \"keygen\")");
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(keyFile));
            var curve = key.ExportParameters(false).Curve.Oid;
            if (curve?.Value != "1.2.840.10045.3.1.7" && curve?.FriendlyName != "nistP256")
                throw new CryptographicException("the key is not on the P-256 curve");
            return key;
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new InvalidDataException($"{keyFile} is not a P-256 private key: {ex.Message}", ex);
        }
    }

    private static int Run(string keyFile, bool force, string? settingsFile, TextWriter stdout, TextWriter stderr)
    {
        string? publicKey;
        try
        {
            if (settingsFile != null) SettingsPublicKey.Check(settingsFile);
            publicKey = Generate(keyFile, force, stderr);
            if (publicKey != null && settingsFile != null) SettingsPublicKey.Set(settingsFile, publicKey);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            stderr.WriteLine("error: " + ex.Message);
            return 1;
        }
        if (publicKey == null)
            return 1;
        stdout.WriteLine($"Private key written to {keyFile}; keep it with the team, never in the app or its content.");
        stdout.WriteLine($"Public key for the app settings:");
        stdout.WriteLine($"  \"{ModuleSignature.PublicKeySetting}\": \"{publicKey}\"");
        if (settingsFile != null) stdout.WriteLine($"Set in {settingsFile}.");
        return 0;
    }
}
