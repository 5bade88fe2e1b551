/*
 * Runs the storage and network checks against a fake device whose answers the test sets and whose
 * query counters show when it was asked. Each test starts a task through the rig, steps the
 * driver, then reads the alert box or calls MoveNext, where false means the task has finished.
 * Retry tests note the counter after the button press and step past the half-second wait in two
 * parts. The second class builds the rig without a device.
 */
namespace Launcher.Tests.Tasks;

[Collection(LauncherCollection.Name)]
public sealed class CheckTasksTests : IDisposable
{
    private readonly TaskRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_need_of_zero_finishes_at_once_without_asking_the_device()
    {
        var task = _rig.Run(new TaskCheckStorage());
        Assert.False(task.MoveNext());
        Assert.Equal(0, _rig.Device.SpaceQueries);
    }

    /// <summary>
    /// Equal space is enough: 5000 of 5000 passes and 4999 does not. The value -1 is also below
    /// 5000, yet must pass, so it has to be told apart before the comparison.
    /// </summary>
    [Theory]
    [InlineData(5000, 5000, false)]
    [InlineData(4999, 5000, true)]
    [InlineData(-1, 5000, false)] // unknown passes
    public void Free_space_below_the_need_shows_the_storage_box(int free, int need, bool box)
    {
        _rig.Device.Space = free;
        var task = _rig.Run(new TaskCheckStorage().SetNeedStorage(need));
        _rig.Driver.Step(2);
        Assert.Equal(box, _rig.Alerts.IsShown);
        // The task is finished exactly when no box is shown; an open box keeps it waiting for an
        // answer.
        Assert.Equal(!box, !task.MoveNext());
        if (box)
        {
            Assert.Equal(Language.InsufficientStorageSpace, _rig.Alerts.Content);
            Assert.Equal(Language.Retry, _rig.Alerts.OkCaption);
            Assert.Equal(Language.Quit, _rig.Alerts.CancelCaption);
        }
    }

    [Fact]
    public void Retry_in_the_storage_box_checks_again_after_half_a_second_and_finishes_the_same_task()
    {
        // The wait is real time: a stopped game clock does not hold it.
        Engine.Time.TimeScale = 0f;
        _rig.Device.Space = 10;
        var task = _rig.Run(new TaskCheckStorage { size = 100 });
        _rig.NextAlert();
        _rig.Device.Space = 100;
        _rig.Alerts.PressOk();
        Assert.False(_rig.Alerts.IsShown);
        // Read after the press, so queries made before the box opened do not count. At 0.4 s the
        // number must be unchanged, and at 0.6 s in total exactly one higher.
        var queries = _rig.Device.SpaceQueries;
        _rig.Driver.StepSeconds(0.4);
        Assert.Equal(queries, _rig.Device.SpaceQueries);
        _rig.Driver.StepSeconds(0.2);
        Assert.Equal(queries + 1, _rig.Device.SpaceQueries);
        Assert.False(task.MoveNext());
    }

    [Fact]
    public void Quit_in_the_storage_box_quits_and_leaves_the_task_unfinished()
    {
        _rig.Device.Space = 10;
        var task = _rig.Run(new TaskCheckStorage { size = 100 });
        _rig.NextAlert();
        _rig.Alerts.PressCancel();
        Assert.True(_rig.Quitting);
        Assert.True(task.MoveNext());
    }

    /// <summary>
    /// A plain cast to int would turn int.MaxValue + 1L into a negative need and long.MaxValue into
    /// -1, and free space would then never be below the need. Both must clamp to int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0L, 0)]
    [InlineData(21480L, 21480)]
    [InlineData(int.MaxValue + 1L, int.MaxValue)]
    [InlineData(long.MaxValue, int.MaxValue)]
    public void A_byte_count_beyond_the_need_field_saturates_instead_of_wrapping(long bytes, int need)
    {
        Assert.Equal(need, TaskCheckStorage.NeedFor(bytes));
    }

    [Fact]
    public void Without_a_network_the_box_offers_Quit_first_and_Retry_checks_again_after_half_a_second()
    {
        Engine.Time.TimeScale = 0f;
        _rig.Device.Network = false;
        var task = _rig.Run(new TaskCheckNetwork());
        Assert.Equal(Language.NetworkNotAvailable, _rig.NextAlert());
        // The captions are swapped compared with the storage box: OK quits and Cancel retries,
        // which is why this test retries with PressCancel.
        Assert.Equal(Language.Quit, _rig.Alerts.OkCaption);
        Assert.Equal(Language.Retry, _rig.Alerts.CancelCaption);

        // Retry: the device is asked again only after half a second, and the box comes back.
        var queries = _rig.Device.NetworkQueries;
        _rig.Alerts.PressCancel();
        _rig.Driver.StepSeconds(0.4);
        Assert.Equal(queries, _rig.Device.NetworkQueries);
        Assert.False(_rig.Alerts.IsShown);
        _rig.Driver.StepSeconds(0.2);
        Assert.Equal(queries + 1, _rig.Device.NetworkQueries);
        Assert.Equal(Language.NetworkNotAvailable, _rig.NextAlert());

        _rig.Device.Network = true;
        _rig.Alerts.PressCancel();
        _rig.Driver.StepSeconds(0.6);
        Assert.False(task.MoveNext());
        Assert.False(_rig.Quitting);
    }

    [Fact]
    public void Quit_in_the_network_box_quits_and_leaves_the_task_unfinished()
    {
        _rig.Device.Network = false;
        var task = _rig.Run(new TaskCheckNetwork());
        _rig.NextAlert();
        _rig.Alerts.PressOk();
        Assert.True(_rig.Quitting);
        Assert.True(task.MoveNext());
    }
}

[Collection(LauncherCollection.Name)]
public sealed class StorageCheckWithoutDeviceTests : IDisposable
{
    private readonly TaskRig _rig = new(withDevice: false);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Without_a_device_SDK_the_storage_check_passes()
    {
        // The need is the largest possible, so the pass cannot come from the shortcut for a need
        // of zero.
        var task = _rig.Run(new TaskCheckStorage { size = int.MaxValue });
        Assert.False(task.MoveNext());
    }
}
