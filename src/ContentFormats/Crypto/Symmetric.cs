using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Crypto;

/// <summary>
/// AES-256-CBC with PKCS7 padding; key and IV come from the password by PBKDF2-HMAC-SHA1.
/// The salt is a build setting ("cipher.salt", 32 hexadecimal digits), never a constant of the code.
/// </summary>
public static class Symmetric
{
    public static readonly int Iterations = 2;
    public static readonly int KeySize = 256;
    /// <summary>Key of the build setting that holds the salt.</summary>
    internal const string SaltKey = "cipher.salt";

    public static byte[] Salt = LoadSalt();

    private const int BlockBytes = 16;

    public static byte[] Encrypt(byte[] bytes, string password) => Encrypt(bytes, password, CurrentSalt());

    /// <summary>With a salt of its own: the content tool encrypts for a build whose settings it only reads.</summary>
    internal static byte[] Encrypt(byte[] bytes, string password, byte[] salt)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using Aes aes = CreateCipher(password, salt);
        return aes.EncryptCbc(bytes, aes.IV, PaddingMode.PKCS7);
    }

    /// <summary>The plaintext; a wrong password, bad padding or a length that is no multiple of 16 fails with <see cref="CryptographicException"/>.</summary>
    public static byte[] Decrypt(byte[] encrypted, string password) => Decrypt(encrypted, password, CurrentSalt());

    internal static byte[] Decrypt(byte[] encrypted, string password, byte[] salt)
    {
        ArgumentNullException.ThrowIfNull(encrypted);
        using Aes aes = CreateCipher(password, salt);
        return aes.DecryptCbc(encrypted, aes.IV, PaddingMode.PKCS7);
    }

    /// <summary>The text that a Base64 text encodes; the input itself when it is empty or not Base64.</summary>
    [return: NotNullIfNotNull(nameof(base64Str))]
    public static string? Base64ToString(string? base64Str)
    {
        if (string.IsNullOrEmpty(base64Str))
            return base64Str;
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(base64Str));
        }
        catch (FormatException)
        {
            return base64Str;
        }
    }

    [return: NotNullIfNotNull(nameof(base64Str))]
    public static string? Base64ToString2(string? base64Str) => Base64ToString(Base64ToString(base64Str));

    private static byte[] CurrentSalt()
    {
        // A salt still unset (the class was first used before the platform was configured) is
        // read again from the settings.
        if (Salt == null || Salt.Length != 16)
            Salt = LoadSalt();
        return Salt;
    }

    private static Aes CreateCipher(string password, byte[] salt)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(salt);
        if (salt.Length != 16)
            throw new InvalidOperationException($"The cipher salt is not set: the build setting \"{SaltKey}\" must hold 32 hexadecimal digits.");
        int keyBytes = KeySize / 8;
        byte[] derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, keyBytes + BlockBytes);
        byte[] key = Array.Empty<byte>();
        byte[] iv = Array.Empty<byte>();
        Aes? aes = null;
        try
        {
            aes = Aes.Create();
            aes.KeySize = KeySize;
            aes.BlockSize = BlockBytes * 8;
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            key = derived.AsSpan(0, keyBytes).ToArray();
            iv = derived.AsSpan(keyBytes, BlockBytes).ToArray();
            // The cipher keeps its own copies and clears them when released.
            aes.Key = key;
            aes.IV = iv;
            Aes made = aes;
            aes = null;
            return made;
        }
        finally
        {
            // Released (key and IV cleared) also when setting it up failed.
            aes?.Dispose();
            CryptographicOperations.ZeroMemory(derived);
            CryptographicOperations.ZeroMemory(key);
            CryptographicOperations.ZeroMemory(iv);
        }
    }

    private static byte[] LoadSalt()
    {
        string text = Platform.Settings.GetString(SaltKey, "").Trim();
        if (text.Length != 32)
            return Array.Empty<byte>();
        try
        {
            return Convert.FromHexString(text);
        }
        catch (FormatException)
        {
            return Array.Empty<byte>();
        }
    }
}
