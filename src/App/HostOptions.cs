using System.Globalization;

namespace App;

/// <summary>The host's command line: --headless, --data-dir DIR, --frames N, --seconds S, --screenshot FILE, --device FILE, --help.</summary>
internal sealed record HostOptions
{
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public string? DeviceProfile { get; init; }
    public bool TestHooks { get; init; } // end-to-end tests only; not a user option

    /// <summary>--help: print <see cref="Help"/> and exit 0.</summary>
    public bool ShowHelp { get; init; }

    public const string Usage =
        "usage: Launcher.App [--headless] [--data-dir DIR] [--frames N] [--seconds S] [--screenshot FILE] [--device FILE] [--help]";

    public const string Help = Usage + """

          --headless         no window; frames in real time
          --data-dir DIR     the persistent folder (default $XDG_DATA_HOME/APPNAME or ~/.local/share/APPNAME)
          --frames N         stop after N frames
          --seconds S        stop after S seconds
          --screenshot FILE  save the last frame as PNG (needs the window)
          --device FILE      a device profile for the desktop device SDK
          --help             print this and exit
        """;

    /// <summary>Parses the arguments; an error text instead when they are not of this form.</summary>
    public static (HostOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{a} needs a value");
            int WholeNumber(string v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n
                : throw new FormatException($"{a} needs a whole number, not '{v}'");
            double Number(string v) => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n
                : throw new FormatException($"{a} needs a number, not '{v}'");
            try
            {
                o = a switch
                {
                    "--headless" => o with { Headless = true },
                    "--data-dir" => o with { DataDir = Next() },
                    "--frames" => o with { Frames = WholeNumber(Next()) },
                    "--seconds" => o with { Seconds = Number(Next()) },
                    "--screenshot" => o with { Screenshot = Next() },
                    "--device" => o with { DeviceProfile = Next() },
                    "--test-hooks" => o with { TestHooks = true },
                    "--help" => o with { ShowHelp = true },
                    _ => throw new FormatException($"unknown option {a}"),
                };
            }
            catch (FormatException ex) { return (null, ex.Message); }
        }
        if (o.Frames is <= 0) return (null, "--frames must be at least 1");
        if (o.Screenshot != null && o.Headless) return (null, "--screenshot needs the window; it cannot be used with --headless");
        if (o.Seconds is <= 0 || o.Seconds is double s && double.IsNaN(s)) return (null, "--seconds must be positive");
        return (o, null);
    }
}
