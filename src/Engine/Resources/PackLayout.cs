using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The resource-pack layout, all numbers little-endian, from the pack's first byte:
/// header (24 bytes: "VRPK", version u16, flags u16 (bit 0: scene pack), entry count u32, name bytes u32,
/// data length u64), the entry table (24 bytes per entry: name offset u32, name length u16, kind u8,
/// 0 u8, data offset u64, data length u64; sorted by name bytes), the UTF-8 names, then the data.
/// </summary>
internal static class PackLayout
{
    public const int HeaderSize = 24;
    public const int EntrySize = 24;
    public const ushort Version = 1;
    public const ushort SceneFlag = 1;

    /// <summary>Largest entry table plus names a reader accepts before reading them.</summary>
    public const long MaxTableBytes = 256L * 1024 * 1024;

    public static ReadOnlySpan<byte> Magic => "VRPK"u8;

    public readonly record struct Header(ushort Flags, uint Count, uint NameBytes, ulong DataLength)
    {
        public long TableBytes => (long)Count * EntrySize + NameBytes;
    }

    public static void WriteHeader(Span<byte> b, Header h)
    {
        Magic.CopyTo(b);
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(b[6..], h.Flags);
        BinaryPrimitives.WriteUInt32LittleEndian(b[8..], h.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(b[12..], h.NameBytes);
        BinaryPrimitives.WriteUInt64LittleEndian(b[16..], h.DataLength);
    }

    public static bool TryReadHeader(ReadOnlySpan<byte> b, out Header header)
    {
        header = default;
        if (b.Length < HeaderSize || !b[..4].SequenceEqual(Magic)) return false;
        if (BinaryPrimitives.ReadUInt16LittleEndian(b[4..]) != Version) return false;
        header = new Header(
            BinaryPrimitives.ReadUInt16LittleEndian(b[6..]),
            BinaryPrimitives.ReadUInt32LittleEndian(b[8..]),
            BinaryPrimitives.ReadUInt32LittleEndian(b[12..]),
            BinaryPrimitives.ReadUInt64LittleEndian(b[16..]));
        return true;
    }

    public readonly record struct Entry(uint NameOffset, ushort NameLength, byte Kind, ulong DataOffset, ulong DataLength);

    public static void WriteEntry(Span<byte> b, Entry e)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(b, e.NameOffset);
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], e.NameLength);
        b[6] = e.Kind;
        b[7] = 0;
        BinaryPrimitives.WriteUInt64LittleEndian(b[8..], e.DataOffset);
        BinaryPrimitives.WriteUInt64LittleEndian(b[16..], e.DataLength);
    }

    public static Entry ReadEntry(ReadOnlySpan<byte> b) => new(
        BinaryPrimitives.ReadUInt32LittleEndian(b),
        BinaryPrimitives.ReadUInt16LittleEndian(b[4..]),
        b[6],
        BinaryPrimitives.ReadUInt64LittleEndian(b[8..]),
        BinaryPrimitives.ReadUInt64LittleEndian(b[16..]));
}
