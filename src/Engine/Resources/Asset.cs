namespace Engine;

/// <summary>
/// A loaded resource (text, texture, shader, audio). Released assets compare equal to null, as
/// destroyed scene objects do.
/// </summary>
public abstract class Asset
{
    private bool _released;

    protected Asset(string name) => Name = name;

    public string Name { get; set; }

    public bool IsAlive => !_released;

    /// <summary>Raised once when the asset is released (the drawing side frees what it made of it).</summary>
    public event Action<Asset>? Released;

    /// <summary>Releases the asset; afterwards it counts as none. A second call does nothing.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        OnReleased();
        Released?.Invoke(this);
    }

    protected virtual void OnReleased() { }

    public override string ToString() => $"{Name} ({GetType().Name})";

    public static bool operator ==(Asset? a, Asset? b)
    {
        var aNone = a is null || a._released;
        var bNone = b is null || b._released;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Asset? a, Asset? b) => !(a == b);
    public override bool Equals(object? obj) => obj is Asset o ? this == o : obj is null && _released;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
