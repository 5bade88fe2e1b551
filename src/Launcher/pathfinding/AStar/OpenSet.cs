namespace AStar;

/// <summary>
/// The open set of a search. Members occupy slots: a new member takes the slot freed most recently,
/// else a new one at the end, and the slots are forgotten whenever the set runs empty. The best
/// member is the first in slot order among those of lowest f; a heap keyed by (f, slot) finds it
/// in logarithmic time, since slots are unique among members and f never changes while open.
/// </summary>
internal sealed class OpenSet
{
    private long[] _keys = new long[256];
    private int[] _cells = new int[256];
    private int _count;

    private int[] _freeSlots = new int[256];
    private int _freeCount;
    private int _nextSlot;

    public int Count => _count;

    public void Clear()
    {
        _count = 0;
        _freeCount = 0;
        _nextSlot = 0;
    }

    public void Add(int cell, int f)
    {
        int slot = _freeCount > 0 ? _freeSlots[--_freeCount] : _nextSlot++;
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _cells, _count * 2);
        }
        long key = ((long)f << 32) | (uint)slot;
        long[] keys = _keys;
        int[] cells = _cells;
        int i = _count++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            long upKey = keys[up];
            if (upKey <= key)
                break;
            keys[i] = upKey;
            cells[i] = cells[up];
            i = up;
        }
        keys[i] = key;
        cells[i] = cell;
    }

    public int TakeBest()
    {
        long[] keys = _keys;
        int[] cells = _cells;
        int best = cells[0];
        int slot = (int)(uint)keys[0];
        int last = --_count;
        if (last == 0)
        {
            _freeCount = 0;
            _nextSlot = 0;
            return best;
        }
        if (_freeCount == _freeSlots.Length)
            Array.Resize(ref _freeSlots, _freeCount * 2);
        _freeSlots[_freeCount++] = slot;

        long key = keys[last];
        int moved = cells[last];
        int i = 0;
        int half = last >> 1;
        while (i < half)
        {
            int child = 2 * i + 1;
            long childKey = keys[child];
            int right = child + 1;
            if (right < last)
            {
                long rightKey = keys[right];
                if (rightKey < childKey)
                {
                    child = right;
                    childKey = rightKey;
                }
            }
            if (key <= childKey)
                break;
            keys[i] = childKey;
            cells[i] = cells[child];
            i = child;
        }
        keys[i] = key;
        cells[i] = moved;
        return best;
    }
}
