/*
 * Reads a font's character coverage and vertical metrics straight from its bytes. Load passes a
 * whole file to Parse, which checks the signature, finds three tables in the directory and builds
 * the immutable result. ReadCmap picks one Unicode subtable and expands it to a set of code
 * points. U16 and U32 do the reading, and their bounds failures surface from Parse as
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// The few facts the UI needs from an OpenType/TrueType font file: its characters (the Unicode cmap,
/// formats 4 and 12), units per em and the line ascent and descent (hhea).
/// </summary>
public sealed class OpenTypeInfo
{
    private OpenTypeInfo(HashSet<int> codepoints, int unitsPerEm, int ascender, int descender)
    {
        Codepoints = codepoints;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
    }

    public IReadOnlySet<int> Codepoints { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }

    /// <summary>Line height (ascent minus descent) per em: what a size in pixels per line means in ems.</summary>
    public float LineHeightPerEm => UnitsPerEm > 0 ? (Ascender - Descender) / (float)UnitsPerEm : 1f;

    public static OpenTypeInfo Load(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Reads a single-font file (not a collection). Throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static OpenTypeInfo Parse(ReadOnlySpan<byte> data)
    {
        try
        {
            var tag = U32(data, 0);
            if (tag != 0x00010000 && tag != 0x4F54544F /* OTTO */ && tag != 0x74727565 /* true */)
                throw new InvalidDataException("Not an OpenType font (collections are not read).");
            var numTables = U16(data, 4);
            int cmap = -1, head = -1, hhea = -1;
            for (var i = 0; i < numTables; i++)
            {
                // A 12-byte header precedes 16-byte records, each with its tag at 0 and table
                // offset at 8; record 2 starts at 44.
                var rec = 12 + i * 16;
                var t = U32(data, rec);
                var off = (int)U32(data, rec + 8);
                if (t == 0x636D6170) cmap = off;      // cmap
                else if (t == 0x68656164) head = off; // head
                else if (t == 0x68686561) hhea = off; // hhea
            }
            if (cmap < 0) throw new InvalidDataException("The font has no cmap table.");
            // Only cmap is required. Without head and hhea, the fallbacks 1000, 800 and -200 give
            // a line height of exactly one em.
            var upem = head >= 0 ? U16(data, head + 18) : 1000;
            var asc = hhea >= 0 ? (short)U16(data, hhea + 4) : 800;
            // The cast restores the sign: 0xFF38 becomes -200, so ascent minus descent adds the
            // two extents.
            var desc = hhea >= 0 ? (short)U16(data, hhea + 6) : -200;
            return new OpenTypeInfo(ReadCmap(data, cmap), upem, asc, desc);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("The font file is cut short.");
        }
    }

    private static HashSet<int> ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        var n = U16(d, cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(d, rec);
            var encoding = U16(d, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var sub = cmap + (int)U32(d, rec + 4);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            var format = U16(d, sub);
            // The first format 12 subtable replaces a format 4 one found earlier; format 4 is
            // taken only while nothing is chosen.
            if (format == 12 && bestFormat != 12 || format == 4 && bestFormat == 0) { best = sub; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode cmap of format 4 or 12.");
        var set = new HashSet<int>();
        if (bestFormat == 12)
        {
            var groups = (int)U32(d, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var rec = best + 16 + g * 12;
                var start = (int)U32(d, rec);
                var end = (int)U32(d, rec + 4);
                var glyph = (int)U32(d, rec + 8);
                // Glyph 0 means "missing", so a group 65..90 starting at glyph 0 adds 66..90 only.
                for (var cp = start; cp <= end; cp++)
                    if (glyph + (cp - start) != 0) set.Add(cp);
            }
            return set;
        }
        // Twice the segment count, which is also the byte length of each parallel array.
        var segX2 = U16(d, best + 6);
        var ends = best + 14;
        // The extra 2 skips a padding word: with best 100 and segX2 8, ends is 114 and starts 124.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            var delta = (short)U16(d, deltas + s * 2);
            var rangeOffset = U16(d, ranges + s * 2);
            // 0xFFFF belongs to the closing sentinel segment and is not a character.
            for (var cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                // Glyph ids wrap at 65536: code 65 with delta -36 gives glyph 29.
                if (rangeOffset == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    // The offset counts from its own entry's position: ranges 140, s 1,
                    // rangeOffset 10 and the third character give 156.
                    var at = ranges + s * 2 + rangeOffset + (cp - start) * 2;
                    glyph = U16(d, at);
                    // A stored 0 stays missing; adding delta would make it look present.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(cp);
            }
        }
        return set;
    }

    /// <summary>
    /// Font data is big-endian. Slice throws ArgumentOutOfRangeException past the end, which Parse
    /// relies on.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
