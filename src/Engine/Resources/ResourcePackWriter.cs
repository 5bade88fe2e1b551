using System.Text;

namespace Engine;

/// <summary>
/// Writes resource packs that <see cref="ResourcePack"/> reads: a fixed-length prefix (which readers skip
/// by opening at its length), the header, the asset table and the data. Asset names are stored in lower case.
/// </summary>
public sealed class ResourcePackWriter
{
    /// <summary>Length of the prefix before the pack itself.</summary>
    public const int PrefixLength = 7;

    private readonly List<(string Name, AssetKind Kind, byte[]? Bytes, string? File, long Length)> _items = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    /// <summary>The prefix the content tool writes: "VRPK", format version 1, two zero bytes.</summary>
    public static ReadOnlySpan<byte> DefaultPrefix => [(byte)'V', (byte)'R', (byte)'P', (byte)'K', 1, 0, 0];

    /// <summary>Marks the pack as a scene pack (its scenes cannot be taken out by name).</summary>
    public bool IsScenePack { get; set; }

    /// <summary>Number of assets added.</summary>
    public int Count => _items.Count;

    /// <summary>Adds an asset from memory.</summary>
    public void Add(string name, AssetKind kind, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _items.Add((CheckName(name), kind, bytes, null, bytes.Length));
    }

    /// <summary>Adds an asset whose bytes are copied from a file when the pack is written.</summary>
    public void AddFile(string name, AssetKind kind, string file)
    {
        var length = new FileInfo(file).Length;
        _items.Add((CheckName(name), kind, null, file, length));
    }

    /// <summary>Writes the prefix (exactly <see cref="PrefixLength"/> bytes) and the pack.</summary>
    public void Write(Stream output, ReadOnlySpan<byte> prefix)
    {
        if (prefix.Length != PrefixLength) throw new ArgumentException($"The prefix must be {PrefixLength} bytes.", nameof(prefix));
        output.Write(prefix);
        Write(output);
    }

    /// <summary>Writes the pack alone (no prefix).</summary>
    public void Write(Stream output)
    {
        var sorted = _items
            .Select(i => (Item: i, Key: Encoding.UTF8.GetBytes(i.Name)))
            .OrderBy(x => x.Key, Comparer<byte[]>.Create(static (a, b) => a.AsSpan().SequenceCompareTo(b)))
            .ToList();

        var nameBytes = sorted.Sum(x => (long)x.Key.Length);
        var table = new byte[(long)sorted.Count * PackLayout.EntrySize + nameBytes];
        long nameOffset = 0;
        ulong dataOffset = 0;
        var namesStart = sorted.Count * PackLayout.EntrySize;
        for (var i = 0; i < sorted.Count; i++)
        {
            var (item, key) = sorted[i];
            PackLayout.WriteEntry(table.AsSpan(i * PackLayout.EntrySize),
                new PackLayout.Entry((uint)nameOffset, (ushort)key.Length, (byte)item.Kind, dataOffset, (ulong)item.Length));
            key.CopyTo(table.AsSpan(namesStart + (int)nameOffset));
            nameOffset += key.Length;
            dataOffset += (ulong)item.Length;
        }

        Span<byte> header = stackalloc byte[PackLayout.HeaderSize];
        PackLayout.WriteHeader(header, new PackLayout.Header(IsScenePack ? PackLayout.SceneFlag : (ushort)0,
            (uint)sorted.Count, (uint)nameBytes, dataOffset));
        output.Write(header);
        output.Write(table);

        foreach (var (item, _) in sorted)
        {
            if (item.Bytes != null)
            {
                output.Write(item.Bytes);
                continue;
            }
            using var source = new FileStream(item.File!, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            if (source.Length != item.Length)
                throw new IOException($"{item.File} changed size while the pack was written.");
            source.CopyTo(output, 1 << 16);
        }
    }

    /// <summary>Writes prefix and pack to a file, replacing it only once the whole pack is written.</summary>
    public void WriteFile(string path, ReadOnlySpan<byte> prefix)
    {
        byte[] head = prefix.ToArray();
        AtomicFile.Write(path, output => Write(output, head));
    }

    /// <summary>Writes the file with <see cref="DefaultPrefix"/>.</summary>
    public void WriteFile(string path) => WriteFile(path, DefaultPrefix);

    private string CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var lower = name.ToLowerInvariant();
        if (Encoding.UTF8.GetByteCount(lower) > ushort.MaxValue) throw new ArgumentException($"The asset name is too long: {name[..64]}...", nameof(name));
        if (!_names.Add(lower)) throw new ArgumentException($"The pack already holds an asset named '{lower}'.", nameof(name));
        return lower;
    }
}
