using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// A 200 MB pack of 20,000 assets of 10 KB: opening it (table only) and taking one asset out.
/// Goals: open under 5 ms reading under 2 MB; one 10 KB asset under 50 microseconds.
/// </summary>
[MemoryDiagnoser]
public class ResourcesPackBench
{
    private const int Assets = 20_000;
    private const int AssetBytes = 10 * 1024;
    private string _folder = null!;
    private string _file = null!;
    private string[] _names = null!;
    private ResourcePack _pack = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.ToStandardError = false;
        _folder = Path.Combine(Path.GetTempPath(), "bench-pack-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _file = Path.Combine(_folder, "big");
        var writer = new ResourcePackWriter();
        var random = new Random(7);
        _names = new string[Assets];
        for (var i = 0; i < Assets; i++)
        {
            var bytes = new byte[AssetBytes];
            random.NextBytes(bytes);
            _names[i] = $"assets/externresources/data/group{i % 100:D3}/item_{i:D5}.bytes";
            writer.Add(_names[i], AssetKind.Text, bytes);
        }
        writer.WriteFile(_file);
        random.Shuffle(_names);
        _pack = ResourcePack.Open(_file, ResourcePackWriter.PrefixLength)!;
        Console.WriteLine($"// pack file {new FileInfo(_file).Length / 1e6:F1} MB; open reads {24 + _pack.Count * 24 + _names.Sum(n => n.Length)} bytes of it");
    }

    [Benchmark]
    public int Open()
    {
        var pack = ResourcePack.Open(_file, ResourcePackWriter.PrefixLength)!;
        var count = pack.Count;
        pack.Unload(false);
        return count;
    }

    [Benchmark]
    public int TakeOneAsset()
    {
        var asset = _pack.LoadAsset<TextAsset>(_names[_next++ % Assets])!;
        var length = asset.Bytes.Length;
        // Released so the next round over the same name reads and decodes it again.
        asset.Release();
        return length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _pack.Unload(true);
        Directory.Delete(_folder, recursive: true);
    }
}
