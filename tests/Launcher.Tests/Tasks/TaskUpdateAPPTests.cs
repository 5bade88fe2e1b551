/*
 * Checks how TaskUpdateAPP weighs the version announced in APPGlobals.urls against the rig's app
 * version 1.0.9, and which box follows: flag 1 offers an optional update, flag 2 a forced one, and
 * 0 or 3 none. Each test calls Announce before the task is first polled, then answers through the
 * rig's AlertBox. Addresses the task opens are collected in _opened, so no browser starts.
 */
using Engine;

namespace Launcher.Tests.Tasks;

[Collection(LauncherCollection.Name)]
public sealed class TaskUpdateAPPTests : IDisposable
{
    private readonly TaskRig _rig = new(appVersion: "1.0.9");
    private readonly List<string> _opened = new();

    /// <summary>
    /// The rig field is built first, so its reset of static state is over when the override is set.
    /// </summary>
    public TaskUpdateAPPTests() => Platform.UrlOpenerOverride = _opened.Add;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A null version announces an empty list, with no entry 4 at all.
    /// </summary>
    private static void Announce(string? version, int flag) =>
        APPGlobals.urls = new URLS
        {
            infos = version == null ? [] : [new URLItem { id = 4, name = "app", url = "http://store/app", version = version, flag = flag }],
        };

    /// <summary>
    /// The first four rows stop at the version, which is absent, empty, equal or older. The last
    /// two are newer than 1.0.9 but carry a flag with no box.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("", 1)]
    [InlineData("1.0.9", 1)]
    [InlineData("1.0.8", 2)]
    [InlineData("1.0.10", 0)]
    [InlineData("1.0.10", 3)]
    public void Without_a_newer_version_or_a_known_mode_the_task_ends_in_its_first_poll(string? version, int flag)
    {
        Announce(version, flag);
        var task = new TaskUpdateAPP();
        Assert.False(task.MoveNext());
        Assert.False(_rig.Alerts.IsShown);
    }

    /// <summary>
    /// Compared as text, "1.0.10" would come before "1.0.9"; as numbers 10 beats 9. "2" lacks its
    /// later parts and still wins on the first.
    /// </summary>
    [Theory]
    [InlineData("1.0.10")]
    [InlineData("2")]
    public void A_newer_version_compares_as_numbers_and_offers_the_optional_update(string version)
    {
        Announce(version, 1);
        var task = _rig.Run(new TaskUpdateAPP());
        Assert.Equal(Language.NewAltAPPAvailable, _rig.NextAlert());
        Assert.Equal((Language.GoToUpdating, Language.Cancle), (_rig.Alerts.OkCaption, _rig.Alerts.CancelCaption));
        _rig.Alerts.PressCancel();
        Assert.False(_rig.Alerts.IsShown);
        Assert.True(_rig.Until(() => !task.MoveNext()));
        Assert.Empty(_opened);
    }

    [Fact]
    public void Going_to_the_store_from_the_optional_box_keeps_the_box_and_a_later_Cancel_lets_the_launch_go_on()
    {
        Announce("1.1.0", 1);
        var task = _rig.Run(new TaskUpdateAPP());
        _rig.NextAlert();
        _rig.Alerts.PressOk();
        // A few frames give the box the chance to close, so that finding it still shown means
        // something.
        _rig.Driver.Step(3);
        Assert.True(_rig.Alerts.IsShown);
        Assert.Equal(["http://store/app"], _opened);
        Assert.True(task.MoveNext());

        _rig.Alerts.PressCancel();
        Assert.False(_rig.Alerts.IsShown);
        Assert.False(task.MoveNext());
    }

    [Fact]
    public void A_forced_update_keeps_its_box_opens_the_store_at_every_press_and_never_finishes()
    {
        Announce("1.1.0", 2);
        var task = _rig.Run(new TaskUpdateAPP());
        Assert.Equal(Language.NewNecessaryAPPAvailable, _rig.NextAlert());
        for (var i = 0; i < 3; i++)
        {
            _rig.Alerts.PressOk();
            _rig.Driver.Step(2);
        }
        // One address per press shows that the button keeps working while the box stays up.
        Assert.Equal(3, _opened.Count);
        Assert.True(_rig.Alerts.IsShown);
        Assert.True(task.MoveNext());

        _rig.Alerts.PressCancel();
        Assert.True(_rig.Quitting);
    }
}
