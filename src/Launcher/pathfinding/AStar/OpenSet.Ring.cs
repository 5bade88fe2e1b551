/*
 * Finds the lowest f without one large heap: the low bits of f pick a bucket, and a small heap
 * inside it puts the lowest slot first. While there are members, _lo and _hi are the lowest and
 * highest f present and lie less than the size apart, so two different f values never share a
 * bucket. TryAdd widens this window or refuses, and Take moves _lo up to the next filled bucket.
 */
namespace AStar;

internal sealed partial class OpenSet
{
    /// <summary>Buckets by f over a window of consecutive values (a power of two); each bucket a heap by slot.</summary>
    private sealed class Ring
    {
        private readonly int _size;
        private readonly int _mask;

        // Entry: slot in the high half, cell in the low half, so the smallest entry is the smallest slot.
        private readonly long[][] _buckets;
        private readonly int[] _counts;

        public Ring(int size)
        {
            _size = size;
            _mask = size - 1;
            _buckets = new long[size][];
            _counts = new int[size];
        }
        private int _lo;
        private int _hi;

        public int Count { get; private set; }

        /// <summary>(f, slot) of the best member, as one comparable number; only while not empty.</summary>
        public long BestKey => ((long)_lo << 32) | (uint)(_buckets[_lo & _mask][0] >> 32);

        public void Clear()
        {
            if (Count > 0)
            {
                // Buckets outside _lo to _hi are already empty. Zeroing the counts is enough, as
                // old entries are then ignored. The long counter lets the loop end even when _hi
                // is the int maximum.
                for (long f = _lo; f <= _hi; f++)
                    _counts[(int)f & _mask] = 0;
            }
            Count = 0;
        }

        public bool TryAdd(int cell, int f, int slot)
        {
            if (Count == 0)
            {
                _lo = _hi = f;
            }
            else if (f > _hi)
            {
                // Subtracting as long avoids wrapping. With size 8 and _lo 10, f 17 fits, but 18
                // would share bucket 2 with 10, so it is refused before anything changes.
                if ((long)f - _lo >= _size)
                    return false;
                _hi = f;
            }
            else if (f < _lo)
            {
                if ((long)_hi - f >= _size)
                    return false;
                _lo = f;
            }
            // The mask gives a valid bucket for a negative f too: with size 8, -1 goes to bucket
            // 7.
            Push(f & _mask, ((long)slot << 32) | (uint)cell);
            Count++;
            return true;
        }

        public (int Cell, int Slot) Take()
        {
            int b = _lo & _mask;
            long entry = Pop(b);
            // After the last member leaves, _lo must not advance: with no filled bucket the loop
            // would not end. The next TryAdd sets a new window.
            if (--Count > 0 && _counts[b] == 0)
            {
                do
                    _lo++;
                while (_counts[_lo & _mask] == 0);
            }
            return ((int)(uint)entry, (int)(entry >> 32));
        }

        private void Push(int b, long entry)
        {
            long[]? heap = _buckets[b];
            int n = _counts[b];
            if (heap == null)
                _buckets[b] = heap = new long[4];
            else if (n == heap.Length)
                _buckets[b] = heap = Grow(heap);
            int i = n;
            while (i > 0)
            {
                int up = (i - 1) >> 1;
                if (heap[up] <= entry)
                    break;
                heap[i] = heap[up];
                i = up;
            }
            heap[i] = entry;
            _counts[b] = n + 1;
        }

        private long Pop(int b)
        {
            long[] heap = _buckets[b];
            long best = heap[0];
            int last = --_counts[b];
            if (last == 0)
                return best;
            long entry = heap[last];
            int i = 0;
            int half = last >> 1;
            while (i < half)
            {
                int child = 2 * i + 1;
                if (child + 1 < last && heap[child + 1] < heap[child])
                    child++;
                if (entry <= heap[child])
                    break;
                heap[i] = heap[child];
                i = child;
            }
            heap[i] = entry;
            return best;
        }

        private static long[] Grow(long[] heap)
        {
            var bigger = new long[heap.Length * 2];
            heap.CopyTo(bigger, 0);
            return bigger;
        }
    }
}
