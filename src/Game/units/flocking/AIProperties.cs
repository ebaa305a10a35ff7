using Engine;

namespace Modules.AI;

/// <summary>
/// The tuning a flock's boids share: how they follow their leader, walk planned paths, keep
/// apart and stay on the ground. The defaults suit a flock a few centimetres across; a flock of
/// soldiers sets its own.
/// </summary>
public sealed class AIProperties
{
    /// <summary>Distance from the flock's centre beyond which a boid drifts back towards it.</summary>
    public float FlockCenteringLimit = 0.05f;
    public float FlockCenteringAmt = 0.05f;

    /// <summary>Another boid nearer than this is a collision risk.</summary>
    public float OtherAvoidanceLimit = 0.025f;

    /// <summary>Weight of the velocity towards the risks' centre; negative, so it pushes away.</summary>
    public float OtherAvoidanceAmt = -0.5f;

    public float MaxVelocity = 1f;

    /// <summary>A following boid slower than this counts as standing.</summary>
    public float MinVelocity = 0.01f;

    /// <summary>Speed towards the next waypoint of a planned path.</summary>
    public float CursorAtrractionAmt = 0.5f;
    public float CursorAvoidanceAmt = 0.25f;

    /// <summary>A following boid this far from its leader or farther plans a path to it.</summary>
    public float CursorFollowOuterRadius = 2f;

    /// <summary>A following boid nearer its leader than this steps aside to a new spot.</summary>
    public float CursorFollowInnerRadius = 1f;

    /// <summary>How far the leader may move from a planned path's end before the path is planned again.</summary>
    public float CursorFollowPathFindingLimit = 2f;

    /// <summary>Distance at which a waypoint counts as reached.</summary>
    public float PathFindingStopDistance = 0.05f;

    public LayerMask GroundLayers;
    public float SlopeStepOffset = 0.0001f;
    public LayerMask ObstacleLayers;
    public float RotationSpeed = 360f;

    /// <summary>Look-ahead factors of the near and far obstacle probes, times one frame of motion.</summary>
    public float FWRCollisionNear = 0.05f;
    public float FWRCollisionFar = 1f;
}
