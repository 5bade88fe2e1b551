namespace AStar;

/// <summary>
/// A binary min-heap of (f, slot) keys: the open set's fallback for a search whose costs leave the
/// window of its buckets, which only a wrapped estimate or cost on a huge grid brings about.
/// </summary>
internal sealed class OpenHeap
{
    private long[] _keys = new long[256];
    private int _count;

    public int Count => _count;

    public static long Key(int f, int slot) => ((long)f << 32) | (uint)slot;

    public static int SlotOf(long key) => (int)(uint)key;

    public void Clear() => _count = 0;

    public void Add(long key)
    {
        if (_count == _keys.Length)
            Array.Resize(ref _keys, _count * 2);
        long[] keys = _keys;
        int i = _count++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (keys[up] <= key)
                break;
            keys[i] = keys[up];
            i = up;
        }
        keys[i] = key;
    }

    public long TakeLowest()
    {
        long[] keys = _keys;
        long best = keys[0];
        int last = --_count;
        if (last == 0)
            return best;
        long key = keys[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last)
                break;
            if (child + 1 < last && keys[child + 1] < keys[child])
                child++;
            if (key <= keys[child])
                break;
            keys[i] = keys[child];
            i = child;
        }
        keys[i] = key;
        return best;
    }
}
