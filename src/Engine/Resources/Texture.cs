namespace Engine;

/// <summary>The base of every texture kind.</summary>
public abstract class Texture : Asset
{
    protected Texture(string name, int width, int height) : base(name)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>What the drawing side made of the texture (a device texture); freed by it on release.</summary>
    public object? DeviceHandle { get; set; }
}
