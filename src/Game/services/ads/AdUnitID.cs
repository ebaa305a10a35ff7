/*
 * Holds the ad placement names as string constants and the states of a rewarded-video request as
 * an enum; it has no logic of its own.
 */
namespace Runtime;

/// <summary>The ad placement names; each equals its own name.</summary>
public static class AdUnitID
{
    /// <summary>
    /// The value follows the identifier through nameof, so renaming a constant also changes the
    /// string that its users pass on.
    /// </summary>
    public const string Video_LevelComplete = nameof(Video_LevelComplete);
    public const string Video_LevelRevival = nameof(Video_LevelRevival);
    public const string Video_TroopTraining = nameof(Video_TroopTraining);
    public const string Video_FreeSkillUpgrade = nameof(Video_FreeSkillUpgrade);
    public const string Video_ExtraSkillPoints = nameof(Video_ExtraSkillPoints);
    public const string Video_BattleGoldBox = nameof(Video_BattleGoldBox);
    public const string Video_BattleChargeReset = nameof(Video_BattleChargeReset);
    public const string Video_Offline = nameof(Video_Offline);
    public const string Inter_NoAds = nameof(Inter_NoAds);
    public const string Inter_FreeCoins = nameof(Inter_FreeCoins);
    public const string Inter_GlobalStatic = nameof(Inter_GlobalStatic);
    public const string Inter_Offline = nameof(Inter_Offline);
}

/// <summary>The state of the rewarded-video request.</summary>
public enum VideoStatus
{
    /// <summary>
    /// Being zero, this is what a VideoStatus field reads before anything is assigned to it.
    /// </summary>
    Idle = 0,
    Playing = 1,
    Loading = 2,
}
