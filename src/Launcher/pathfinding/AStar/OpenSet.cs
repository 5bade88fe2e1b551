using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace AStar;

/// <summary>
/// The open set of a search. Members occupy slots: a new member takes the slot freed most recently,
/// else a new one at the end, and the slots are forgotten whenever the set runs empty. The best
/// member is the first in slot order among those of lowest f.
/// </summary>
/// <remarks>
/// The estimate never falls by more than a step costs, so a member added while expanding the best
/// one never has a lower f than it, and at most <see cref="MaxRise"/> more: every member's f lies
/// within a window of <see cref="Window"/> values above the lowest. Each f of the window has a
/// bucket, a three-level bit set of the slots holding that f, so the first slot of the lowest f is
/// found with a few bit scans instead of a heap's chain of compares. Should an f ever leave the
/// window (a wrapped estimate or cost on a huge grid), the members move to a heap keyed by
/// (f, slot), which gives the same order, until the set runs empty.
/// </remarks>
internal sealed class OpenSet
{
    // Largest step cost plus the largest fall of the truncated estimate over one step.
    internal const int MaxRise = 14 + 14;
    internal const int Window = 64;
    private const int WindowMask = Window - 1;

    private int[] _slotCell = new int[256];
    private int[] _freeSlots = new int[256];
    private int _freeCount;
    private int _nextSlot;
    private int _count;

    // Word w of bucket b's level n is _levelN[w * Window + b]: the words of all buckets for one
    // range of slots sit together, and more slots only append words.
    private ulong[] _level0 = new ulong[Window * 4];
    private ulong[] _level1 = new ulong[Window];
    private ulong[] _level2 = new ulong[Window];
    private readonly int[] _bucketCount = new int[Window];
    private ulong _nonEmpty;
    private int _lowestF;
    // Highest f added since the set was last empty: members lie between the two.
    private int _highestF;

    // Used instead of the buckets, until the set runs empty, once costs leave the window.
    private readonly OpenHeap _heap = new();
    private bool _heapMode;

    public int Count => _count;

    public void Clear()
    {
        EmptyBuckets(toHeap: false);
        _heap.Clear();
        _heapMode = false;
        _count = 0;
        _freeCount = 0;
        _nextSlot = 0;
    }

    /// <summary>Adds a cell with its f.</summary>
    public void Add(int cell, int f)
    {
        int slot;
        if (_freeCount > 0)
        {
            slot = _freeSlots[--_freeCount];
        }
        else
        {
            slot = _nextSlot++;
            if (slot >= _slotCell.Length)
                Grow();
        }
        if (!_heapMode)
        {
            if (_count == 0)
            {
                _lowestF = f;
                _highestF = f;
            }
            else
            {
                // The member just taken may have emptied the lowest bucket, with its children
                // still to come: f may lie below every member.
                int low = Math.Min(_lowestF, f), high = Math.Max(_highestF, f);
                if ((long)high - low >= Window)
                {
                    EmptyBuckets(toHeap: true);
                    _heapMode = true;
                }
                else
                {
                    _lowestF = low;
                    _highestF = high;
                }
            }
        }
        _count++;
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_slotCell), slot) = cell;
        if (_heapMode)
        {
            _heap.Add(OpenHeap.Key(f, slot));
            return;
        }

        int b = f & WindowMask;
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bucketCount), b)++;
        _nonEmpty |= 1UL << b;
        int w0 = slot >> 6, w1 = w0 >> 6, w2 = w1 >> 6;
        ref ulong l0 = ref MemoryMarshal.GetArrayDataReference(_level0);
        ref ulong l1 = ref MemoryMarshal.GetArrayDataReference(_level1);
        ref ulong l2 = ref MemoryMarshal.GetArrayDataReference(_level2);
        Unsafe.Add(ref l0, w0 * Window + b) |= 1UL << slot;
        Unsafe.Add(ref l1, w1 * Window + b) |= 1UL << w0;
        Unsafe.Add(ref l2, w2 * Window + b) |= 1UL << w1;
    }

    /// <summary>Removes and returns the first cell in slot order among those of lowest f; the set must not be empty.</summary>
    public int TakeBest()
    {
        if (_heapMode)
            return TakeFromHeap();
        int b = _lowestF & WindowMask;
        ref ulong l0 = ref MemoryMarshal.GetArrayDataReference(_level0);
        ref ulong l1 = ref MemoryMarshal.GetArrayDataReference(_level1);
        ref ulong l2 = ref MemoryMarshal.GetArrayDataReference(_level2);
        int w2 = 0;
        while (Unsafe.Add(ref l2, w2 * Window + b) == 0)
            w2++;
        ref ulong word2 = ref Unsafe.Add(ref l2, w2 * Window + b);
        int w1 = (w2 << 6) + BitOperations.TrailingZeroCount(word2);
        ref ulong word1 = ref Unsafe.Add(ref l1, w1 * Window + b);
        int w0 = (w1 << 6) + BitOperations.TrailingZeroCount(word1);
        ref ulong word0 = ref Unsafe.Add(ref l0, w0 * Window + b);
        int slot = (w0 << 6) + BitOperations.TrailingZeroCount(word0);
        int cell = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_slotCell), slot);

        // Clear the slot's bit, and the summary bits above it that now cover nothing.
        word0 &= word0 - 1;
        if (word0 == 0)
        {
            word1 &= word1 - 1;
            if (word1 == 0)
                word2 &= word2 - 1;
        }

        if (--_count == 0)
        {
            _bucketCount[b] = 0;
            _nonEmpty = 0;
            _freeCount = 0;
            _nextSlot = 0;
            return cell;
        }
        if (_freeCount == _freeSlots.Length)
            Array.Resize(ref _freeSlots, _freeCount * 2);
        _freeSlots[_freeCount++] = slot;
        if (--_bucketCount[b] == 0)
        {
            _nonEmpty &= ~(1UL << b);
            // The next lowest f: the first non-empty bucket after b, in window order.
            ulong ahead = BitOperations.RotateRight(_nonEmpty, b);
            _lowestF += BitOperations.TrailingZeroCount(ahead);
        }
        return cell;
    }

    private int TakeFromHeap()
    {
        int slot = OpenHeap.SlotOf(_heap.TakeLowest());
        int cell = _slotCell[slot];
        if (--_count == 0)
        {
            _heapMode = false;
            _freeCount = 0;
            _nextSlot = 0;
            return cell;
        }
        if (_freeCount == _freeSlots.Length)
            Array.Resize(ref _freeSlots, _freeCount * 2);
        _freeSlots[_freeCount++] = slot;
        return cell;
    }

    // Clears the bits of every member left in the buckets, found through the summaries; with
    // toHeap the members move to the heap first.
    private void EmptyBuckets(bool toHeap)
    {
        for (ulong buckets = _nonEmpty; buckets != 0; buckets &= buckets - 1)
        {
            int b = BitOperations.TrailingZeroCount(buckets);
            int f = _lowestF + ((b - _lowestF) & WindowMask);
            for (int w2 = 0; w2 * Window < _level2.Length; w2++)
            {
                ref ulong word2 = ref _level2[w2 * Window + b];
                for (ulong rest2 = word2; rest2 != 0; rest2 &= rest2 - 1)
                {
                    int w1 = (w2 << 6) + BitOperations.TrailingZeroCount(rest2);
                    ref ulong word1 = ref _level1[w1 * Window + b];
                    for (ulong rest1 = word1; rest1 != 0; rest1 &= rest1 - 1)
                    {
                        int w0 = (w1 << 6) + BitOperations.TrailingZeroCount(rest1);
                        ref ulong word0 = ref _level0[w0 * Window + b];
                        for (ulong rest0 = word0; toHeap && rest0 != 0; rest0 &= rest0 - 1)
                            _heap.Add(OpenHeap.Key(f, (w0 << 6) + BitOperations.TrailingZeroCount(rest0)));
                        word0 = 0;
                    }
                    word1 = 0;
                }
                word2 = 0;
            }
            _bucketCount[b] = 0;
        }
        _nonEmpty = 0;
    }

    // Doubles the slots; each level keeps whole words per bucket for all of them.
    private void Grow()
    {
        int slots = _slotCell.Length * 2;
        Array.Resize(ref _slotCell, slots);
        int words0 = (slots + 63) >> 6, words1 = (words0 + 63) >> 6, words2 = (words1 + 63) >> 6;
        Array.Resize(ref _level0, words0 * Window);
        Array.Resize(ref _level1, words1 * Window);
        Array.Resize(ref _level2, words2 * Window);
    }
}
