using ContentTool;
using Engine;

namespace Tools.Tests.Module;

public sealed class ModuleCommandTests : IDisposable
{
    private const string KeyText = "ZG1GdWRISmxiQzF6WVcxd2JHVXRhMlY1TFRBeA==";
    private const string Salt = "3b91e4075fa2c8d61e7094b3a5f2d8c0";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "module-tool-" + Guid.NewGuid().ToString("N"));
    private readonly string _keyFile;
    private readonly string _publicKey;
    private readonly string _moduleFile = typeof(ModuleCommandTests).Assembly.Location;

    public ModuleCommandTests()
    {
        Directory.CreateDirectory(_root);
        _keyFile = Path.Combine(_root, "team", "signing.pem");
        _publicKey = KeygenCommand.Generate(_keyFile, force: false, TextWriter.Null)!;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private AppSettings Settings(string? publicKey = null, string salt = Salt, string keyText = KeyText) => AppSettings.FromPairs(
        ("cipher.salt", salt), ("cipher.keyText", keyText), (ModuleSignature.PublicKeySetting, publicKey ?? _publicKey));

    [Fact]
    public void The_assets_decrypt_with_the_apps_password_and_carry_a_signature_the_app_accepts()
    {
        var output = Path.Combine(_root, "out");
        var written = ModuleCommand.Write(_moduleFile, _keyFile, Settings(), output);

        var module = File.ReadAllBytes(_moduleFile);
        Assert.Equal(module, Crypto.Symmetric.Decrypt(File.ReadAllBytes(written.Module), Crypto.Symmetric.Base64ToString2(KeyText), Convert.FromHexString(Salt)));
        Assert.Null(ModuleSignature.Check(module, File.ReadAllText(written.Signature), _publicKey));
        Assert.Equal((string[])["x.bytes", "x_sig.txt"], Directory.GetFiles(output).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void An_unchanged_module_rebuilt_gives_the_same_bytes_and_leaves_the_files_untouched()
    {
        var output = Path.Combine(_root, "out");
        var first = ModuleCommand.Write(_moduleFile, _keyFile, Settings(), output);
        var bytes = (File.ReadAllBytes(first.Module), File.ReadAllBytes(first.Signature));
        var stamps = (File.GetLastWriteTimeUtc(first.Module), File.GetLastWriteTimeUtc(first.Signature));

        ModuleCommand.Write(_moduleFile, _keyFile, Settings(), output);

        Assert.Equal(bytes.Item1, File.ReadAllBytes(first.Module));
        Assert.Equal(bytes.Item2, File.ReadAllBytes(first.Signature));
        Assert.Equal(stamps, (File.GetLastWriteTimeUtc(first.Module), File.GetLastWriteTimeUtc(first.Signature)));
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "key of another team", "does not match the app's" },
        { "not a code module", "is not a .NET code module" },
        { "no key file", "does not exist" },
        { "short salt", "cipher.salt" },
        { "no key text", "cipher.keyText" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_module_the_app_would_refuse_is_not_written(string fault, string message)
    {
        var module = _moduleFile;
        var key = _keyFile;
        var settings = Settings();
        switch (fault)
        {
            case "key of another team":
                settings = Settings(publicKey: KeygenCommand.Generate(Path.Combine(_root, "other.pem"), false, TextWriter.Null));
                break;
            case "not a code module":
                module = Path.Combine(_root, "notes.txt");
                File.WriteAllText(module, "just text");
                break;
            case "no key file":
                key = Path.Combine(_root, "missing.pem");
                break;
            case "short salt":
                settings = Settings(salt: "3b91");
                break;
            case "no key text":
                settings = Settings(keyText: "");
                break;
        }
        var output = Path.Combine(_root, "out");

        var ex = Assert.Throws<InvalidDataException>(() => ModuleCommand.Write(module, key, settings, output));

        Assert.Contains(message, ex.Message);
        Assert.False(File.Exists(Path.Combine(output, "x.bytes")));
    }

    [Fact]
    public void Keygen_writes_an_owner_only_key_and_refuses_to_replace_one_without_force()
    {
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_keyFile));
        var before = File.ReadAllText(_keyFile);
        var error = new StringWriter();

        Assert.Null(KeygenCommand.Generate(_keyFile, force: false, error));
        Assert.Contains("--force", error.ToString());
        Assert.Equal(before, File.ReadAllText(_keyFile));

        var replaced = KeygenCommand.Generate(_keyFile, force: true, TextWriter.Null);
        Assert.NotEqual(_publicKey, replaced);
        Assert.DoesNotContain("PRIVATE", replaced);
    }

    [Fact]
    public void The_commands_run_from_the_command_line()
    {
        var output = Path.Combine(_root, "cli");
        var settingsFile = Path.Combine(_root, "app.settings.json");
        File.WriteAllText(settingsFile, $$"""{ "cipher.salt": "{{Salt}}", "cipher.keyText": "{{KeyText}}", "module.publicKey": "{{_publicKey}}" }""");
        var root = new System.CommandLine.RootCommand { ModuleCommand.Create(), KeygenCommand.Create() };

        var code = root.Parse(["module", "-i", _moduleFile, "-k", _keyFile, "--settings", settingsFile, "-o", output]).Invoke();
        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(output, "x_sig.txt")));

        var newKey = Path.Combine(_root, "new.pem");
        var stdout = new StringWriter();
        var config = new System.CommandLine.InvocationConfiguration { Output = stdout };
        Assert.Equal(0, root.Parse(["keygen", "-o", newKey]).Invoke(config));
        Assert.Contains("\"module.publicKey\": \"MFkw", stdout.ToString());
        Assert.DoesNotContain(File.ReadAllText(newKey), stdout.ToString());
    }
}
