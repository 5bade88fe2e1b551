namespace Engine;

/// <summary>An object template that cannot be read or written; the message names the place and the fault.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string message) : base(message) { }
    public TemplateException(string message, Exception inner) : base(message, inner) { }
}
