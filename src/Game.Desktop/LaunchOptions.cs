/*
 * Turns the desktop game's arguments into one immutable record, which Program.Main reads to decide
 * what kind of run to start. Parse walks the list once: each option replaces the record with a
 * copy that has one more setting, and the local functions fetch and check the option's value,
 * moving the shared index past it. Rules that involve several options wait until the whole list is
 * read, so the order of options does not matter to them. Bad input surfaces as an
 * ArgumentException, which Main prints with the usage text before returning 2.
 */
using System.Globalization;
using Data.Manager;
using Runtime;

namespace Game.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// In the nullable options null means "not given", which keeps an explicit value such as seed 0
    /// distinct from no seed at all.
    /// </summary>
    public string? DataDir { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public bool Help { get; init; }
    /// <summary>
    /// True for both check scenes; ShowcaseScene only picks between them, so Main tests that one
    /// first.
    /// </summary>
    public bool Showcase { get; init; }

    /// <summary>Show the developers' tools (the test panel) in this run.</summary>
    public bool Dev { get; init; }

    /// <summary>The battle to start straight away, skipping the menu (a designer's shortcut).</summary>
    public (int Chapter, int Mission)? Mission { get; init; }

    /// <summary>With <see cref="Mission"/>: the scripted driver plays it, and the missions after it, with this policy.</summary>
    public DriverPolicy? Autoplay { get; init; }

    /// <summary>
    /// Matched exactly, case included, by Policy in Parse.
    /// </summary>
    public const string NovicePolicy = "novice";

    /// <summary>Play the whole campaign headless on fresh progress, print a row per mission and the summary, and exit (0 only when every mission was won).</summary>
    public bool AutoplayCampaign { get; init; }

    /// <summary>Lint every mission file on a headless engine, print the problems and exit, 1 when there are any.</summary>
    public bool LintMissions { get; init; }

    /// <summary>Canned progress to look at the menus with, on an in-memory copy of the records (<see cref="ProgressPresets"/>).</summary>
    public string? Preset { get; init; }

    /// <summary>Which check scene <c>--showcase</c> shows: null for the renderer check, "battle" for the battle's objects.</summary>
    public string? ShowcaseScene { get; init; }

    public const string BattleScene = "battle";

    /// <summary>The window's size in pixels at start-up, when not the logical 540x960 (to look at the letterbox).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>
    /// Applies to each side on its own: 100x100 passes, 99x800 is refused.
    /// </summary>
    public const int MinWindowSide = 100;

    /// <summary>Write the game's icon files (PNG and ICO) into this folder and exit.</summary>
    public string? WriteIcon { get; init; }

    /// <summary>
    /// Printed to standard output for --help and to standard error after a bad command line. The
    /// text is written by hand, so a new option needs a line here as well as an arm in Parse's
    /// switch, and the default of 30 frames repeats the number Parse sets.
    /// </summary>
    public const string Usage =
        "Usage: Flagfall [--data-dir DIR] [--screenshot FILE --frames N] [--seed N] [--showcase [battle]] [--window WxH] [--mission C-M [--autoplay [novice]]] [--preset veteran] [--lint-missions] [--autoplay-campaign] [--write-icon DIR] [--dev]\n" +
        "  --data-dir DIR     keep progress in DIR (default: $XDG_DATA_HOME/Flagfall or ~/.local/share/Flagfall)\n" +
        "  --screenshot FILE  save the frame after --frames N frames as a PNG and exit\n" +
        "  --frames N         stop after N frames (default 30 with --screenshot)\n" +
        "  --seed N           fix the random seed\n" +
        "  --showcase         show the renderer check scene instead of the game\n" +
        "  --showcase battle  show one of each battle object under the battle camera\n" +
        "  --window WxH       open the window at W by H pixels, shrunk to fit the screen (the game keeps its aspect)\n" +
        "  --mission C-M      start mission M of chapter C at once (progress is not saved in this run)\n" +
        "  --autoplay         with --mission: the scripted driver plays the battle and the missions after it\n" +
        "  --autoplay novice  the same, played as a first-time player: eight directions, straight at gold and flags\n" +
        "  --preset veteran   play a grown commander: level 5 with experience to level up, skill points, coins and medals (progress is not saved in this run)\n" +
        "  --lint-missions    check every mission file, print its problems and exit (1 when there are any)\n" +
        "  --autoplay-campaign  play 1-1 to 4-20 without a window on fresh progress (in memory, or in --data-dir),\n" +
        "                     print a row per mission and a summary, exit 0 only when all are won (with --seed, --data-dir)\n" +
        "  --write-icon DIR   write the game's icon as flagfall.png and flagfall.ico into DIR and exit\n" +
        "  --dev              show the developers' test panel in the menu\n" +
        "  --help             show this text";

    /// <summary>Parses the arguments; a bad command line throws with a message for the player.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // Starts from the defaults, and a repeated option overwrites the earlier one: "--seed 1
        // --seed 2" leaves 2.
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument and advances the loop's own index, so the loop does not read
            // the value as an option. Only a leading "--" marks an option here, so "--seed -5"
            // still yields "-5", while "--seed --dev" throws.
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"{arg} needs a value.");
            int Number()
            {
                var text = Value();
                // Accepts a leading sign and ignores the system's culture; a number too large for
                // an int fails like any other bad text. Range is not checked here: a negative
                // frame count is refused after the loop.
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                    ? n
                    : throw new ArgumentException($"{arg} needs a whole number, not '{text}'.");
            }
            string Folder()
            {
                // An empty argument, as a shell passes for a quoted unset variable, gets through
                // Value and is stopped here.
                var text = Value();
                return !string.IsNullOrWhiteSpace(text) ? text : throw new ArgumentException($"{arg} needs a folder, not an empty name.");
            }
            (int, int) Size()
            {
                var text = Value();
                // The pattern does not match a null pair, so malformed text and a side that is too
                // small end in the same error.
                return TwoNumbers(text, 'x') is var (w, h) && w >= MinWindowSide && h >= MinWindowSide
                    ? (w, h)
                    : throw new ArgumentException($"{arg} needs a size like 1280x800, each side at least {MinWindowSide}, not '{text}'.");
            }
            (int, int) ChapterAndMission()
            {
                var text = Value();
                return TwoNumbers(text, '-') is var (c, m)
                    && c is >= 1 and <= MissionProgress.LastChapter && m is >= 1 and <= MissionProgress.MissionsPerChapter
                    ? (c, m)
                    : throw new ArgumentException(
                        $"{arg} needs a chapter and a mission like 1-3 (chapter 1 to {MissionProgress.LastChapter}, mission 1 to {MissionProgress.MissionsPerChapter}), not '{text}'.");
            }
            string PresetName()
            {
                var name = Value();
                // The accepted names and the list in the error both come from the one array, so a
                // preset added there is known here.
                return Array.IndexOf(ProgressPresets.Names, name) >= 0
                    ? name
                    : throw new ArgumentException($"{arg} knows {string.Join(", ", ProgressPresets.Names)}, not '{name}'.");
            }
            string? Scene()
            {
                // The scene word is optional, so this looks ahead before consuming: at the end of
                // the list or before another "--" option the index stays put and null selects the
                // renderer check. Any other word is consumed and must be the battle scene.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                var name = args[++i];
                return name == BattleScene ? name : throw new ArgumentException($"--showcase shows '{BattleScene}' or the renderer check, not '{name}'.");
            }
            DriverPolicy Policy()
            {
                // Same look-ahead as in Scene, but a missing word gives Expert rather than null,
                // because a null Autoplay means the option was not given.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return DriverPolicy.Expert;
                var name = args[++i];
                return name == NovicePolicy ? DriverPolicy.Novice : throw new ArgumentException($"--autoplay plays as '{NovicePolicy}' or as the expert, not '{name}'.");
            }
            options = arg switch
            {
                "--data-dir" => options with { DataDir = Folder() },
                "--screenshot" => options with { ScreenshotPath = Value() },
                "--frames" => options with { Frames = Number() },
                "--seed" => options with { Seed = Number() },
                "--showcase" => options with { Showcase = true, ShowcaseScene = Scene() },
                "--window" => options with { WindowSize = Size() },
                "--mission" => options with { Mission = ChapterAndMission() },
                "--autoplay" => options with { Autoplay = Policy() },
                "--lint-missions" => options with { LintMissions = true },
                "--autoplay-campaign" => options with { AutoplayCampaign = true },
                "--write-icon" => options with { WriteIcon = Folder() },
                "--preset" => options with { Preset = PresetName() },
                "--dev" => options with { Dev = true },
                "--help" or "-h" => options with { Help = true },
                _ => throw new ArgumentException($"Unknown option '{arg}'."),
            };
        }
        if (options.Mission != null && options.Showcase) throw new ArgumentException("--mission and --showcase cannot be used together.");
        if (options.Autoplay != null && options.Mission == null) throw new ArgumentException("--autoplay plays a battle: give it one with --mission C-M.");
        // Records compare by value, so clearing the permitted options and comparing with a default
        // record detects whatever else was set. With "--seed 7" the cleared copy equals the
        // default and passes; adding "--dev" leaves Dev true and throws. A newly added option is
        // therefore refused here until it is cleared too.
        if (options.AutoplayCampaign && options with { AutoplayCampaign = false, Seed = null, DataDir = null, Help = false } != new LaunchOptions())
            throw new ArgumentException("--autoplay-campaign takes only --seed and --data-dir.");
        // A null Frames does not match this pattern, so only a given count of 0 or less throws.
        if (options.Frames is < 1) throw new ArgumentException("--frames must be at least 1.");
        // Main saves the picture on the last counted frame, so without a limit that frame would
        // never come. A count given by the player is kept.
        if (options.ScreenshotPath != null && options.Frames == null) options = options with { Frames = 30 };
        return options;
    }

    /// <summary>Two unsigned whole numbers joined by <paramref name="separator"/> ("1280x800", "1-3"); null otherwise.</summary>
    private static (int, int)? TwoNumbers(string text, char separator)
    {
        // Only bare digits count, without signs or spaces. "1-3" gives (1, 3), while "-1-3" splits
        // into three parts and gives null, as does a number too large for an int.
        var parts = text.Split(separator);
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var b)
            ? (a, b)
            : null;
    }
}
