namespace Engine;

/// <summary>Marks a non-public field that object templates store and restore (public fields are stored anyway).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerialisedAttribute : Attribute { }
