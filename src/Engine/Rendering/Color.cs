/*
 * Holds a colour as four floats and converts it to and from hex text, packed 32-bit values and
 * bytes. FromHex hands its text to TryParseHex, which widens six digits to eight and leaves the
 * unpacking to FromRgba32. Channels are stored as given; only the byte properties clamp, so
 * products and blends may leave 0..1 on the way.
 */
using System.Globalization;

namespace Engine.Rendering;

/// <summary>A colour with float channels in 0..1 (straight, not premultiplied alpha).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>This colour with another alpha.</summary>
    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Parses "rrggbb" or "rrggbbaa" (no '#'); false when the text is not of that form.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length != 6 && hex.Length != 8) return false;
        // AllowHexSpecifier takes no sign, spaces or "0x", and eight digits just fill a uint, so
        // it cannot overflow.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Makes room for an opaque alpha in the low byte: "ff8000" becomes 0xFF8000FF. Unshifted,
        // its red would be read as green.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = FromRgba32(v);
        return true;
    }

    /// <summary>Parses "rrggbb" / "rrggbbaa", optionally with a leading '#'.</summary>
    public static Color FromHex(string hex)
    {
        // Strips every leading '#'. A null string gives an empty span, which fails the length
        // check and ends in the FormatException.
        var s = hex.AsSpan().TrimStart('#');
        return TryParseHex(s, out var c) ? c : throw new FormatException($"Not a colour: '{hex}'.");
    }

    public static Color FromRgba32(uint rgba) =>
        new(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly byte R8 => ToByte(R);
    public readonly byte G8 => ToByte(G);
    public readonly byte B8 => ToByte(B);
    public readonly byte A8 => ToByte(A);

    /// <summary>
    /// Rounds before clamping, so a byte turned into a float comes back unchanged; 1.2 gives 306,
    /// then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// The factor is not clamped: 0 gives a, 1 gives b, and 1.5 between channels 0 and 1 gives 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Compares exactly, without tolerance, so colours that differ only by float rounding are
    /// unequal.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
