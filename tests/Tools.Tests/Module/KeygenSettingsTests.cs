using System.CommandLine;
using ContentTool;
using Engine;

namespace Tools.Tests.Module;

/// <summary>keygen --settings: the new public key lands in the app settings, so the module command that follows accepts the key.</summary>
public sealed class KeygenSettingsTests : IDisposable
{
    private const string Cipher = """ "cipher.salt": "3b91e4075fa2c8d61e7094b3a5f2d8c0", "cipher.keyText": "ZG1GdWRISmxiQzF6WVcxd2JHVXRhMlY1TFRBeA==" """;
    private readonly string _root = Directory.CreateTempSubdirectory("keygen-settings-").FullName;
    private readonly RootCommand _tool = new() { KeygenCommand.Create(), ModuleCommand.Create() };

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private (int Code, string Error) Run(params string[] args)
    {
        var error = new StringWriter();
        var code = _tool.Parse(args).Invoke(new InvocationConfiguration { Output = TextWriter.Null, Error = error });
        return (code, error.ToString());
    }

    [Theory]
    [InlineData("{ // the sample's key\n" + Cipher + ", \"module.publicKey\": \"MFkwOLD\", \"appName\": \"A\" }")]
    [InlineData("{" + Cipher + ", \"module.publicKey\": null }")]
    [InlineData("{" + Cipher + "}")]
    public void The_module_command_after_keygen_with_the_settings_accepts_the_new_key(string settings)
    {
        var settingsFile = Path.Combine(_root, "app.settings.json");
        File.WriteAllText(settingsFile, settings);
        var key = Path.Combine(_root, "keys", "signing.pem");
        var module = typeof(KeygenSettingsTests).Assembly.Location;

        // Without the step the check refuses a key the app would not accept.
        var other = Path.Combine(_root, "other.pem");
        Assert.Equal(0, Run("keygen", "-o", other).Code);
        if (settings.Contains("MFkwOLD", StringComparison.Ordinal))
            Assert.Equal(1, Run("module", "-i", module, "-k", other, "--settings", settingsFile, "-o", Path.Combine(_root, "out0")).Code);

        Assert.Equal(0, Run("keygen", "-o", key, "--settings", settingsFile).Code);
        var (code, error) = Run("module", "-i", module, "-k", key, "--settings", settingsFile, "-o", Path.Combine(_root, "out"));
        Assert.True(code == 0, error);

        var after = AppSettings.Load(settingsFile);
        Assert.StartsWith("MFkw", after.GetString("module.publicKey"));
        Assert.Equal("3b91e4075fa2c8d61e7094b3a5f2d8c0", after.GetString("cipher.salt"));
        if (settings.Contains("//", StringComparison.Ordinal)) Assert.Contains("// the sample's key", File.ReadAllText(settingsFile));
        Assert.Equal(1, Run("module", "-i", module, "-k", other, "--settings", settingsFile, "-o", Path.Combine(_root, "out2")).Code);
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("{ \"module.publicKey\": ")]
    public void A_settings_file_that_is_no_object_is_an_error_before_a_key_is_made(string settings)
    {
        var settingsFile = Path.Combine(_root, "app.settings.json");
        File.WriteAllText(settingsFile, settings);
        var key = Path.Combine(_root, "signing.pem");

        var (code, error) = Run("keygen", "-o", key, "--settings", settingsFile);

        Assert.Equal(1, code);
        Assert.Contains(settingsFile, error);
        Assert.False(File.Exists(key));
        Assert.Equal(settings, File.ReadAllText(settingsFile));
    }
}
