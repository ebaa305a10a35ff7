using Data.AutoCSV;
using Data.Manager;
using Modules.Patterns;

namespace Data.RuntimeData;

/// <summary>
/// A troop unit's stats: its kind's table row grown by the unit's level, plus the training
/// bonuses once the unit is charged. Every stat reads the row afresh.
/// </summary>
public sealed class ActorData
{
    /// <summary>The unit's level, set in the scene.</summary>
    public int Level;

    /// <summary>Troop kind, the key of the troops table; set in the scene.</summary>
    public int UnitType;

    private int remainingHealth = -1;

    /// <summary>Whether the training bonuses have been added.</summary>
    public bool IsCharged;
    public int HealthBuff;
    public int AttackBuff;
    public int ViewDistanceBuff;

    /// <exception cref="KeyNotFoundException">The troops table has no such kind (for every stat).</exception>
    private TroopsCSVAutoModel Row => Singleton<AutoCsvReaderManager>.Instance.TroopsCSVAutoModelDic[UnitType];

    public int Attack => Row.damage_base + Level * Row.damage_multi + AttackBuff;

    public int Health => Row.hp_base + Level * Row.hp_multi + HealthBuff;

    public int ViewDistance => Row.range_base + Level * Row.range_multi + ViewDistanceBuff;

    /// <summary>Seconds between two attacks.</summary>
    public float AtkInterval => Row.atk_int;

    public int UnlockLimit => Row.unlock_base + Level * Row.unlock_multi;

    /// <summary>What the unit's death adds to its kind's medals: 10, 20, 50, 100, 170, ... by level.</summary>
    public long Medals => (long)((float)Level * Level) * 10 + 10;

    public int RemainingHealth
    {
        get
        {
            if (remainingHealth < 0) remainingHealth = Health;
            return remainingHealth;
        }
        set => remainingHealth = value;
    }
}
