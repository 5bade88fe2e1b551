using Engine;
using Engine.UI;

namespace App;

/// <summary>
/// For the end-to-end tests only (--test-hooks): commands on standard input, answered by event lines.
/// "locate ID PATH" answers test.located with the screen point (pixels) where a click reaches the hit target
/// at PATH; "sync ID [FRAMES]" answers test.synced once FRAMES more frames (3 by default) have run, so all
/// input that reached the window before the command has been handled.
/// </summary>
internal static class TestHooks
{
    public static void Start(World world)
    {
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
            {
                var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2) world.Post(() => Handle(world, parts));
            }
        }) { IsBackground = true, Name = "test hooks" };
        reader.Start();
    }

    private static void Handle(World world, string[] command)
    {
        var id = command[1];
        switch (command[0])
        {
            case "locate" when command.Length == 3:
                var path = command[2];
                var widget = UISystem.For(world).Locate(path, out var why);
                if (widget == null)
                {
                    EngineConsole.Event("test.located", ("request", id), ("path", path), ("found", false), ("why", why));
                    break;
                }
                var (tl, tr, br, bl) = widget.ScreenCorners;
                var centre = widget.ScreenCenter;
                EngineConsole.Event("test.located", ("request", id), ("path", path), ("found", true),
                    ("x", (int)MathF.Round(centre.X)), ("y", (int)MathF.Round(centre.Y)),
                    ("left", MathF.Min(MathF.Min(tl.X, tr.X), MathF.Min(br.X, bl.X))), ("top", MathF.Min(MathF.Min(tl.Y, tr.Y), MathF.Min(br.Y, bl.Y))),
                    ("right", MathF.Max(MathF.Max(tl.X, tr.X), MathF.Max(br.X, bl.X))), ("bottom", MathF.Max(MathF.Max(tl.Y, tr.Y), MathF.Max(br.Y, bl.Y))));
                break;
            case "sync":
                var frames = command.Length == 3 && int.TryParse(command[2], out var n) ? Math.Max(1, n) : 3;
                void Count(World w)
                {
                    if (--frames != 0) return;
                    w.RemoveFrameHook(Count);
                    EngineConsole.Event("test.synced", ("request", id));
                }
                world.AddFrameHook(Count);
                break;
            default:
                EngineConsole.Event("test.refused", ("request", id), ("command", command[0]));
                break;
        }
    }
}
