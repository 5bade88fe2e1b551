/*
 * Loads each prefab under the app's resource folder through BuiltInResources and fails if one
 * gives null or anything above Info level is logged. The resource root is static, so the test
 * points it at the source tree and Dispose points it back.
 */
using Engine;

namespace Launcher.Tests.Resources;

[Collection(LauncherCollection.Name)]
public sealed class AppTemplatesTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();

    public void Dispose()
    {
        // Restored while the driver, whose options supply the path, is still there; Refresh
        // follows each change of the root.
        BuiltInResources.Root = Path.Combine(_driver.Options.DataPath, "Resources");
        BuiltInResources.Refresh();
        _driver.Dispose();
    }

    // Builds may put the test binaries anywhere; the sources sit beside this file.
    private static string AppResources([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // The compiler fills in the path of this source file; the walk goes up from there to the
        // folder that holds Launcher.slnx.
        var dir = new DirectoryInfo(Path.GetDirectoryName(here)!);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Launcher.slnx")))
            dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Launcher.slnx"), "src", "App", "Resources");
    }

    [Fact]
    public void Every_template_the_app_ships_reads_with_the_launcher_s_components()
    {
        // The launcher's component classes must be loaded for their names to resolve.
        _ = typeof(ResourceHub_TAMRO).Assembly;
        var root = AppResources();
        BuiltInResources.Root = root;
        BuiltInResources.Refresh();
        var faults = new List<string>();
        EngineConsole.StartCapture();
        foreach (var file in Directory.EnumerateFiles(root, "*.prefab", SearchOption.AllDirectories))
        {
            // Turns a file into a resource path: KUI\Win.prefab becomes KUI/Win.
            var path = Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace('\\', '/');
            if (BuiltInResources.Load<SceneObject>(path) == null)
                faults.Add(path + " did not load");
        }
        // Faults are gathered rather than asserted one by one, so a single run names every bad
        // template.
        faults.AddRange(EngineConsole.Captured.Where(l => l.Level != LogLevel.Info).Select(l => l.Text));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
