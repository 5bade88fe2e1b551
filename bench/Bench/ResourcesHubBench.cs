using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// 1,000 random paths loaded through the hub from 2,000 packs (each with up to three dependencies),
/// starting with no pack open, then again with all of them open. Each iteration is one round of 1,000:
/// run with --inProcess --strategy Monitoring --invocationCount 1 --unrollFactor 1 --iterationCount 15.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark's [GlobalCleanup] disposes the driver.")]
public class ResourcesHubBench
{
    private const int Packs = 2_000;
    private const int PathsPerPack = 10;
    private string _folder = null!;
    private string[] _paths = null!;
    private HeadlessDriver _driver = null!;

    [GlobalSetup]
    public void Setup()
    {
        _driver = new HeadlessDriver();
        // After the driver: its world has a console of its own.
        EngineConsole.ToStandardError = false;
        _folder = Path.Combine(Path.GetTempPath(), "bench-hub-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        GameBaseConfig.sdABFloder = _folder;
        var random = new Random(11);
        var index = new A_BIndex();
        var all = new List<string>();
        for (var p = 0; p < Packs; p++)
        {
            var name = $"pack{p:D4}";
            var writer = new ResourcePackWriter();
            for (var i = 0; i < PathsPerPack; i++)
            {
                var path = $"Data/P{p:D4}/item{i}.bytes";
                writer.Add(GameBaseConfig.externalResPath + path.ToLowerInvariant(), AssetKind.Text, new byte[2048]);
                index.indices.Add(new ResourceIndex { k = path, v = name });
                all.Add(path);
            }
            writer.WriteFile(Path.Combine(_folder, name));
            var record = new A_B { name = name, hash = name };
            // Dependencies only on earlier packs, so the graph has no cycle.
            for (var c = 0; c < Math.Min(p, random.Next(0, 4)); c++)
                record.children.Add($"pack{random.Next(p):D4}");
            record.children = record.children.Distinct().ToList();
            index.abs.Add(record);
        }
        ResourceHub_TAMRO.Instance.SetABIndex(index);
        _paths = Enumerable.Range(0, 1000).Select(_ => all[random.Next(all.Count)]).ToArray();
    }

    [IterationSetup(Target = nameof(ColdLoads))]
    public void CloseAll() => ResourceHub_TAMRO.Instance.loader.UnloadAllGarbage();

    [Benchmark]
    public int ColdLoads() => LoadAll();

    [Benchmark]
    public int WarmLoads() => LoadAll();

    private int LoadAll()
    {
        var total = 0;
        foreach (var path in _paths)
            total += ResourceHub_TAMRO.Instance.Load<TextAsset>(path)!.Bytes.Length;
        return total;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ResourceHub_TAMRO.Instance.loader.UnloadAllGarbage();
        _driver.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
