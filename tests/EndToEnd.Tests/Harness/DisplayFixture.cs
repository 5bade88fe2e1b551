using Xunit.Abstractions;

namespace EndToEnd.Tests.Harness;

/// <summary>
/// A display that one test class has to itself while it runs (see AssemblyInfo.cs): its own Xvfb server, or,
/// when the session has a display of its own, that display held exclusively, since a mouse move on a display
/// reaches whatever window is under the pointer.
/// </summary>
public sealed class DisplayFixture : IAsyncLifetime
{
    private static readonly SemaphoreSlim SessionDisplay = new(1, 1);
    private bool _holdsSessionDisplay;

    public DisplayFixture(IMessageSink diagnostics)
    {
        if (Display.Unavailable != null)
            SkipNotice.Report(diagnostics, "the windowed end-to-end tests", Display.Unavailable, "xvfb", "xauth");
        if (!XDoTool.Installed)
            SkipNotice.Report(diagnostics, "the end-to-end tests that click", "xdotool is not installed", "xdotool");
    }

    public VirtualDisplay Display { get; } = new();

    public async Task InitializeAsync()
    {
        if (!Display.IsSessionDisplay) return;
        await SessionDisplay.WaitAsync();
        _holdsSessionDisplay = true;
    }

    public Task DisposeAsync()
    {
        Display.Dispose();
        if (_holdsSessionDisplay) SessionDisplay.Release();
        return Task.CompletedTask;
    }
}

/// <summary>
/// Windowed classes that share one display and so run one after another (in parallel with everything else).
/// A new windowed class takes <c>IClassFixture&lt;DisplayFixture&gt;</c> instead and gets a display of its own.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowedCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "windowed";
}
