/*
 * Times corner-to-corner path searches on square grids and compares the fast finder with a
 * linear-scan one. Each Setup builds its finders through AStarGrids once per parameter
 * combination, so the benchmark methods time the search alone, on a finder reused from call to
 * call. AStarGrids fills both kinds of finder from the same seed in the same cell order, and the
 * comparison depends on that.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Launcher.Tests.Pathfinding;

namespace Bench;

/// <summary>
/// Corner-to-corner searches: open 100x100 (goal under 50 us) and 1000x1000 (under 10 ms), 1000x1000
/// with 30% random blocks, both neighbour tables.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FoundationInProcessConfig))]
public class AStarBench
{
    private AStarFinder _open100 = null!;
    private AStarFinder _open1000 = null!;
    private AStarFinder _blocked1000 = null!;

    [Params(false, true)]
    public bool Slant { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _open100 = AStarGrids.Fast(100, 100, 0, Slant);
        _open1000 = AStarGrids.Fast(1000, 1000, 0, Slant);
        _blocked1000 = AStarGrids.Fast(1000, 1000, 0.3, Slant);
        // Runs each search once before timing. A "none" here tells that the blocked grid has no
        // route, so its figure would be the cost of a failed search.
        Console.WriteLine($"// path lengths: open100 {Path(_open100, 99)}, open1000 {Path(_open1000, 999)}, blocked1000 {Path(_blocked1000, 999)}");
    }

    /// <summary>
    /// Uses far for both x and y, so it fits square grids alone; the path is read after a
    /// successful search.
    /// </summary>
    private static string Path(AStarFinder finder, int far) => finder.FindFK(0, 0, far, far) ? finder.GetPath().Count.ToString(CultureInfo.InvariantCulture) : "none";

    [Benchmark]
    public bool Open100() => _open100.FindFK(0, 0, 99, 99);

    [Benchmark]
    public bool Open1000() => _open1000.FindFK(0, 0, 999, 999);

    [Benchmark]
    public bool Blocked30Percent1000() => _blocked1000.FindFK(0, 0, 999, 999);
}

/// <summary>The fast finder against the plain linear-scan transcription on 256x256 (goal: 20 times faster or better).</summary>
[Config(typeof(FoundationInProcessConfig))]
public class AStarVersusLinearScanBench
{
    private AStarFinder _fast = null!;
    private LinearScanFinder _linear = null!;

    [Params(false, true)]
    public bool Slant { get; set; }

    [Params(0.0, 0.3)]
    public double Blocks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _fast = AStarGrids.Fast(256, 256, Blocks, Slant);
        _linear = AStarGrids.Linear(256, 256, Blocks, Slant);
        // Both finders must agree on whether a path exists and on its length; different routes of
        // equal length pass.
        bool a = _fast.FindFK(0, 0, 255, 255), b = _linear.Find(0, 0, 255, 255);
        if (a != b || (a && _fast.GetPath().Count != _linear.Path.Count))
            throw new InvalidOperationException("the two finders disagree");
    }

    [Benchmark(Baseline = true)]
    public bool LinearScan() => _linear.Find(0, 0, 255, 255);

    [Benchmark]
    public bool Fast() => _fast.FindFK(0, 0, 255, 255);
}

internal static class AStarGrids
{
    // Same seed, same cells for both finders; the corners stay open.
    private static bool Blocked(int x, int y, int w, int h, double density, Random rnd) =>
        rnd.NextDouble() < density && !(x == 0 && y == 0) && !(x == w - 1 && y == h - 1);

    public static AStarFinder Fast(int w, int h, double density, bool slant)
    {
        var finder = new AStarFinder();
        finder.InitMapWH(w, h);
        finder.SetSlantEnabled(slant);
        // Blocked draws one number per cell, corners included, because the draw comes first in its
        // condition. Cell (3, 2) on a 256-wide grid therefore gets draw 2 * 256 + 3 + 1 = 516 in
        // both builders. Density 0 blocks nothing, as no draw is below 0.
        var rnd = new Random(1234);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (Blocked(x, y, w, h, density, rnd))
                    finder.SetStateFK(x, y, 1);
        return finder;
    }

    public static LinearScanFinder Linear(int w, int h, double density, bool slant)
    {
        var finder = new LinearScanFinder(w, h) { EnableSlant = slant };
        // Seed and loop order must match Fast, or the two finders would search different grids.
        var rnd = new Random(1234);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (Blocked(x, y, w, h, density, rnd))
                    finder.SetState(x, y, 1);
        return finder;
    }
}
