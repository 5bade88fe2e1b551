/*
 * Checks the launcher's basic configuration: the turn-taking list of config addresses, pack names
 * hashed from paths, file locations, and the message texts with their formatter. The folder test
 * takes its expected values from the driver options of the TestPlatform made for that test, while
 * GameBaseConfig keeps its folders in static fields that InitFolderPaths rewrites. The text tests
 * read Language by reflection, so a field added there is checked as well, and they use the
 * formatter's empty result as the sign of failure.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using GF1;

namespace Launcher.Tests.Foundation;

[Collection(LauncherCollection.Name)]
public sealed class ConfigTests : IDisposable
{
    private readonly TestPlatform _platform = new();

    public void Dispose() => _platform.Dispose();

    [Fact]
    public void Config_addresses_are_handed_out_in_turn()
    {
        // Five calls on two addresses show the position wrapping after the last one; a single
        // address simply repeats.
        var config = new GameConfig { configURLS = new List<string> { "a", "b" } };
        Assert.Equal(["a", "b", "a", "b", "a"], Enumerable.Range(0, 5).Select(_ => config.GetOneConfUrl()));

        var single = new GameConfig { configURLS = new List<string> { "only" } };
        Assert.Equal(["only", "only"], Enumerable.Range(0, 2).Select(_ => single.GetOneConfUrl()));
    }

    [Fact]
    public void A_config_read_from_json_starts_with_the_first_address()
    {
        // The JSON carries an index of 1, yet x comes first: a saved position does not carry over
        // into the loaded config.
        var config = XPath.GetJson<GameConfig>("{\"configURL\":\"x\",\"configURL2\":\"y\",\"configURLS\":[\"x\",\"y\"],\"index\":1}")!;
        Assert.Equal("x", config.GetOneConfUrl());
        Assert.Equal("y", config.GetOneConfUrl());
    }

    [Fact]
    public void An_empty_address_list_answers_none_instead_of_failing()
    {
        var config = new GameConfig();
        Assert.Null(config.GetOneConfUrl());
        config.configURLS = null;
        Assert.Null(config.GetOneConfUrl());
        // An address added later is handed out from the start of the list.
        config.configURLS = new List<string> { "later" };
        Assert.Equal("later", config.GetOneConfUrl());
    }

    [Theory]
    [InlineData(@"UI\Main.prefab")]
    [InlineData("ui/main.prefab")]
    [InlineData("Ui/MAIN.prefab")]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "Pack names are the MD5 of the path: the stored packs are named so.")]
    public void Pack_names_ignore_separators_and_case(string path)
    {
        // The path is brought to forward slashes and lower case, so UI\Main.prefab gives the hash
        // of ui/main.prefab_qelt. The hex digits must be lower case too.
        string expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("ui/main.prefab_qelt")));
        Assert.Equal(expected, GameBaseConfig.GenerateABNameByPath_TAMRO(path));
    }

    [Fact]
    public void Folder_paths_follow_the_platform()
    {
        string persistent = _platform.Driver.Options.PersistentDataPath;
        string package = _platform.Driver.Options.PackagePath;
        Assert.Equal(persistent + "/version.json", Defines.GetPersistentVersionFilePath());
        Assert.Equal(persistent + "/index.json", Defines.GetPersistentIndexFilePath());
        Assert.Equal(package + "/version.json", Defines.GetStreamingVersionFilePath());
        Assert.Equal(package + "/index.json", Defines.GetStreamingIndexFilePath());

        // False selects the package folder, true the persistent one. Both calls write the same
        // three static fields, so the values are read straight after each call.
        GameBaseConfig.InitFolderPaths(false);
        Assert.Equal(new[] { package + "/version.json", package + "/index.json", package + "/ab" },
            new[] { GameBaseConfig.sdVersionFile, GameBaseConfig.sdIndexFile, GameBaseConfig.sdABFloder });
        GameBaseConfig.InitFolderPaths(true);
        Assert.Equal(new[] { persistent + "/version.json", persistent + "/index.json", persistent + "/ab" },
            new[] { GameBaseConfig.sdVersionFile, GameBaseConfig.sdIndexFile, GameBaseConfig.sdABFloder });
        Assert.EndsWith("__VantrelUser", Defines.UserKey);
    }

    /// <summary>
    /// Empty text stands for failure: no arguments, a null format, a brace left open, or an index
    /// beyond the arguments, as {1} is with one argument. The f format gives two decimals, so 1.5
    /// becomes 1.50 and the integer 12 becomes 12.00.
    /// </summary>
    [Theory]
    [InlineData("（{0}）", new object[0], "")]
    [InlineData(null, new object[] { 1 }, "")]
    [InlineData("{0", new object[] { 1 }, "")]
    [InlineData("{1}", new object[] { 1 }, "")]
    [InlineData("无法获取服务器配置（{0}）", new object[] { 3 }, "无法获取服务器配置（3）")]
    [InlineData("更新中，请不要关闭游戏（{0:f}/{1:f}兆字节）", new object[] { 1.5, 12 }, "更新中，请不要关闭游戏（1.50/12.00兆字节）")]
    public void FormatSafe_fills_placeholders_or_gives_empty_text(string? fmt, object[] args, string expected)
    {
        Assert.Equal(expected, StringExtensions.FormatSafe(fmt, args));
    }

    [Fact]
    public void FormatSafe_prints_fixed_point_the_same_in_every_culture()
    {
        // de-DE writes a decimal comma, so formatting by the current culture would give 1,50. The
        // old culture is put back in finally because the thread may go on to run other tests.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("更新中，请不要关闭游戏（1.50/12.00兆字节）", Language.UpgradingResTip.FormatSafe(1.5, 12));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void FormatSafe_swallows_an_argument_that_fails_to_format()
    {
        // The exception comes from the argument's own ToString, not from a bad format, and must
        // still end in empty text.
        Assert.Equal("", "{0:x}".FormatSafe(new Exploding()));
    }

    [Fact]
    public void Every_message_text_formats_with_its_arguments()
    {
        var texts = typeof(Language).GetFields().Select(f => (string)f.GetValue(null)!).ToList();
        Assert.Equal(23, texts.Count);
        // Two arguments have to be enough: a text asking for a third would come back empty and
        // fail here. Surplus arguments are ignored, so texts without placeholders pass.
        Assert.All(texts, t => Assert.NotEqual("", t.FormatSafe(1.5, 12.0)));
    }

    /// <summary>Every message text, in its order, exactly (full-width punctuation included).</summary>
    public static readonly (string Name, string Text)[] MessageTexts =
    [
        ("Retry", "重试"),
        ("Quit", "退出"),
        ("Confirm", "确定"),
        ("Cancle", "取消"),
        ("GoToUpdating", "去更新"),
        ("InvalideRes", "游戏资源损坏，请重新安装"),
        ("APPInitFailed", "初始化失败，请重新安装或联系客服（1）"),
        ("NetworkNotAvailable", "网络似乎有问题，请检查设备网络"),
        ("NewAltAPPAvailable", "有新的版本，是否去更新？"),
        ("NewNecessaryAPPAvailable", "需要更新版本"),
        ("QueryRemoteConfigFailed", "无法获取服务器配置（0）"),
        ("QueryRemoteVerFailed", "无法获取服务器配置（{0}）"),
        ("InvalideRemoteConfig", "远程配置错误，请联系客服（{0}）"),
        ("InsufficientStorageSpace", "存储空间不足，请清理后重试"),
        ("UncompressResFailed", "解压文件失败"),
        ("UpdateResFailed", "更新出错，请重试或联系客服（{0}）"),
        ("UpdateResSucess", "更新完成"),
        ("DownloadTipForCellularNetwork", "本次更新预计下载{0}兆字节，当前网络可能需要消耗流量，是否继续？"),
        ("ProcessingTip0", "仙侠有路缘未尽，血海无涯骨作舟"),
        ("ProcessingTip1", "万载以来苦修行，只为一朝问天道"),
        ("ProcessingTip2", "我愿放大光明，驱除世间阴暗"),
        ("UncompressResTip", "解压文件中，请不要关闭游戏，此过程不消耗流量"),
        ("UpgradingResTip", "更新中，请不要关闭游戏（{0:f}/{1:f}兆字节）"),
    ];

    [Fact]
    public void Every_message_text_is_the_launcher_s_own_word_for_word_in_order()
    {
        // GetFields promises no order, so the fields are sorted by metadata token, which follows
        // the order of declaration. Names are compared as well as texts, so renaming a field, even
        // to correct its spelling, fails until the table follows.
        var fields = typeof(Language).GetFields().OrderBy(f => f.MetadataToken).Select(f => (f.Name, (string)f.GetValue(null)!));
        Assert.Equal(MessageTexts, fields);
    }

    /// <summary>
    /// Formatting calls this ToString for an IFormattable argument, which makes the failure happen
    /// in the middle of it.
    /// </summary>
    private sealed class Exploding : IFormattable
    {
        public string ToString(string? format, IFormatProvider? formatProvider) => throw new InvalidOperationException("boom");
    }
}
