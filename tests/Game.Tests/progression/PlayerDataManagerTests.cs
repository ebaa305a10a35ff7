/*
 * Exercises the player's progression through PlayerDataManager: experience and level-ups, skill
 * values, rolls and upgrades, and the stats that PlayerData, ActorData and TroopTrainingData
 * derive from levels. xUnit builds a new instance of the class per test case, so the scope field
 * prepares records and tables before the test body runs and Dispose closes it afterwards. The bus
 * log gathers the messages published meanwhile. Managers and records are reached through static
 * instances, so the class joins a shared collection whose tests do not run in parallel with one
 * another.
 */
using Data.DBCollection;
using Data.Manager;
using Data.RuntimeData;
using Messages;
using Modules.Patterns;
using Modules.Utilities;

namespace Game.Tests.Progression;

[Collection(GlobalState.Name)]
public sealed class PlayerDataManagerTests : IDisposable
{
    /// <summary>
    /// Kept in ascending order, because tests compare it directly with sorted rolls and with the
    /// order of upgrade messages.
    /// </summary>
    private static readonly int[] AllSkills = [1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008];

    private readonly PlayerRecordsScope scope = new PlayerRecordsScope().WithTables();
    /// <summary>
    /// Order holds just the listened types, so a further Listen here could change the sequences and
    /// counts asserted below.
    /// </summary>
    private readonly BusLog bus = new BusLog().Listen<PlayerExpChange>().Listen<SkillPointsChange>().Listen<SkillsLvChange>();

    private static PlayerDataManager Player => Singleton<PlayerDataManager>.Instance;

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Writes the level straight into the record, keyed by the id as text, so no point is spent and
    /// no SkillsLvChange is published.
    /// </summary>
    private static void SetLevel(int skillId, int level) => SkillsDataCollection.Instance.Set(skillId.ToString(), level);

    private static int LevelOf(int skillId) => Player.GetSkillsData(skillId).Level;

    /// <summary>
    /// From level 5 the rows lie on straight lines: 1,500 a level up to 10, 2,000 from 11 to 20,
    /// 3,000 from 21 to 40. The need drops between 10 and 11. Level 0 is not clamped but extends
    /// the first line: 3,500 - 5 × 1,500 = -4,000.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 500)]
    [InlineData(3, 1500)]
    [InlineData(4, 2000)]
    [InlineData(5, 3500)]
    [InlineData(10, 11_000)]
    [InlineData(11, 10_000)]
    [InlineData(20, 28_000)]
    [InlineData(21, 32_000)]
    [InlineData(40, 89_000)]
    [InlineData(0, -4_000)]
    public void EachLevelNeedsItsExperience(int level, long need)
    {
        Assert.Equal(0, Player.GetPlayerUpgradeExp(level).CompareTo(new BigNumber(need)));
    }

    [Fact]
    public void ExperienceGathersPastTheNeedAndTheLevelUpDropsTheSurplus()
    {
        // Level 1 needs 100, so 150 makes AddExp return true, yet the level stays at 1 until
        // UpgradePlayerLv is called.
        Assert.True(Player.AddExp(new BigNumber(150), sendMsg: true));
        Assert.Equal(0, CommonDataCollection.PlayerExp.CompareTo(new BigNumber(150)));
        Assert.Equal(1, CommonDataCollection.PlayerLv);
        var added = Assert.Single(bus.Of<PlayerExpChange>());
        Assert.False(added.IsLevelUp);
        Assert.Equal(0, added.Delta.CompareTo(new BigNumber(150)));

        Player.UpgradePlayerLv();

        Assert.True(CommonDataCollection.PlayerExp.IsZero());
        Assert.Equal(2, CommonDataCollection.PlayerLv);
        Assert.Equal(1, CommonDataCollection.RankPoints);
        // The first message comes from AddExp. The level-up announces the rank point before the
        // experience, so a listener to the last message already finds the point counted.
        Assert.Equal([typeof(PlayerExpChange), typeof(SkillPointsChange), typeof(PlayerExpChange)], bus.Order);
        var levelUp = bus.Of<PlayerExpChange>()[^1];
        Assert.True(levelUp.IsLevelUp);
        Assert.True(levelUp.Delta.IsZero());

        // Level 2 needs 500: nothing more happens yet.
        Assert.False(Player.AddExp(new BigNumber(499), sendMsg: false));
        // With 499 of 500 the call does nothing, and AddExp was told to stay silent, so the
        // message count remains 3.
        Player.UpgradePlayerLv();
        Assert.Equal(2, CommonDataCollection.PlayerLv);
        Assert.Equal(3, bus.Order.Count);
    }

    [Fact]
    public void ExperienceAddedOverManyMissionsIsNotCutByTheStoredForm()
    {
        CommonDataCollection.PlayerLv = 30;
        // 37 × 1,234 = 45,658. Rounding in the stored form would add up over the repeated reads
        // and writes and miss this exact sum.
        for (int i = 0; i < 37; i++) Player.AddExp(new BigNumber(1_234), sendMsg: false);
        Assert.Equal(0, CommonDataCollection.PlayerExp.CompareTo(new BigNumber(45_658)));
    }

    /// <summary>
    /// A split skill turns its value V into a chance, V modulo 100, and a count, V / 100 rounded
    /// down plus 1. V = 150 gives 50 and 2; V = 100 gives 0 and 2.
    /// </summary>
    [Theory]
    [InlineData(1001, 0, 100f, 0f)]
    [InlineData(1001, 3, 160f, 0f)]
    [InlineData(1004, 0, 50f, 1f)]   // no guaranteed extra, a 50 % chance of one
    [InlineData(1004, 1, 50f, 2f)]   // V = 150: one guaranteed, a 50 % chance of a second
    [InlineData(1007, 2, 0f, 2f)]    // V = 100
    [InlineData(1008, 2, 5.5f, 0f)]
    public void SkillValuesFollowTheTableAndSplitSkillsSplitIntoChanceAndCount(int skillId, int level, float effect1, float effect2)
    {
        // Level 0 writes no record, so those rows also cover a skill that has none yet.
        if (level > 0) SetLevel(skillId, level);
        Assert.Equal(new SkillsData(skillId, level, effect1, effect2), Player.GetSkillsData(skillId));
    }

    [Fact]
    public void ASkillMissingFromTheTableIsAnErrorAndOneOutsideTheRulesHasNoValue()
    {
        Assert.Throws<KeyNotFoundException>(() => Player.GetSkillsData(1009));
        Assert.Throws<KeyNotFoundException>(() => Player.UpgradeSkill(1009, isSPUpgrade: false));
        // The unknown id has to be rejected before anything is stored; otherwise a stray record
        // would remain.
        Assert.Empty(scope.Store.TextsWritten(nameof(SkillsDataCollection)));

        scope.Resources.Write("CSV/skills.csv", ProgressionTables.Skills + "2001,Luck,Skills#luck,Luck {0},7,1\n");
        // Drops the reader instance so that the next lookup reads the table with the added row
        // 2001.
        Singleton<AutoCsvReaderManager>.ResetForTests();
        Assert.Equal(new SkillsData(), Player.GetSkillsData(2001));
    }

    [Fact]
    public void RollsOfferEverySkillBelowTheRankAndNeverOneThatReachedIt()
    {
        // The seed makes the draws repeatable. With 200 draws over eight skills, missing one by
        // chance is practically ruled out.
        RandomUtils.SetSeed(7);
        var offered = new HashSet<int>();
        for (int i = 0; i < 200; i++) offered.Add(Player.RandomRollSkills());
        Assert.Equal(AllSkills, offered.Order());

        // The rank is 1 here, so level 1 has reached it and level 2 is past it; both drop out of
        // the roll.
        SetLevel(1003, 1);
        SetLevel(1006, 2);
        offered.Clear();
        for (int i = 0; i < 200; i++) offered.Add(Player.RandomRollSkills());
        Assert.Equal([1001, 1002, 1004, 1005, 1007, 1008], offered.Order());

        foreach (var skillId in AllSkills) SetLevel(skillId, 1);
        // -1 means no skill is left below the rank, and callers have to check for it before
        // upgrading.
        Assert.Equal(-1, Player.RandomRollSkills());
    }

    [Fact]
    public void TheRankRisesWhenTheEighthSkillReachesIt()
    {
        CommonDataCollection.RankPoints = 10;
        for (int i = 0; i < 7; i++)
        {
            Assert.False(Player.UpgradeSkill(AllSkills[i], isSPUpgrade: true));
            Assert.Equal(i + 1, Player.SkillsAtRank);
        }
        Assert.Equal(1, CommonDataCollection.RankLv);
        // 1008 is the last skill below the rank, so the roll is certain without a seed.
        Assert.Equal(1008, Player.RandomRollSkills());

        Assert.True(Player.UpgradeSkill(1008, isSPUpgrade: true));

        Assert.Equal(2, CommonDataCollection.RankLv);
        // Eight upgrades at one point each leave 2 of 10. The skills keep level 1, which is below
        // rank 2, so the count at rank restarts at 0.
        Assert.Equal(2, CommonDataCollection.RankPoints);
        Assert.Equal(0, Player.SkillsAtRank);
        Assert.Equal(AllSkills, bus.Of<SkillsLvChange>().Select(m => m.SkillId));
        Assert.Equal(0, Player.GetSkillUpgradeCost().CompareTo(new BigNumber(200)));
    }

    [Fact]
    public void AnUpgradePastTheRankOrWithoutAPointIsRefusedAndChangesNothing()
    {
        CommonDataCollection.RankPoints = 1;
        SetLevel(1002, 1);
        // UpgradeSkill returns true for a rank-up, so false covers both a refusal and an ordinary
        // upgrade. Levels, points and the number of store writes tell the two apart.
        int writes = scope.Store.Writes.Count;

        Assert.False(Player.UpgradeSkill(1002, isSPUpgrade: true));
        Assert.False(Player.UpgradeSkill(1002, isSPUpgrade: false));
        Assert.Equal((1, 1), (LevelOf(1002), CommonDataCollection.RankPoints));

        Assert.False(Player.UpgradeSkill(1001, isSPUpgrade: true));
        Assert.Equal((1, 0), (LevelOf(1001), CommonDataCollection.RankPoints));
        int afterPaid = scope.Store.Writes.Count;
        Assert.True(afterPaid > writes);

        Assert.False(Player.UpgradeSkill(1003, isSPUpgrade: true));
        Assert.Equal(0, LevelOf(1003));
        Assert.Equal(afterPaid, scope.Store.Writes.Count);

        // The free upgrade a video pays for needs no point.
        Assert.False(Player.UpgradeSkill(1003, isSPUpgrade: false));
        Assert.Equal((1, 0), (LevelOf(1003), CommonDataCollection.RankPoints));
        Assert.Equal([1001, 1003], bus.Of<SkillsLvChange>().Select(m => m.SkillId));
    }

    [Fact]
    public void TheCommandersStatsComeFromTheSkillsAndRemainingValuesStartFull()
    {
        SetLevel(1001, 2);
        SetLevel(1006, 1);
        var commander = new PlayerData();

        Assert.Equal((140, 50, 10, 6), (commander.Health, commander.Shield, commander.Attack, commander.MineAtk));
        Assert.Equal(1f, commander.AtkInterval);
        Assert.Equal(140, commander.RemainingHealth);
        Assert.Equal(50, commander.RemainingShield);

        // Raising the skill moves Health to 160 at once, while the remaining value stays at 140
        // until it is assigned.
        SetLevel(1001, 3);
        Assert.Equal(140, commander.RemainingHealth);
        commander.RemainingHealth = 12;
        Assert.Equal(12, commander.RemainingHealth);
        Assert.Equal(160, commander.Health);
    }

    /// <summary>
    /// The rows follow 10 × (level² + 1): level 3 gives 10 × (9 + 1) = 100.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 50)]
    [InlineData(3, 100)]
    [InlineData(4, 170)]
    public void AUnitsDeathIsWorthMedalsByItsLevel(int level, long medals)
    {
        Assert.Equal(medals, new ActorData { Level = level, UnitType = ProgressionTables.Tank }.Medals);
    }

    [Fact]
    public void ATroopsStatsGrowWithItsLevelAndItsBuffs()
    {
        var tank = new ActorData { Level = 2, UnitType = ProgressionTables.Tank, HealthBuff = 30, AttackBuff = 5, ViewDistanceBuff = 2 };

        Assert.Equal((57, 430, 18), (tank.Attack, tank.Health, tank.ViewDistance));
        Assert.Equal((2.5f, 8), (tank.AtkInterval, tank.UnlockLimit));
        Assert.Equal(430, tank.RemainingHealth);
        // Zero must be kept as a real value; read as "not set", it would bring a dead unit back to
        // 430.
        tank.RemainingHealth = 0;
        Assert.Equal(0, tank.RemainingHealth);

        Assert.Throws<KeyNotFoundException>(() => new ActorData { UnitType = 42 }.Health);
    }

    /// <summary>
    /// An extra is its step times (level + 1), so level 0 already gives 30 health and level 2 gives
    /// 90. The overall level is 1 plus the three levels: 1 + 2 + 2 + 2 = 7.
    /// </summary>
    [Fact]
    public void TrainingExtrasCountTheLevelsFromOne()
    {
        var fresh = new TroopTrainingData(ProgressionTables.Tank);
        Assert.Equal((30, 5, 2), (fresh.HPExtra, fresh.DamageExtra, fresh.RangeExtra));

        var twice = new TroopTrainingData(ProgressionTables.Tank) { HPLv = 2, DamageLv = 2, RangeLv = 2 };
        Assert.Equal((90, 15, 6), (twice.HPExtra, twice.DamageExtra, twice.RangeExtra));
        Assert.Equal(7, twice.Level);

        Assert.Throws<KeyNotFoundException>(() => new TroopTrainingData(42).HPExtra);
    }
}
