using System.Numerics;
using Modules.Patterns;

// The bus's topics: the record's type is the topic. Records without fields are published
// without an instance; the others are fresh instances a handler may change, or values (the
// frequent ones) that each handler gets a copy of.
namespace Messages;

// A value, so that every bar dug or paid leaves no garbage.
/// <summary>The mission's gold was asked to change by <see cref="Delta"/> (even where the total stopped at 0).</summary>
public struct GoldChange
{
    public int Delta;
}

/// <summary>The mission's flags total changed (it was cleared).</summary>
public class FlagsChange
{
    public BigNumber Delta = new();
}

/// <summary>Flags were added to the mission's total; they fly in from <see cref="ScreenPosition"/>.</summary>
public class CollectFlags
{
    public Vector3 ScreenPosition;
    public BigNumber Delta = new();
}

public class MissionStart { }

public class MissionEnd
{
    /// <summary>True for a victory.</summary>
    public bool Passed;
}

/// <summary>Armies were unlocked or died, or a flag was occupied.</summary>
public class RivalChange { }

/// <summary>The battle moved on to the next mission of its group.</summary>
public class MissionChangeEffect { }

public class MountJoyStick
{
    /// <summary>Transform of the on-screen joystick; its joystick component drives the commander.</summary>
    public Engine.Transform? JoyStick;
}

public class GamePause { }

public class GameResume { }

// A value, so that the hits of a firefight, many a frame, leave no garbage.
public struct OnActorAttacked
{
    public long Damage;

    /// <summary>Where the victim stands.</summary>
    public Vector3 WorldPos;
}

public class OnPlayerRecovered
{
    /// <summary>0 health, 1 shield.</summary>
    public int BoostType;
    public long BoostValue;

    /// <summary>Where the commander stands.</summary>
    public Vector3 WorldPos;
}

/// <summary>Coins, gems or keys changed.</summary>
public class CurrencyChange { }

public class PlayerExpChange
{
    public bool IsLevelUp;

    /// <summary>Experience added; zero on a level-up.</summary>
    public BigNumber Delta = new();
}

public class SkillPointsChange { }

public class SkillsLvChange
{
    public int SkillId;
}

public class ShiftGuideStep
{
    public int PrevStep;
    public int CurrStep;
}

/// <summary>A skill item was clicked; the others close their hints.</summary>
public class UISkillsItemSelect
{
    /// <summary>Engine instance id of the clicked item.</summary>
    public int InstanceId;
}

/// <summary>Medals were added, or a training was started or claimed.</summary>
public class TroopsStatusChanged { }

/// <summary>Reserved for tasks; nothing publishes it.</summary>
public class TaskChange { }

/// <summary>Reserved for purchases; nothing publishes it.</summary>
public class IAPItemChange
{
    public string GoodsId = "";
}
