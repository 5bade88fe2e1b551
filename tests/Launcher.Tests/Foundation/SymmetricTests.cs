using System.Security.Cryptography;
using System.Text;
using Crypto;

namespace Launcher.Tests.Foundation;

[Collection(LauncherCollection.Name)]
public sealed class SymmetricTests : IDisposable
{
    private const string Password = "vantrel-sample-key-01";
    private readonly TestPlatform _platform = new();

    public void Dispose() => _platform.Dispose();

    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    [InlineData(1000, 1008)]
    public void Encrypt_pads_to_whole_blocks_and_Decrypt_restores(int length, int cipherLength)
    {
        var plain = new byte[length];
        new Random(length).NextBytes(plain);

        byte[] encrypted = Symmetric.Encrypt(plain, Password);

        Assert.Equal(cipherLength, encrypted.Length);
        Assert.Equal(plain, Symmetric.Decrypt(encrypted, Password));
    }

    [Fact]
    public void The_cipher_matches_a_known_answer()
    {
        // Made with PBKDF2-HMAC-SHA1 (sample salt, 2 iterations, 48 bytes) and `openssl enc -aes-256-cbc`.
        byte[] plain = Convert.FromHexString("47616d65456e747279206d6f64756c6520627974657320e6b58be8af95");
        byte[] expected = Convert.FromHexString("0169dd8e022c031c3442230d323cc4601b7d37324c77b8300c1a106bfd12c0c1");

        Assert.Equal(expected, Symmetric.Encrypt(plain, Password));
        Assert.Equal(plain, Symmetric.Decrypt(expected, Password));
        Assert.Equal((2, 256), (Symmetric.Iterations, Symmetric.KeySize));
    }

    [Fact]
    public void The_stored_key_text_decodes_twice_into_the_password()
    {
        Assert.Equal(Password, Symmetric.Base64ToString2(FoundationPlatform.CipherKeyText));
    }

    public static TheoryData<string, byte[]> BadCiphertexts() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "not whole blocks", new byte[17] },
        { "random block", Convert.FromHexString("00112233445566778899aabbccddeeff") },
    };

    [Theory]
    [MemberData(nameof(BadCiphertexts))]
    public void Bad_ciphertexts_fail_with_a_cryptographic_error(string name, byte[] bytes)
    {
        Assert.True(Throws(() => Symmetric.Decrypt(bytes, Password)), name);
    }

    [Fact]
    public void A_wrong_password_never_gives_the_plaintext()
    {
        byte[] plain = Encoding.UTF8.GetBytes("public static class GameEntry");
        byte[] encrypted = Symmetric.Encrypt(plain, Password);
        try
        {
            Assert.NotEqual(plain, Symmetric.Decrypt(encrypted, "wrong"));
        }
        catch (CryptographicException)
        {
        }
    }

    [Fact]
    public void Mutated_ciphertexts_fail_cleanly_or_decrypt()
    {
        byte[] encrypted = Symmetric.Encrypt(new byte[200], Password);
        var rnd = new Random(9);
        for (int i = 0; i < 500; i++)
        {
            byte[] bad = LzmaContainerTests.Mutate(encrypted, rnd);
            try
            {
                Symmetric.Decrypt(bad, Password);
            }
            catch (CryptographicException)
            {
            }
        }
    }

    [Fact]
    public void Without_a_salt_setting_the_cipher_refuses_clearly()
    {
        byte[] saved = Symmetric.Salt;
        try
        {
            using var bare = new TestPlatform(("cipher.salt", ""));
            Symmetric.Salt = Array.Empty<byte>();
            var e = Assert.Throws<InvalidOperationException>(() => Symmetric.Encrypt(new byte[1], Password));
            Assert.Contains("cipher.salt", e.Message);
        }
        finally
        {
            Symmetric.Salt = saved;
        }
    }

    [Theory]
    [InlineData("", "")]
    [InlineData(null, null)]
    [InlineData("not base64!", "not base64!")]
    [InlineData("5rWL6K+V", "测试")]
    public void Base64ToString_decodes_or_returns_the_input(string? input, string? expected)
    {
        Assert.Equal(expected, Symmetric.Base64ToString(input));
    }

    [Fact]
    public void Base64ToString2_stops_where_the_text_is_no_longer_base64()
    {
        string once = Convert.ToBase64String(Encoding.UTF8.GetBytes("plain text!"));
        Assert.Equal("plain text!", Symmetric.Base64ToString2(once));
    }

    private static bool Throws(Action act)
    {
        try
        {
            act();
            return false;
        }
        catch (CryptographicException)
        {
            return true;
        }
    }
}
