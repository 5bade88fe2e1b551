using System.Globalization;

namespace App;

/// <summary>The host's command line: --headless, --data-dir DIR, --frames N, --seconds S, --screenshot FILE, --device FILE.</summary>
internal sealed record HostOptions
{
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public string? DeviceProfile { get; init; }
    public bool TestHooks { get; init; } // end-to-end tests only; not a user option

    public const string Usage =
        "usage: Launcher.App [--headless] [--data-dir DIR] [--frames N] [--seconds S] [--screenshot FILE] [--device FILE]";

    /// <summary>Parses the arguments; an error text instead when they are not of this form.</summary>
    public static (HostOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{a} needs a value");
            try
            {
                o = a switch
                {
                    "--headless" => o with { Headless = true },
                    "--data-dir" => o with { DataDir = Next() },
                    "--frames" => o with { Frames = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture) },
                    "--seconds" => o with { Seconds = double.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture) },
                    "--screenshot" => o with { Screenshot = Next() },
                    "--device" => o with { DeviceProfile = Next() },
                    "--test-hooks" => o with { TestHooks = true },
                    _ => throw new FormatException($"unknown option {a}"),
                };
            }
            catch (FormatException ex) { return (null, ex.Message); }
            catch (OverflowException) { return (null, $"{a}: value out of range"); }
        }
        if (o.Frames is <= 0) return (null, "--frames must be at least 1");
        if (o.Seconds is <= 0 || o.Seconds is double s && double.IsNaN(s)) return (null, "--seconds must be positive");
        return (o, null);
    }
}
