namespace Engine;

/// <summary>A handle on a platform-side class registered with <see cref="NativeBridge"/>.</summary>
public sealed class NativeClass
{
    private readonly IReadOnlyDictionary<string, object> _statics;

    internal NativeClass(string name, IReadOnlyDictionary<string, object> statics)
    {
        Name = name;
        _statics = statics;
    }

    /// <summary>The full class name it was registered under.</summary>
    public string Name { get; }

    /// <summary>The object held in one of the class's static fields.</summary>
    /// <exception cref="NativeBridgeException">The class has no such field.</exception>
    public NativeObject GetStatic(string fieldName)
    {
        if (!_statics.TryGetValue(fieldName, out var value))
            throw new NativeBridgeException($"The platform class {Name} has no static field '{fieldName}'.");
        return new NativeObject(Name, value);
    }

    public override string ToString() => Name;
}
