namespace EndToEnd.Tests.Harness;

/// <summary>One display for every windowed test of the run.</summary>
public sealed class DisplayFixture : IDisposable
{
    public VirtualDisplay Display { get; } = new();

    public void Dispose() => Display.Dispose();
}

[CollectionDefinition(Name)]
public sealed class WindowedCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "windowed";
}
