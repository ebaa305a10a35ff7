using Modules.Config;

namespace Runtime;

/// <summary>The attribution event tokens of the rewarded-video milestones (build settings).</summary>
public static class AttributionEvents
{
    public static string watch_1 => BuildSettings.GetText("AttributionWatch1");
    public static string watch_5 => BuildSettings.GetText("AttributionWatch5");
    public static string watch_10 => BuildSettings.GetText("AttributionWatch10");
    public static string watch_15 => BuildSettings.GetText("AttributionWatch15");
    public static string watch_20 => BuildSettings.GetText("AttributionWatch20");

    /// <summary>The milestone token of the <paramref name="count"/>th rewarded video watched; null for a count with none.</summary>
    public static string? ForWatchCount(int count) => count switch
    {
        1 => watch_1,
        5 => watch_5,
        10 => watch_10,
        15 => watch_15,
        20 => watch_20,
        _ => null,
    };

    /// <summary>The watch count whose milestone <paramref name="eventToken"/> is; 0 for a token of no milestone.</summary>
    public static int WatchCountOf(string eventToken)
    {
        foreach (var count in WatchCounts)
            if (ForWatchCount(count) == eventToken) return count;
        return 0;
    }

    private static readonly int[] WatchCounts = [1, 5, 10, 15, 20];
}
