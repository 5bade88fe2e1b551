using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace EndToEnd.Tests.Harness;

/// <summary>
/// A private copy of the built App (its files sit beside the test assembly) in a temporary folder, so that a
/// test can change its settings and package content, and a data folder of its own. Deleted on dispose.
/// </summary>
public sealed class AppInstall : IDisposable
{
    private static readonly string[] SkippedPrefixes = ["EndToEnd.Tests", "ContentTool", "testhost", "xunit", "Microsoft.TestPlatform", "Microsoft.VisualStudio"];

    public AppInstall()
    {
        Root = Path.Combine(Path.GetTempPath(), "launcher-e2e-" + Guid.NewGuid().ToString("N")[..12]);
        AppFolder = Path.Combine(Root, "app");
        DataFolder = Path.Combine(Root, "data");
        CopyApp(AppContext.BaseDirectory, AppFolder);
        Directory.CreateDirectory(DataFolder);
    }

    public string Root { get; }
    public string AppFolder { get; }
    public string DataFolder { get; }
    public string SettingsPath => Path.Combine(AppFolder, "app.settings.json");
    public string LogPath => Path.Combine(DataFolder, "logs", "engine.log");

    /// <summary>Sets one key of the App's settings file (a JSON value: string, number, bool or null).</summary>
    public void SetSetting(string key, object? value)
    {
        var root = JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject();
        root[key] = JsonSerializer.SerializeToNode(value);
        File.WriteAllText(SettingsPath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Saves the player's agreement in the data folder, as after an earlier start, so consent does not ask for it.</summary>
    public void SaveAgreement() => File.WriteAllText(Path.Combine(DataFolder, "prefs.json"), """{ "show_new_user_agreement": 2 }""");

    /// <summary>Writes a device profile (for --device) beside the copy and returns its path.</summary>
    public string WriteDeviceProfile(string name, string json)
    {
        var profile = Path.Combine(Root, name);
        File.WriteAllText(profile, json);
        return profile;
    }

    /// <summary>The App's test-only option: commands on standard input (see <see cref="AppProcess.Locate"/>).</summary>
    public const string TestHooks = "--test-hooks";

    /// <summary>
    /// Starts the App with the data folder set; the caller adds --headless or a display. With
    /// <paramref name="defaultSignals"/> the App gets the default SIGINT and SIGTERM handling even when this
    /// test run was started with them ignored (a background job of a shell).
    /// </summary>
    public AppProcess Start(IEnumerable<string> args, string? display = null, bool defaultSignals = false)
    {
        var psi = new ProcessStartInfo(defaultSignals ? "env" : "dotnet")
        {
            WorkingDirectory = AppFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (defaultSignals) foreach (var a in new[] { "--default-signal=INT,TERM", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(Path.Combine(AppFolder, "Launcher.App.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataFolder);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        return new AppProcess(Process.Start(psi)!);
    }

    /// <summary>Runs the App to its end (or kills it after the time limit) and returns what it printed.</summary>
    public AppResult Run(IEnumerable<string> args, TimeSpan limit, string? display = null)
    {
        using var p = Start(args, display);
        return p.WaitForExit(limit);
    }

    private static void CopyApp(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            if (SkippedPrefixes.Any(p => rel.StartsWith(p, StringComparison.Ordinal))) continue;
            File.Copy(file, Path.Combine(to, rel));
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
