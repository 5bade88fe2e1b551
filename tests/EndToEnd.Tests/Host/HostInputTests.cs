/*
 * Calls the option parser and the startup checks directly, without starting the App, and looks at
 * the error text they return. Parsing gives a pair in which the options are null when there is an
 * error; the file and folder checks give null when nothing is wrong. Files and folders are made
 * under a temporary folder that goes when the test instance is disposed.
 */
using App;

namespace EndToEnd.Tests.Host;

/// <summary>The host's command line and its local files, in process: each fault is one line naming its source.</summary>
public sealed class HostInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("launcher-host-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The first two cases swap the order of a conflicting pair, and the fault must name
    /// --screenshot either way. 99999999999 is above the int maximum of 2147483647, and NaN is text
    /// that double parsing accepts, so parsing alone would not refuse it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot")]
    [InlineData(new[] { "--screenshot", "a.png", "--headless" }, "--screenshot")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "-3" }, "--frames")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds")]
    [InlineData(new[] { "--seconds", "x" }, "--seconds")]
    [InlineData(new[] { "--data-dir" }, "--data-dir")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "help" }, "help")]
    [InlineData(new[] { "-h" }, "-h")]
    public void Bad_options_are_refused_naming_the_option(string[] args, string named)
    {
        var (options, error) = HostOptions.Parse(args);
        Assert.Null(options);
        Assert.NotNull(error);
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--headless --help")]
    public void Help_is_an_option(string args)
    {
        var (options, error) = HostOptions.Parse(args.Split(' '));
        Assert.Null(error);
        Assert.True(options!.ShowHelp);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        // The two leading spaces tie the match to an indented entry, so a mention of the option
        // inside a sentence is not enough.
        foreach (var option in new[] { "--headless", "--data-dir", "--frames", "--seconds", "--screenshot", "--device", "--help" })
            Assert.Contains("  " + option, HostOptions.Help);
    }

    [Fact]
    public void Good_options_are_read()
    {
        var (options, error) = HostOptions.Parse(["--screenshot", "a.png", "--frames", "3", "--seconds", "1.5", "--data-dir", "d", "--device", "p.json"]);
        Assert.Null(error);
        // Compared as a whole, so a property that is not set here must equal its default as well.
        Assert.Equal(new HostOptions { Screenshot = "a.png", Frames = 3, Seconds = 1.5, DataDir = "d", DeviceProfile = "p.json" }, options);
    }

    [Theory]
    [InlineData(null, "not found")]
    [InlineData("", "is empty")]
    [InlineData(" \n\t", "is empty")]
    [InlineData("{ \"appName\": ", "not valid JSON")]
    [InlineData("{ \"appName\": \"A\"\n\n \"x\": 1 }", "not valid JSON")]
    [InlineData("[1, 2]", "must be a JSON object, not array")]
    [InlineData("\"Vantrel\"", "must be a JSON object, not string")]
    [InlineData("null", "must be a JSON object, not null")]
    public void A_settings_file_that_is_no_JSON_object_is_one_line_naming_it(string? text, string fault)
    {
        var path = Path.Combine(_dir, "app.settings.json");
        // Null leaves the path without a file, while an empty string makes a file of zero length;
        // this keeps "not found" apart from "is empty".
        if (text != null) File.WriteAllText(path, text);
        var error = StartupChecks.SettingsFault(path);
        Assert.NotNull(error);
        Assert.StartsWith(path + ": ", error);
        Assert.Contains(fault, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// The second case has a comment and a trailing comma, which strict JSON forbids, so the check
    /// has to read leniently.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{ // comment\n \"appName\": \"A\", }")]
    public void A_settings_object_passes(string text)
    {
        var path = Path.Combine(_dir, "app.settings.json");
        File.WriteAllText(path, text);
        Assert.Null(StartupChecks.SettingsFault(path));
    }

    [Fact]
    public void A_data_folder_is_made_when_missing()
    {
        // Neither level exists yet, so the parent has to be made too.
        var folder = Path.Combine(_dir, "a", "b");
        Assert.Null(StartupChecks.DataFolderFault(folder, "--data-dir"));
        Assert.True(Directory.Exists(folder));
        // Whatever the check does to test the folder, it must leave nothing behind in it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    /// <summary>
    /// In turn: the path is itself a file, its parent is a file, and an absolute path, for which
    /// Path.Combine drops _dir, lies in the kernel's /proc, where no folder can be made.
    /// </summary>
    [Theory]
    [InlineData("file", "is a file")]
    [InlineData("file/below", "cannot be created")]
    [InlineData("/proc/launcher-data", "cannot be created")]
    public void A_data_folder_that_cannot_be_made_is_one_line_naming_the_option(string folder, string fault)
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "x");
        var path = Path.Combine(_dir, folder);
        var error = StartupChecks.DataFolderFault(path, "--data-dir");
        Assert.NotNull(error);
        Assert.StartsWith("--data-dir " + path + ": ", error);
        Assert.Contains(fault, error);
        Assert.DoesNotContain('\n', error);
    }
}
