using StbImageSharp;

namespace Engine;

/// <summary>A picture in memory as 8-bit RGBA rows, top row first; the drawing side uploads it.</summary>
public sealed class Texture2D : Texture
{
    /// <summary>Largest picture a resource may decode to (pixels); larger headers are refused before decoding.</summary>
    public const long MaxPixels = 8192L * 8192L;

    /// <summary>A picture of that size from width x height RGBA pixels.</summary>
    public Texture2D(string name, int width, int height, byte[] rgba) : base(name, width, height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException("The pixel buffer does not hold width x height RGBA pixels.", nameof(rgba));
        Pixels = rgba;
    }

    /// <summary>Width x height x 4 bytes (R, G, B, A).</summary>
    public byte[] Pixels { get; }

    /// <summary>Decodes a PNG (or JPEG, BMP, TGA) file image. Throws <see cref="InvalidDataException"/> when it cannot.</summary>
    public static Texture2D Decode(string name, byte[] encoded)
    {
        ImageInfo? info;
        using (var probe = new MemoryStream(encoded, writable: false))
        {
            try { info = ImageInfo.FromStream(probe); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { throw new InvalidDataException($"'{name}' is not a picture: {ex.Message}", ex); }
        }
        if (info is not { } i || i.Width <= 0 || i.Height <= 0)
            throw new InvalidDataException($"'{name}' is not a picture.");
        if ((long)i.Width * i.Height > MaxPixels)
            throw new InvalidDataException($"'{name}' is too large ({i.Width}x{i.Height}).");

        ImageResult image;
        try { image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { throw new InvalidDataException($"'{name}' could not be decoded: {ex.Message}", ex); }
        if (image.Data == null || image.Data.Length != (long)image.Width * image.Height * 4)
            throw new InvalidDataException($"'{name}' could not be decoded.");
        return new Texture2D(name, image.Width, image.Height, image.Data);
    }
}
