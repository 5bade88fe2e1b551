/*
 * Runs the launcher's first task, TaskInitializeBase, against different bootstrap configurations.
 * Each test puts a gameconfig in the rig's private resource folder or overrides it, starts the
 * task in a routine and steps the driver until it finishes or shows its message box. Results are
 * read from launcher statics such as APPGlobals.config, Utils.loadingView and
 * GUIManagerAOT.Instance, which the rig resets between tests. A usable file ends the task;
 * otherwise it waits at the box for Retry or Quit.
 */
using Engine;

namespace Launcher.Tests.Consent;

/// <summary>
/// The launcher's statics are shared by the whole process; classes in one xUnit collection do not
/// run in parallel, so they cannot disturb each other.
/// </summary>
[Collection(LauncherCollection.Name)]
public sealed class BaseInitialisationTests : IDisposable
{
    private const string Config = "APPIcons/gameconfig.json";

    private ConsentRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("""{ "configURL": "http://a/c", "configURL2": "http://b/c" }""", new[] { "http://a/c", "http://b/c" })]
    [InlineData("""{ "configURL": "", "configURL2": "http://b/c" }""", new[] { "http://b/c" })]
    [InlineData("""{ "configURL": "http://a/c", "configURLS": ["http://stale/"] }""", new[] { "http://a/c" })]
    [InlineData("""{ "configURL": "", "configURL2": "" }""", new string[0])]
    [InlineData("""{ }""", new string[0])]
    public void The_configuration_addresses_are_rebuilt_from_the_two_fields(string json, string[] expected)
    {
        _rig.WriteBuiltIn(Config, json);
        var task = _rig.Run(new TaskInitializeBase());
        Assert.True(_rig.Driver.StepUntil(() => ConsentRig.Finished(task), 600));
        // Empty or absent fields add no entry, and a configURLS list in the file is replaced: the
        // third case drops its stale address.
        Assert.Equal(expected, APPGlobals.config!.configURLS);
        Assert.NotNull(GUIManagerAOT.Instance);
        Assert.NotNull(APPGlobals.uiRoot);
        Assert.Same(UILoadingWinView.Instance, Utils.loadingView);
        Assert.True(_rig.Bridge.IsOpen);
    }

    [Fact]
    public void The_shipped_configuration_reads_and_a_host_supplied_one_takes_its_place()
    {
        // The resource is named without its extension here, while the file written into the folder
        // has one.
        BuiltInResources.Override("APPIcons/gameconfig", new TextAsset("gameconfig", """{ "configURL": "http://127.0.0.1:5/remote-config.json", "configURL2": "" }"""));
        _rig.InitializeBase();
        Assert.Equal(["http://127.0.0.1:5/remote-config.json"], APPGlobals.config!.configURLS);

        _rig.Dispose();
        _rig = new ConsentRig();
        _rig.InitializeBase();
        // Asks just for a non-empty list, so the shipped addresses can change without touching
        // this test.
        Assert.NotEmpty(APPGlobals.config!.configURLS!);
    }

    /// <summary>
    /// The error log is part of what this theory checks, in an assembly marked to fail on logged
    /// errors.
    /// </summary>
    [ExpectsLoggedErrors]
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("null", false)]
    [InlineData("{ \"configURL\": ", true)]
    [InlineData("{ \"configURL\": 5 }", true)]
    [InlineData("[\"http://a/\"]", true)]
    public void A_missing_or_unreadable_configuration_asks_and_Retry_reads_it_again_without_a_second_manager(string? text, bool unreadable)
    {
        _rig.Dispose();
        // Without a device the rig does not initialise the bridge, so the "stays closed" message
        // counted at the end comes from the task alone.
        _rig = new ConsentRig(withDevice: false);
        if (text == null) _rig.DeleteBuiltIn(Config);
        else _rig.WriteBuiltIn(Config, text);

        var task = _rig.Run(new TaskInitializeBase());
        Assert.True(_rig.Driver.StepUntil(() => Utils.loadingView?.mMsgBox?.ActiveSelf == true, 600), "no message box");
        var box = Utils.loadingView!;
        Assert.Equal(Language.InvalideRes, box.mMsgBoxContent!.Text);
        Assert.Equal(Language.Retry, Caption(box.mMsgBoxOk!));
        Assert.Equal(Language.Quit, Caption(box.mMsgBoxCancel!));
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "TaskInitializeBase: the bootstrap configuration"));
        // No file, empty text and a JSON null are reported without the word "unreadable"; broken
        // JSON, a number for an address and an array at the top are reported with it.
        Assert.Equal(unreadable, EngineConsole.HasCaptured(LogLevel.Error, "unreadable"));
        var manager = GUIManagerAOT.Instance;
        var loading = UILoadingWinView.Instance;

        // The file must be repaired before Retry is pressed, because the retry reads it again.
        _rig.WriteBuiltIn(Config, """{ "configURL": "http://a/c" }""");
        box.OnClickButtons(box.mMsgBoxOk!.Node);
        // Retry takes effect after a delay: the task is still waiting at 0.9 s and done by 1.2 s.
        _rig.Driver.StepSeconds(0.9);
        Assert.False(ConsentRig.Finished(task));
        _rig.Driver.StepSeconds(0.3);
        Assert.True(ConsentRig.Finished(task));
        Assert.Same(manager, GUIManagerAOT.Instance);
        Assert.Same(loading, UILoadingWinView.Instance);
        Assert.Single(manager!.CreatedWindows.OfType<UILoadingWinView>());
        // The bridge was started once, before the box.
        Assert.Equal(1, EngineConsole.Captured.Count(c => c.Text.Contains("the bridge stays closed", StringComparison.Ordinal)));
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void Quit_on_a_missing_configuration_ends_the_app_with_the_task_unfinished()
    {
        _rig.DeleteBuiltIn(Config);
        var task = _rig.Run(new TaskInitializeBase());
        Assert.True(_rig.Driver.StepUntil(() => Utils.loadingView?.mMsgBox?.ActiveSelf == true, 600));
        Utils.loadingView!.OnClickButtons(Utils.loadingView.mMsgBoxCancel!.Node);
        _rig.Driver.Step(5);
        Assert.True(_rig.Driver.World.QuitRequested);
        Assert.False(ConsentRig.Finished(task));
    }

    private static string Caption(Engine.UI.Button button) => button.Node.GetComponentInChildren<Engine.UI.Label>(true)!.Text;
}
