/*
 * Checks the log file that rolls over by size, where the plain name holds the newest lines and .1,
 * .2 hold older ones, and the date format of console lines written to a file.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Engine.Tests.Core;

public sealed class RollingLogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("launcher-log-").FullName;

    public void Dispose()
    {
        // Closed before the folder goes, as a failed test may leave the console's file open, and
        // some systems refuse to delete open files.
        EngineConsole.CloseLogFile();
        Directory.Delete(_dir, recursive: true);
    }

    private string Log => Path.Combine(_dir, "logs", "engine.log");

    private static string[] Lines(string path) => File.Exists(path) ? File.ReadAllLines(path) : [];

    [Fact]
    public void The_file_rolls_over_at_its_size_and_keeps_the_newest_files()
    {
        using (var log = new RollingLogFile(Log, maxBytes: 30, kept: 2))
            for (var i = 0; i < 20; i++) log.WriteLine($"line {i:00}"); // 8 bytes a line: 3 to a file

        Assert.Equal(["line 18", "line 19"], Lines(Log));
        Assert.Equal(["line 15", "line 16", "line 17"], Lines(Log + ".1"));
        Assert.Equal(["line 12", "line 13", "line 14"], Lines(Log + ".2"));
        Assert.False(File.Exists(Log + ".3"));
        Assert.All(Directory.GetFiles(Path.GetDirectoryName(Log)!), f => Assert.True(new FileInfo(f).Length <= 30, f));
    }

    [Fact]
    public void A_reopened_file_counts_what_it_already_holds_and_a_long_line_stands_alone()
    {
        using (var log = new RollingLogFile(Log, maxBytes: 30, kept: 1)) log.WriteLine("first run");
        // The 10 bytes already there plus the 40-byte line exceed 30, so the file rolls first.
        // Writing "after" rolls again, and with one old file kept, "first run" is dropped.
        using (var log = new RollingLogFile(Log, maxBytes: 30, kept: 1))
        {
            log.WriteLine("second run, a line longer than the size");
            log.WriteLine("after");
        }
        Assert.Equal(["after"], Lines(Log));
        Assert.Equal(["second run, a line longer than the size"], Lines(Log + ".1"));
        Assert.False(File.Exists(Log + ".2"));
    }

    [Fact]
    public void Console_lines_in_the_log_file_carry_the_date()
    {
        EngineConsole.OpenLogFile(Log);
        EngineConsole.Info("dated");
        EngineConsole.CloseLogFile();
        var line = Assert.Single(Lines(Log));
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[info\] dated$"), line);
    }
}
