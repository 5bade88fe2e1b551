namespace AStar;

/// <summary>
/// The open set of a search. Members occupy slots: a new member takes the slot freed most recently,
/// else a new one at the end, and the slots are forgotten whenever the set runs empty. The best
/// member is the first in slot order among those of lowest f; a heap keyed by (f, slot) finds it
/// in logarithmic time, since slots are unique among members and f never changes while open.
/// </summary>
internal sealed class OpenSet
{
    private long[] keys = new long[64];
    private Node[] items = new Node[64];
    private int count;

    private int[] freeSlots = new int[64];
    private int freeCount;
    private int nextSlot;

    public int Count => count;

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        freeCount = 0;
        nextSlot = 0;
    }

    public void Add(Node node, int f)
    {
        int slot = freeCount > 0 ? freeSlots[--freeCount] : nextSlot++;
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref items, count * 2);
        }
        long key = ((long)f << 32) | (uint)slot;
        // Sift up.
        int i = count++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (keys[up] <= key)
                break;
            keys[i] = keys[up];
            items[i] = items[up];
            i = up;
        }
        keys[i] = key;
        items[i] = node;
    }

    public Node TakeBest()
    {
        Node best = items[0];
        int slot = (int)(uint)keys[0];
        int last = --count;
        if (last == 0)
        {
            items[0] = null!;
            freeCount = 0;
            nextSlot = 0;
            return best;
        }
        if (freeCount == freeSlots.Length)
            Array.Resize(ref freeSlots, freeCount * 2);
        freeSlots[freeCount++] = slot;

        long key = keys[last];
        Node moved = items[last];
        items[last] = null!;
        // Sift down.
        int i = 0;
        int half = last >> 1;
        while (i < half)
        {
            int child = 2 * i + 1;
            long childKey = keys[child];
            int right = child + 1;
            if (right < last && keys[right] < childKey)
            {
                child = right;
                childKey = keys[right];
            }
            if (key <= childKey)
                break;
            keys[i] = childKey;
            items[i] = items[child];
            i = child;
        }
        keys[i] = key;
        items[i] = moved;
        return best;
    }
}
