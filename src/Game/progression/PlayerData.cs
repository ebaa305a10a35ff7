using Data.Manager;
using Modules.Patterns;

namespace Data.RuntimeData;

/// <summary>
/// The commander's combat stats for one mission, from the skill values. Remaining health and
/// shield start unset and take the full value on first read.
/// </summary>
public sealed class PlayerData
{
    private int remainingHealth = -1;
    private int remainingShield = -1;

    public int Health => Effect(SkillIds.Health);
    public int Shield => Effect(SkillIds.Shield);
    public int Attack => Effect(SkillIds.Attack);
    public int MineAtk => Effect(SkillIds.MiningStrength);

    /// <summary>Seconds between two shots.</summary>
    public float AtkInterval => 1f;

    public int RemainingHealth
    {
        get
        {
            if (remainingHealth < 0) remainingHealth = Health;
            return remainingHealth;
        }
        set => remainingHealth = value;
    }

    public int RemainingShield
    {
        get
        {
            if (remainingShield < 0) remainingShield = Shield;
            return remainingShield;
        }
        set => remainingShield = value;
    }

    private static int Effect(int skillId) => (int)Singleton<PlayerDataManager>.Instance.GetSkillsData(skillId).Effect1;
}
