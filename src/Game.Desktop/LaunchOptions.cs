using System.Globalization;

namespace Game.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public bool Help { get; init; }

    public const string Usage =
        "Usage: Flagfall [--data-dir DIR] [--screenshot FILE --frames N] [--seed N]\n" +
        "  --data-dir DIR     keep progress in DIR (default: $XDG_DATA_HOME/Flagfall or ~/.local/share/Flagfall)\n" +
        "  --screenshot FILE  save the frame after --frames N frames as a PNG and exit\n" +
        "  --frames N         stop after N frames (default 30 with --screenshot)\n" +
        "  --seed N           fix the random seed\n" +
        "  --help             show this text";

    /// <summary>Parses the arguments; a bad command line throws with a message for the player.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"{arg} needs a value.");
            int Number()
            {
                var text = Value();
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                    ? n
                    : throw new ArgumentException($"{arg} needs a whole number, not '{text}'.");
            }
            options = arg switch
            {
                "--data-dir" => options with { DataDir = Value() },
                "--screenshot" => options with { ScreenshotPath = Value() },
                "--frames" => options with { Frames = Number() },
                "--seed" => options with { Seed = Number() },
                "--help" or "-h" => options with { Help = true },
                _ => throw new ArgumentException($"Unknown option '{arg}'."),
            };
        }
        if (options.Frames is < 1) throw new ArgumentException("--frames must be at least 1.");
        if (options.ScreenshotPath != null && options.Frames == null) options = options with { Frames = 30 };
        return options;
    }
}
