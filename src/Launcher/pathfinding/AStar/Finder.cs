namespace AStar;

/// <summary>
/// A* search over a grid of walkable and blocked cells with four or eight neighbours, step costs
/// 10 and 14 and a Euclidean estimate scaled by 9.5. A cell keeps the parent and cost of its
/// first discovery, and diagonal steps may cut corners between blocked cells. One thread only.
/// </summary>
public partial class Finder
{
    private const int G0 = 10;
    private const int G1 = 14;

    // The order of the entries decides which of several equal cells is discovered first.
    private static readonly Point[] sSlantNeigbhors =
    {
        new(-1, -1, G1), new(0, -1, G0), new(1, -1, G1),
        new(-1, 0, G0), new(1, 0, G0),
        new(-1, 1, G1), new(0, 1, G0), new(1, 1, G1),
    };

    private static readonly Point[] sNormalNeigbhors =
    {
        new(0, -1, G0), new(-1, 0, G0), new(1, 0, G0), new(0, 1, G0),
    };

    private Node[,]? mapdata_;
    // The same cells row by row, for the search loop.
    private Node[]? cells_;
    private readonly SearchClock clock_ = new();
    private int width_;
    private int height_;
    private OpenSet? openlist_;
    private Node? goal_;
    private Node? start_;
    private List<Node>? path_;

    /// <summary>True selects the eight-neighbour table.</summary>
    public bool enableSlant;

    /// <summary>TRUE when a grid exists (the name runs against the result).</summary>
    public bool invalid => mapdata_ != null;

    public Node[,]? nodes => mapdata_;

    /// <summary>The last path found, start first.</summary>
    public List<Node>? path => path_;

    private int node_count => width_ * height_;

    /// <summary>Makes a new grid of walkable cells; a zero size only records the size and returns false.</summary>
    public bool InitMap(int width, int height)
    {
        width_ = width;
        height_ = height;
        if (width == 0 || height == 0)
            return false;
        var map = new Node[height, width];
        var flat = new Node[width * height];
        clock_.epoch = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int index = x + y * width;
                var node = new Node(x, y, index, clock_);
                map[y, x] = node;
                flat[index] = node;
            }
        }
        mapdata_ = map;
        cells_ = flat;
        path_ = new List<Node>(width * height);
        openlist_ = new OpenSet();
        goal_ = null;
        start_ = null;
        return true;
    }

    /// <summary>TRUE when the cell lies INSIDE the grid (the name runs against the result).</summary>
    public bool InvalidIndex(int x, int y) => x >= 0 && x < width_ && y >= 0 && y < height_;

    public bool IsBlock(int x, int y) => mapdata_![y, x].state == 1;

    public void SetState(int x, int y, NodeFlag flag) => mapdata_![y, x].state = (int)flag;

    public void SetCustomState(int x, int y, int state) => mapdata_![y, x].customState = state;

    public int GetCustomState(int x, int y) => mapdata_![y, x].customState;

    public Node GetNode(int x, int y) => mapdata_![y, x];

    /// <summary>Searches from (x0, y0) to (x1, y1); on success <see cref="path"/> holds the new path.</summary>
    public bool Find(int x0, int y0, int x1, int y1)
    {
        Node[]? cells = cells_;
        if (cells == null || !InvalidIndex(x0, y0) || !InvalidIndex(x1, y1))
            return false;
        int width = width_;
        Node start = cells[x0 + y0 * width];
        Node goal = cells[x1 + y1 * width];
        if (start.state == 1 || goal.state == 1)
            return false;

        BeginSearch(cells);
        OpenSet open = openlist_!;
        open.Clear();
        start_ = start;
        goal_ = goal;
        int goalX = goal.x;
        int goalY = goal.y;
        int height = height_;
        int epoch = clock_.epoch;

        start.stamp = epoch;
        start.ResetSearchFields();
        start.rawH = Estimate(start.x - goalX, start.y - goalY);
        start.rawF = start.rawH;
        start.rawVist = VistState.Opened;
        open.Add(start, start.rawF);

        Point[] table = enableSlant ? sSlantNeigbhors : sNormalNeigbhors;
        bool reached = false;
        while (open.Count > 0)
        {
            Node current = open.TakeBest();
            current.rawVist = VistState.Close;
            if (current == goal)
            {
                reached = true;
                break;
            }
            int cx = current.x;
            int cy = current.y;
            int cg = current.rawG;
            foreach (Point step in table)
            {
                int nx = cx + step.x;
                int ny = cy + step.y;
                if ((uint)nx >= (uint)width || (uint)ny >= (uint)height)
                    continue;
                Node next = cells[nx + ny * width];
                if (next.stamp != epoch)
                {
                    next.stamp = epoch;
                    next.ResetSearchFields();
                }
                else if (((int)next.rawVist & 3) != 0)
                {
                    continue;
                }
                if (next.state == 1)
                {
                    next.rawVist = VistState.Close;
                    continue;
                }
                next.rawParent = current;
                next.rawG = cg + step.g;
                next.rawH = Estimate(nx - goalX, ny - goalY);
                next.rawF = next.rawG + next.rawH;
                next.rawVist = VistState.Opened;
                open.Add(next, next.rawF);
            }
        }
        if (!reached)
            return false;

        List<Node> path = path_!;
        path.Clear();
        int limit = node_count;
        for (Node? node = goal; node != null && path.Count < limit; node = node.rawParent)
            path.Add(node);
        path.Reverse();
        return true;
    }

    // Whole part of 9.5 times the Euclidean distance.
    private static int Estimate(int dx, int dy) => (int)(9.5 * Math.Sqrt(dx * dx + dy * dy));

    /// <summary>Starts a new search: every cell's search fields now read as reset.</summary>
    private void BeginSearch(Node[] cells)
    {
        if (clock_.epoch == int.MaxValue)
        {
            // The count wraps: reset every cell for real once.
            clock_.epoch = 0;
            foreach (Node node in cells)
            {
                node.stamp = 0;
                node.ResetSearchFields();
            }
        }
        clock_.epoch++;
    }
}
