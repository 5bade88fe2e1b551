using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using GF1;
using Xunit.Abstractions;

namespace Launcher.Tests.Foundation;

[Collection(LauncherCollection.Name)]
public sealed class LzmaContainerTests : IDisposable
{
    private readonly TestPlatform _platform = new();
    private readonly ITestOutputHelper _output;

    public LzmaContainerTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _platform.Dispose();

    /// <summary>Pretty-printed index-like JSON of about the given size.</summary>
    internal static byte[] SampleJson(int size, int seed = 1)
    {
        var rnd = new Random(seed);
        var sb = new StringBuilder("{\n  \"abs\": [\n");
        while (sb.Length < size)
            sb.Append(CultureInfo.InvariantCulture, $"    {{\n      \"name\": \"{rnd.Next():x8}{rnd.Next():x8}\",\n      \"size\": {rnd.Next(100000)},\n      \"persistent\": false\n    }},\n");
        sb.Append("  ]\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    public static TheoryData<string, byte[]> Payloads()
    {
        var random = new byte[70_000];
        new Random(3).NextBytes(random);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "one byte", new byte[] { 42 } },
            { "zeros", new byte[100_000] },
            { "random", random },
            { "json", SampleJson(300_000) },
        };
    }

    [Theory]
    [MemberData(nameof(Payloads))]
    public void Containers_round_trip_and_carry_the_fixed_header(string name, byte[] payload)
    {
        byte[] packed = Zip7Helper.CompressLZMA_TAMRO(payload);

        Assert.True(packed.Length > 13, name);
        Assert.Equal(new byte[] { 0x5D, 0x00, 0x00, 0x40, 0x00 }, packed[..5]);
        Assert.Equal(payload.Length, BinaryPrimitives.ReadInt64LittleEndian(packed.AsSpan(5, 8)));
        Assert.Equal(payload, Zip7Helper.DecompressLZMA_TAMRO(packed));
    }

    [Fact]
    public void An_empty_container_is_the_header_and_the_flush_bytes()
    {
        byte[] packed = Zip7Helper.CompressLZMA_TAMRO(Array.Empty<byte>());
        Assert.Equal("5D0000400000000000000000000000000000", Convert.ToHexString(packed));
        Assert.Empty(Zip7Helper.DecompressLZMA_TAMRO(packed));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(2_000_000)]
    public void The_xz_tool_reads_our_containers(int size)
    {
        if (!ToolExists("xz"))
        {
            _output.WriteLine("skipped: the xz command is not installed");
            return;
        }
        byte[] payload = SampleJson(size, seed: size)[..Math.Max(size, 0)];
        if (size == 0)
            payload = Array.Empty<byte>();
        string file = Path.Combine(_platform.Folder("xz"), "index.lzma");
        File.WriteAllBytes(file, Zip7Helper.CompressLZMA_TAMRO(payload));

        var (exit, stdout, stderr) = Run("xz", "--format=lzma", "--decompress", "--stdout", file);

        Assert.True(exit == 0, stderr);
        Assert.Equal(payload, stdout);
    }

    [Fact]
    public void CompressFileLZMA_writes_the_same_container()
    {
        string folder = _platform.Folder("files");
        string input = Path.Combine(folder, "in.json");
        string output = Path.Combine(folder, "out.lzma");
        byte[] payload = SampleJson(50_000);
        File.WriteAllBytes(input, payload);
        File.WriteAllBytes(output, new byte[1_000_000]);

        Zip7Helper.CompressFileLZMA(input, output);

        Assert.Equal(payload, Zip7Helper.DecompressLZMA_TAMRO(File.ReadAllBytes(output)));
    }

    [Fact]
    public void A_container_of_xz_with_unknown_size_is_refused_clearly()
    {
        if (!ToolExists("xz"))
        {
            _output.WriteLine("skipped: the xz command is not installed");
            return;
        }
        string file = Path.Combine(_platform.Folder("xz2"), "plain.json");
        File.WriteAllBytes(file, SampleJson(10_000));
        var (exit, stdout, _) = Run("xz", "--format=lzma", "--compress", "--stdout", file);
        Assert.Equal(0, exit);

        var e = Assert.Throws<InvalidDataException>(() => Zip7Helper.DecompressLZMA_TAMRO(stdout));
        Assert.Contains("negative length", e.Message);
    }

    public static TheoryData<string, byte[], string> BadHeaders() => new()
    {
        { "empty", Array.Empty<byte>(), "header" },
        { "12 bytes", new byte[12], "header" },
        { "negative length", Header(0x5D, -5), "negative" },
        { "above the limit", Header(0x5D, 512L * 1024 * 1024 + 1), "limit" },
        { "huge", Header(0x5D, long.MaxValue), "limit" },
        { "bad properties", Header(0xE1, 10), "property" },
    };

    [Theory]
    [MemberData(nameof(BadHeaders))]
    public void Bad_headers_fail_before_any_output_is_taken(string name, byte[] container, string fragment)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => Zip7Helper.DecompressLZMA_TAMRO(container));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(fragment, e.Message);
        Assert.True(allocated < 1_000_000, $"{name}: {allocated} bytes allocated");
    }

    [Fact]
    public void The_length_limit_is_a_setting()
    {
        using var small = new TestPlatform(("lzma.maxLength", 1000));
        byte[] packed = Zip7Helper.CompressLZMA_TAMRO(new byte[1001]);
        Assert.Throws<InvalidDataException>(() => Zip7Helper.DecompressLZMA_TAMRO(packed));
        Assert.Equal(1000, Zip7Helper.DecompressLZMA_TAMRO(Zip7Helper.CompressLZMA_TAMRO(new byte[1000])).Length);
    }

    [Fact]
    public void A_stream_that_ends_early_fails()
    {
        byte[] packed = Zip7Helper.CompressLZMA_TAMRO(SampleJson(200_000));
        foreach (int keep in new[] { 13, 14, 18, packed.Length / 2, packed.Length - 1 })
            Assert.Throws<InvalidDataException>(() => Zip7Helper.DecompressLZMA_TAMRO(packed[..keep]));
    }

    [Fact]
    public void An_overstated_length_with_a_short_stream_fails_without_taking_the_stated_memory()
    {
        byte[] packed = Zip7Helper.CompressLZMA_TAMRO(SampleJson(20_000));
        BinaryPrimitives.WriteInt64LittleEndian(packed.AsSpan(5), 400L * 1024 * 1024);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => Zip7Helper.DecompressLZMA_TAMRO(packed));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 64L * 1024 * 1024, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Mutated_containers_give_bytes_of_the_stated_length_or_a_clear_error()
    {
        byte[] payload = SampleJson(4_000);
        byte[] packed = Zip7Helper.CompressLZMA_TAMRO(payload);
        var rnd = new Random(11);
        int failures = 0;
        for (int round = 0; round < 1500; round++)
        {
            byte[] bad = Mutate(packed, rnd);
            try
            {
                byte[] result = Zip7Helper.DecompressLZMA_TAMRO(bad);
                Assert.Equal(BinaryPrimitives.ReadInt64LittleEndian(bad.AsSpan(5, 8)), result.Length);
            }
            catch (InvalidDataException)
            {
                failures++;
            }
        }
        Assert.True(failures > 0);
    }

    [Fact]
    public void FromJsonWithZip_passes_container_failures_on()
    {
        byte[] packed = Zip7Helper.CompressLZMA_TAMRO(Encoding.UTF8.GetBytes("{\"main\":2}"));
        Assert.Equal(2, XPath.FromJsonWithZip<GameVersion>(packed, true)!.main);
        Assert.Throws<InvalidDataException>(() => XPath.FromJsonWithZip<GameVersion>(packed[..15], true));
        Assert.Throws<ArgumentNullException>(() => Zip7Helper.DecompressLZMA_TAMRO(null!));
        Assert.Throws<ArgumentNullException>(() => Zip7Helper.CompressLZMA_TAMRO(null!));
    }

    internal static byte[] Mutate(byte[] source, Random rnd)
    {
        var bytes = new List<byte>(source);
        int edits = rnd.Next(1, 4);
        for (int i = 0; i < edits && bytes.Count > 0; i++)
        {
            int at = rnd.Next(bytes.Count);
            switch (rnd.Next(4))
            {
                case 0: bytes[at] ^= (byte)(1 << rnd.Next(8)); break;
                case 1: bytes[at] = (byte)rnd.Next(256); break;
                case 2: bytes.RemoveRange(at, bytes.Count - at); break;
                default: bytes.Insert(at, (byte)rnd.Next(256)); break;
            }
        }
        return bytes.ToArray();
    }

    private static byte[] Header(byte properties, long length)
    {
        var header = new byte[20];
        header[0] = properties;
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(1), 1 << 22);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(5), length);
        return header;
    }

    private static bool ToolExists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, name)));

    private static (int Exit, byte[] Stdout, string Stderr) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = new MemoryStream();
        Task copy = process.StandardOutput.BaseStream.CopyToAsync(stdout);
        string stderr = process.StandardError.ReadToEnd();
        copy.Wait();
        process.WaitForExit();
        return (process.ExitCode, stdout.ToArray(), stderr);
    }
}
