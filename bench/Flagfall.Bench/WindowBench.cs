using System.Diagnostics;
using System.Globalization;
using Engine.Desktop;

namespace Flagfall.Bench;

/// <summary>
/// What the window benchmarks share: their command line, one frame, timed blocks of frames with
/// the managed bytes they allocate, and the median / 95th-percentile report.
/// </summary>
internal static class WindowBench
{
    public const int Block = 100;

    /// <summary>Reads <c>[--frames N] [--shots DIR]</c> after the mode; false (with a message) on a bad line or no display.</summary>
    public static bool TryParse(string mode, string[] args, out int frames, out string? shots)
    {
        frames = 600;
        shots = null;
        if (!DesktopWindow.DisplayAvailable())
        {
            Console.Error.WriteLine($"The {mode} benchmark needs a display (DISPLAY is not set); nothing was measured.");
            return false;
        }
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out var n) && n >= Block) frames = n;
            else if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
            else
            {
                Console.Error.WriteLine($"Unknown or bad argument '{args[i]}'. Usage: {mode} [--frames N (at least {Block})] [--shots DIR]");
                return false;
            }
        }
        return true;
    }

    public static void Frame(DesktopWindow window, Action draw, string? screenshot = null)
    {
        window.BeginFrame();
        draw();
        window.EndFrame(screenshot);
    }

    /// <summary>Runs <paramref name="count"/> frames, adding each one's milliseconds; gives the managed bytes they allocated.</summary>
    public static long Measure(DesktopWindow window, Action draw, int count, List<double> times)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Frame(window, draw);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Prints the median and 95th percentile of <paramref name="times"/> (sorted in place).</summary>
    public static (double Median, double P95) Report(string name, List<double> times)
    {
        times.Sort();
        var (median, p95) = (Percentile(times, 0.5), Percentile(times, 0.95));
        Console.WriteLine($"{name,-10} median {median:0.00} ms   p95 {p95:0.00} ms   ({times.Count} frames)");
        return (median, p95);
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Round(p * (sorted.Count - 1)))];
}
