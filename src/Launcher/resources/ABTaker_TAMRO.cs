using Engine;

/// <summary>
/// The loader's record of one opened pack: the engine's pack object, the last asset taken from it, its
/// links to the loaded packs it depends on, and a reference count that has no floor.
/// </summary>
public class ABTaker_TAMRO
{
    /// <summary>The opened pack; none when the engine could not open the file.</summary>
    public ResourcePack? ab;

    /// <summary>The last asset the loader took out of the pack.</summary>
    public object? obj;

    public string name = null!;

    /// <summary>From the index when the pack was opened; also set once a 2D texture is taken from it.</summary>
    public bool persistent;

    private readonly List<ABTaker_TAMRO> parents = new();
    private readonly List<ABTaker_TAMRO> children = new();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name is the system's own.")]
    private int mReference;

    /// <summary>Count exactly 0 and not persistent.</summary>
    public bool isGarbage => mReference == 0 && !persistent;

    /// <summary>Whether the pack is a scene pack, as the engine reports it.</summary>
    public bool isScene => ab != null && ab.IsScene;

    public int reference => mReference;

    /// <summary>Raises this count and, through every chain of children, each pack below once per chain.</summary>
    public int AddReference_TAMRO()
    {
        mReference++;
        foreach (ABTaker_TAMRO child in children)
            child.AddReference_TAMRO();
        return mReference;
    }

    /// <summary>Lowers this count and those below, as <see cref="AddReference_TAMRO"/> raises them.</summary>
    public int DecReference()
    {
        mReference--;
        foreach (ABTaker_TAMRO child in children)
            child.DecReference();
        return mReference;
    }

    /// <summary>Links a loaded dependency.</summary>
    public void AddChild(ABTaker_TAMRO taker)
    {
        if (children.Contains(taker))
            return;
        children.Add(taker);
        if (!taker.parents.Contains(this))
            taker.parents.Add(this);
    }

    /// <summary>Unloads the pack with every asset taken from it; the flag has no effect.</summary>
    public void Destroy(bool force)
    {
        if (ab != null)
            ab.Unload(true);
    }

    public override string ToString() => name + ":" + mReference;
}
