namespace Engine;

/// <summary>An object template that cannot be read or written; the message names the place and the fault.</summary>
public sealed class TemplateException : Exception
{
    /// <summary>A fault with its description.</summary>
    public TemplateException(string message) : base(message) { }

    /// <summary>A fault with its description and its cause.</summary>
    public TemplateException(string message, Exception inner) : base(message, inner) { }
}
