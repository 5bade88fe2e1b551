using System.Numerics;

namespace AStar;

/// <summary>
/// The cells of one grid as plain arrays, so the search loop reads integers instead of chasing node
/// objects. The rows are laid out with a power-of-two stride and a border of one cell all round:
/// a border cell reads as "already reached" in every search, so the loop needs no bounds test, and
/// row and column come from a shift and a mask. A cell's search fields belong to the current search
/// only when its mark carries the current search number; otherwise they read as reset, so a search
/// need not visit every cell before it starts.
/// </summary>
internal sealed class GridData
{
    // mark = search number × 8 + visit state (0, 1, 3 or 7).
    internal const int VisitBits = 3;
    internal const int VisitMask = (1 << VisitBits) - 1;
    internal const int MaxSearch = (int.MaxValue >> VisitBits) - 1;
    // Above every search's marks, with the "reached" bits set.
    internal const int Border = int.MaxValue;

    public readonly int Shift;
    public readonly int Mask;
    public readonly Node[] Cells;
    public readonly int[] State;
    public readonly int[] Mark;
    public readonly int[] G;
    public readonly int[] H;
    public readonly int[] F;
    public readonly int[] Parent;
    public int Search = 1;

    public GridData(int width, int height)
    {
        int stride = checked((int)BitOperations.RoundUpToPowerOf2((uint)width + 2));
        Shift = BitOperations.Log2((uint)stride);
        Mask = stride - 1;
        int count = checked(stride * (height + 2));
        Cells = new Node[count];
        State = new int[count];
        Mark = new int[count];
        G = new int[count];
        H = new int[count];
        F = new int[count];
        Parent = new int[count];
        for (int p = 0; p < count; p++)
        {
            int col = p & Mask, row = p >> Shift;
            if (col == 0 || col > width || row == 0 || row > height)
                Mark[p] = Border;
        }
    }

    /// <summary>The array position of cell (x, y).</summary>
    public int At(int x, int y) => ((y + 1) << Shift) + x + 1;

    /// <summary>The array step of a neighbour offset.</summary>
    public int Offset(int dx, int dy) => (dy << Shift) + dx;

    public bool IsCurrent(int p) => Mark[p] >> VisitBits == Search;

    /// <summary>Starts a new search: every cell's search fields now read as reset.</summary>
    public void NextSearch()
    {
        if (Search == MaxSearch)
        {
            // The count would wrap: forget every mark once.
            int[] mark = Mark;
            for (int p = 0; p < mark.Length; p++)
            {
                if (mark[p] != Border)
                    mark[p] = 0;
            }
            Search = 0;
        }
        Search++;
    }

    /// <summary>Resets a cell's search fields for the current search.</summary>
    public void Reset(int p)
    {
        G[p] = 0;
        H[p] = 0;
        F[p] = int.MaxValue;
        Parent[p] = -1;
        Mark[p] = Search << VisitBits;
    }

    /// <summary>Makes the cell's fields those of the current search (reset when they were older).</summary>
    public void Touch(int p)
    {
        if (!IsCurrent(p))
            Reset(p);
    }
}
