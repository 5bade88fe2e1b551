using AStar;

namespace Launcher.Tests.Pathfinding;

public class OpenSetTests
{
    // The slot rules and the (f, slot) order kept the plain way.
    private sealed class Model
    {
        private readonly SortedSet<(int F, int Slot)> _members = new();
        private readonly Dictionary<int, int> _cells = new();
        private readonly Stack<int> _free = new();
        private int _next;

        public int Count => _members.Count;

        // The f of the member taken last, or of the first member while none was taken.
        public int Floor { get; private set; }

        public void Add(int cell, int f)
        {
            if (_members.Count == 0)
                Floor = f;
            int slot = _free.Count > 0 ? _free.Pop() : _next++;
            _members.Add((f, slot));
            _cells[slot] = cell;
        }

        public int TakeBest()
        {
            var best = _members.Min;
            _members.Remove(best);
            Floor = best.F;
            if (_members.Count == 0)
            {
                _free.Clear();
                _next = 0;
            }
            else
            {
                _free.Push(best.Slot);
            }
            return _cells[best.Slot];
        }
    }

    [Theory]
    [InlineData(1, 2_000, 0.5, 0)]
    [InlineData(2, 20_000, 0.3, 0)]
    [InlineData(3, 300_000, 0.1, 0)] // past 64 × 64 × 64 slots: every summary level spans several words
    [InlineData(4, 3_000, 0.4, 0.002)] // now and then an f far off, as wrapped costs give
    public void Takes_the_first_slot_of_the_lowest_f_like_the_plain_rules(int seed, int peak, double takeShare, double farShare)
    {
        var rnd = new Random(seed);
        var set = new OpenSet();
        var model = new Model();
        for (int round = 0; round < 2; round++)
        {
            int cell = 0;
            // Grow to the peak with takes mixed in, then drain, then leave some behind for Clear.
            while (model.Count < peak)
                Step(rnd.NextDouble() < takeShare);
            while (model.Count > peak / 3)
                Step(take: rnd.Next(4) != 0);
            set.Clear();
            model = new Model();
            Assert.Equal(0, set.Count);

            void Step(bool take)
            {
                if (take && model.Count > 0)
                {
                    Assert.Equal(model.TakeBest(), set.TakeBest());
                    return;
                }
                // Like a search: a new member's f lies at or above that of the member taken last (which
                // may lie below every member left), within two steps' rise.
                int low = model.Count > 0 ? model.Floor : rnd.Next(1000);
                int f = rnd.NextDouble() < farShare ? rnd.Next(int.MinValue, int.MaxValue) : low + rnd.Next(OpenSet.MaxRise + 1);
                set.Add(cell, f);
                model.Add(cell, f);
                cell++;
            }
        }
    }
}
