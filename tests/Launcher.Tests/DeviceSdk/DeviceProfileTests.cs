/*
 * Checks how a device profile is turned from JSON text or a file into answers, and what is logged
 * when that goes wrong. Tests call Parse with text, or Load with a path, then compare the returned
 * profile and the console lines captured since the constructor ran. xUnit builds a new instance
 * for each test case, so the driver is made first, capture starts next, the test runs, and Dispose
 * ends the driver.
 */
using Engine.Testing;
using DeviceSdk;
using Engine;

namespace Launcher.Tests.DeviceSdkTests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because EngineConsole
/// is shared static state.
/// </summary>
[Collection(LauncherCollection.Name)]
public sealed class DeviceProfileTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();

    public DeviceProfileTests() => EngineConsole.StartCapture();

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void Every_field_is_read_and_comments_and_trailing_commas_are_allowed()
    {
        var p = DeviceProfile.Parse("""
            // a phone in a tunnel
            {
              "networkAvailable": false, "cellular": true, "freeDiskBytes": 123,
              "permissionsGranted": false, "checkPermissions": true, "sdkAnswers": false,
            }
            """, "test");
        // The comparison covers Source too, which Parse takes from its second argument.
        Assert.Equal(new DeviceProfile
        {
            NetworkAvailable = false, Cellular = true, FreeDiskBytes = 123,
            PermissionsGranted = false, CheckPermissions = true, SdkAnswers = false, Source = "test",
        }, p);
        Assert.DoesNotContain(EngineConsole.Captured, l => l.Level != LogLevel.Info);
    }

    [ExpectsLoggedErrors]
    [Theory]
    [InlineData("", "is empty")]
    [InlineData("  \n ", "is empty")]
    [InlineData("{ networkAvailable: false", "is not valid JSON")]
    [InlineData("[true]", "must be a JSON object")]
    [InlineData("\"offline\"", "must be a JSON object")]
    public void A_profile_that_is_no_JSON_object_is_an_error_and_leaves_the_machines_answers(string text, string error)
    {
        var p = DeviceProfile.Parse(text, "bad.json");
        // No half-read profile comes back: the result equals Machine except that Source names the
        // rejected input.
        Assert.Equal(DeviceProfile.Machine with { Source = "bad.json" }, p);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, error));
    }

    /// <summary>
    /// A bad value for a known field is an error, an unknown name just a warning. Names match by
    /// case, so 'NetworkAvailable' is unknown. In the last case the value's line feeds must appear
    /// in the message as a backslash and an n.
    /// </summary>
    [ExpectsLoggedErrors]
    [Theory]
    [InlineData("""{ "networkAvailable": "no" }""", LogLevel.Error, "'networkAvailable' must be true or false")]
    [InlineData("""{ "freeDiskBytes": 1.5 }""", LogLevel.Error, "'freeDiskBytes' must be a whole number of bytes")]
    [InlineData("""{ "freeDiskBytes": "5MB" }""", LogLevel.Error, "'freeDiskBytes' must be a whole number of bytes")]
    [InlineData("""{ "NetworkAvailable": false }""", LogLevel.Warning, "unknown field 'NetworkAvailable'")]
    [InlineData("{ \"networkAvailable\": {\n  \"on\": true\n},\n \"freeDiskBytes\": [\r\n1,\r\n2] }", LogLevel.Error, "not {\\n  \"on\": true\\n}")]
    public void An_odd_field_is_reported_and_keeps_the_machines_answer(string text, LogLevel level, string message)
    {
        var p = DeviceProfile.Parse(text, "odd.json");
        // Null means the profile gives no answer of its own, so the machine's applies.
        Assert.Null(p.NetworkAvailable);
        Assert.Null(p.FreeDiskBytes);
        Assert.True(EngineConsole.HasCaptured(level, message), string.Join("\n", EngineConsole.Captured));
        // One console line each, whatever the file's layout.
        Assert.DoesNotContain(EngineConsole.Captured, l => l.Text.Contains('\n') || l.Text.Contains('\r'));
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_missing_file_is_an_error_and_the_machine_answers()
    {
        var p = DeviceProfile.Load(Path.Combine(Platform.PersistentDataPath, "missing.json"));
        // Load hands back the shared Machine instance itself, where Parse on bad text returns a
        // copy with its own Source.
        Assert.Same(DeviceProfile.Machine, p);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "could not be read"));
    }

    [ExpectsLoggedErrors]
    [Theory]
    [InlineData("over the limit")]
    [InlineData("/dev/zero")]
    public void A_profile_larger_than_1_MiB_is_refused_without_reading_it_all(string what)
    {
        // /dev/zero has no end and reports no useful length, so a check of the file length alone
        // would not stop the read.
        string path = what == "/dev/zero" ? "/dev/zero" : Path.Combine(Platform.PersistentDataPath, "huge.json");
        // 20 characters of JSON plus MaxFileBytes spaces give a file 20 bytes over the limit that
        // is valid JSON apart from its size.
        if (what != "/dev/zero")
            File.WriteAllText(path, "{ \"cellular\": true }" + new string(' ', DeviceProfile.MaxFileBytes));

        var p = DeviceProfile.Load(path);

        Assert.Same(DeviceProfile.Machine, p);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "could not be read (it is larger than 1 MiB)"));
    }

    [Fact]
    public void A_profile_of_exactly_1_MiB_is_read()
    {
        string path = Path.Combine(Platform.PersistentDataPath, "full.json");
        string json = "{ \"cellular\": true }";
        // The padding fills the file to exactly MaxFileBytes bytes, as the text is ASCII and
        // WriteAllText adds no byte order mark. The limit itself is therefore still allowed.
        File.WriteAllText(path, json + new string(' ', DeviceProfile.MaxFileBytes - json.Length));

        Assert.True(DeviceProfile.Load(path).Cellular);
    }

    /// <summary>
    /// Line breaks come in through the path, the source name, a field name, a value and broken
    /// JSON.
    /// </summary>
    [ExpectsLoggedErrors]
    [Theory]
    [InlineData("file", "")]
    [InlineData("text", "{ \"a\nb\": 1 }")]
    [InlineData("text", "{ \"networkAvailable\": [\n1,\n2\n] }")]
    [InlineData("text", "{ \"freeDiskBytes\": {\r\n} }")]
    [InlineData("text", "{\n\n oops")]
    public void Every_error_about_a_profile_is_one_line(string kind, string text)
    {
        if (kind == "file")
            DeviceProfile.Load(Path.Combine(Platform.PersistentDataPath, "line\nbreak", "missing.json"));
        else
            DeviceProfile.Parse(text, "odd\n.json");

        var lines = EngineConsole.Captured.Where(l => l.Level != LogLevel.Info).ToList();
        // Assert.All passes on an empty list, so this makes sure something was reported.
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.DoesNotContain(l.Text, c => c is '\n' or '\r'));
    }

    [Fact]
    public void The_example_profiles_read_without_complaint()
    {
        var folder = Path.Combine(RepoRoot(), "src", "DeviceSdk", "profiles");
        var files = Directory.GetFiles(folder, "*.json");
        // An empty folder would let the loop pass without checking a profile.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var p = DeviceProfile.Load(file);
            Assert.NotEqual("the machine's answers", p.Describe());
        }
        Assert.DoesNotContain(EngineConsole.Captured, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds Launcher.slnx; dir is null once the top
    /// of the file system has been passed.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Launcher.slnx"))) dir = dir.Parent;
        // Built with a separate artifacts folder: fall back to the source tree this file came from.
        return dir?.FullName ?? Path.GetFullPath(Path.Combine(SourceFolder(), "..", "..", ".."));
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, here this one. It lies in
    /// tests/Launcher.Tests/DeviceSdk, so three steps up give the repository root.
    /// </summary>
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
