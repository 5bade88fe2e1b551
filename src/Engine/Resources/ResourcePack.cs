using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// An opened resource pack: a table of named assets read from a file at an offset, with the data read
/// on demand. A pack file that cannot be opened gives none; an entry whose data lies outside the file,
/// or does not decode, is a missing asset. An unloaded pack compares equal to null.
/// </summary>
/// <remarks>Main thread only, as all resource loading.</remarks>
public sealed class ResourcePack : IDisposable
{
    private readonly SafeFileHandle _file;
    private readonly byte[] _table;
    private readonly int _count;
    private readonly long _dataStart;
    private readonly ulong _dataLength;
    private readonly Dictionary<string, object> _taken = new(StringComparer.Ordinal);
    private bool _unloaded;

    private ResourcePack(string path, SafeFileHandle file, byte[] table, PackLayout.Header header, long dataStart)
    {
        Path = path;
        _file = file;
        _table = table;
        _count = (int)header.Count;
        _dataStart = dataStart;
        _dataLength = header.DataLength;
        IsScene = (header.Flags & PackLayout.SceneFlag) != 0;
    }

    /// <summary>The file the pack was opened from.</summary>
    public string Path { get; }

    /// <summary>A scene pack holds scenes only: no asset can be taken out of it by name.</summary>
    public bool IsScene { get; }

    /// <summary>False once unloaded.</summary>
    public bool IsAlive => !_unloaded;

    /// <summary>
    /// Prefix of the asset names that a template's <c>"$asset"</c> paths are relative to ("" by default;
    /// a path is also tried as a full asset name).
    /// </summary>
    public string AssetRoot { get; set; } = "";

    /// <summary>Number of entries in the pack's table.</summary>
    public int Count => _count;

    /// <summary>
    /// Opens the pack that starts at byte <paramref name="offset"/> of the file, reading only its header
    /// and table. Gives none when the file is missing, unreadable, or not a well-formed pack.
    /// </summary>
    public static ResourcePack? Open(string path, long offset = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        SafeFileHandle? file = null;
        try
        {
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var length = RandomAccess.GetLength(file);
            if (offset < 0 || length - offset < PackLayout.HeaderSize) return Fail(file);

            Span<byte> head = stackalloc byte[PackLayout.HeaderSize];
            if (!ReadFully(file, head, offset) || !PackLayout.TryReadHeader(head, out var header)) return Fail(file);

            var tableStart = offset + PackLayout.HeaderSize;
            var available = length - tableStart;
            if (header.TableBytes > PackLayout.MaxTableBytes || header.TableBytes > available || header.Count > int.MaxValue / PackLayout.EntrySize)
                return Fail(file);
            var dataStart = tableStart + header.TableBytes;
            if (header.DataLength > (ulong)(length - dataStart)) return Fail(file);

            var table = GC.AllocateUninitializedArray<byte>((int)header.TableBytes);
            if (!ReadFully(file, table, tableStart)) return Fail(file);
            return new ResourcePack(path, file, table, header, dataStart);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file?.Dispose();
            return null;
        }
    }

    private static ResourcePack? Fail(SafeFileHandle file)
    {
        file.Dispose();
        return null;
    }

    /// <summary>Whether the pack lists an asset of that name (names compare in lower case).</summary>
    public bool Contains(string name) => IsAlive && Find(name) >= 0;

    /// <summary>Every asset name the pack lists, in table order.</summary>
    public IReadOnlyList<string> AssetNames
    {
        get
        {
            var names = new List<string>(_count);
            for (var i = 0; i < _count; i++)
                if (NameBytes(i, out var bytes)) names.Add(Encoding.UTF8.GetString(bytes));
            return names;
        }
    }

    /// <summary>The kind of the named asset, or null when the pack does not list it.</summary>
    public AssetKind? KindOf(string name)
    {
        var i = IsAlive ? Find(name) : -1;
        return i < 0 ? null : (AssetKind)Entry(i).Kind;
    }

    /// <summary>The named asset as a T; none when it is missing, damaged or of another type.</summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name) as T;

    /// <summary>
    /// The named asset, decoded as its kind (text asset, object template, texture, shader, audio clip);
    /// none when the pack is unloaded or a scene pack, or the asset is missing or damaged. Taking the same
    /// name again gives the same object.
    /// </summary>
    public object? LoadAsset(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_unloaded || IsScene) return null;
        var key = name.ToLowerInvariant();
        if (_taken.TryGetValue(key, out var cached) && BuiltInResourceStore.IsAlive(cached)) return cached;
        var i = Find(key);
        if (i < 0) return null;
        var asset = Decode(i, key);
        if (asset != null) _taken[key] = asset;
        return asset;
    }

    /// <summary>Decodes every asset of the pack at once (packs that stay loaded).</summary>
    public void LoadAllAssets()
    {
        if (_unloaded || IsScene) return;
        foreach (var name in AssetNames) LoadAsset(name);
    }

    /// <summary>The raw stored bytes of an asset, or none (tools and tests).</summary>
    public byte[]? ReadBytes(string name)
    {
        var i = IsAlive ? Find(name.ToLowerInvariant()) : -1;
        return i < 0 ? null : ReadData(Entry(i));
    }

    /// <summary>
    /// Closes the pack. With <paramref name="unloadAllLoadedObjects"/>, every asset taken out of it is
    /// released too (and counts as none from then on).
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded) return;
        _unloaded = true;
        _file.Dispose();
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _taken.Values)
            {
                if (asset is Asset a) a.Release();
                else if (asset is SceneObject o) SceneObject.Destroy(o);
            }
        }
        _taken.Clear();
    }

    /// <summary>Unloads the pack, keeping the assets taken from it.</summary>
    public void Dispose() => Unload(false);

    private object? Decode(int index, string name)
    {
        var entry = Entry(index);
        if (!AssetKinds.IsDefined(entry.Kind) || (AssetKind)entry.Kind == AssetKind.Scene) return null;
        var bytes = ReadData(entry);
        if (bytes == null)
        {
            EngineConsole.Warning($"Pack {Path}: the data of '{name}' lies outside the file.");
            return null;
        }
        try
        {
            // A template's "$asset" values name other assets of the same pack.
            return AssetKinds.Decode((AssetKind)entry.Kind, AssetKinds.AssetName(name), bytes, ResolveForTemplate);
        }
        catch (Exception ex) when (ex is InvalidDataException or TemplateException)
        {
            EngineConsole.Warning($"Pack {Path}: '{name}' is damaged: {ex.Message}");
            return null;
        }
    }

    // Templates are never resolved this way, so templates cannot name each other in a loop.
    private object? ResolveForTemplate(string path, Type type)
    {
        foreach (var name in AssetRoot.Length > 0 ? [AssetRoot + path, path] : new[] { path })
        {
            if (KindOf(name) is not { } kind) continue;
            if (kind is AssetKind.Template or AssetKind.Scene) return null;
            var asset = LoadAsset(name);
            return asset != null && type.IsInstanceOfType(asset) ? asset : null;
        }
        return null;
    }

    private byte[]? ReadData(PackLayout.Entry e)
    {
        if (e.DataOffset > _dataLength || e.DataLength > _dataLength - e.DataOffset || e.DataLength > (ulong)Array.MaxLength)
            return null;
        var bytes = GC.AllocateUninitializedArray<byte>((int)e.DataLength);
        try
        {
            return ReadFully(_file, bytes, _dataStart + (long)e.DataOffset) ? bytes : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private PackLayout.Entry Entry(int i) => PackLayout.ReadEntry(_table.AsSpan(i * PackLayout.EntrySize, PackLayout.EntrySize));

    private bool NameBytes(int i, out ReadOnlySpan<byte> name)
    {
        var e = Entry(i);
        var namesStart = (long)_count * PackLayout.EntrySize;
        var namesLength = _table.Length - namesStart;
        if (e.NameOffset > namesLength || e.NameLength > namesLength - e.NameOffset)
        {
            name = default;
            return false;
        }
        name = _table.AsSpan((int)(namesStart + e.NameOffset), e.NameLength);
        return true;
    }

    // Binary search over names sorted by their bytes; a badly sorted table only makes names unfindable.
    private int Find(string name)
    {
        var lower = name.ToLowerInvariant();
        var max = Encoding.UTF8.GetMaxByteCount(lower.Length);
        Span<byte> key = max <= 512 ? stackalloc byte[max] : new byte[max];
        key = key[..Encoding.UTF8.GetBytes(lower, key)];
        int lo = 0, hi = _count - 1;
        while (lo <= hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            if (!NameBytes(mid, out var candidate)) return -1;
            var c = candidate.SequenceCompareTo(key);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    private static bool ReadFully(SafeFileHandle file, Span<byte> into, long offset)
    {
        while (into.Length > 0)
        {
            var n = RandomAccess.Read(file, into, offset);
            if (n <= 0) return false;
            into = into[n..];
            offset += n;
        }
        return true;
    }

    /// <summary>True when the pack is none or unloaded.</summary>
    public static bool operator ==(ResourcePack? a, ResourcePack? b)
    {
        var aNone = a is null || a._unloaded;
        var bNone = b is null || b._unloaded;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    /// <summary>The opposite of ==.</summary>
    public static bool operator !=(ResourcePack? a, ResourcePack? b) => !(a == b);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is ResourcePack p ? this == p : obj is null && _unloaded;

    /// <inheritdoc />
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <inheritdoc />
    public override string ToString() => $"pack {Path} ({_count} entries{(IsScene ? ", scenes" : "")})";
}
