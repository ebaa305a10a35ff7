using System.Diagnostics;
using System.Globalization;

// Figures (3000 frames a scale, this machine), medians: before troops searched on a cadence,
// 0.33, 0.65, 1.41, 3.18 ms (1.99, 4.30, 9.67 times 1x), 30 KB allocated at 1x, 4x and 8x
// (dig particles built in play, Jitter's contact solver); after, 0.13, 0.23, 0.44, 1.00 ms
// (1.74, 3.31, 7.46 times 1x; 7.15 in a second run), 0 B at every scale. The p95 at 8x
// (3.4-4.2 ms) is the driver planning its path over a field eight times larger.

/// <summary>
/// A console mode that plays the steady <see cref="BenchBattle"/> at 1, 2, 4 and 8 times its units
/// and blocks, in one process, and prints each scale's median and 95th-percentile frame, its cost
/// against the 1x median, and the managed bytes its frames allocated: whether the battle frame
/// grows with the battle and no faster. "battle-scale [frames] [scale]" (one scale only: to profile it).
/// </summary>
internal static class BattleScale
{
    private static readonly int[] Scales = [1, 2, 4, 8];

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        int[] scales = args.Length > 2 ? [int.Parse(args[2], CultureInfo.InvariantCulture)] : Scales;
        // A first 1x battle only warms the code up, so the 1x figures are not the JIT's.
        Measure(1, frames, print: false);
        double baseline = 0;
        foreach (var scale in scales)
        {
            var (median, p95, bytes, troops) = Measure(scale, frames, print: true);
            if (scale == 1) baseline = median;
            Console.WriteLine(FormattableString.Invariant(
                $"{scale}x: {troops} troops, median {median:0.000} ms, p95 {p95:0.000} ms, {median / baseline:0.00} times 1x, {bytes} B allocated in {frames} frames"));
        }
        return 0;
    }

    private static (double Median, double P95, long Bytes, int Troops) Measure(int scale, int frames, bool print)
    {
        using var battle = new BenchBattle(hud: true, scale, quiet: !print);
        battle.Host.Step(BenchBattle.WarmUpFrames);
        var times = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            battle.Host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        Array.Sort(times);
        return (times[frames / 2], times[frames * 95 / 100], allocated, battle.Troops);
    }
}
