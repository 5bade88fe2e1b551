using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// The device check a warm start adds to the resource update: one listing of a pack folder of 2,000 packs and
/// the comparison with the index's sizes (no pack opened). The update reads the persistent index and lists
/// the folder side by side, so the extra time of a warm start is the second pair's difference. Goal: under 5 ms.
/// </summary>
[MemoryDiagnoser]
public class DeviceCheckBench
{
    private const int Packs = 2_000;
    private string _folder = null!;
    private A_BIndex _index = null!;
    private byte[] _indexFile = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "bench-device-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _index = new A_BIndex();
        var random = new Random(3);
        for (var p = 0; p < Packs; p++)
        {
            var name = $"{random.NextInt64():x16}";
            var size = 100 + p;
            File.WriteAllBytes(Path.Combine(_folder, name), new byte[size]);
            _index.abs.Add(new A_B { name = name, hash = PackDigest.Of(BitConverter.GetBytes(p)), size = size, children = [] });
            _index.indices.Add(new ResourceIndex { k = $"Data/P{p:D4}/item.bytes", v = name });
        }
        _indexFile = ContentJson.ToBytes(_index, zip: true);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, true);

    [Benchmark]
    public int IndexRead() => ContentJson.ParseIndex(_indexFile)!.abs.Count;

    [Benchmark]
    public int IndexReadBesideListing()
    {
        var reading = Task.Run(() => ContentJson.ParseIndex(_indexFile));
        var listing = Task.Run(() => PackStore.ListSizes(_folder));
        Task.WaitAll(reading, listing);
        return PackStore.FindMissing(reading.Result!, listing.Result).Count;
    }

    [Benchmark]
    public int ListAndCompare()
    {
        var missing = PackStore.FindMissing(_index, PackStore.ListSizes(_folder));
        if (missing.Count != 0)
            throw new InvalidOperationException("the folder holds every pack");
        return missing.Count;
    }
}
