/*
 * Builds a new array from one face: its header and table records first, then its tables packed one
 * after another. Offsets in a collection count from the start of the whole file, so they cannot be
 * copied as they are. A first pass checks each table's bounds and sums the output size; a second
 * copies the data and rewrites each offset.
 */
using System.Buffers.Binary;

namespace Engine.RaylibHost;

/// <summary>Takes one face out of an OpenType font collection (.ttc) as a single font file, which raylib can read.</summary>
internal static class FontCollection
{
    /// <summary>The face as a standalone font file. Throws <see cref="InvalidDataException"/> for anything else than such a collection.</summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> ttc, int face)
    {
        try
        {
            if (BinaryPrimitives.ReadUInt32BigEndian(ttc) != 0x74746366 /* ttcf */) throw new InvalidDataException("not a font collection");
            var count = BinaryPrimitives.ReadUInt32BigEndian(ttc[8..]);
            if (face < 0 || face >= count) throw new InvalidDataException($"the collection has no face {face}");
            // Face offsets start at byte 12, four bytes each: face 2 is read at 20.
            var at = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc[(12 + 4 * face)..]);
            var numTables = BinaryPrimitives.ReadUInt16BigEndian(ttc[(at + 4)..]);
            // Ten tables, for example, give 12 + 160 = 172 bytes.
            var headerLength = 12 + 16 * numTables;
            var tables = new List<(int Record, int Offset, int Length)>(numTables);
            var total = headerLength;
            for (var i = 0; i < numTables; i++)
            {
                var record = at + 12 + 16 * i;
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc[(record + 8)..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc[(record + 12)..]);
                // Values beyond int.MaxValue turn negative in the casts; the sum is taken as long
                // so it cannot wrap.
                if (offset < 0 || length < 0 || (long)offset + length > ttc.Length) throw new InvalidDataException("a table lies outside the file");
                tables.Add((record, offset, length));
                // Rounds up to a multiple of four: length 5 takes 8 bytes, and the gap stays zero.
                total += (length + 3) & ~3;
            }
            var output = new byte[total];
            ttc.Slice(at, headerLength).CopyTo(output);
            var next = headerLength;
            for (var i = 0; i < tables.Count; i++)
            {
                var (_, offset, length) = tables[i];
                ttc.Slice(offset, length).CopyTo(output.AsSpan(next));
                BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + 16 * i + 8), (uint)next);
                next += (length + 3) & ~3;
            }
            return output;
        }
        catch (ArgumentOutOfRangeException)
        {
            // Slices and reads past the end of the span land here, so truncated headers and
            // records need no checks of their own.
            throw new InvalidDataException("the font collection is cut short");
        }
    }
}
