using Modules.Patterns;

namespace Data.RuntimeData;

/// <summary>
/// What has happened so far in the running mission. Factions: 0 neutral, 1 blue (the player's
/// side), 2 red.
/// </summary>
public sealed class MissionData
{
    public string Mission = "";
    public int TotalGoldBlocks;
    /// <summary>Gold blocks dug out so far.</summary>
    public int ExploitBlocks;
    /// <summary>The gold the commander carries; never below 0.</summary>
    public int GoldsNum;
    public BigNumber FlagsNum = new();
    public BigNumber ExpNum = new();
    public int BlueNum;
    public int RedNum;
    public int NeutralNum;
    /// <summary>Flags in the mission.</summary>
    public int Flags;
    public int OccupiedFlags;
    /// <summary>Medals earned in this mission, by troop id.</summary>
    public Dictionary<int, long> Medals = new();
    /// <summary>How the battle ended: null while it is fought, true won, false lost. Settled once.</summary>
    public bool? Passed;

    public int RivalNum => BlueNum + RedNum;

    /// <summary>
    /// A fresh record for the next mission: within a group of five the gold, flags and
    /// experience of <paramref name="previous"/> carry over (the screens clear them when a group
    /// ends, so nothing carries then); medals never do.
    /// </summary>
    public static MissionData CarriedOverFrom(MissionData? previous)
    {
        var next = new MissionData();
        if (previous is null) return next;
        next.GoldsNum = previous.GoldsNum;
        next.FlagsNum = previous.FlagsNum.Clone();
        next.ExpNum = previous.ExpNum.Clone();
        return next;
    }
}
