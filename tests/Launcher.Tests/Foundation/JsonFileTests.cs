using System.Text;
using Engine;
using GF1;

namespace Launcher.Tests.Foundation;

[Collection(LauncherCollection.Name)]
public sealed class JsonFileTests : IDisposable
{
    private readonly TestPlatform _platform = new();
    private readonly List<string> _errors = new();

    public JsonFileTests()
    {
        // The error slot is the one this setter fills.
        FF1.Logger.SetWarningHandler_TAMRO(_errors.Add);
        EngineConsole.StartCapture();
    }

    public void Dispose()
    {
        FF1.Logger.SetWarningHandler_TAMRO(null);
        _platform.Dispose();
    }

    private string PathOf(string name) => Path.Combine(_platform.Folder("json"), name);

    private class BaseRecord
    {
        public int first = 1;
    }

    private sealed class DerivedRecord : BaseRecord
    {
        public string second = "two";
        public int Property { get; set; } = 3;
        private int _hidden = 4;
        public int Hidden => _hidden;
    }

    [Fact]
    public void A_version_file_is_pretty_printed_utf8_without_bom_in_field_order()
    {
        string path = PathOf("version.json");
        var version = new GameVersion { main = 1, program = 2, resource = 3, time = "2026-12-31 版本" };

        Assert.True(XPath.SaveJsonObject_TAMRO(version, path, false));

        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Equal("{\n  \"main\": 1,\n  \"program\": 2,\n  \"resource\": 3,\n  \"time\": \"2026-12-31 版本\"\n}",
            Encoding.UTF8.GetString(bytes).ReplaceLineEndings("\n"));
        var back = XPath.LoadJsonObject_TAMRO<GameVersion>(path, false)!;
        Assert.True(back.Equals(version));
        Assert.Equal(version.time, back.time);
    }

    [Fact]
    public void Base_fields_come_first_and_only_public_fields_are_written()
    {
        string json = XPath.ToJson(new DerivedRecord());
        Assert.Equal("{\n  \"first\": 1,\n  \"second\": \"two\"\n}", json.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Packed_files_round_trip()
    {
        string path = PathOf("index.json");
        var urls = new URLS { infos = new[] { new URLItem { id = 1, name = "cdn", url = "http://h/", version = "1.2.3", flag = 2 } } };

        Assert.True(XPath.SaveJsonObject_TAMRO(urls, path, true));

        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal(0x5D, bytes[0]);
        string text = Encoding.UTF8.GetString(Zip7Helper.DecompressLZMA_TAMRO(bytes));
        Assert.StartsWith("{\n  \"infos\": [", text.ReplaceLineEndings("\n"));
        var back = XPath.LoadJsonObject_TAMRO<URLS>(path, true)!;
        Assert.Equal("http://h/", back.Get(1)!.url);
        Assert.Equal(2, back.Get("cdn")!.flag);
    }

    [Fact]
    public void Missing_keys_keep_the_constructor_values()
    {
        var version = XPath.GetJson<GameVersion>("{\"program\": 5}")!;
        Assert.Equal((1, 5, 0, (string?)null), (version.main, version.program, version.resource, version.time));

        var list = XPath.GetJson<URLInfoList>("{}")!;
        Assert.NotNull(list.infos);
        Assert.Empty(list.infos);

        Assert.Null(XPath.GetJson<URLS>("{\"other\": 1}")!.infos);
    }

    [Fact]
    public void Saving_again_replaces_the_file_and_leaves_nothing_else()
    {
        string path = PathOf("v.json");
        Assert.True(XPath.SaveJsonObject_TAMRO(new GameVersion { main = 1 }, path, true));
        Assert.True(XPath.SaveJsonObject_TAMRO(new GameVersion { main = 2 }, path, true));

        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
        Assert.Equal(2, XPath.LoadJsonObject_TAMRO<GameVersion>(path, true)!.main);
    }

    [Fact]
    public void Saving_to_a_bad_place_answers_false()
    {
        string folderInTheWay = _platform.Folder("json/taken");
        Assert.False(XPath.SaveJsonObject_TAMRO(new GameVersion(), folderInTheWay, false));
        Assert.False(XPath.SaveJsonObject_TAMRO(new GameVersion(), Path.Combine(_platform.Root, "missing", "v.json"), true));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("missing.json", false, null)]
    [InlineData("broken.json", false, "{\"main\": ")]
    [InlineData("notpacked.json", true, "{\"main\": 2}")]
    public void Loading_a_bad_file_logs_and_answers_none(string name, bool zip, string? content)
    {
        string path = PathOf(name);
        if (content != null)
            File.WriteAllText(path, content);

        Assert.Null(XPath.LoadJsonObject_TAMRO<GameVersion>(path, zip));
        Assert.Single(_errors);
    }

    [Fact]
    public void GetJson_warns_on_bad_text_and_honours_the_level()
    {
        Assert.Null(XPath.GetJson<GameVersion>("{ not json"));
        Assert.Contains(EngineConsole.Captured, l => l.Level == LogLevel.Warning && l.Text.StartsWith("GetJson Error", StringComparison.Ordinal));

        EngineConsole.StartCapture();
        Assert.Null(XPath.GetJson<GameVersion>("{\"main\": 3}", 0));
        Assert.Empty(EngineConsole.Captured);
        Assert.Equal(3, XPath.GetJson<GameVersion>("{\"main\": 3}", 1)!.main);
    }

    [Fact]
    public void Mutated_json_never_escapes_GetJson()
    {
        string valid = Encoding.UTF8.GetString(LzmaContainerTests.SampleJson(600));
        var rnd = new Random(5);
        for (int i = 0; i < 2000; i++)
        {
            string bad = Encoding.UTF8.GetString(LzmaContainerTests.Mutate(Encoding.UTF8.GetBytes(valid), rnd));
            _ = XPath.GetJson<URLS>(bad);
            _ = XPath.GetJson<GameVersion>(bad);
        }
        // Deep nesting is refused, not a stack overflow.
        Assert.Null(XPath.GetJson<URLS>(new string('[', 100_000)));
    }

    [Fact]
    public void Absolute_paths_are_cut_below_the_data_folders_parent()
    {
        string parent = Path.GetDirectoryName(_platform.Driver.Options.DataPath)!;
        Assert.Equal("Assets/ui/a.png", XPath.ConvertToPathStartWithAsset(parent + "/Assets/ui/a.png"));
        Assert.Equal("Assets/ui/a.png", XPath.ConvertToPathStartWithAsset(parent + "\\Assets\\ui\\a.png"));
        Assert.Equal("other/x.png", XPath.ConvertToPathStartWithAsset("other\\x.png"));
        // A data folder named with a trailing separator has the same parent.
        string root = Path.Combine(_platform.Root, "trailing");
        using var driver = new HeadlessDriver(new PlatformOptions
        {
            PersistentDataPath = Path.Combine(root, "persistent"),
            PackagePath = Path.Combine(root, "package"),
            DataPath = Path.Combine(root, "app", "Data") + "/",
        });
        Assert.Equal("Assets/a.png", XPath.ConvertToPathStartWithAsset(Path.Combine(root, "app") + "/Assets/a.png"));
        Assert.Equal("", XPath.ConvertToPathStartWithAsset(Path.Combine(root, "app")));
    }
}
