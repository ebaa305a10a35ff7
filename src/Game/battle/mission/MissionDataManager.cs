using System.Numerics;
using Data.AutoCSV;
using Data.RuntimeData;
using Messages;
using Modules.Patterns;
using Modules.Utilities;
using Runtime;

namespace Data.Manager;

/// <summary>
/// Owner of the running mission's record: every change of the battle's state goes through here
/// and is announced on the bus for the battle screen. Main thread only.
/// </summary>
public sealed class MissionDataManager
{
    private MissionData? missionData;

    /// <summary>The running mission's record; null until the first mission starts.</summary>
    public MissionData? CurrentMission => missionData;

    public void SetMissionData(MissionData? md) => missionData = md;

    /// <summary>Makes <paramref name="md"/> the running record and announces the start.</summary>
    public void StartMission(MissionData md)
    {
        ArgumentNullException.ThrowIfNull(md);
        missionData = md;
        Publish<MissionStart>(null);
    }

    /// <summary>Changes the carried gold, stopping at 0; the record carries the requested change.</summary>
    public void GoldsChange(int gold)
    {
        var md = Running();
        md.GoldsNum = Math.Max(md.GoldsNum + gold, 0);
        Publish(new GoldChange { Delta = gold });
    }

    public void GoldsClear()
    {
        var md = Running();
        int old = md.GoldsNum;
        md.GoldsNum = 0;
        Publish(new GoldChange { Delta = -old });
    }

    public void ExpChange(BigNumber exp)
    {
        ArgumentNullException.ThrowIfNull(exp);
        var md = Running();
        md.ExpNum = md.ExpNum + exp;
    }

    public void ExpClear() => Running().ExpNum = new BigNumber();

    public void FlagsClear()
    {
        var md = Running();
        var old = md.FlagsNum;
        md.FlagsNum = new BigNumber();
        Publish(new FlagsChange { Delta = old * -1 });
    }

    /// <summary>Adds won flags; they fly in on screen from <paramref name="screenPos"/>.</summary>
    public void CollectFlags(BigNumber flags, Vector3 screenPos)
    {
        ArgumentNullException.ThrowIfNull(flags);
        var md = Running();
        md.FlagsNum = md.FlagsNum + flags;
        Publish(new Messages.CollectFlags { Delta = flags.Clone(), ScreenPosition = screenPos });
    }

    /// <summary>Neutral units joined the blue side; nobody moves when too few are left.</summary>
    public void ArmyUnlock(int delta)
    {
        var md = Running();
        if (md.NeutralNum - delta >= 0)
        {
            md.NeutralNum -= delta;
            md.BlueNum += delta;
        }
        Publish<RivalChange>(null);
    }

    /// <summary>Units of a fighting side died; a count never goes below 0 and neutrals are not counted.</summary>
    public void ArmyDie(int faction, int num)
    {
        var md = Running();
        if (faction == Faction.Red && md.RedNum - num >= 0) md.RedNum -= num;
        else if (faction == Faction.Blue && md.BlueNum - num >= 0) md.BlueNum -= num;
        Publish<RivalChange>(null);
    }

    public void AddArmyMedals(int troopId, long medals)
    {
        var medalsByTroop = Running().Medals;
        medalsByTroop[troopId] = medalsByTroop.GetValueOrDefault(troopId) + medals;
    }

    /// <summary>Counts an occupied flag; true when it was the last one.</summary>
    public bool OccupyFlag()
    {
        var md = Running();
        md.OccupiedFlags += 1;
        Publish<RivalChange>(null);
        return md.OccupiedFlags >= md.Flags;
    }

    /// <summary>
    /// Settles the running battle as won or lost. False, changing nothing, when it was settled
    /// already: a battle ends once, whatever else happens in it afterwards.
    /// </summary>
    public bool Decide(bool passed)
    {
        var md = Running();
        if (md.Passed.HasValue) return false;
        md.Passed = passed;
        return true;
    }

    public void ExploitGoldBlocks() => Running().ExploitBlocks += 1;

    public bool ConsumedAllGoldBlocks()
    {
        var md = Running();
        return md.ExploitBlocks >= md.TotalGoldBlocks;
    }

    /// <summary>The missions table's key: chapter, hyphen, mission, no leading zeros.</summary>
    public static string MissionKey(int chapter, int mission) => MissionKeys[chapter, mission];

    // Looked up for every gold block dug: each key is made once.
    private static readonly NumberPairTexts MissionKeys = new("{0}-{1}");

    /// <exception cref="KeyNotFoundException">The table has no row for the mission.</exception>
    public MissionsCSVAutoModel GetMissionConfig(int chapter, int mission)
    {
        string key = MissionKey(chapter, mission);
        return Singleton<AutoCsvReaderManager>.Instance.MissionsCSVAutoModelDic.TryGetValue(key, out var row)
            ? row
            : throw new KeyNotFoundException($"The missions table has no row \"{key}\".");
    }

    public BigNumber GetFlagsByMission(int chapter, int mission) => GetMissionConfig(chapter, mission).flags;

    public BigNumber GetExpByMission(int chapter, int mission) => GetMissionConfig(chapter, mission).exp;

    /// <summary>Gold bars one gold block of the mission yields, drawn from the row's range.</summary>
    /// <exception cref="InvalidDataException">The row's golds column holds fewer than two values.</exception>
    public int GetRandomGoldsByMission(int chapter, int mission)
    {
        var (least, aboveMost) = GoldsRange(chapter, mission);
        return RandomUtils.Range(least, aboveMost);
    }

    /// <summary>The most gold bars one gold block of the mission can yield.</summary>
    /// <exception cref="InvalidDataException">The row's golds column holds fewer than two values.</exception>
    public int GetMostGoldsByMission(int chapter, int mission) => GoldsRange(chapter, mission).AboveMost - 1;

    // The golds column: the least a block yields and one more than the most.
    private (int Least, int AboveMost) GoldsRange(int chapter, int mission)
    {
        var golds = GetMissionConfig(chapter, mission).golds;
        if (golds.Count < 2)
            throw new InvalidDataException($"The golds of mission \"{MissionKey(chapter, mission)}\" need two values, found {golds.Count}.");
        return (golds[0], golds[1]);
    }

    private MissionData Running() =>
        missionData ?? throw new InvalidOperationException("No mission is running.");

    private static void Publish<T>(T? msg) => Singleton<MessageBus>.Instance.Publish(msg);
}
