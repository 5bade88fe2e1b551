using Engine;

namespace Launcher.Tests.Foundation;

/// <summary>A headless platform in fresh temp folders, with the app's sample build settings (and any overrides).</summary>
internal sealed class TestPlatform : IDisposable
{
    public const string SampleSalt = "3b91e4075fa2c8d61e7094b3a5f2d8c0";
    public const string SampleKeyText = "ZG1GdWRISmxiQzF6WVcxd2JHVXRhMlY1TFRBeA==";

    private readonly HeadlessDriver _driver;

    public TestPlatform(params (string Key, object? Value)[] overrides)
    {
        Root = Path.Combine(Path.GetTempPath(), "foundation-test-" + Guid.NewGuid().ToString("N"));
        var settings = AppSettings.FromPairs(("cipher.salt", SampleSalt), ("cipher.keyText", SampleKeyText), ("pack.nameSuffix", "_qelt"));
        foreach (var (key, value) in overrides)
            settings = settings.With(key, value);
        _driver = new HeadlessDriver(new PlatformOptions
        {
            PersistentDataPath = Path.Combine(Root, "persistent"),
            PackagePath = Path.Combine(Root, "package"),
            DataPath = Path.Combine(Root, "app", "Data"),
            Settings = settings,
        });
        Directory.CreateDirectory(_driver.Options.PackagePath);
        Directory.CreateDirectory(_driver.Options.DataPath);
    }

    public string Root { get; }
    public HeadlessDriver Driver => _driver;

    /// <summary>A fresh folder under the test root.</summary>
    public string Folder(string name)
    {
        string path = Path.Combine(Root, name);
        Directory.CreateDirectory(path);
        return path;
    }

    public void Dispose()
    {
        _driver.Dispose();
        try
        {
            foreach (string file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
                File.SetAttributes(file, FileAttributes.Normal);
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
