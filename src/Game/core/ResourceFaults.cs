using System.Text.Json;
using Data.AutoCSV;
using Data.Manager;
using Engine;
using Modules.Config;
using Modules.Patterns;

namespace Runtime;

/// <summary>A resource file that cannot be read, as the error panel shows it: the file, the place in it when known, and what is wrong.</summary>
public sealed record ResourceFault(string File, string? Where, string Detail)
{
    /// <summary>The fault <paramref name="error"/> reports of <paramref name="file"/>; a resource's own exception names its file and place.</summary>
    public static ResourceFault Of(string file, Exception error) => error switch
    {
        ResourceFormatException r => new(r.File, r.Where, r.Message),
        { InnerException: JsonException json } => new(file, json.LineNumber is { } line ? $"line {line + 1}, column {json.BytePositionInLine + 1}" : null, error.Message),
        _ => new(file, null, error.Message),
    };
}

/// <summary>
/// Reads the resources up front, so a broken one is told on screen before it can leave a black
/// screen or an empty battle: the build settings and every table when the game boots, the mission
/// files of a group before its battle starts.
/// </summary>
public static class ResourceCheck
{
    /// <summary>The first fault of the files the whole game stands on, logged; null when they all read.</summary>
    public static ResourceFault? Boot()
    {
        var fault = Settings() ?? Tables();
        if (fault != null) Log.Error($"A game file cannot be read: {fault.Detail}");
        return fault;
    }

    /// <summary>
    /// The first fault of the mission files from mission <paramref name="first"/> of
    /// <paramref name="chapter"/> to the end of its group (the battles a START plays), logged; null when they all read.
    /// </summary>
    public static ResourceFault? Group(int chapter, int first)
    {
        var last = (first - 1) / MissionProgress.GroupSize * MissionProgress.GroupSize + MissionProgress.GroupSize;
        for (var mission = first; mission <= Math.Min(last, MissionProgress.MissionsPerChapter); mission++)
        {
            var name = MissionRootBuilder.NameOf(chapter, mission);
            try
            {
                MissionFileReader.Load(name);
            }
            catch (MissionFormatException e)
            {
                Log.Error($"A mission file cannot be read: {e.Message}");
                return ResourceFault.Of(name + ".json", e);
            }
        }
        return null;
    }

    /// <summary>The build settings the boot reads: the store's key, then what the services start with.</summary>
    private static readonly string[] BootSettings =
    [
        "StorePassword", GameManager.AdsSdkKeySetting, GameManager.RewardedAdUnitSetting, GameManager.InterstitialAdUnitSetting,
        AdFill.Setting, AttributionHelper.AppTokenSetting,
    ];

    private static ResourceFault? Settings()
    {
        var file = BuildSettings.ResourcePath + ".json";
        foreach (var name in BootSettings)
        {
            try
            {
                BuildSettings.GetText(name);
            }
            catch (InvalidOperationException e)
            {
                var fault = ResourceFault.Of(file, e);
                // A file that parses lacks the setting itself.
                return e.InnerException == null && e.Message.Contains($"\"{name}\"") ? fault with { Where = $"setting \"{name}\"" } : fault;
            }
        }
        return null;
    }

    private static ResourceFault? Tables()
    {
        var tables = Singleton<AutoCsvReaderManager>.Instance;
        return Table(ChaptersCSVAutoReader.Path, () => tables.ChaptersCSVAutoModelDic)
            ?? Table(MissionsCSVAutoReader.Path, () => tables.MissionsCSVAutoModelDic)
            ?? Table(RanksCSVAutoReader.Path, () => tables.RanksCSVAutoModelDic)
            ?? Table(SkillsCSVAutoReader.Path, () => tables.SkillsCSVAutoModelDic)
            ?? Table(TroopsCSVAutoReader.Path, () => tables.TroopsCSVAutoModelDic)
            ?? Table(LocalizationCSVAutoReader.Path, () => tables.LocalizationCSVAutoModelDic);
    }

    private static ResourceFault? Table(string path, Func<object> load)
    {
        try
        {
            load();
            return null;
        }
        catch (Exception e) when (e is FormatException or IOException or ArgumentException)
        {
            return ResourceFault.Of(path + ".csv", e);
        }
    }
}
