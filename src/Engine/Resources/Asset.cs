namespace Engine;

/// <summary>
/// A loaded resource (text, texture, shader, audio). Released assets compare equal to null, as
/// destroyed scene objects do.
/// </summary>
public abstract class Asset
{
    private bool _released;

    /// <summary>An asset of that name.</summary>
    protected Asset(string name) => Name = name;

    /// <summary>The asset's own name (its file name without extension, or the shader's name).</summary>
    public string Name { get; set; }

    /// <summary>False once released.</summary>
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

    /// <summary>Frees what the asset holds; runs once, on release.</summary>
    protected virtual void OnReleased() { }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>True when both are none (null or released) or the same asset.</summary>
    public static bool operator ==(Asset? a, Asset? b)
    {
        var aNone = a is null || a._released;
        var bNone = b is null || b._released;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    /// <summary>The opposite of ==.</summary>
    public static bool operator !=(Asset? a, Asset? b) => !(a == b);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Asset o ? this == o : obj is null && _released;
    /// <inheritdoc />
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
