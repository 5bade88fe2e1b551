namespace AStar;

/// <summary>One cell of the grid. Equality and hashing are those of the object: two cells are never the same node.</summary>
public class Node : IComparable
{
    public int customState;

    private readonly int index_;
    private readonly SearchClock clock_;

    // Search fields; valid only while stamp equals the clock's epoch, else they read as reset.
    internal int stamp;
    internal int rawG;
    internal int rawH;
    internal int rawF;
    internal VistState rawVist;
    internal Node? rawParent;

    internal Node(int x, int y, int index, SearchClock clock)
    {
        this.x = x;
        this.y = y;
        index_ = index;
        clock_ = clock;
        stamp = clock.epoch;
        rawF = int.MaxValue;
    }

    /// <summary>Cell state; only 1 (<see cref="NodeFlag.Block"/>) blocks.</summary>
    public int state { get; internal set; }

    public int x { get; }

    public int y { get; }

    /// <summary>x + y × grid width.</summary>
    public int index => index_;

    /// <summary>Cost from the start along the recorded parents.</summary>
    public int g
    {
        get { Sync(); return rawG; }
        set { Sync(); rawG = value; }
    }

    /// <summary>Estimate to the goal.</summary>
    public int h
    {
        get { Sync(); return rawH; }
        set { Sync(); rawH = value; }
    }

    /// <summary>g + h; int maximum after a reset.</summary>
    public int f
    {
        get { Sync(); return rawF; }
        set { Sync(); rawF = value; }
    }

    internal VistState viststate
    {
        get { Sync(); return rawVist; }
        set { Sync(); rawVist = value; }
    }

    internal Node? parent
    {
        get { Sync(); return rawParent; }
        set { Sync(); rawParent = value; }
    }

    /// <summary>True once the cell was reached in the last search (opened, closed or found blocked).</summary>
    public bool closed => ((int)viststate & 3) != 0;

    public bool opened => ((int)viststate & 1) != 0;

    public bool blocked => state == 1;

    public bool Is(int x, int y) => this.x == x && this.y == y;

    public bool Equals(Node other) => x == other.x && y == other.y;

    public void Clear()
    {
        stamp = clock_.epoch;
        ResetSearchFields();
    }

    public void SetCost()
    {
        Sync();
        rawF = rawG + rawH;
    }

    public override string ToString() => $"state:{state},x:{x},y:{y}";

    public int CompareTo(object? other) => CompareTo((Node)other!);

    public int CompareTo(Node other) => f.CompareTo(other.f);

    /// <summary>Brings the search fields up to the current search.</summary>
    internal void Sync()
    {
        int epoch = clock_.epoch;
        if (stamp != epoch)
        {
            stamp = epoch;
            ResetSearchFields();
        }
    }

    internal void ResetSearchFields()
    {
        rawG = 0;
        rawH = 0;
        rawF = int.MaxValue;
        rawVist = VistState.None;
        rawParent = null;
    }
}
