using AStar;

/// <summary>The grid path finder with plain integer arguments and a plain path result.</summary>
public class AStarFinder : Finder
{
    public void SetSlantEnabled(bool value) => enableSlant = value;

    public void InitMapWH(int width, int height) => InitMap(width, height);

    public void SetStateFK(int x, int y, int flag) => SetState(x, y, (NodeFlag)flag);

    public void SetCusStateFK(int x, int y, int state) => SetCustomState(x, y, state);

    public int GetCustomStateFK(int x, int y) => GetCustomState(x, y);

    /// <summary>TRUE inside the grid.</summary>
    public bool InvalidIndexFK(int x, int y) => InvalidIndex(x, y);

    public bool IsBlockFK(int x, int y) => IsBlock(x, y);

    public bool FindFK(int x0, int y0, int x1, int y1) => Find(x0, y0, x1, y1);

    /// <summary>The last path found as plain cells, start first.</summary>
    public List<AStarNode> GetPath()
    {
        List<Node> nodes = path ?? throw new InvalidOperationException("The finder has no grid yet: call InitMapWH with a size above 0 first.");
        var result = new List<AStarNode>(nodes.Count);
        foreach (Node node in nodes)
            result.Add(new AStarNode(node.x, node.y));
        return result;
    }
}
