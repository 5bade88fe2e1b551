using System.Security.Cryptography;

/// <summary>
/// A pack's content digest as its index's <c>hash</c>: "sha256:" and the 64 lower-case hex digits of the
/// SHA-256 of the pack's bytes. No opaque hash can be mistaken for it; a hash of any other form is only
/// compared as a whole.
/// </summary>
internal static class PackDigest
{
    public const string Prefix = "sha256:";
    private const int HexLength = 64;

    /// <summary>The digest text of <paramref name="bytes"/>.</summary>
    public static string Of(ReadOnlySpan<byte> bytes) => Text(SHA256.HashData(bytes));

    /// <summary>The digest text of a finished SHA-256 hash.</summary>
    public static string Text(ReadOnlySpan<byte> sha256) => Prefix + Convert.ToHexStringLower(sha256);

    /// <summary>A hasher for bytes that pass in pieces; its hash gives the digest with <see cref="Text"/>.</summary>
    public static IncrementalHash CreateHasher() => IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    /// <summary>True when <paramref name="hash"/> has the digest's form.</summary>
    public static bool IsDigest(string? hash)
    {
        if (hash == null || hash.Length != Prefix.Length + HexLength || !hash.StartsWith(Prefix, StringComparison.Ordinal))
            return false;
        foreach (char c in hash.AsSpan(Prefix.Length))
        {
            if (!char.IsAsciiHexDigitLower(c))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Why <paramref name="bytes"/> are not the pack that <paramref name="hash"/> names; null when they are, or
    /// when the hash is not a digest (nothing to check against).
    /// </summary>
    public static string? FindMismatch(string? hash, ReadOnlySpan<byte> bytes)
    {
        if (!IsDigest(hash))
            return null;
        string actual = Of(bytes);
        return string.Equals(actual, hash, StringComparison.Ordinal) ? null : "digest " + actual + ", " + hash + " expected";
    }
}
