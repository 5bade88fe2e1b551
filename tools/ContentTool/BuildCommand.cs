/*
 * Turns the command line's options into one content build and reports the outcome as text and an
 * exit code. Create declares the options and hands their parsed values to Run, which checks the
 * version and layout first, so a bad argument ends the command before the definition is read. Run
 * then loads the definition, lets ContentBuilder do the work, and prints totals and the folders
 * written.
 */
using System.CommandLine;

namespace ContentTool;

/// <summary>"build": packs, index and version from a definition and a resource folder.</summary>
public static class BuildCommand
{
    public static Command Create()
    {
        var definition = new Option<FileInfo>("--definition", "-d") { Description = "Pack definition (JSON: defines, dependencies)", Required = true };
        var source = new Option<DirectoryInfo>("--source", "-s") { Description = "Resource folder (the ExternResources root)", Required = true };
        var output = new Option<DirectoryInfo>("--output", "-o") { Description = "Output folder (gets package/ and server/android/)", Required = true };
        var version = new Option<string>("--version", "-v") { Description = "Resource version to announce, main.program.resource", Required = true };
        var layout = new Option<ContentLayouts>("--layout")
        {
            Description = "Which layouts to write: Package, Server or Both",
            DefaultValueFactory = _ => ContentLayouts.Both,
        };
        var command = new Command("build", "Build resource packs, index.json and version.json")
        {
            definition, source, output, version, layout,
        };
        // The null-forgiving marks rely on these options being required: a missing one is a parse
        // error, and the action does not run.
        command.SetAction(parse => Run(
            parse.GetValue(definition)!.FullName, parse.GetValue(source)!.FullName, parse.GetValue(output)!.FullName,
            parse.GetValue(version)!, parse.GetValue(layout), parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>
    /// Returns 0 on success, 2 for a bad argument and 1 when loading or building fails; other
    /// exception types pass through.
    /// </summary>
    private static int Run(string definitionFile, string source, string output, string versionText, ContentLayouts layout, TextWriter stdout, TextWriter stderr)
    {
        if (!TryParseVersion(versionText, out var version))
        {
            stderr.WriteLine($"error: --version must be three numbers joined by points, not \"{versionText}\"");
            return 2;
        }
        // With neither layout bit set, ContentBuilder would throw an ArgumentException, which the
        // catch below does not handle.
        if ((layout & ContentLayouts.Both) == 0)
        {
            stderr.WriteLine($"error: --layout must be Package, Server or Both, not \"{layout}\"");
            return 2;
        }
        try
        {
            var started = System.Diagnostics.Stopwatch.StartNew();
            var definition = PackDefinition.Load(definitionFile);
            var result = ContentBuilder.Build(definition, source, output, version, layout);
            var seconds = started.Elapsed.TotalSeconds;
            stdout.WriteLine($"{result.Index.abs.Count} packs, {result.Index.indices.Count} resources, {result.PackBytes:N0} bytes in {seconds:F2} s, version {version}");
            foreach (var folder in result.Folders) stdout.WriteLine("  " + folder);
            return 0;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // ContentBuilder joins all faults into one message, so three faults print as three
            // lines, each with its own prefix.
            foreach (var line in ex.Message.Split(Environment.NewLine))
                stderr.WriteLine("error: " + line);
            return 1;
        }
    }

    /// <summary>Strict "a.b.c" with non-negative numbers (the launcher's own parser forgives far more).</summary>
    internal static bool TryParseVersion(string text, out GameVersion version)
    {
        version = new GameVersion();
        var parts = text.Split('.');
        if (parts.Length != 3) return false;
        var numbers = new int[3];
        for (var i = 0; i < 3; i++)
        {
            // NumberStyles.None takes digits only, so "1.-2.3", "1. 2.3" and "1..3" fail, as does
            // 2147483648, which overflows int; "01" passes as 1.
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out numbers[i]))
                return false;
        }
        // The UTC time makes two builds of the same version differ in this field; the invariant
        // culture keeps its format the same on every machine.
        version = new GameVersion { main = numbers[0], program = numbers[1], resource = numbers[2], time = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) };
        return true;
    }
}
