using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace AStar;

/// <summary>
/// A* search over a grid of walkable and blocked cells with four or eight neighbours, step costs
/// 10 and 14 and a Euclidean estimate scaled by 9.5. A cell keeps the parent and cost of its
/// first discovery, and diagonal steps may cut corners between blocked cells. One thread only.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The fields keep the system's own names.")]
public partial class Finder
{
    private const int G0 = 10;
    private const int G1 = 14;

    // The order of the entries decides which of several equal cells is discovered first. The two
    // search loops (Finder.Search.cs) spell the entries out in this order.
    private static readonly Point[] sSlantNeigbhors =
    {
        new(-1, -1, G1), new(0, -1, G0), new(1, -1, G1),
        new(-1, 0, G0), new(1, 0, G0),
        new(-1, 1, G1), new(0, 1, G0), new(1, 1, G1),
    };

    private static readonly Point[] sNormalNeigbhors =
    {
        new(0, -1, G0), new(-1, 0, G0), new(1, 0, G0), new(0, 1, G0),
    };

    // Estimates by squared distance, the same expression worked out ahead: a look-up is shorter
    // than the root. Shared by all finders, only ever replaced by a longer table. Only grids whose
    // every distance it covers use it (distances below 512 cells): on larger grids the cells
    // already fill the cache, and look-ups there cost more than the root.
    private const int MaxKnownEstimates = 1 << 18;
    private static ushort[] sEstimates = Array.Empty<ushort>();
    private ushort[] _estimates = Array.Empty<ushort>();

    private Node[,]? mapdata_;
    private GridData? _grid;
    private int width_;
    private int height_;
    private readonly OpenSet openlist_ = new();
    private Node? goal_;
    private Node? start_;
    private List<Node>? path_;

    /// <summary>True selects the eight-neighbour table.</summary>
    public bool enableSlant;

    /// <summary>TRUE when a grid exists (the name runs against the result).</summary>
    public bool invalid => mapdata_ != null;

    public Node[,]? nodes => mapdata_;

    /// <summary>The last path found, start first.</summary>
    public List<Node>? path => path_;

    private int node_count => width_ * height_;

    // The cell arrays, for tests of the search numbering.
    internal GridData? Grid => _grid;

    /// <summary>Makes a new grid of walkable cells; a zero size only records the size and returns false.</summary>
    public bool InitMap(int width, int height)
    {
        width_ = width;
        height_ = height;
        if (width == 0 || height == 0)
            return false;
        var map = new Node[height, width];
        long farthest = (long)(width - 1) * (width - 1) + (long)(height - 1) * (height - 1);
        var grid = new GridData(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var node = new Node(x, y, x + y * width, grid);
                map[y, x] = node;
                grid.Cells[grid.At(x, y)] = node;
            }
        }
        mapdata_ = map;
        _estimates = farthest < MaxKnownEstimates ? KnownEstimates((int)farthest + 1) : Array.Empty<ushort>();
        _grid = grid;
        path_ = new List<Node>(width * height);
        openlist_.Clear();
        goal_ = null;
        start_ = null;
        return true;
    }

    // The shared table, made to cover squared distances below the count first if need be.
    private static ushort[] KnownEstimates(int count)
    {
        ushort[] known = Volatile.Read(ref sEstimates);
        if (known.Length >= count)
            return known;
        var table = new ushort[count];
        for (int sum = 0; sum < count; sum++)
            table[sum] = (ushort)(int)(9.5 * Math.Sqrt(sum));
        Volatile.Write(ref sEstimates, table);
        return table;
    }

    /// <summary>TRUE when the cell lies INSIDE the grid (the name runs against the result).</summary>
    public bool InvalidIndex(int x, int y) => x >= 0 && x < width_ && y >= 0 && y < height_;

    public bool IsBlock(int x, int y) => mapdata_![y, x].state == 1;

    public void SetState(int x, int y, NodeFlag flag) => mapdata_![y, x].state = (int)flag;

    public void SetCustomState(int x, int y, int state) => mapdata_![y, x].customState = state;

    public int GetCustomState(int x, int y) => mapdata_![y, x].customState;

    public Node GetNode(int x, int y) => mapdata_![y, x];

    /// <summary>Searches from (x0, y0) to (x1, y1); on success <see cref="path"/> holds the new path.</summary>
    public bool Find(int x0, int y0, int x1, int y1)
    {
        GridData? grid = _grid;
        // The recorded size may disagree with the cells after a zero-size InitMap: then nothing is inside.
        if (grid == null || !InvalidIndex(x0, y0) || !InvalidIndex(x1, y1))
            return false;
        int startCell = grid.At(x0, y0);
        int goalCell = grid.At(x1, y1);
        int[] mark = grid.Mark;
        if ((mark[startCell] & GridData.BlockBit) != 0 || (mark[goalCell] & GridData.BlockBit) != 0)
            return false;

        grid.NextSearch();
        OpenSet open = openlist_;
        open.Clear();
        start_ = grid.Cells[startCell];
        goal_ = grid.Cells[goalCell];

        grid.Reset(startCell);
        ushort[] known = _estimates;
        int startH = Estimate(x0 - x1, y0 - y1, known);
        grid.Costs[startCell] = new GridData.Cost(0, startH, startH, -1);
        int tag = grid.Search << GridData.VisitBits;
        mark[startCell] = tag | (int)VistState.Opened;
        open.Add(startCell, startH);

        bool reached = enableSlant ? SearchEight(grid, open, goalCell, known) : SearchFour(grid, open, goalCell, known);
        if (!reached)
            return false;

        List<Node> path = path_!;
        path.Clear();
        int limit = node_count;
        GridData.Cost[] costs = grid.Costs;
        for (int cell = goalCell; cell >= 0 && path.Count < limit; cell = costs[cell].Parent)
            path.Add(grid.Cells[cell]);
        path.Reverse();
        return true;
    }

    // Whole part of 9.5 times the Euclidean distance; known holds it by squared distance.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Estimate(int dx, int dy, ushort[] known)
    {
        int sum = dx * dx + dy * dy;
        if ((uint)sum < (uint)known.Length)
            return known[sum];
        double scaled = 9.5 * Math.Sqrt(sum);
        // Unless the sum wrapped (grids over 46,340 cells across), the value lies within int range,
        // where the plain truncating instruction gives the cast's whole part without its range checks.
        return sum >= 0 && Sse2.IsSupported ? Sse2.ConvertToInt32WithTruncation(Vector128.CreateScalarUnsafe(scaled)) : (int)scaled;
    }
}
