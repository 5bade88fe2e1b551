public partial class TaskUpdateRes
{
    /// <summary>The packs of <paramref name="list1"/> (the server's index) that <paramref name="list0"/> (the device's) lacks or holds with another hash; none without <paramref name="list1"/>.</summary>
    public static A_BIndex? GetIncrementResourceList(A_BIndex? list0, A_BIndex? list1)
    {
        if (list1 == null)
            return null;
        Dictionary<string, A_B>? map0 = list0?.abMap;
        var result = new A_BIndex();
        foreach (KeyValuePair<string, A_B> entry in list1.abMap)
        {
            // Only the hash tells a changed pack; sizes are not compared.
            if (map0 == null || !map0.TryGetValue(entry.Key, out A_B? old) || !string.Equals(old.hash, entry.Value.hash, StringComparison.Ordinal))
                result.abs.Add(entry.Value);
        }
        return result;
    }

    /// <summary>The files to download for <see cref="persistentIndex"/> and <see cref="remoteIndex"/>, in the server index's order.</summary>
    public List<URLFile> GetIncrementABUrls()
    {
        var files = new List<URLFile>();
        A_BIndex? increment = GetIncrementResourceList(persistentIndex, remoteIndex);
        if (increment == null)
            return files;
        foreach (A_B ab in increment.abs)
            files.Add(ToURLFile(ab));
        return files;
    }

    // A pack name is a file name, not a piece of an address: "#", "?" or "%" in it must reach the server as such.
    private static URLFile ToURLFile(A_B ab) => new() { name = ab.name, url = (APPGlobals.CDN ?? "") + Defines.abFloder + "/" + Uri.EscapeDataString(ab.name), size = ab.size };

    /// <summary>The packs of <paramref name="persistentIndex"/> that <paramref name="remoteIndex"/> no longer lists; none without <paramref name="remoteIndex"/>.</summary>
    public static A_BIndex? GetGarbageRes(A_BIndex? persistentIndex, A_BIndex? remoteIndex)
    {
        if (remoteIndex == null)
            return null;
        var result = new A_BIndex();
        if (persistentIndex == null)
            return result;
        Dictionary<string, A_B> remote = remoteIndex.abMap;
        foreach (KeyValuePair<string, A_B> entry in persistentIndex.abMap)
        {
            // A changed pack is not stale: the download overwrites it.
            if (!remote.ContainsKey(entry.Key))
                result.abs.Add(entry.Value);
        }
        return result;
    }
}
