using System.Globalization;
using Data.DBCollection;
using Data.Manager;
using Data.RuntimeData;
using Engine;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// Canned progress for looking at the menus as a grown player sees them, played on an in-memory
/// copy of the player's records so nothing the run changes is saved over the real progress.
/// </summary>
public static class ProgressPresets
{
    public const string Veteran = "veteran";

    public static readonly string[] Names = [Veteran];

    /// <summary>Copies <paramref name="saved"/> into memory and applies the preset named <paramref name="name"/> to the copy.</summary>
    public static void Apply(ISettingsStore saved, string name)
    {
        if (name != Veteran) throw new ArgumentException($"Unknown preset '{name}'.");
        SettingsStore.Current = MemoryCopy(saved);
        CommonDataCollection.IsNewUser = false;
        CommonDataCollection.GuideStep = 2;
        CommonDataCollection.PlayerLv = 5;
        // More experience than the next level needs, so the quick level-up shows.
        CommonDataCollection.PlayerExp = Singleton<PlayerDataManager>.Instance.GetPlayerUpgradeExp(5) + BigNumber.One;
        CommonDataCollection.RankPoints = 3;
        CommonDataCollection.Coins = new BigNumber(5000);
        CommonDataCollection.GameChapter = 1;
        CommonDataCollection.GameUnlockLv = CommonDataCollection.GameLv = 6;
        var troops = Singleton<TroopsDataManager>.Instance;
        // One troop ready to train, one halfway there, one with a finished training to claim.
        troops.AddMedals(TroopIds.Infantry, 100);
        troops.AddMedals(TroopIds.Squad, 50);
        troops.AddMedals(TroopIds.Tank, 100);
        troops.StartTraining(TroopIds.Tank);
        var tank = troops.GetTrainingData(TroopIds.Tank);
        tank.Timestamp = TimeUtils.GetCurrentUTCSeconds();
        TroopsDataCollection.Instance.Set(TroopIds.Tank.ToString(CultureInfo.InvariantCulture), tank);
    }

    /// <summary>
    /// A commander grown as far as a player is at a point of the campaign: every skill at
    /// <paramref name="level"/>, and the rank past it (the rank rises once all skills reach it).
    /// Writes the current records; the mission's <c>skills</c> column gives the level.
    /// </summary>
    public static void SetEverySkill(int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        for (var skill = SkillIds.First; skill <= SkillIds.Last; skill++)
            SkillsDataCollection.Instance.Set(skill.ToString(CultureInfo.InvariantCulture), level);
        CommonDataCollection.RankLv = level + 1;
    }

    /// <summary>An in-memory copy of every record in <paramref name="saved"/>.</summary>
    public static MemorySettingsStore MemoryCopy(ISettingsStore saved)
    {
        var copy = new MemorySettingsStore();
        foreach (var key in saved.Keys())
            if (saved.GetString(key) is { } value) copy.SetString(key, value);
        return copy;
    }
}
