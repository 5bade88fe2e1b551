namespace Engine;

/// <summary>
/// A data object that refers to objects or components: a clone's copy must point into the copied tree
/// where the original pointed into the source tree.
/// </summary>
internal interface IRemappedCopy
{
    /// <summary>A copy whose references are passed through <paramref name="remap"/>.</summary>
    object CopyRemapped(Func<object?, object?> remap);
}
