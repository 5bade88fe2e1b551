namespace AStar;

/// <summary>
/// The open set of a search. Members occupy slots: a new member takes the slot freed most recently,
/// else a new one at the end, and the slots are forgotten whenever the set runs empty. The best
/// member is the first in slot order among those of lowest f.
/// </summary>
/// <remarks>
/// f is an integer and, in a search, rises nearly steadily, so members are kept in a ring of
/// buckets by f, each bucket a small heap by slot: taking the best is taking the smallest slot of
/// the lowest bucket. A member whose f lies too far from the others for the ring goes to a heap
/// keyed by (f, slot) instead, and the best is the smaller of the two candidates. Slots are unique
/// among members and f never changes while open, so the order is exactly the rule above.
/// </remarks>
internal sealed partial class OpenSet
{
    private int _count;
    private int[] _freeSlots = new int[256];
    private int _freeCount;
    private int _nextSlot;

    private readonly Ring _ring;
    private readonly Overflow _overflow = new();

    /// <param name="ringSize">Width of the ring of buckets by f, a power of two.</param>
    public OpenSet(int ringSize = 1 << 12) => _ring = new Ring(ringSize);

    public int Count => _count;

    public void Clear()
    {
        _count = 0;
        _freeCount = 0;
        _nextSlot = 0;
        _ring.Clear();
        _overflow.Clear();
    }

    public void Add(int cell, int f)
    {
        int slot = _freeCount > 0 ? _freeSlots[--_freeCount] : _nextSlot++;
        _count++;
        if (!_ring.TryAdd(cell, f, slot))
            _overflow.Add(cell, f, slot);
    }

    public int TakeBest()
    {
        int cell, slot;
        if (_ring.Count > 0 && (_overflow.Count == 0 || _ring.BestKey < _overflow.BestKey))
            (cell, slot) = _ring.Take();
        else
            (cell, slot) = _overflow.Take();
        if (--_count == 0)
        {
            _freeCount = 0;
            _nextSlot = 0;
            return cell;
        }
        if (_freeCount == _freeSlots.Length)
            Array.Resize(ref _freeSlots, _freeCount * 2);
        _freeSlots[_freeCount++] = slot;
        return cell;
    }
}
