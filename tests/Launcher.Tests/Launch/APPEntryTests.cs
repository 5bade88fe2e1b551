/*
 * Checks the launcher's entry component and its launch flow on a headless engine. One test adds
 * the component to a node and steps a frame, to separate what happens on adding from what happens
 * on start. The other walks the flow's enumerator by hand, so the tasks are created and inspected
 * but not run. The platform settings are static, so each test instance saves them first and
 * Dispose puts them back.
 */
using System.Collections;
using Engine;

namespace Launcher.Tests.Launch;

[Collection(LauncherCollection.Name)]
public sealed class APPEntryTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    /// <summary>
    /// Field initializers run in textual order, so this reads the settings after the driver is
    /// created and before a test body changes them.
    /// </summary>
    private readonly (bool, int, int) _saved = (Platform.RunInBackground, Platform.TargetFrameRate, Platform.SleepTimeout);

    public void Dispose()
    {
        (Platform.RunInBackground, Platform.TargetFrameRate, Platform.SleepTimeout) = _saved;
        _driver.Dispose();
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void The_entry_is_the_routine_host_survives_scenes_and_sets_up_the_app_when_it_starts()
    {
        (Platform.RunInBackground, Platform.TargetFrameRate, Platform.SleepTimeout) = (false, 30, 10);
        var node = new SceneObject("APPEntry");

        var entry = node.AddComponent<APPEntry>();

        Assert.Same(entry, APPEntry.Ins);
        Assert.True(node.KeepAcrossScenes);
        // The seeded values differ from the started ones in each position, so a setting applied
        // too early, or not applied after the step, shows up.
        Assert.Equal((false, 30, 10), (Platform.RunInBackground, Platform.TargetFrameRate, Platform.SleepTimeout));

        _driver.Step();
        Assert.Equal((true, 60, -1), (Platform.RunInBackground, Platform.TargetFrameRate, Platform.SleepTimeout));
    }

    [Fact]
    public void The_flow_waits_on_the_eight_tasks_in_order_with_its_own_progress_handler_then_ends()
    {
        var flow = new APPEntryFlow();
        IEnumerator steps = flow.Flow();
        var order = new List<Type>();
        while (steps.MoveNext())
        {
            // Only created and handed over: the engine polls (and so starts) a task, the flow does not.
            var task = Assert.IsAssignableFrom<GTask>(steps.Current);
            Assert.Equal(1f, task.progressWeight);
            // The handler must be bound to this very flow object, not just to a method of the same
            // name.
            Assert.Same(flow, task.progressHandler1!.Target);
            Assert.Equal(nameof(APPEntryFlow.OnFlowProgress), task.progressHandler1.Method.Name);
            Assert.Null(task.progressHandler2);
            order.Add(task.GetType());
        }

        Assert.Equal(new[]
        {
            typeof(TaskInitializeBase), typeof(TaskPolicyAgreementPermission), typeof(TaskCheckNetwork), typeof(TaskQueryRemoteConfig),
            typeof(TaskUpdateAPP), typeof(TaskProcessStreamingRes), typeof(TaskUpdateRes), typeof(TaskStartGame),
        }, order);
    }
}
