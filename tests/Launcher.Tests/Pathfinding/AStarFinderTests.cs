/*
 * Pins down the grid path finder: which of several equal paths it returns, what blocks a cell,
 * what fails, and what is left in the nodes after a search. Small hand-made grids from the Grid
 * helper carry expected paths written out as cells. The last two tests instead run
 * LinearScanFinder on the same cells and demand the same result and path, so ties must also be
 * broken alike. A finder is used in a fixed order: size the map, set the cell states, search, then
 * read the path or nodes.
 */
using AStar;

namespace Launcher.Tests.Pathfinding;

public class AStarFinderTests
{
    /// <summary>
    /// Sizes the map before setting states, since the states belong to the cells of the current
    /// map. State 1 is the one that blocks.
    /// </summary>
    private static AStarFinder Grid(int w, int h, bool slant, params (int X, int Y)[] blocks)
    {
        var finder = new AStarFinder();
        finder.InitMapWH(w, h);
        finder.SetSlantEnabled(slant);
        foreach (var (x, y) in blocks)
            finder.SetStateFK(x, y, 1);
        return finder;
    }

    /// <summary>
    /// Copies the nodes into plain coordinates, so a path taken before another search can still be
    /// compared after it.
    /// </summary>
    private static (int, int)[] PathOf(AStarFinder finder) => finder.GetPath().Select(n => (n.x, n.y)).ToArray();

    [Fact]
    public void Open_grid_paths_follow_the_table_and_slot_order()
    {
        var slant = Grid(3, 3, true);
        Assert.True(slant.FindFK(0, 0, 2, 2));
        Assert.Equal(new[] { (0, 0), (1, 1), (2, 2) }, PathOf(slant));

        var straight = Grid(3, 3, false);
        Assert.True(straight.FindFK(0, 0, 2, 2));
        // The steps to (1,0) and (0,1) tie at f = 10 + 21 = 31. Right comes before down in the
        // neighbour order, so (1,0) gets the earlier slot and wins the tie.
        Assert.Equal(new[] { (0, 0), (1, 0), (1, 1), (2, 1), (2, 2) }, PathOf(straight));
    }

    [Fact]
    public void Diagonal_steps_cut_corners()
    {
        // Both cells beside the diagonal are blocked, yet the step between them is allowed.
        var finder = Grid(2, 2, true, (1, 0), (0, 1));
        Assert.True(finder.FindFK(0, 0, 1, 1));
        Assert.Equal(new[] { (0, 0), (1, 1) }, PathOf(finder));
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(0, 0, 3, 0)]
    [InlineData(0, 0, 1, 1)]
    [InlineData(1, 1, 0, 0)]
    public void Ends_outside_or_blocked_fail_at_once(int x0, int y0, int x1, int y1)
    {
        // The cases are, in order: start outside, goal outside (x 3 on a width of 3), goal
        // blocked, start blocked.
        var finder = Grid(3, 3, true, (1, 1));
        Assert.False(finder.FindFK(x0, y0, x1, y1));
        Assert.Empty(finder.GetPath());
    }

    [Fact]
    public void Only_state_one_blocks()
    {
        var finder = Grid(3, 1, false);
        finder.SetStateFK(1, 0, 2);
        Assert.False(finder.IsBlockFK(1, 0));
        Assert.True(finder.FindFK(0, 0, 2, 0));
        finder.SetStateFK(1, 0, 1);
        Assert.True(finder.IsBlockFK(1, 0));
        Assert.True(finder.GetNode(1, 0).blocked);
    }

    [Fact]
    public void A_failed_search_keeps_the_earlier_path()
    {
        var finder = Grid(3, 3, false);
        Assert.True(finder.FindFK(0, 0, 2, 0));
        var before = PathOf(finder);
        // Walls off the whole middle column while both ends stay free, so the search really runs
        // and gives up only when no open cell is left.
        finder.SetStateFK(1, 0, 1);
        finder.SetStateFK(1, 1, 1);
        finder.SetStateFK(1, 2, 1);

        Assert.False(finder.FindFK(0, 0, 2, 0));

        Assert.Equal(before, PathOf(finder));
    }

    [Fact]
    public void Same_start_and_goal_is_a_one_cell_path()
    {
        var finder = Grid(4, 4, true);
        Assert.True(finder.FindFK(2, 3, 2, 3));
        Assert.Equal(new[] { (2, 3) }, PathOf(finder));
    }

    [Fact]
    public void A_zero_size_keeps_the_cells_but_every_search_fails()
    {
        var finder = new AStarFinder();
        Assert.False(finder.invalid);
        Assert.False(finder.FindFK(0, 0, 0, 0));
        // Before a map exists, reading the path throws; once there is one, a failed search leaves
        // an empty path instead.
        Assert.Throws<InvalidOperationException>(() => finder.GetPath());

        Assert.True(finder.InitMap(4, 4));
        finder.SetStateFK(3, 3, 1);
        // Reads true once a map is set up and false before, so callers must go by this behaviour
        // and not by the name.
        Assert.True(finder.invalid);

        Assert.False(finder.InitMap(0, 5));
        // The failed call leaves the 4 × 4 cell states readable, but no index counts as inside any
        // more, and that makes each search fail.
        Assert.True(finder.IsBlockFK(3, 3));
        Assert.False(finder.InvalidIndexFK(0, 0));
        Assert.False(finder.FindFK(0, 0, 1, 1));

        Assert.True(finder.InitMap(2, 2));
        Assert.True(finder.FindFK(0, 0, 1, 1));
        // A negative size is not treated like zero: it throws instead of returning false.
        Assert.Throws<OverflowException>(() => finder.InitMap(-1, 2));
    }

    [Fact]
    public void InvalidIndex_is_true_inside()
    {
        var finder = Grid(2, 3, false);
        Assert.True(finder.InvalidIndexFK(1, 2));
        Assert.False(finder.InvalidIndexFK(2, 0));
        Assert.False(finder.InvalidIndexFK(0, -1));
        // The block query does not answer for a cell this far off the grid, so callers must check
        // the range first.
        Assert.Throws<IndexOutOfRangeException>(() => finder.IsBlockFK(5, 5));
    }

    [Fact]
    public void The_first_discovery_fixes_parent_and_cost()
    {
        // (2,0) is first reached from (1,1) with g 28 and keeps it, although (1,0) is taken
        // later and would reach it with 20: the path costs 52 where 44 was possible.
        var finder = Grid(4, 3, true, (2, 1), (2, 2), (3, 0));
        Assert.True(finder.FindFK(0, 0, 3, 2));

        Assert.Equal(new[] { (0, 0), (1, 1), (2, 0), (3, 1), (3, 2) }, PathOf(finder));
        Assert.Equal(28, finder.GetNode(2, 0).g);
        Node goal = finder.GetNode(3, 2);
        // The steps cost 14 + 14 + 14 + 10 = 52. The second pair checks that f is still the sum of
        // g and h at the goal.
        Assert.Equal((52, goal.g + goal.h), (goal.g, goal.f));
        // A blocked cell met in the search is marked closed, which "opened" reports too.
        Assert.True(finder.GetNode(2, 1).closed);
        Assert.True(finder.GetNode(2, 1).opened);
    }

    [Fact]
    public void Node_fields_reset_and_compare_by_f()
    {
        var finder = Grid(3, 3, false);
        Assert.True(finder.FindFK(0, 0, 2, 2));
        Node a = finder.GetNode(1, 0), b = finder.GetNode(0, 0);
        // Swapping the operands must flip the sign; taking the expected sign from the f values
        // keeps the check independent of what the search left in them.
        Assert.Equal(-a.f.CompareTo(b.f), b.CompareTo((object)a));
        Assert.Equal("state:0,x:1,y:0", a.ToString());
        Assert.True(a.Is(1, 0) && a.Equals(finder.GetNode(1, 0)) && a.index == 1);

        a.customState = 5;
        a.Clear();
        // Clear resets the search fields only. The custom state 5 survives and is read back
        // through the finder, so the node and the grid share it.
        Assert.Equal((0, 0, int.MaxValue, false, 5), (a.g, a.h, a.f, a.closed, finder.GetCustomStateFK(1, 0)));
        a.g = 3;
        a.h = 4;
        a.SetCost();
        // Changing g or h leaves f stale until SetCost adds them: 3 + 4 = 7.
        Assert.Equal(7, a.f);

        var byF = new OpenNodeComparer();
        Node low = finder.GetNode(0, 1), high = finder.GetNode(2, 1);
        low.Clear();
        high.Clear();
        Assert.True(byF.Compare(high, low) < 0); // equal f: the larger index first
        low.g = 1;
        low.SetCost();
        // After Clear both f values are int.MaxValue; low drops to 1 + 0 = 1, so f now decides and
        // the index no longer matters.
        Assert.True(byF.Compare(low, high) < 0);
    }

    [Fact]
    public void A_new_search_reads_every_cell_as_reset()
    {
        var finder = Grid(5, 5, true);
        Assert.True(finder.FindFK(0, 0, 4, 4));
        Assert.True(finder.FindFK(4, 0, 4, 1));
        // Far cells were touched by the first search only.
        Node far = finder.GetNode(2, 2);
        // The first search crossed (2,2) on its diagonal, so its values must not show through once
        // a newer search has run.
        Assert.Equal((0, int.MaxValue, false), (far.g, far.f, far.closed));
    }

    [Fact]
    public void Searches_stay_right_when_the_search_number_wraps()
    {
        var finder = Grid(6, 6, true, (2, 2), (3, 2));
        Assert.True(finder.FindFK(0, 0, 5, 5));
        var expected = PathOf(finder);
        int goalG = finder.GetNode(5, 5).g;
        // Puts the counter one short of its end: the next search takes MaxSearch and the one after
        // starts again at 1. Marks left under an earlier use of a number must not pass for current
        // ones, which the equal path and cost confirm.
        finder.Grid!.Search = GridData.MaxSearch - 1;

        Assert.True(finder.FindFK(0, 5, 0, 4)); // the last number before the wrap
        Assert.True(finder.FindFK(0, 0, 5, 5)); // the first after it

        Assert.Equal(1, finder.Grid.Search);
        Assert.Equal(expected, PathOf(finder));
        Assert.Equal(goalG, finder.GetNode(5, 5).g);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_grid_wide_enough_to_wrap_the_estimate_still_matches_the_linear_scan(bool slant)
    {
        // 46,341² passes int range: the estimate of the far end wraps, as the plain search computes it.
        const int w = 46_342, h = 3;
        // The walls leave only y = 2 open at x = 5 and only y = 0 at x = w - 4, so a path has to
        // change rows on its way.
        var fast = Grid(w, h, slant, (5, 0), (5, 1), (w - 4, 1), (w - 4, 2));
        var reference = new LinearScanFinder(w, h) { EnableSlant = slant };
        foreach (var (x, y) in new[] { (5, 0), (5, 1), (w - 4, 1), (w - 4, 2) })
            reference.SetState(x, y, 1);
        // The first two searches span 46,341 columns, whose square 2,147,488,281 wraps to a
        // negative int. The third spans 46,338, whose square 2,147,210,244 still fits.
        foreach (var (x0, y0, x1, y1) in new[] { (0, 0, w - 1, 2), (w - 1, 0, 0, 2), (2, 1, w - 2, 0) })
        {
            bool expected = reference.Find(x0, y0, x1, y1);
            Assert.Equal(expected, fast.FindFK(x0, y0, x1, y1));
            if (expected)
                Assert.Equal(reference.Path, PathOf(fast).Select(p => (p.Item1, p.Item2)));
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void The_fast_finder_gives_exactly_the_linear_scan_results(bool slant, int seed)
    {
        var rnd = new Random(seed);
        // One finder serves all 300 grids, so leftovers from a larger or smaller map would also
        // show up as a difference.
        var fast = new AStarFinder();
        for (int round = 0; round < 300; round++)
        {
            int w = rnd.Next(1, 40), h = rnd.Next(1, 40);
            double density = rnd.NextDouble() * 0.45;
            var reference = new LinearScanFinder(w, h) { EnableSlant = slant };
            fast.InitMapWH(w, h);
            fast.SetSlantEnabled(slant);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    // About one in eight of the cells that are not blocked gets state 2, which
                    // must behave like a free cell.
                    int state = rnd.NextDouble() < density ? 1 : rnd.Next(8) == 0 ? 2 : 0;
                    fast.SetStateFK(x, y, state);
                    reference.SetState(x, y, state);
                }
            }
            // Several searches per grid, so the reuse of cells between searches is covered too.
            for (int q = 0; q < 4; q++)
            {
                // The upper bound of Next is exclusive, so the start runs from -1 to w or h, one
                // cell beyond each edge, while the goal stays inside.
                int x0 = rnd.Next(-1, w + 1), y0 = rnd.Next(-1, h + 1), x1 = rnd.Next(w), y1 = rnd.Next(h);
                bool expected = reference.Find(x0, y0, x1, y1);
                Assert.Equal(expected, fast.FindFK(x0, y0, x1, y1));
                // Paths are compared only after a success, because a failed search keeps the
                // earlier path.
                if (expected)
                    Assert.Equal(reference.Path, PathOf(fast).Select(p => (p.Item1, p.Item2)));
            }
        }
    }
}
