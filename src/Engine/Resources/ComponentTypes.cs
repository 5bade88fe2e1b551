using System.Reflection;

namespace Engine;

/// <summary>
/// The finder of component classes by name for object templates. Only non-abstract subclasses of
/// <see cref="Component"/> in the loaded assemblies are candidates, so a template can never make any
/// other type. Assemblies loaded later (a game module) are seen from their load on.
/// </summary>
public sealed class ComponentTypeRegistry
{
    /// <summary>The process's: what it finds depends only on the loaded assemblies, so every world shares one scan.</summary>
    public static ComponentTypeRegistry Shared { get; } = new();

    private readonly Lock Gate = new();
    private readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> Scanned = new();
    private static int _assembliesLoaded;
    private int _scannedAt = -1;

    static ComponentTypeRegistry()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref _assembliesLoaded);
    }

    private bool Dirty => _scannedAt != Volatile.Read(ref _assembliesLoaded);

    /// <summary>
    /// The component class of that name: a full name ("Engine.Foo", "Outer+Inner") or a simple name that
    /// only one component class has. Throws <see cref="TemplateException"/> otherwise.
    /// </summary>
    public Type Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new TemplateException("A component has no type name.");
        lock (Gate)
        {
            if (TryFind(name, out var type, out var error)) return type;
            if (Dirty)
            {
                ScanNewAssemblies();
                if (TryFind(name, out type, out error)) return type;
            }
            throw new TemplateException(error);
        }
    }

    /// <summary>The name templates use for a component class: its simple name when that is unique, else its full name.</summary>
    public string NameOf(Type type)
    {
        lock (Gate)
        {
            if (Dirty) ScanNewAssemblies();
            return BySimpleName.TryGetValue(type.Name, out var list) && list.Count == 1 && list[0] == type
                ? type.Name
                : type.FullName ?? type.Name;
        }
    }

    private bool TryFind(string name, out Type type, out string error)
    {
        if (ByFullName.TryGetValue(name, out type!)) { error = ""; return true; }
        if (BySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) { type = list[0]; error = ""; return true; }
            error = $"The component type name '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); use the full name.";
            return false;
        }
        error = $"Unknown component type '{name}': no component class of that name in the loaded assemblies.";
        return false;
    }

    private void ScanNewAssemblies()
    {
        _scannedAt = Volatile.Read(ref _assembliesLoaded);
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Scanned.Add(asm)) continue;
            // A component class derives from Component, so its assembly is the engine or references it.
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            foreach (var t in LoadableTypes(asm))
            {
                if (!t.IsClass || t.IsAbstract || t.ContainsGenericParameters || !t.IsSubclassOf(typeof(Component))) continue;
                if (t.FullName is { } full) ByFullName.TryAdd(full, t);
                if (!BySimpleName.TryGetValue(t.Name, out var list)) BySimpleName[t.Name] = list = new List<Type>(1);
                if (!list.Contains(t)) list.Add(t);
            }
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t != null)!; }
        catch (NotSupportedException) { return []; }
    }
}

/// <summary>The component classes by name, for object templates.</summary>
public static class ComponentTypes
{
    /// <summary>The component class of that name (full, or a simple name only one class has); throws <see cref="TemplateException"/> otherwise.</summary>
    public static Type Resolve(string name) => ComponentTypeRegistry.Shared.Resolve(name);

    /// <summary>The name templates use for a component class.</summary>
    public static string NameOf(Type type) => ComponentTypeRegistry.Shared.NameOf(type);
}
