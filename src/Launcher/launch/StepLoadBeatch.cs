using Engine;

/// <summary>A step that downloads a list of packs and hands each finished download on with a text.</summary>
public class LoadBeatchStep : Step
{
    public Func<List<URLFile>>? getURLs;
    public Action<WebRequest, string>? loadDelegate;
}
