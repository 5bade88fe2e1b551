using System.Globalization;

/// <summary>Text helpers.</summary>
public static partial class StringExtensions
{
    /// <summary>Composite formatting that gives "" instead of failing.</summary>
    public static string FormatSafe(this string? fmt, params object?[]? args)
    {
        if (fmt == null)
            return "";
        try
        {
            // Fixed culture: "{0:f}" always prints two decimals with a point.
            return string.Format(CultureInfo.InvariantCulture, fmt, args ?? Array.Empty<object?>());
        }
        catch (Exception)
        {
            // Any failure, also one of an argument's own formatting, gives the empty text.
            return "";
        }
    }
}
