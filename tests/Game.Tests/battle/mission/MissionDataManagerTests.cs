/*
 * Drives the mission data manager through a mission's running totals, the carry-over into the next
 * mission and the lookups in the missions table. Tests that change totals begin with Start, call
 * the manager, then check the MissionData object they kept and the messages recorded by the
 * BusLog. The manager is reached through a singleton, so the constructor and Dispose both reset
 * it, and the shared test collection keeps other tests of that collection from running at the same
 * time. The constructor also writes the small table below before any test first asks for the
 * manager.
 */
using System.Numerics;
using Data.Manager;
using Data.RuntimeData;
using Messages;
using Modules.Patterns;
using Modules.Utilities;

namespace Game.Tests.Battle.Mission;

[Collection(GlobalState.Name)]
public sealed class MissionDataManagerTests : IDisposable
{
    /// <summary>
    /// The gold cells differ on purpose: "4#7" and "2#3" are usable ranges, while "5" in row 2-1 is
    /// one number where two bounds are needed and feeds the failure test.
    /// </summary>
    private const string Missions =
        "mission_id,golds,exp,flags,blocks_hp,unlock_golds\n" +
        "chapter-mission,int list,amount,amount,int,int list\n" +
        "1-3,4#7,15,20,12,3#6\n" +
        "1-12,2#3,150,90,12,3#6\n" +
        "2-1,5,1,1,12,3#6\n";

    private readonly PlayerRecordsScope scope = new();
    private readonly BusLog bus;

    public MissionDataManagerTests()
    {
        // A manager left over from another test would still hold its mission, and
        // ChangesWithoutARunningMissionAreRefused expects CurrentMission to be null on first
        // access.
        Singleton<MissionDataManager>.ResetForTests();
        scope.Resources.Write("CSV/missions.csv", Missions);
        // Checks on bus.Order cover these five message types, so a new message has to be listened
        // for here before a test can prove its absence.
        bus = new BusLog().Listen<GoldChange>().Listen<FlagsChange>().Listen<Messages.CollectFlags>()
            .Listen<RivalChange>().Listen<MissionStart>();
    }

    public void Dispose()
    {
        Singleton<MissionDataManager>.ResetForTests();
        scope.Dispose();
    }

    private static MissionDataManager Manager => Singleton<MissionDataManager>.Instance;

    /// <summary>
    /// Hands back the same object it started, so a test can read totals from it directly: the
    /// manager updates the running MissionData in place.
    /// </summary>
    private static MissionData Start(MissionData md)
    {
        Manager.StartMission(md);
        return md;
    }

    [Fact]
    public void GoldStopsAtZeroButTheRecordCarriesTheRequestedChange()
    {
        var md = Start(new MissionData { GoldsNum = 3 });
        // From 3, a change of -5 stops at 0 instead of -2, then +2 and +7 give 9. The messages
        // keep the requested amounts, so the first says -5 although only 3 was there, and the
        // clear reports -9, what it really removed.
        Manager.GoldsChange(-5);
        Assert.Equal(0, md.GoldsNum);
        Manager.GoldsChange(2);
        Assert.Equal(2, md.GoldsNum);
        Manager.GoldsChange(7);
        Manager.GoldsClear();
        Assert.Equal(0, md.GoldsNum);
        Assert.Equal(new[] { -5, 2, 7, -9 }, bus.Of<GoldChange>().Select(g => g.Delta));
    }

    [Fact]
    public void FlagsAreAddedBeforeTheCollectionIsAnnouncedAndClearedWithANegativeDelta()
    {
        var md = Start(new MissionData { FlagsNum = new BigNumber(5) });
        var screen = new Vector3(10, 20, 3);
        BigNumber? seenTotal = null;
        // The handler reads the total while the message is being delivered. It sees 5 + 20 = 25
        // only if the manager adds first and publishes afterwards; the other order would show 5.
        Singleton<MessageBus>.Instance.Subscribe<Messages.CollectFlags>(this, (_, _) => seenTotal = md.FlagsNum);

        Manager.CollectFlags(new BigNumber(20), screen);

        Assert.Equal(0, new BigNumber(25).CompareTo(seenTotal));
        var collected = Assert.Single(bus.Of<Messages.CollectFlags>());
        // The message carries the 20 just collected, not the new total of 25.
        Assert.Equal(0, new BigNumber(20).CompareTo(collected.Delta));
        Assert.Equal(screen, collected.ScreenPosition);

        Manager.FlagsClear();
        Assert.True(md.FlagsNum.IsZero());
        // Single also proves that CollectFlags sent no FlagsChange of its own; the one recorded
        // comes from the clear and takes away the whole 25.
        Assert.Equal(0, new BigNumber(-25).CompareTo(Assert.Single(bus.Of<FlagsChange>()).Delta));
    }

    [Fact]
    public void ExperienceChangesQuietly()
    {
        var md = Start(new MissionData());
        Manager.ExpChange(new BigNumber(15));
        Manager.ExpChange(new BigNumber(5));
        Assert.Equal(0, new BigNumber(20).CompareTo(md.ExpNum));
        Manager.ExpClear();
        Assert.True(md.ExpNum.IsZero());
        // The only message is the one from Start, so two additions and a clear published none of
        // the types listened for.
        Assert.Equal(new[] { typeof(MissionStart) }, bus.Order);
    }

    // Every army change is announced, also when the counts refuse it.
    [Theory]
    [InlineData("unlock", 1, 3, 4, 2)]
    [InlineData("unlock", 3, 5, 4, 0)]
    [InlineData("unlock", 4, 2, 4, 3)]
    [InlineData("die-blue", 2, 0, 4, 3)]
    [InlineData("die-blue", 3, 2, 4, 3)]
    [InlineData("die-red", 4, 2, 0, 3)]
    [InlineData("die-red", 5, 2, 4, 3)]
    [InlineData("die-neutral", 1, 2, 4, 3)]
    public void ArmiesMoveBetweenSidesWithoutGoingNegative(string change, int num, int blue, int red, int neutral)
    {
        // An unlock moves units from neutral to blue: 1 turns (2, 4, 3) into (3, 4, 2). A number
        // above what the side holds is refused whole, not capped, so unlocking 4 of 3 or losing 3
        // of 2 blue changes nothing.
        var md = Start(new MissionData { BlueNum = 2, RedNum = 4, NeutralNum = 3 });
        switch (change)
        {
            case "unlock": Manager.ArmyUnlock(num); break;
            case "die-blue": Manager.ArmyDie(Runtime.Faction.Blue, num); break;
            case "die-red": Manager.ArmyDie(Runtime.Faction.Red, num); break;
            // Neutral deaths leave the counts alone, the neutral count staying at 3, yet still
            // announce a change.
            default: Manager.ArmyDie(Runtime.Faction.Neutral, num); break;
        }
        Assert.Equal((blue, red, neutral), (md.BlueNum, md.RedNum, md.NeutralNum));
        // Neutral units are left out of RivalNum: after unlocking 1 it is 3 + 4 = 7.
        Assert.Equal(blue + red, md.RivalNum);
        // Exactly one also means that starting the mission publishes no RivalChange.
        Assert.Equal(1, bus.Count<RivalChange>());
    }

    [Fact]
    public void TheLastOccupiedFlagEndsTheMissionAndEachOneIsAnnounced()
    {
        Start(new MissionData { Flags = 2 });
        // The return value tells whether the mission is decided: false at 1 of 2 flags, true at 2
        // of 2.
        Assert.False(Manager.OccupyFlag());
        Assert.True(Manager.OccupyFlag());
        Assert.Equal(2, bus.Count<RivalChange>());
    }

    [Fact]
    public void GoldBlocksAreAllConsumedOnceEachIsDugOut()
    {
        Start(new MissionData { TotalGoldBlocks = 2 });
        Manager.ExploitGoldBlocks();
        Assert.False(Manager.ConsumedAllGoldBlocks());
        Manager.ExploitGoldBlocks();
        Assert.True(Manager.ConsumedAllGoldBlocks());
    }

    [Fact]
    public void MedalsAddUpPerTroopKind()
    {
        var md = Start(new MissionData());
        Manager.AddArmyMedals(3, 4);
        Manager.AddArmyMedals(1, 2);
        Manager.AddArmyMedals(3, 6);
        // The first argument is the key and the second is added to it, so kind 3 ends at 4 + 6 =
        // 10.
        Assert.Equal(new Dictionary<int, long> { [3] = 10, [1] = 2 }, md.Medals);
    }

    [Fact]
    public void ANewMissionCarriesGoldFlagsAndExperienceButNotMedals()
    {
        // OccupiedFlags and BlueNum are set to non-zero values so that a wrong carry-over of them
        // would show in the new mission.
        var first = Start(new MissionData { GoldsNum = 7, FlagsNum = new BigNumber(15), ExpNum = new BigNumber(30), OccupiedFlags = 2, BlueNum = 4 });
        Manager.AddArmyMedals(3, 5);
        MissionData? seenAtStart = null;
        // Records what CurrentMission is during the message; listeners must already find the new
        // mission there, so the manager has to switch before it publishes.
        Singleton<MessageBus>.Instance.Subscribe<MissionStart>(this, (_, _) => seenAtStart = Manager.CurrentMission);

        // The argument is evaluated first, so the new data is built from the old mission before
        // Start replaces it.
        var next = Start(MissionData.CarriedOverFrom(Manager.CurrentMission));
        Manager.CollectFlags(new BigNumber(10), Vector3.Zero);

        Assert.Same(next, Manager.CurrentMission);
        Assert.Same(next, seenAtStart);
        Assert.Equal(7, next.GoldsNum);
        Assert.Equal(0, new BigNumber(25).CompareTo(next.FlagsNum));
        // Collecting 10 raised the new mission to 25 while the old one kept 15, so the two do not
        // share a running total.
        Assert.Equal(0, new BigNumber(15).CompareTo(first.FlagsNum));
        Assert.Equal(0, new BigNumber(30).CompareTo(next.ExpNum));
        Assert.Empty(next.Medals);
        Assert.Equal((0, 0), (next.OccupiedFlags, next.BlueNum));
        Assert.Equal(2, bus.Count<MissionStart>());
        // Without an earlier mission the carry-over begins from zero gold instead of throwing.
        Assert.Equal(0, MissionData.CarriedOverFrom(null).GoldsNum);
    }

    [Fact]
    public void ChangesWithoutARunningMissionAreRefused()
    {
        Assert.Null(Manager.CurrentMission);
        Assert.Throws<InvalidOperationException>(() => Manager.GoldsChange(1));
        Assert.Throws<InvalidOperationException>(() => Manager.OccupyFlag());
        // The refusal comes before anything is published, so listeners hear nothing of a change
        // that did not happen.
        Assert.Empty(bus.Order);
    }

    [Fact]
    public void TheTableIsReadByChapterHyphenMission()
    {
        Assert.Equal("1-12", MissionDataManager.MissionKey(1, 12));
        Assert.Equal(0, new BigNumber(90).CompareTo(Manager.GetFlagsByMission(1, 12)));
        Assert.Equal(0, new BigNumber(150).CompareTo(Manager.GetExpByMission(1, 12)));
        // The range "2#3" can only yield 2, because the upper bound is exclusive.
        Assert.Equal(2, Manager.GetRandomGoldsByMission(1, 12));

        RandomUtils.SetSeed(7);
        // InRange includes both ends, so "4#7" must yield 4, 5 or 6. The seed makes the 50 draws
        // repeatable.
        for (int i = 0; i < 50; i++) Assert.InRange(Manager.GetRandomGoldsByMission(1, 3), 4, 6);
    }

    [Fact]
    public void AMissingRowOrAShortGoldRangeFailsClearly()
    {
        // The table has no row 1-1; the exception quotes the key, which points the reader to the
        // missing row.
        var missing = Assert.Throws<KeyNotFoundException>(() => Manager.GetExpByMission(1, 1));
        Assert.Contains("\"1-1\"", missing.Message);
        var shortRange = Assert.Throws<InvalidDataException>(() => Manager.GetRandomGoldsByMission(2, 1));
        Assert.Contains("\"2-1\"", shortRange.Message);
    }
}
