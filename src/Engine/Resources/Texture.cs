namespace Engine;

/// <summary>The base of every texture kind.</summary>
public abstract class Texture : Asset
{
    /// <summary>A texture of that name and size in pixels.</summary>
    protected Texture(string name, int width, int height) : base(name)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>What the drawing side made of the texture (a device texture); freed by it on release.</summary>
    public object? DeviceHandle { get; set; }
}
