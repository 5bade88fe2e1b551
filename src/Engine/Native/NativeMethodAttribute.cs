namespace Engine;

/// <summary>
/// Marks a public instance method of a platform-side object as callable through the native bridge.
/// The bridge name defaults to the method's own name; give one when the platform's name is not a .NET name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class NativeMethodAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}
