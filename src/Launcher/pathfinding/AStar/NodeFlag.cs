namespace AStar;

/// <summary>Cell state: only <see cref="Block"/> blocks.</summary>
public enum NodeFlag
{
    Walkable = 0,
    Block = 1,
}
