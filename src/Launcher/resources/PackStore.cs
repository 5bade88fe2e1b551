using System.IO.Enumeration;
using Engine;

/// <summary>
/// The pack folder's files, shared by the unpacking and the update: pack names checked before any write or
/// delete, and every pack replaced atomically, so that a crash leaves either the old or the new file.
/// </summary>
internal static class PackStore
{
    /// <summary>A name that can only mean a file directly inside the pack folder.</summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == "..")
            return false;
        if (Path.IsPathRooted(name))
            return false;
        foreach (char c in name)
        {
            if (c == '/' || c == '\\' || char.IsControl(c))
                return false;
        }
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>Writes a pack into the pack folder (created when missing), replacing any earlier file at once.</summary>
    /// <exception cref="ArgumentException">The name is not a plain file name.</exception>
    public static void WritePack(string abFolder, string name, byte[] data)
    {
        if (!IsPlainFileName(name))
            throw new ArgumentException("refused pack name \"" + Printable(name) + "\"", nameof(name));
        AtomicFile.WriteAllBytes(Path.Combine(abFolder, name), data);
    }

    /// <summary>Deletes a pack's file; a missing file, a refused name or a failed delete is ignored.</summary>
    public static void DeletePack(string abFolder, string name)
    {
        if (!IsPlainFileName(name))
            return;
        try
        {
            File.Delete(Path.Combine(abFolder, name));
        }
        catch (Exception)
        {
            // A pack that stays behind costs space only.
        }
    }

    /// <summary>
    /// Removes temporaries that a run stopped mid-write left in the pack folder; a file named like a pack of
    /// <paramref name="packs"/> is a pack, whatever its name looks like, and stays.
    /// </summary>
    public static void DeleteLeftovers(string abFolder, IReadOnlySet<string>? packs = null)
    {
        if (!Directory.Exists(abFolder))
            return;
        foreach (string file in Directory.EnumerateFiles(abFolder, AtomicFile.TemporaryPattern))
        {
            string name = Path.GetFileName(file);
            if (!AtomicFile.IsTemporaryName(name) || (packs != null && packs.Contains(name)))
                continue;
            try
            {
                File.Delete(file);
            }
            catch (Exception)
            {
                // Tried again by the next run.
            }
        }
    }

    /// <summary>Every file's size in the pack folder, by name: one listing, no file opened; empty when the folder is missing.</summary>
    public static Dictionary<string, long> ListSizes(string abFolder)
    {
        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            // The entries as they are listed: no file object for each of thousands of packs.
            var files = new FileSystemEnumerable<(string Name, long Length)>(abFolder, (ref FileSystemEntry entry) => (entry.FileName.ToString(), entry.Length),
                new EnumerationOptions { AttributesToSkip = 0, IgnoreInaccessible = false })
            {
                ShouldIncludePredicate = (ref FileSystemEntry entry) => !entry.IsDirectory,
            };
            foreach ((string name, long length) in files)
                sizes[name] = length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed holds no usable pack.
        }
        return sizes;
    }

    /// <summary>The packs of <paramref name="index"/> that <paramref name="sizes"/> lacks or holds with another size, in index order.</summary>
    public static List<A_B> FindMissing(A_BIndex index, IReadOnlyDictionary<string, long> sizes)
    {
        var missing = new List<A_B>();
        foreach (A_B ab in index.abs)
        {
            if (!sizes.TryGetValue(ab.name, out long size) || size != ab.size)
                missing.Add(ab);
        }
        return missing;
    }

    // Bodies of this size or more live on the large-object heap, which only a full collection frees.
    private const int LargeBody = 85000;
    private const long CollectEvery = 16L << 20;

    /// <summary>
    /// Notes a written body that is now garbage. Every pack arrives as one fresh array and a burst of large
    /// ones would pile up until the collector's own schedule: after every 16 MB of them a background
    /// collection is started (the writer thread does not wait for it), which keeps the memory near its live
    /// set of a few bodies. Writer thread only; <paramref name="pending"/> is its own counter.
    /// </summary>
    public static void ReleaseBody(ref long pending, int size)
    {
        if (size < LargeBody)
            return;
        pending += size;
        if (pending < CollectEvery)
            return;
        pending = 0;
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>A record as pretty JSON (UTF-8, no byte-order mark), LZMA-packed with <paramref name="zip"/>, replaced atomically; false when it could not be written.</summary>
    public static bool SaveJson<T>(T obj, string path, bool zip)
    {
        try
        {
            ContentJson.Save(obj, path, zip);
            return true;
        }
        catch (Exception e)
        {
            EngineConsole.Error("Saving " + path + " failed: " + e.Message);
            return false;
        }
    }

    /// <summary>A name fit for a console line: control characters as '?'; "(none)" for null.</summary>
    public static string Printable(string? name) =>
        name == null ? "(none)" : string.Create(name.Length, name, (shown, n) =>
        {
            for (int i = 0; i < n.Length; i++)
                shown[i] = char.IsControl(n[i]) ? '?' : n[i];
        });
}
