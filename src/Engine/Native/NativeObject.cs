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

    public string ClassName { get; }

    internal object Target { get; }

    /// <summary>Calls a method and drops its result.</summary>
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
