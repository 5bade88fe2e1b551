using Engine;

/// <summary>A step that downloads one address and hands the finished download on.</summary>
public class LoadOneStep : Step
{
    public Func<string>? getURL;
    public Action<WebRequest>? loadDelegate;
}
