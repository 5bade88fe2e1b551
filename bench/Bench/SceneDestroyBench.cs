/*
 * Times SceneObject.Destroy on a parent whose children each carry one component. Setup starts the
 * driver and its world, Build fills that world with a new tree, and DestroyParent is the only
 * timed step. The driver outlives the iterations and goes in Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>Destroying one object with many children (each child with one component).</summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark's [GlobalCleanup] disposes the driver.")]
public class SceneDestroyBench
{
    private HeadlessDriver _driver = null!;
    private SceneObject _parent = null!;

    [Params(200_000)]
    public int Children { get; set; }

    private sealed class Leaf : Component { }

    [GlobalSetup]
    public void Setup()
    {
        _driver = new HeadlessDriver();
        // After the driver: its world has a console of its own.
        EngineConsole.ToStandardError = false;
    }

    /// <summary>
    /// Destroying uses the tree up, so each iteration needs a new one, built outside the measured
    /// time.
    /// </summary>
    [IterationSetup]
    public void Build()
    {
        _parent = new SceneObject("parent");
        for (var i = 0; i < Children; i++)
        {
            var child = new SceneObject("child");
            child.SetParent(_parent, keepWorldPlacement: false);
            child.AddComponent<Leaf>();
        }
        // One step here lets the new objects go through a frame before the timing starts.
        _driver.Step(1);
    }

    [Benchmark]
    public void DestroyParent() => SceneObject.Destroy(_parent);

    [GlobalCleanup]
    public void Cleanup() => _driver.Dispose();
}
