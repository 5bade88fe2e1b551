using System.Reflection;

namespace Engine;

/// <summary>
/// A handle on a platform-side object. Methods are called by name with boxed arguments; the platform
/// object offers them as methods marked with <see cref="NativeMethodAttribute"/>.
/// </summary>
public sealed class NativeObject
{
    internal NativeObject(string className, object target)
    {
        ClassName = className;
        Target = target;
    }

    /// <summary>The full name of the class the object was taken from.</summary>
    public string ClassName { get; }

    internal object Target { get; }

    /// <summary>
    /// Calls a method and drops its result. The boxed arguments must be of the parameters' own types
    /// (no conversions); pass a single null argument as <c>new object?[] { null }</c>.
    /// </summary>
    /// <exception cref="NativeBridgeException">No method of that name fits the arguments, or the method failed.</exception>
    public void Call(string methodName, params object?[] args) => Invoke(methodName, args);

    /// <summary>Calls a method whose result is a <typeparamref name="T"/> (a boolean, an integer, a text...).</summary>
    /// <exception cref="NativeBridgeException">No method fits, the method failed, or its result is not a <typeparamref name="T"/>.</exception>
    public T Call<T>(string methodName, params object?[] args)
    {
        var method = NativeMethodTable.Resolve(ClassName, Target.GetType(), methodName, args ?? []);
        if (method.ReturnType == typeof(void))
            throw new NativeBridgeException($"{ClassName}.{methodName} gives no result, but a {typeof(T).Name} was asked for.");
        var result = InvokeResolved(method, methodName, args ?? []);
        if (result is T typed) return typed;
        // A text or object result may be null, as on the platform side; a boolean or integer never is.
        if (result == null && default(T) == null && method.ReturnType.IsAssignableTo(typeof(T))) return default!;
        throw new NativeBridgeException(
            $"{ClassName}.{methodName} gave {(result == null ? "nothing" : "a " + result.GetType().Name)}, but a {typeof(T).Name} was asked for.");
    }

    private object? Invoke(string methodName, object?[]? args)
    {
        args ??= [];
        var method = NativeMethodTable.Resolve(ClassName, Target.GetType(), methodName, args);
        return InvokeResolved(method, methodName, args);
    }

    private object? InvokeResolved(MethodInfo method, string methodName, object?[] args)
    {
        try
        {
            return method.Invoke(Target, args.Length == 0 ? null : args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is { } inner)
        {
            throw new NativeBridgeException($"{ClassName}.{methodName} failed: {inner.GetType().Name}: {inner.Message}", inner);
        }
    }

    public override string ToString() => ClassName;
}
