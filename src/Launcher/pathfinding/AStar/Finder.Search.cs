using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace AStar;

public partial class Finder
{
    // The search loop, once per neighbour table with the table's entries written out in its order,
    // so offsets, costs and estimate steps are constants. Every cell the loop reaches is inside the
    // grid or on its border, and every border cell reads as reached, so the neighbours of a taken
    // cell always lie inside the arrays.

    private static bool SearchEight(GridData grid, OpenSet open, int goalCell, ushort[] known)
    {
        ref int mark = ref MemoryMarshal.GetArrayDataReference(grid.Mark);
        ref GridData.Cost cost = ref MemoryMarshal.GetArrayDataReference(grid.Costs);
        int shift = grid.Shift, mask = grid.Mask, stride = mask + 1;
        int goalCol = goalCell & mask, goalRow = goalCell >> shift;
        int tag = grid.Search << GridData.VisitBits;
        while (open.Count > 0)
        {
            int current = open.TakeBest();
            Unsafe.Add(ref mark, current) = tag | (int)VistState.Close;
            if (current == goalCell)
                return true;
            int g = Unsafe.Add(ref cost, current).G;
            int dx = (current & mask) - goalCol, dy = (current >> shift) - goalRow;
            int up = current - stride, down = current + stride;
            Discover(ref mark, ref cost, open, known, tag, current, up - 1, g + G1, dx - 1, dy - 1);
            Discover(ref mark, ref cost, open, known, tag, current, up, g + G0, dx, dy - 1);
            Discover(ref mark, ref cost, open, known, tag, current, up + 1, g + G1, dx + 1, dy - 1);
            Discover(ref mark, ref cost, open, known, tag, current, current - 1, g + G0, dx - 1, dy);
            Discover(ref mark, ref cost, open, known, tag, current, current + 1, g + G0, dx + 1, dy);
            Discover(ref mark, ref cost, open, known, tag, current, down - 1, g + G1, dx - 1, dy + 1);
            Discover(ref mark, ref cost, open, known, tag, current, down, g + G0, dx, dy + 1);
            Discover(ref mark, ref cost, open, known, tag, current, down + 1, g + G1, dx + 1, dy + 1);
        }
        return false;
    }

    private static bool SearchFour(GridData grid, OpenSet open, int goalCell, ushort[] known)
    {
        ref int mark = ref MemoryMarshal.GetArrayDataReference(grid.Mark);
        ref GridData.Cost cost = ref MemoryMarshal.GetArrayDataReference(grid.Costs);
        int shift = grid.Shift, mask = grid.Mask, stride = mask + 1;
        int goalCol = goalCell & mask, goalRow = goalCell >> shift;
        int tag = grid.Search << GridData.VisitBits;
        while (open.Count > 0)
        {
            int current = open.TakeBest();
            Unsafe.Add(ref mark, current) = tag | (int)VistState.Close;
            if (current == goalCell)
                return true;
            int g = Unsafe.Add(ref cost, current).G + G0;
            int dx = (current & mask) - goalCol, dy = (current >> shift) - goalRow;
            Discover(ref mark, ref cost, open, known, tag, current, current - stride, g, dx, dy - 1);
            Discover(ref mark, ref cost, open, known, tag, current, current - 1, g, dx - 1, dy);
            Discover(ref mark, ref cost, open, known, tag, current, current + 1, g, dx + 1, dy);
            Discover(ref mark, ref cost, open, known, tag, current, current + stride, g, dx, dy + 1);
        }
        return false;
    }

    // One neighbour: dx, dy run from the goal to it. A cell reached before in this search (opened,
    // closed or found blocked; during the loop every such mark carries a visit state) or a border
    // cell is skipped: a cell's first discovery stands.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Discover(ref int mark, ref GridData.Cost cost, OpenSet open, ushort[] known, int tag, int current, int next, int g, int dx, int dy)
    {
        ref int m = ref Unsafe.Add(ref mark, next);
        if (m >= tag)
            return;
        if ((m & GridData.BlockBit) != 0)
        {
            Unsafe.Add(ref cost, next) = GridData.Cost.Reset;
            m = tag | (int)VistState.Close | GridData.BlockBit;
            return;
        }
        int h = Estimate(dx, dy, known);
        Unsafe.Add(ref cost, next) = new GridData.Cost(g, h, g + h, current);
        m = tag | (int)VistState.Opened;
        open.Add(next, g + h);
    }
}
