namespace Engine;

/// <summary>Marks a public component field that object templates neither store nor restore.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerialisedAttribute : Attribute { }
