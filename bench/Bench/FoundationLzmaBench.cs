/*
 * Compares the container coder in Zip7Helper with the system liblzma on one generated index, in
 * both directions. Setup builds the text, packs it with the container coder and checks that
 * liblzma restores the same bytes before anything is timed. Both decoders then read that one
 * container, while both encoders start from the plain text.
 */
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// The index container's coder on a pretty-printed index of about 5 MB, against the system liblzma
/// (decode goal: at least 0.6 of liblzma's speed). Throughput = size / mean time.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FoundationInProcessConfig))]
public class FoundationLzmaBench
{
    private byte[] _json = null!;
    private byte[] _container = null!;

    [Params(5_000_000)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _json = IndexJson(Size);
        _container = Zip7Helper.CompressLZMA_TAMRO(_json);
        // Decode returns one spare byte at the end, so the comparison is cut to the real length.
        if (!FoundationLiblzma.Decode(_container, _json.Length).AsSpan(0, _json.Length).SequenceEqual(_json))
            throw new InvalidOperationException("liblzma does not read the container");
        Console.WriteLine($"// index {_json.Length} bytes, container {_container.Length} bytes");
    }

    /// <summary>
    /// As the baseline of the class, this decode is also what the encoders' ratios are measured
    /// against.
    /// </summary>
    [Benchmark(Baseline = true)]
    public byte[] DecodeLiblzma() => FoundationLiblzma.Decode(_container, _json.Length);

    [Benchmark]
    public byte[] DecodeContainer() => Zip7Helper.DecompressLZMA_TAMRO(_container);

    [Benchmark]
    public byte[] EncodeLiblzma() => FoundationLiblzma.Encode(_json);

    [Benchmark]
    public byte[] EncodeContainer() => Zip7Helper.CompressLZMA_TAMRO(_json);

    /// <summary>An index as the pack build writes it: packs with hashes and children, then the path map.</summary>
    internal static byte[] IndexJson(int size)
    {
        // The fixed seed gives the same text on each run, which keeps results comparable.
        var rnd = new Random(7);
        var sb = new StringBuilder("{\n  \"abs\": [\n");
        var names = new List<string>();
        // Packs fill the first 60% of the text: 3,000,000 characters for a size of 5,000,000. The
        // product is an int, so size must stay below about 357 million.
        while (sb.Length < size * 6 / 10)
        {
            string name = Convert.ToHexStringLower(BitConverter.GetBytes(rnd.NextInt64())) + Convert.ToHexStringLower(BitConverter.GetBytes(rnd.NextInt64()));
            names.Add(name);
            sb.Append("    {\n      \"name\": \"").Append(name).Append("\",\n      \"hash\": \"")
              .Append(Convert.ToHexStringLower(BitConverter.GetBytes(rnd.NextInt64()))).Append(Convert.ToHexStringLower(BitConverter.GetBytes(rnd.NextInt64())))
              .Append("\",\n      \"size\": ").Append(rnd.Next(1000, 5_000_000)).Append(",\n      \"persistent\": ").Append(rnd.Next(4) == 0 ? "true" : "false")
              .Append(",\n      \"children\": [");
            // The first three packs get no children, later ones up to two. The draw below stops
            // before the newest name, so a pack does not pick its own entry, though it may pick
            // the same child twice.
            int children = names.Count > 3 ? rnd.Next(0, 3) : 0;
            for (int c = 0; c < children; c++)
                sb.Append(c == 0 ? "\n" : ",\n").Append("        \"").Append(names[rnd.Next(names.Count - 1)]).Append('"');
            sb.Append(children > 0 ? "\n      ]\n    },\n" : "]\n    },\n");
        }
        sb.Append("  ],\n  \"indices\": [\n");
        string[] folders = { "ui/", "ui/windows/", "fx/", "models/hero/", "audio/", "maps/" };
        string[] exts = { ".prefab", ".png", ".mat", ".bytes", ".ogg" };
        // The length is tested before each entry, so the result runs slightly past size. The text
        // is ASCII, so characters and bytes count the same.
        while (sb.Length < size)
        {
            sb.Append("    {\n      \"k\": \"").Append(folders[rnd.Next(folders.Length)]).Append("item_").Append(rnd.Next(100000)).Append(exts[rnd.Next(exts.Length)])
              .Append("\",\n      \"v\": \"").Append(names[rnd.Next(names.Count)]).Append("\"\n    },\n");
        }
        sb.Append("  ]\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
