/*
 * Finds the method that a call by name on a platform-side object should run. Resolve takes the
 * type's table, which Build makes by reflection on first use and Tables then keeps, looks up the
 * name and returns the first overload that Fits accepts. A failed search ends in a
 * NativeBridgeException, never in a null result.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The bridge-callable methods of each platform-side type, by bridge name, and the choice of one for a call.</summary>
internal static class NativeMethodTable
{
    /// <summary>
    /// Racing threads may each run Build for a type, but one table is kept; it is not changed
    /// afterwards, so lookups need no lock.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> Tables = new();

    internal static MethodInfo Resolve(string className, Type type, string methodName, object?[] args)
    {
        var table = Tables.GetOrAdd(type, Build);
        if (string.IsNullOrEmpty(methodName) || !table.TryGetValue(methodName, out var candidates))
            throw new NativeBridgeException($"The platform class {className} has no method '{methodName}'.");
        // The first fit wins, not the most specific: a null argument fits both a string and an
        // object overload.
        foreach (var m in candidates)
            if (Fits(m.GetParameters(), args)) return m;
        var given = string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
        var offered = string.Join("; ", candidates.Select(m => "(" + string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name)) + ")"));
        throw new NativeBridgeException($"{className}.{methodName} takes {offered}, not ({given}).");
    }

    private static bool Fits(ParameterInfo[] ps, object?[] args)
    {
        // Optional parameters are not filled in, so the counts must match exactly.
        if (ps.Length != args.Length) return false;
        for (var i = 0; i < ps.Length; i++)
        {
            // Null fits string or int? but not int; a boxed int fits int or object but not long.
            var t = ps[i].ParameterType;
            // Like the platform's own bridge: no conversions, a boxed value must be of the parameter's type.
            if (args[i] == null ? t.IsValueType && Nullable.GetUnderlyingType(t) == null : !t.IsInstanceOfType(args[i])) return false;
        }
        return true;
    }

    private static Dictionary<string, MethodInfo[]> Build(Type type)
    {
        var byName = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            var mark = m.GetCustomAttribute<NativeMethodAttribute>(inherit: true);
            if (mark == null || m.IsGenericMethodDefinition) continue;
            var name = mark.Name ?? m.Name;
            if (!byName.TryGetValue(name, out var list)) byName[name] = list = new();
            list.Add(m);
        }
        return byName.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal);
    }
}
