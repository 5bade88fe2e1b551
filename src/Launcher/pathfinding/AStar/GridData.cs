using System.Numerics;

namespace AStar;

/// <summary>
/// The cells of one grid as plain arrays, so the search loop reads integers instead of chasing node
/// objects: the marks (search number, blocked bit, visit state) apart, as every neighbour test reads
/// them, and the costs and parent of a cell side by side, as a discovery writes them together. The rows are laid out with a power-of-two stride and a border of one cell all round:
/// a border cell reads as "already reached" in every search, so the loop needs no bounds test, and
/// row and column come from a shift and a mask. A cell's search fields belong to the current search
/// only when its mark carries the current search number; otherwise they read as reset, so a search
/// need not visit every cell before it starts.
/// </summary>
internal sealed partial class GridData
{
    // mark = search number × 16 + blocked bit + visit state (0, 1, 3 or 7). The blocked bit repeats
    // State == 1 so the search loop reads one array to decide on a neighbour.
    internal const int VisitBits = 4;
    internal const int VisitMask = 7;
    internal const int BlockBit = 8;
    internal const int MaxSearch = (int.MaxValue >> VisitBits) - 1;
    // Above every search's marks, with the "reached" bits set.
    internal const int Border = int.MaxValue;

    public readonly int Shift;
    public readonly int Mask;
    public readonly Node[] Cells;
    public readonly int[] State;
    public readonly int[] Mark;
    public readonly Cost[] Costs;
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
        Costs = new Cost[count];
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
                    mark[p] &= BlockBit;
            }
            Search = 0;
        }
        Search++;
    }

    /// <summary>Resets a cell's search fields for the current search.</summary>
    public void Reset(int p)
    {
        Costs[p] = Cost.Reset;
        Mark[p] = (Search << VisitBits) | (Mark[p] & BlockBit);
    }

    /// <summary>Stores a cell state, keeping the blocked bit of the mark in step.</summary>
    public void SetState(int p, int value)
    {
        State[p] = value;
        Mark[p] = value == 1 ? Mark[p] | BlockBit : Mark[p] & ~BlockBit;
    }

    /// <summary>Stores a visit state for the current search.</summary>
    public void SetVisit(int p, VistState visit)
    {
        Touch(p);
        Mark[p] = (Search << VisitBits) | (Mark[p] & BlockBit) | ((int)visit & VisitMask);
    }

    /// <summary>Makes the cell's fields those of the current search (reset when they were older).</summary>
    public void Touch(int p)
    {
        if (!IsCurrent(p))
            Reset(p);
    }
}
