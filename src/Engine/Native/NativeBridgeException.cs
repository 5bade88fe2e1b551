namespace Engine;

/// <summary>A failed native call: no such class, field or method, arguments that fit no method, or an error inside the platform side.</summary>
public sealed class NativeBridgeException : Exception
{
    public NativeBridgeException(string message) : base(message) { }
    public NativeBridgeException(string message, Exception inner) : base(message, inner) { }
}
