using Engine;

// Reference counts by pack name and the unloading of garbage packs (the game module's side of the loader).
public partial class ResourceLoader_TAMRO
{
    public int AddRef_TAMRO(string abName)
    {
        ABTaker_TAMRO? taker = FindForCount(abName);
        return taker == null ? 0 : taker.AddReference_TAMRO();
    }

    public int DecRef(string abName)
    {
        ABTaker_TAMRO? taker = FindForCount(abName);
        return taker == null ? 0 : taker.DecReference();
    }

    public int GetRef_TAMRO(string abName)
    {
        if (string.IsNullOrEmpty(abName))
            return 0;
        return mABTakerMap.TryGetValue(abName, out ABTaker_TAMRO? taker) ? taker.reference : 0;
    }

    public bool IsABInMemory(string abName) => !string.IsNullOrEmpty(abName) && mABTakerMap.ContainsKey(abName);

    /// <summary>Unloads that pack with its assets when its count is 0 and it is not persistent.</summary>
    public void UnloadGarbage(string abName)
    {
        if (string.IsNullOrEmpty(abName) || !mABTakerMap.TryGetValue(abName, out ABTaker_TAMRO? taker))
        {
            FF1.Logger.LogError("Empty AB");
            return;
        }
        if (taker.reference != 0 || taker.persistent)
            return;
        taker.Destroy(true);
        mABTakerMap.Remove(abName);
    }

    /// <summary>Unloads every garbage pack; then, when any went, every asset nothing uses any more.</summary>
    public void UnloadAllGarbage()
    {
        var garbage = new List<string>();
        foreach (KeyValuePair<string, ABTaker_TAMRO> pair in mABTakerMap)
        {
            if (pair.Value.reference == 0 && !pair.Value.persistent)
                garbage.Add(pair.Key);
        }
        foreach (string name in garbage)
        {
            mABTakerMap[name].Destroy(true);
            mABTakerMap.Remove(name);
        }
        if (garbage.Count > 0)
            AssetMemory.UnloadUnused();
    }

    /// <summary>Releases the scene packs (their dependencies with them), then unloads all garbage.</summary>
    public void OnSceneClose()
    {
        foreach (ABTaker_TAMRO taker in mABTakerMap.Values)
        {
            if (taker.isScene)
                taker.DecReference();
        }
        UnloadAllGarbage();
    }

    private ABTaker_TAMRO? FindForCount(string abName)
    {
        if (string.IsNullOrEmpty(abName))
        {
            FF1.Logger.LogError("Empty AB");
            return null;
        }
        if (!mABTakerMap.TryGetValue(abName, out ABTaker_TAMRO? taker))
        {
            FF1.Logger.LogError("Error AB:" + abName);
            return null;
        }
        return taker;
    }
}
