using Modules.Patterns;

namespace Data.RuntimeData;

/// <summary>One line of a mission's reward: experience, flags or a troop kind's medals.</summary>
public readonly record struct MissionReward(int RewardId, int TargetId = 0, int NumInt = 0, long NumLong = 0, float NumFloat = 0, BigNumber? NumBN = null)
{
    public const int EXP = 0;
    public const int FLAGS = 1;
    public const int MEDALS = 2;

    public static MissionReward Exp(BigNumber amount) => new(EXP, NumBN: amount);

    public static MissionReward FlagsOf(BigNumber amount) => new(FLAGS, NumBN: amount);

    public static MissionReward MedalsOf(int troopId, long medals) => new(MEDALS, TargetId: troopId, NumLong: medals);
}
