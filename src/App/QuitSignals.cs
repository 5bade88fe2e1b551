using System.Runtime.InteropServices;
using Engine;

namespace App;

/// <summary>
/// SIGINT and SIGTERM end the App the way closing its window does: the quit is posted to the frame loop,
/// which raises the quit event and returns; the exit code is the shell's (128 + signal number). A second
/// signal, or a loop that has not ended a few seconds later, ends the process at once: atomic writes then
/// leave their old file.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    /// <summary>How long the loop has to end after the first signal.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(4);

    private readonly World _world;
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitSignals(World world)
    {
        _world = world;
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>The conventional exit code after a signal.</summary>
    public static int ExitCodeOf(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGTERM => 143,
        _ => 1,
    };

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        var code = ExitCodeOf(context.Signal);
        var name = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        if (Interlocked.Increment(ref _received) > 1)
        {
            EngineConsole.Warning($"{name} again; ending now.");
            Environment.Exit(code);
        }
        EngineConsole.Info($"{name} received; quitting.");
        EngineConsole.Event("app.signal", ("signal", name));
        _world.Post(() => _world.RequestQuit(code));
        _ = Task.Delay(Grace).ContinueWith(_ =>
        {
            EngineConsole.Warning($"The frame loop did not end within {Grace.TotalSeconds:0} s of {name}; ending now.");
            Environment.Exit(code);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
