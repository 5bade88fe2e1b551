using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>Cost of the frame loop itself: an idle frame, and a frame with many routines each waiting one frame.</summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark's [GlobalCleanup] disposes the driver.")]
public class EngineFrameBench
{
    private HeadlessDriver _driver = null!;

    [Params(0, 10_000)]
    public int Routines { get; set; }

    private sealed class Host : Component { }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [GlobalSetup]
    public void Setup()
    {
        _driver = new HeadlessDriver();
        // After the driver: its world has a console of its own.
        EngineConsole.ToStandardError = false;
        var host = new SceneObject("host").AddComponent<Host>();
        for (var i = 0; i < Routines; i++) host.StartRoutine(Forever());
        _driver.Step(10);
    }

    [Benchmark]
    public void Frame() => _driver.World.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _driver.Dispose();
}
