using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Bench;

/// <summary>
/// Runs the foundation and A* benches inside the bench process, from the assemblies already built,
/// with a short fixed job: an encode of 5 MB takes seconds, and there is nothing to gain from a
/// separate build per run.
/// </summary>
public sealed class FoundationInProcessConfig : ManualConfig
{
    public FoundationInProcessConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(2)
            .WithIterationCount(8));
    }
}
