/*
 * Phases that Bomber and Nuclear report through their state properties.
 */
namespace Runtime;

public enum BomberState
{
    Idle = 0,
    Marching = 1,
    Returning = 2,
    Fire = 3,
    Die = 4,
}

/// <summary>
/// Nuclear casts VehicleState to this by number, so the values matter.
/// </summary>
public enum NuclearState
{
    Idle = 0,
    Fire = 1,
    Die = 2,
}
