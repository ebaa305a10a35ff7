using System.Globalization;
using Data.AutoCSV;
using Data.DBCollection;
using Data.RuntimeData;
using Messages;
using Modules.Patterns;
using Modules.Utilities;

namespace Data.Manager;

/// <summary>The commander skills the rules know, by their ids in the skills table.</summary>
public static class SkillIds
{
    public const int Health = 1001;
    public const int Attack = 1002;
    public const int Shield = 1003;
    /// <summary>Split: guaranteed extra shots and the chance of one more.</summary>
    public const int ExtraShots = 1004;
    public const int GoldCapacity = 1005;
    public const int MiningStrength = 1006;
    /// <summary>Split: guaranteed extra gold bars per gold block and the chance of one more.</summary>
    public const int ExtraGold = 1007;
    public const int MoveSpeed = 1008;

    public const int First = Health;
    public const int Last = MoveSpeed;
    public const int Count = Last - First + 1;

    public static bool IsSplit(int skillId) => skillId is ExtraShots or ExtraGold;
}

/// <summary>
/// The commander's growth: experience fills the level bar, each level-up grants a skill point,
/// points buy levels of randomly rolled skills up to the rank, and the rank rises once all
/// eight skills have reached it. Holds no state: everything lives in the player's records.
/// </summary>
public sealed class PlayerDataManager
{
    private static IReadOnlyDictionary<int, SkillsCSVAutoModel> SkillsTable => Singleton<AutoCsvReaderManager>.Instance.SkillsCSVAutoModelDic;

    private static MessageBus Bus => Singleton<MessageBus>.Instance;

    /// <summary>Experience needed to leave <paramref name="level"/>.</summary>
    public BigNumber GetPlayerUpgradeExp(int level) => level switch
    {
        1 => BigNumber.One * 100,
        2 => BigNumber.One * 500,
        3 => BigNumber.One * 1500,
        4 => BigNumber.One * 2000,
        >= 11 and <= 20 => BigNumber.One * 2000 * level - 12000,
        >= 21 => BigNumber.One * 3000 * level - 31000,
        _ => BigNumber.One * 1500 * level - 4000,
    };

    /// <summary>
    /// Adds experience and answers whether the level's need is now met. Nothing levels up here;
    /// experience keeps gathering until <see cref="UpgradePlayerLv"/>.
    /// </summary>
    public bool AddExp(BigNumber delta, bool sendMsg)
    {
        ArgumentNullException.ThrowIfNull(delta);
        CommonDataCollection.PlayerExp = CommonDataCollection.PlayerExp + delta;
        if (sendMsg) Bus.Publish(new PlayerExpChange { Delta = delta.Clone() });
        return IsPlayerUpgradable();
    }

    public bool IsPlayerUpgradable() => CommonDataCollection.PlayerExp >= GetPlayerUpgradeExp(CommonDataCollection.PlayerLv);

    /// <summary>One level up when the need is met: the bar starts empty again (a surplus is not carried) and a skill point is granted.</summary>
    public void UpgradePlayerLv()
    {
        if (!IsPlayerUpgradable()) return;
        CommonDataCollection.PlayerExp = new BigNumber();
        CommonDataCollection.PlayerLv += 1;
        CommonDataCollection.RankPoints += 1;
        Bus.Publish<SkillPointsChange>(null);
        Bus.Publish(new PlayerExpChange { IsLevelUp = true, Delta = new BigNumber() });
    }

    /// <summary>
    /// The skill's level and effect values. A split skill's value V gives the chance of one
    /// more extra (V mod 100, in percent) and one more than the guaranteed extras (V / 100 + 1).
    /// </summary>
    /// <exception cref="KeyNotFoundException">The skills table has no such skill.</exception>
    public SkillsData GetSkillsData(int skillId) => GetSkillsData(skillId, GetSkillLevel(skillId));

    /// <summary>The skill's effect values at <paramref name="level"/>, whatever level the commander has.</summary>
    /// <exception cref="KeyNotFoundException">The skills table has no such skill.</exception>
    public SkillsData GetSkillsData(int skillId, int level)
    {
        var row = SkillsTable[skillId];
        if (skillId is < SkillIds.First or > SkillIds.Last) return new SkillsData();
        float value = row.boost_base + row.boost_multi * level;
        return SkillIds.IsSplit(skillId)
            ? new SkillsData(skillId, level, value % 100, MathF.Floor(value / 100) + 1)
            : new SkillsData(skillId, level, value, 0);
    }

    /// <summary>Coins for one paid skill roll.</summary>
    public BigNumber GetSkillUpgradeCost() => BigNumber.One * CommonDataCollection.RankLv * 100;

    /// <summary>A skill still below the rank, chosen uniformly; −1 when every skill has reached it.</summary>
    public int RandomRollSkills()
    {
        int rank = CommonDataCollection.RankLv;
        var open = new List<int>();
        foreach (var skillId in SkillsTable.Keys)
        {
            if (GetSkillLevel(skillId) < rank) open.Add(skillId);
        }
        return open.Count == 0 ? -1 : RandomUtils.PickUnique(open, 1)[0];
    }

    /// <summary>
    /// Raises the skill by one level, never past the rank; a point-paid upgrade needs and spends
    /// a skill point (the free one is paid by a video). Answers whether this made the rank rise.
    /// Refusing changes nothing and answers false.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The skills table has no such skill; nothing is spent.</exception>
    public bool UpgradeSkill(int skillId, bool isSPUpgrade)
    {
        _ = SkillsTable[skillId];
        int next = GetSkillLevel(skillId) + 1;
        if (next > CommonDataCollection.RankLv) return false;
        if (isSPUpgrade)
        {
            int points = CommonDataCollection.RankPoints;
            if (points <= 0) return false;
            SetSkillLevel(skillId, next);
            CommonDataCollection.RankPoints = Math.Max(points - 1, 0);
        }
        else
        {
            SetSkillLevel(skillId, next);
        }

        bool rankUp = SkillsAtRank >= SkillIds.Count;
        if (rankUp) CommonDataCollection.RankLv += 1;
        Bus.Publish(new SkillsLvChange { SkillId = skillId });
        return rankUp;
    }

    /// <summary>How many skills of the table have reached the rank.</summary>
    public int SkillsAtRank
    {
        get
        {
            int rank = CommonDataCollection.RankLv;
            int count = 0;
            foreach (var skillId in SkillsTable.Keys)
            {
                if (GetSkillLevel(skillId) >= rank) count++;
            }
            return count;
        }
    }

    private static int GetSkillLevel(int skillId) => SkillsDataCollection.Instance.GetIfContains(Key(skillId), 0);

    private static void SetSkillLevel(int skillId, int level) => SkillsDataCollection.Instance.Set(Key(skillId), level);

    // The skills are read in battle on every stroke and shot: their record keys are made once.
    private static readonly string[] SkillKeys = MakeSkillKeys();

    private static string[] MakeSkillKeys()
    {
        var keys = new string[SkillIds.Last - SkillIds.First + 1];
        for (int i = 0; i < keys.Length; i++) keys[i] = (SkillIds.First + i).ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    private static string Key(int skillId) => skillId is >= SkillIds.First and <= SkillIds.Last
        ? SkillKeys[skillId - SkillIds.First]
        : skillId.ToString(CultureInfo.InvariantCulture);
}
