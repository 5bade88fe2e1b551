namespace Launcher.Tests;

/// <summary>
/// Tests that start a launcher share its process-wide singletons and globals (the prescribed static
/// instances, the folder paths, the channel, the cipher salt, the desktop device SDK), so they run one at
/// a time in this collection; each starts from <see cref="LauncherState.ResetForTests"/>. Engine state is
/// per world, so the classes outside it (no launcher singletons) run in parallel with it and each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class LauncherCollection
{
    public const string Name = "launcher singletons";
}
