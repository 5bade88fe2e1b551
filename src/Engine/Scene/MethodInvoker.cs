using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Calls a component's method by name with at most one argument (messages, click handlers).</summary>
public static class MethodInvoker
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>True when a method of that name was found and called. Exceptions of the method are logged.</summary>
    public static bool TryInvoke(object target, string methodName, object? argument)
    {
        var methods = Cache.GetOrAdd((target.GetType(), methodName), key => key.Item1
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
            .OrderByDescending(m => m.GetParameters().Length)
            .ToArray());
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            object?[]? args;
            if (ps.Length == 0) args = null;
            else if (argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)) args = [argument];
            else continue;
            try { m.Invoke(target, args); }
            catch (TargetInvocationException ex) { EngineConsole.Exception(ex.InnerException ?? ex, $"{target.GetType().Name}.{methodName}"); }
            return true;
        }
        return false;
    }
}
