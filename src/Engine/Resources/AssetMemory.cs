namespace Engine;

/// <summary>The current world's handling of loaded assets.</summary>
public static class AssetMemory
{
    /// <summary>Raised by <see cref="UnloadUnused"/>, for the drawing side to free what no asset needs.</summary>
    public static event Action? UnloadingUnused
    {
        add => EngineServices.Current.BuiltIns.UnloadingUnused += value;
        remove => EngineServices.Current.BuiltIns.UnloadingUnused -= value;
    }

    /// <summary>
    /// Unloads every loaded asset that nothing uses any more: the engine stops holding the built-in
    /// resources it has loaded (those still referenced stay usable) and the drawing side frees its copies.
    /// </summary>
    public static void UnloadUnused() => EngineServices.Current.BuiltIns.UnloadUnused();
}
