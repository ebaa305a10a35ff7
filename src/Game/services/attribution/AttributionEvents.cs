/*
 * Looks a token up at each read, so a missing or non-text setting throws only then;
 * AttributionHelper reads just the one matching the watch count.
 */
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
}
