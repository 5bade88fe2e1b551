using System.Numerics;

namespace Engine.UI;

/// <summary>Lays out the grid object's children in cells, row by row or column by column.</summary>
public sealed class Grid : Component, IUIUpdate
{
    public GridArrangement Arrangement = GridArrangement.Horizontal;

    /// <summary>Cell size in local units.</summary>
    public float CellWidth = 200;
    public float CellHeight = 200;

    /// <summary>Cells per row (horizontal) or per column (vertical); 0: one line.</summary>
    public int MaxPerLine;

    /// <summary>Inactive children take no cell.</summary>
    public bool HideInactive = true;

    /// <summary>Children sorted by name before layout (otherwise in child order).</summary>
    public bool SortByName;

    /// <summary>
    /// Where the block of cell centres sits on the grid's position: TopLeft puts the first child there,
    /// Center centres the block (one child sits on the position).
    /// </summary>
    public Pivot Pivot = Pivot.TopLeft;

    /// <summary>Lay out before this frame is drawn (and clear the flag).</summary>
    public bool RepositionNow;

    protected override void OnStart() => Reposition();

    void IUIUpdate.UIUpdate()
    {
        if (RepositionNow) Reposition();
    }

    /// <summary>Lays the children out at once.</summary>
    public void Reposition()
    {
        RepositionNow = false;
        var children = new List<SceneObject>(Node.ChildCount);
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var c = Node.GetChild(i);
            if (c.IsAlive && (!HideInactive || c.ActiveSelf)) children.Add(c);
        }
        if (SortByName) children.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        if (children.Count == 0) return;

        var perLine = MaxPerLine > 0 ? MaxPerLine : children.Count;
        var lines = (children.Count + perLine - 1) / perLine;
        var along = Math.Min(perLine, children.Count);
        var (cols, rows) = Arrangement == GridArrangement.Horizontal ? (along, lines) : (lines, along);
        var pivot = PivotMath.Offset(Pivot);
        var offX = -pivot.X * (cols - 1) * CellWidth;
        var offY = (1 - pivot.Y) * (rows - 1) * CellHeight;

        for (var i = 0; i < children.Count; i++)
        {
            int col, row;
            if (Arrangement == GridArrangement.Horizontal) { col = i % perLine; row = i / perLine; }
            else { row = i % perLine; col = i / perLine; }
            var p = children[i].LocalPosition;
            children[i].LocalPosition = new Vector3(offX + col * CellWidth, offY - row * CellHeight, p.Z);
        }
    }
}
