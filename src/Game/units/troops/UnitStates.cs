namespace Runtime;

/// <summary>What a ground unit is doing, as every kind sees it; each kind reads it as its own state.</summary>
public enum UnitStance
{
    Idle = 0,
    Walk = 1,
    Fire = 2,
    Die = 3,

    /// <summary>A strike unit on its way to the target (the bomber's take-off, climb and approach).</summary>
    Marching = 4,

    /// <summary>A strike unit on its way home (the bomber's flight back and landing).</summary>
    Returning = 5,
}

/// <summary>The state of both soldier kinds; its values are those of <see cref="UnitStance"/>.</summary>
public enum SoldierState
{
    Idle = 0,
    Walk = 1,
    Fire = 2,
    Die = 3,
}

public enum TankState
{
    Idle = 0,
    Fire = 1,
    Die = 2,
}

public enum HumveeState
{
    Idle = 0,
    Fire = 1,
    Die = 2,
}

public enum PatriotState
{
    Idle = 0,
    Fire = 1,
    Die = 2,
}
