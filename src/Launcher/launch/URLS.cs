/// <summary>The remote configuration reply: the list of addresses and versions.</summary>
public class URLS
{
    public URLItem[]? infos;

    /// <summary>The first item with this id; none when there is no list or no match.</summary>
    public URLItem? Get(int id)
    {
        if (infos == null)
            return null;
        foreach (URLItem item in infos)
        {
            if (item != null && item.id == id)
                return item;
        }
        return null;
    }

    /// <summary>The first item with this exact name; none when there is no list or no match.</summary>
    public URLItem? Get(string? name)
    {
        if (infos == null)
            return null;
        foreach (URLItem item in infos)
        {
            if (item != null && string.Equals(item.name, name, StringComparison.Ordinal))
                return item;
        }
        return null;
    }
}
