namespace FF1;

/// <summary>A second, independent stopwatch stack, reported to the log sink as warnings.</summary>
public class Watcher
{
    private static readonly Stack<Watcher> mWatchers = new();

    public string? tag;
    public DateTime time;

    public static void BeginWatch_TAMRO(string tag) => mWatchers.Push(new Watcher { tag = tag, time = DateTime.Now });

    public static void EndWatch_TAMRO()
    {
        if (mWatchers.TryPop(out Watcher? watcher))
            Logger.LogWarning(watcher.ToString());
    }

    /// <summary>Times one run of <paramref name="act"/>; an empty tag becomes the name of the invoked method.</summary>
    public static void Watch(Action? act, string? tag)
    {
        if (act == null)
            return;
        if (string.IsNullOrEmpty(tag))
            tag = act.Method.Name;
        var watcher = new Watcher { tag = tag, time = DateTime.Now };
        act();
        Logger.LogWarning(watcher.ToString());
    }

    public override string ToString() => Timer.FormatElapsed(tag, time);
}
