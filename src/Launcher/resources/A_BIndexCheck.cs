/// <summary>Whether an index from any source (package, persistent storage, server) may be used or saved.</summary>
internal static class A_BIndexCheck
{
    /// <summary>Why an index cannot be used for files (a pack name that is not a plain file name, a repeated name); null when it can.</summary>
    public static string? FindFault(A_BIndex index)
    {
        if (index.abs == null)
            return "no pack list";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (A_B? ab in index.abs)
        {
            if (ab == null)
                return "an empty pack entry";
            if (!PackStore.IsPlainFileName(ab.name))
                return "pack name \"" + PackStore.Printable(ab.name) + "\" is not a plain file name";
            if (!seen.Add(ab.name))
                return "pack name \"" + PackStore.Printable(ab.name) + "\" is listed twice";
        }
        return null;
    }
}
