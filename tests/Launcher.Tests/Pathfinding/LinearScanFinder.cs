/*
 * Gives the tests a slow but simple answer to compare the fast finder with. Cells are numbered x +
 * y × width, and that number indexes the parallel arrays for state, cost, visit mark and parent.
 * Find rejects bad ends, resets the arrays, then repeatedly closes the best open cell and opens
 * its unseen neighbours, with AddOpen and RemoveOpen keeping the slots, the free stack and the
 * open count in step. Set the states before calling Find, and read Path only after it returns
 * true.
 */
namespace Launcher.Tests.Pathfinding;

/// <summary>
/// A plain transcription of the grid search as it is specified: every cell reset per search, the
/// open set a row of slots (a new member takes the slot freed most recently, else a new one at the
/// end; the slots are forgotten when the set runs empty), and the best open cell found by a linear
/// scan for the first lowest f. The fast finder must give exactly its answers.
/// </summary>
public sealed class LinearScanFinder
{
    /// <summary>
    /// The order of the entries is part of the result: it decides which neighbour gets the earlier
    /// slot, and so which one wins a tie in f.
    /// </summary>
    private static readonly (int X, int Y, int G)[] Slant =
        { (-1, -1, 14), (0, -1, 10), (1, -1, 14), (-1, 0, 10), (1, 0, 10), (-1, 1, 14), (0, 1, 10), (1, 1, 14) };

    private static readonly (int X, int Y, int G)[] Normal = { (0, -1, 10), (-1, 0, 10), (1, 0, 10), (0, 1, 10) };

    private readonly int _width;
    private readonly int _height;
    private readonly int[] _state;
    private readonly int[] _g;
    private readonly int[] _f;
    /// <summary>
    /// 0 means not met in this search, 1 open, 3 closed or found blocked.
    /// </summary>
    private readonly int[] _visit;
    private readonly int[] _parent;
    private readonly List<int> _slots = new(); // cell index, or -1 for a free slot
    private readonly Stack<int> _free = new();
    private int _openCount;

    public LinearScanFinder(int width, int height)
    {
        _width = width;
        _height = height;
        int n = width * height;
        _state = new int[n];
        _g = new int[n];
        _f = new int[n];
        _visit = new int[n];
        _parent = new int[n];
    }

    public bool EnableSlant { get; set; }

    public List<(int X, int Y)> Path { get; } = new();

    public void SetState(int x, int y, int state) => _state[x + y * _width] = state;

    public bool Find(int x0, int y0, int x1, int y1)
    {
        // Returns before anything is reset, so Path keeps the last successful result.
        if (!Inside(x0, y0) || !Inside(x1, y1) || _state[x0 + y0 * _width] == 1 || _state[x1 + y1 * _width] == 1)
            return false;
        for (int i = 0; i < _state.Length; i++)
        {
            _g[i] = 0;
            _f[i] = int.MaxValue;
            _visit[i] = 0;
            _parent[i] = -1;
        }
        _slots.Clear();
        _free.Clear();
        _openCount = 0;

        int start = x0 + y0 * _width;
        int goal = x1 + y1 * _width;
        _f[start] = Estimate(x0 - x1, y0 - y1);
        _visit[start] = 1;
        AddOpen(start);

        int last = -1;
        var table = EnableSlant ? Slant : Normal;
        while (_openCount > 0)
        {
            int best = -1, bestSlot = -1;
            for (int s = 0; s < _slots.Count; s++)
            {
                int cell = _slots[s];
                // The strict comparison keeps the earliest slot when f is equal; free slots hold
                // -1 and are skipped.
                if (cell >= 0 && (best < 0 || _f[cell] < _f[best]))
                {
                    best = cell;
                    bestSlot = s;
                }
            }
            // Freed before the neighbours are added, so the first new one reuses this slot, or
            // slot 0 if the set has just run empty.
            RemoveOpen(bestSlot);
            _visit[best] = 3;
            last = best;
            if (best == goal)
                break;
            int cx = best % _width, cy = best / _width;
            foreach (var (dx, dy, cost) in table)
            {
                int nx = cx + dx, ny = cy + dy;
                if (!Inside(nx, ny))
                    continue;
                int next = nx + ny * _width;
                // Skips open cells as well as closed ones, so a cell keeps its first parent and g
                // even if a cheaper way turns up later.
                if ((_visit[next] & 3) != 0)
                    continue;
                if (_state[next] == 1)
                {
                    _visit[next] = 3;
                    continue;
                }
                _parent[next] = best;
                _g[next] = _g[best] + cost;
                _f[next] = _g[next] + Estimate(nx - x1, ny - y1);
                _visit[next] = 1;
                AddOpen(next);
            }
        }

        // When start and goal are the same cell it has no parent, so the last closed cell stands
        // in and the path has one cell. When the set ran empty without the goal, the last cell
        // differs and the search fails.
        int end = _parent[goal] >= 0 ? goal : last;
        if (end < 0 || end != goal)
            return false;
        Path.Clear();
        // Follows parents from goal to start, hence the Reverse; the count bound ends the walk
        // even if the parents formed a loop.
        for (int node = end; node >= 0 && Path.Count <= _state.Length; node = _parent[node])
            Path.Add((node % _width, node / _width));
        Path.Reverse();
        return true;
    }

    private bool Inside(int x, int y) => x >= 0 && x < _width && y >= 0 && y < _height;

    /// <summary>
    /// Straight-line distance times 9.5, cut to an int: for (2, 2) that is 26.87, so 26. The
    /// squares are int products and can wrap.
    /// </summary>
    private static int Estimate(int dx, int dy) => (int)(9.5 * Math.Sqrt(dx * dx + dy * dy));

    private void AddOpen(int cell)
    {
        if (_free.Count > 0)
            _slots[_free.Pop()] = cell;
        else
            _slots.Add(cell);
        _openCount++;
    }

    private void RemoveOpen(int slot)
    {
        _slots[slot] = -1;
        _openCount--;
        if (_openCount == 0)
        {
            _slots.Clear();
            _free.Clear();
        }
        else
        {
            _free.Push(slot);
        }
    }
}
