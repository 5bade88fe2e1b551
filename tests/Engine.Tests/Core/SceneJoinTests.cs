/*
 * Pins when a component's life callbacks run if its object is built outside the scene and joined
 * to it later. Recorder notes them in call order: none while detached, create and enable within
 * SetParent itself, start and frame only in the next driver step.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class SceneJoinTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnabled() => Calls.Add("enable");
        protected override void OnStart() => Calls.Add("start");
        protected override void OnFrame() => Calls.Add("frame");
    }

    [Fact]
    public void A_detached_tree_put_under_a_scene_object_begins_its_life_there()
    {
        var detached = SceneObject.CreateDetached("d");
        var r = detached.AddComponent<Recorder>();
        Assert.Empty(r.Calls);

        var parent = new SceneObject("p");
        detached.SetParent(parent);
        Assert.Equal(["create", "enable"], r.Calls);
        _driver.Step();
        Assert.Equal(["create", "enable", "start", "frame"], r.Calls);
    }
}
