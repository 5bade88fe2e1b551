namespace AStar;

/// <summary>One cell of the grid. Equality and hashing are those of the object: two cells are never the same node.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1036", Justification = "Cells order by cost for the open list only; equality stays that of the object.")]
public class Node : IComparable
{
    public int customState;

    private readonly int index_;
    private readonly GridData grid_;
    // Position in the grid's arrays.
    private readonly int cell_;

    internal Node(int x, int y, int index, GridData grid)
    {
        this.x = x;
        this.y = y;
        index_ = index;
        grid_ = grid;
        cell_ = grid.At(x, y);
    }

    /// <summary>Cell state; only 1 (<see cref="NodeFlag.Block"/>) blocks.</summary>
    public int state
    {
        get => grid_.State[cell_];
        internal set => grid_.SetState(cell_, value);
    }

    public int x { get; }

    public int y { get; }

    /// <summary>x + y × grid width.</summary>
    public int index => index_;

    /// <summary>Cost from the start along the recorded parents.</summary>
    public int g
    {
        get => grid_.IsCurrent(cell_) ? grid_.Costs[cell_].G : 0;
        set { grid_.Touch(cell_); grid_.Costs[cell_].G = value; }
    }

    /// <summary>Estimate to the goal.</summary>
    public int h
    {
        get => grid_.IsCurrent(cell_) ? grid_.Costs[cell_].H : 0;
        set { grid_.Touch(cell_); grid_.Costs[cell_].H = value; }
    }

    /// <summary>g + h; int maximum after a reset.</summary>
    public int f
    {
        get => grid_.IsCurrent(cell_) ? grid_.Costs[cell_].F : int.MaxValue;
        set { grid_.Touch(cell_); grid_.Costs[cell_].F = value; }
    }

    internal VistState viststate
    {
        get => grid_.IsCurrent(cell_) ? (VistState)(grid_.Mark[cell_] & GridData.VisitMask) : VistState.None;
        set => grid_.SetVisit(cell_, value);
    }

    internal Node? parent
    {
        get
        {
            int p = grid_.IsCurrent(cell_) ? grid_.Costs[cell_].Parent : -1;
            return p < 0 ? null : grid_.Cells[p];
        }
        set { grid_.Touch(cell_); grid_.Costs[cell_].Parent = value?.cell_ ?? -1; }
    }

    /// <summary>True once the cell was reached in the last search (opened, closed or found blocked).</summary>
    public bool closed => ((int)viststate & 3) != 0;

    public bool opened => ((int)viststate & 1) != 0;

    public bool blocked => state == 1;

    public bool Is(int x, int y) => this.x == x && this.y == y;

    public bool Equals(Node other) => x == other.x && y == other.y;

    public void Clear() => grid_.Reset(cell_);

    public void SetCost()
    {
        grid_.Touch(cell_);
        grid_.Costs[cell_].F = grid_.Costs[cell_].G + grid_.Costs[cell_].H;
    }

    public override string ToString() => $"state:{state},x:{x},y:{y}";

    public int CompareTo(object? obj) => CompareTo((Node)obj!);

    public int CompareTo(Node other) => f.CompareTo(other.f);
}
