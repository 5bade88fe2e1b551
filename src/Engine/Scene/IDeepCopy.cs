namespace Engine;

/// <summary>A data object held by a component field that each clone must get its own copy of.</summary>
public interface IDeepCopy
{
    object DeepCopy();
}
