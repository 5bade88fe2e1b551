/// <summary>
/// The one check of a resource index, whatever it came from (the package, the device, the server), before
/// it is saved or made current: pack names are plain file names and unique, every dependency and every
/// resource names a listed pack, and resource paths are unique under the hub's case-insensitive lookup.
/// An index that passes builds both maps without error and gives the loader only names of its own packs.
/// </summary>
internal static class A_BIndexCheck
{
    // Long enough to recognise a name, short enough for one console line.
    private const int ShownLength = 80;

    /// <summary>Why the index cannot be used (printable, names quoted); null when it can.</summary>
    /// <remarks>A missing "children" list is taken as no dependencies, as the loader takes it.</remarks>
    public static string? FindFault(A_BIndex index)
    {
        if (index.abs == null)
            return "no pack list";
        var packs = new HashSet<string>(StringComparer.Ordinal);
        foreach (A_B? ab in index.abs)
        {
            if (ab == null)
                return "an empty pack entry";
            if (!PackStore.IsPlainFileName(ab.name))
                return "pack name " + Quoted(ab.name) + " is not a plain file name";
            if (!packs.Add(ab.name))
                return "pack name " + Quoted(ab.name) + " is listed twice";
        }
        foreach (A_B ab in index.abs)
        {
            if (ab.children == null)
                continue;
            foreach (string? child in ab.children)
            {
                if (child == null)
                    return "pack " + Quoted(ab.name) + " has an empty dependency";
                if (!packs.Contains(child))
                    return "pack " + Quoted(ab.name) + " depends on " + Quoted(child) + ", which is not listed";
            }
        }
        if (index.indices == null)
            return "no resource list";
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (ResourceIndex? entry in index.indices)
        {
            if (entry == null)
                return "an empty resource entry";
            if (entry.k == null)
                return "a resource without a path";
            if (!paths.Add(entry.k.ToLowerInvariant()))
                return "resource " + Quoted(entry.k) + " is listed twice";
            if (entry.v == null || !packs.Contains(entry.v))
                return "resource " + Quoted(entry.k) + " is in " + Quoted(entry.v) + ", which is not a listed pack";
        }
        return null;
    }

    /// <summary>A name for a message: quoted, control characters as '?', cut when long; "(none)" for null.</summary>
    internal static string Quoted(string? name)
    {
        if (name == null)
            return "(none)";
        int length = name.Length <= ShownLength ? name.Length : char.IsHighSurrogate(name[ShownLength - 1]) ? ShownLength - 1 : ShownLength;
        return "\"" + PackStore.Printable(name[..length]) + (length < name.Length ? "\u2026\"" : "\"");
    }
}
