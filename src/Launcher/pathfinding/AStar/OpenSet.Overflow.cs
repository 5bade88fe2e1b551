/*
 * Keeps members in two parallel arrays, keys and cells, that form one min-heap: whenever a key
 * moves, its cell moves to the same index. Add sifts a new entry up from the end; Take removes the
 * root and sifts the last entry down. BestKey and Take need at least one member.
 */
namespace AStar;

internal sealed partial class OpenSet
{
    /// <summary>A binary heap keyed by (f, slot), for members whose f lies outside the ring's window.</summary>
    private sealed class Overflow
    {
        private long[] _keys = new long[64];
        private int[] _cells = new int[64];

        public int Count { get; private set; }

        public long BestKey => _keys[0];

        public void Clear() => Count = 0;

        public void Add(int cell, int f, int slot)
        {
            if (Count == _keys.Length)
            {
                Array.Resize(ref _keys, Count * 2);
                Array.Resize(ref _cells, Count * 2);
            }
            // The signed f fills the high half, so a negative f sorts first, and the slot settles
            // ties. The uint cast stops sign bits of the slot from spilling into f.
            long key = ((long)f << 32) | (uint)slot;
            int i = Count++;
            while (i > 0)
            {
                int up = (i - 1) >> 1;
                if (_keys[up] <= key)
                    break;
                _keys[i] = _keys[up];
                _cells[i] = _cells[up];
                i = up;
            }
            _keys[i] = key;
            _cells[i] = cell;
        }

        public (int Cell, int Slot) Take()
        {
            int best = _cells[0];
            int slot = (int)(uint)_keys[0];
            int last = --Count;
            if (last > 0)
            {
                long key = _keys[last];
                int moved = _cells[last];
                int i = 0;
                // Positions from half on have no child: with last 5, half is 2, and the children
                // of position 2 would be 5 and 6.
                int half = last >> 1;
                while (i < half)
                {
                    int child = 2 * i + 1;
                    if (child + 1 < last && _keys[child + 1] < _keys[child])
                        child++;
                    if (key <= _keys[child])
                        break;
                    _keys[i] = _keys[child];
                    _cells[i] = _cells[child];
                    i = child;
                }
                _keys[i] = key;
                _cells[i] = moved;
            }
            return (best, slot);
        }
    }
}
