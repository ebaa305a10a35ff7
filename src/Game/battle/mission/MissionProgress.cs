using Data.DBCollection;

namespace Data.Manager;

/// <summary>
/// How the common record's mission counters move. Missions run in groups of five within a
/// chapter of twenty; <see cref="CommonDataCollection.GameUnlockLv"/> holds the first mission
/// of the group in progress, so a defeat sends the player back to it.
/// </summary>
public static class MissionProgress
{
    public const int GroupSize = 5;
    public const int MissionsPerChapter = 20;
    public const int LastChapter = 4;

    /// <summary>Whether winning <paramref name="gameLv"/> ends its group (and opens the result window).</summary>
    public static bool EndsGroup(int gameLv) => gameLv % GroupSize == 0;

    /// <summary>Entering a battle starts from the group's first mission when the player left mid-group.</summary>
    public static void EnterBattle()
    {
        if (CommonDataCollection.GameLv > CommonDataCollection.GameUnlockLv)
            CommonDataCollection.GameLv = CommonDataCollection.GameUnlockLv;
    }

    /// <summary>A mission inside a group was won: the battle goes on with the next one.</summary>
    public static void AdvanceWithinGroup() => CommonDataCollection.GameLv += 1;

    /// <summary>
    /// The result window of a group was claimed. A success moves to the next group, past the
    /// twentieth mission into the next chapter (the last chapter repeats from its first
    /// mission, and the campaign counts as complete); a failure goes back to the group's first mission.
    /// </summary>
    public static void AdvanceAfterResult(bool success)
    {
        if (!success)
        {
            CommonDataCollection.GameLv = CommonDataCollection.GameUnlockLv;
            return;
        }
        int lv = CommonDataCollection.GameLv;
        if (lv % MissionsPerChapter != 0)
        {
            CommonDataCollection.GameLv = lv + 1;
        }
        else
        {
            CommonDataCollection.GameLv = 1;
            if (CommonDataCollection.GameChapter < LastChapter) CommonDataCollection.GameChapter += 1;
            else CommonDataCollection.CampaignComplete = true;
        }
        CommonDataCollection.GameUnlockLv = CommonDataCollection.GameLv;
    }
}
