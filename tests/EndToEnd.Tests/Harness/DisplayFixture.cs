using Xunit.Abstractions;

namespace EndToEnd.Tests.Harness;

/// <summary>One display for every windowed test of the run.</summary>
public sealed class DisplayFixture : IDisposable
{
    public DisplayFixture(IMessageSink diagnostics)
    {
        if (Display.Unavailable != null)
            SkipNotice.Report(diagnostics, "the windowed end-to-end tests", Display.Unavailable, "xvfb", "xauth");
        if (!XDoTool.Installed)
            SkipNotice.Report(diagnostics, "the end-to-end tests that click", "xdotool is not installed", "xdotool");
    }

    public VirtualDisplay Display { get; } = new();

    public void Dispose() => Display.Dispose();
}

[CollectionDefinition(Name)]
public sealed class WindowedCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "windowed";
}
