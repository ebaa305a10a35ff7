namespace Modules.AI;

public enum BoidState
{
    /// <summary>Waiting for a planned path.</summary>
    Seeking = 0,

    /// <summary>Walking a planned path to the leader.</summary>
    MovingToCursor = 1,

    /// <summary>Following the leader directly.</summary>
    MovingWithCursor = 2,

    /// <summary>Walking a planned path to a chosen point.</summary>
    MovingToCustom = 3,

    /// <summary>Arrived at the chosen point; stays until sent back to the leader.</summary>
    MovingWithCustom = 4,
}
