namespace AStar;

/// <summary>Search state of a cell; every state but <see cref="None"/> keeps a cell from being discovered again.</summary>
public enum VistState
{
    None = 0,
    Opened = 1,
    Close = 3,
    Optimized = 7,
}
