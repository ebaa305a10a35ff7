using System.Numerics;
using Engine;
using Modules.Patterns;
using Modules.Physics;
using Modules.Utilities;

namespace Modules.AI;

/// <summary>
/// One ground agent of a flock: copies its leader's velocity while near it, keeps apart from the
/// other boids, drifts towards the flock's centre, keeps to the ground, and walks a planned path
/// back to the leader when it falls behind, steps too close or is boxed in. Its
/// <see cref="BoidManager"/> feeds it every frame; the move itself is applied after the frame's
/// updates. Needs a <see cref="SphereCollider"/> (its body, read for the ground and obstacle
/// probes, never simulated) and a <see cref="PathSeeker"/> on its object.
/// </summary>
public sealed class Boid : Component, PoolableObject
{
    /// <summary>The physics cannot probe a ball of no size; a standing boid's look-ahead shrinks to this.</summary>
    private const float MinProbeRadius = 1e-4f;

    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    public Vector3 Velocity;
    public Vector3 NextVelocity;
    public Vector3 NextPosition;

    /// <summary>True when the boid has nothing to do: its path is finished, or it stands beside the leader with no one too close.</summary>
    public bool SafeArea;

    /// <summary>Positions of the boids nearer than the avoidance limit, refreshed by the manager every frame.</summary>
    public readonly List<Vector3> OtherCollisionRisks = new();

    /// <summary>The part that turns to the heading; the boid's own transform when unset.</summary>
    public Transform? _RotTransform;

    public BoidState boidState = BoidState.MovingWithCursor;
    public BoidState targetSearchState = BoidState.MovingToCursor;
    public PathSeeker? seeker;
    public GridPath? currentPath;
    public AIProperties currAIProperties = new();
    public int currentWaypoint;
    public IVelocityObject? cursor;
    public Vector3 lastCursorPosition, lastAvgVelocity, lastAvgPosition;
    public bool isMoving;
    public Transform? customTrans;

    public event Action? OnMoveStart;
    public event Action? OnMoveStop;

    private readonly List<Collider> probeHits = new();
    private Vector3 plannedCursorPosition;
    private Action<GridPath>? onPathSearchComplete;
    private SphereCollider? body;

    public Boid SetAIProperties(AIProperties properties)
    {
        currAIProperties = properties ?? throw new ArgumentNullException(nameof(properties));
        return this;
    }

    public Boid SetCursor(IVelocityObject controller)
    {
        cursor = controller ?? throw new ArgumentNullException(nameof(controller));
        return this;
    }

    public void OnObjectReset()
    {
        seeker = GetComponent<PathSeeker>();
        if (seeker != null) seeker.pathCallback = onPathSearchComplete ??= OnPathSearchComplete;
        boidState = BoidState.MovingWithCursor;
    }

    public void OnObjectRecycle()
    {
        if (seeker == null) return;
        seeker.CancelCurrentPath();
        if (seeker.pathCallback == onPathSearchComplete) seeker.pathCallback = null;
    }

    /// <summary>This frame's leader position and flock means, then the frame's decision by state.</summary>
    public void UpdateMovement(Vector3 cursorPosition, Vector3 avgVelocity, Vector3 avgPosition)
    {
        lastCursorPosition = cursorPosition;
        lastAvgVelocity = avgVelocity;
        lastAvgPosition = avgPosition;
        StickToGround();

        if (boidState == BoidState.MovingToCursor)
        {
            SafeArea = false;
            // Judged from where the leader stood when the path was asked for, not from the path's end:
            // a path to a spot beside the leader ends up to the outer radius away from it by design.
            if (currentPath is { VectorPath.Count: > 0 }
                && Flat(lastCursorPosition - plannedCursorPosition).Length() >= currAIProperties.CursorFollowPathFindingLimit)
                PlanToCursor();
        }
        else if (boidState == BoidState.MovingWithCursor
                 && Flat(lastCursorPosition - Transform.Position).Length() >= currAIProperties.CursorFollowOuterRadius)
        {
            SafeArea = false;
            PlanToCursor();
        }

        switch (boidState)
        {
            case BoidState.MovingToCursor: UpdateForces(BoidState.MovingWithCursor); break;
            case BoidState.MovingWithCursor: UpdateFollowMovement(); break;
            case BoidState.MovingToCustom: UpdateForces(BoidState.MovingWithCustom); break;
        }
    }

    /// <summary>The seeker's answer: walk it in the state the request was made for, or log why there is none and keep waiting.</summary>
    public void OnPathSearchComplete(GridPath p)
    {
        currentWaypoint = 0;
        if (p.Error)
        {
            Log.Error("Error Path: " + p.ErrorLog);
            return;
        }
        currentPath = p;
        isMoving = true;
        boidState = targetSearchState;
        OnMoveStart?.Invoke();
    }

    /// <summary>Leaves the leader and walks to <paramref name="position"/>, where it stays until <see cref="MoveWithCursor"/>.</summary>
    public void MoveTo(Vector3 position)
    {
        boidState = BoidState.Seeking;
        targetSearchState = BoidState.MovingToCustom;
        seeker?.StartPath(Transform.Position, position);
    }

    public void MoveWithCursor()
    {
        boidState = BoidState.MovingWithCursor;
        targetSearchState = BoidState.MovingToCursor;
    }

    /// <summary>Walks the current path; on its last waypoint the boid stops in <paramref name="finalState"/>.</summary>
    public void UpdateForces(BoidState finalState)
    {
        var waypoints = currentPath?.VectorPath;
        if (waypoints == null || currentWaypoint >= waypoints.Count)
        {
            Arrive(finalState);
            return;
        }
        var position = Transform.Position;
        // Reached is judged on the ground plane: the boid walks there, whatever height the graph keeps its nodes at.
        if (Flat(waypoints[currentWaypoint] - position).Length() < currAIProperties.PathFindingStopDistance)
        {
            if (currentWaypoint + 1 < waypoints.Count)
            {
                currentWaypoint++;
                SafeArea = false;
                Steer(waypoints[currentWaypoint]);
            }
            else
            {
                SafeArea = true;
                Arrive(finalState);
            }
        }
        else if (SafeArea) Arrive(finalState);
        else Steer(waypoints[currentWaypoint]);
    }

    /// <summary>Copies the leader's velocity, keeps off the others and the obstacles, and steps aside when too close to the leader.</summary>
    public void UpdateFollowMovement()
    {
        NextVelocity = cursor?.GetVelocity() ?? Vector3.Zero;
        var (near, far) = CheckObstacles(Velocity, Time.DeltaTime);
        if (near && far)
        {
            StopAndSearch(Vector3.Zero);
            return;
        }
        var risky = AddFlockTerms();
        var p = currAIProperties;
        var d = Flat(lastCursorPosition - Transform.Position).Length();
        SafeArea = d >= p.CursorFollowInnerRadius && !risky;
        if (d >= p.CursorFollowInnerRadius)
        {
            if (NextVelocity.Length() > p.MinVelocity)
            {
                if (!isMoving)
                {
                    isMoving = true;
                    OnMoveStart?.Invoke();
                }
            }
            else if (isMoving)
            {
                NextVelocity = Vector3.Zero;
                isMoving = false;
                OnMoveStop?.Invoke();
            }
        }
        else
        {
            // A spot on the +x +z diagonal side within the ring between the two radii: a spot beyond
            // the outer radius would send the boid straight back onto the leader.
            var low = p.CursorFollowInnerRadius / Sqrt2;
            var high = p.CursorFollowOuterRadius / Sqrt2;
            var offset = new Vector3(RandomUtils.Range(low, high), lastCursorPosition.Y, RandomUtils.Range(low, high));
            StopAndSearch(offset);
        }
    }

    /// <summary>Keeps the body on the ground: lifts it out a little when sunk in, drops it onto the ground when floating.</summary>
    public void StickToGround()
    {
        var (centre, below) = CheckGroundColliders();
        if (centre) MovePositionY(Transform.Position.Y + currAIProperties.SlopeStepOffset / 2);
        else if (!below && Engine.Physics.Raycast(Transform.Position, -Transform.Up, out var hit, float.PositiveInfinity, currAIProperties.GroundLayers.Value))
            MovePositionY(hit.Point.Y);
    }

    /// <summary>Whether any boid is too close, and the offset from this boid to the risks' centre.</summary>
    public (bool, Vector3) CheckOtherCollision() =>
        OtherCollisionRisks.Count == 0 ? (false, Vector3.Zero) : (true, GetAveragePosition(OtherCollisionRisks) - Transform.Position);

    /// <summary>Whether an obstacle lies within the near and within the far look-ahead of one frame at <paramref name="velocity"/>.</summary>
    public (bool near, bool far) CheckObstacles(Vector3 velocity, float deltaTime)
    {
        var (centre, _) = BodySphere();
        var step = (velocity * deltaTime).Length();
        var near = Touches(centre, step * MathF.Abs(currAIProperties.FWRCollisionNear), currAIProperties.ObstacleLayers);
        var far = Touches(centre, step * MathF.Abs(currAIProperties.FWRCollisionFar), currAIProperties.ObstacleLayers);
        return (near, far);
    }

    /// <summary>Whether the body touches the ground where it is, and one step lower.</summary>
    public (bool centre, bool below) CheckGroundColliders()
    {
        var (c, r) = BodySphere();
        var layers = currAIProperties.GroundLayers;
        return (Touches(c, r, layers), Touches(c - new Vector3(0, currAIProperties.SlopeStepOffset, 0), r, layers));
    }

    /// <summary>The mean of <paramref name="somePositions"/>; zero for none.</summary>
    public static Vector3 GetAveragePosition(List<Vector3> somePositions)
    {
        if (somePositions.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var p in somePositions) sum += p;
        return sum / somePositions.Count;
    }

    public void MovePositionY(float y)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }

    /// <summary>Turns the heading part to face <paramref name="direction"/> (a world point) about the vertical only.</summary>
    public void RotateTowardsImmediately(Vector3 direction)
    {
        var turning = _RotTransform ?? Transform;
        var flat = Flat(direction - turning.Position);
        if (flat.LengthSquared() < 1e-10f) return;
        turning.Rotation = Rotations.LookRotation(flat);
    }

    /// <summary>Stops where it is and plans a path to the leader's spot plus <paramref name="offset"/>.</summary>
    public void StopAndSearch(Vector3 offset)
    {
        isMoving = false;
        Velocity = Vector3.Zero;
        NextVelocity = Vector3.Zero;
        OnMoveStop?.Invoke();
        boidState = BoidState.Seeking;
        plannedCursorPosition = lastCursorPosition;
        seeker?.StartPath(Transform.Position, lastCursorPosition + offset);
    }

    protected override void Awake() => body = GetComponent<SphereCollider>();

    protected override void LateUpdate()
    {
        if (boidState is not (BoidState.MovingToCursor or BoidState.MovingWithCursor or BoidState.MovingToCustom)) return;
        var max = currAIProperties.MaxVelocity;
        Velocity = NextVelocity.LengthSquared() > max * max ? Vector3.Normalize(NextVelocity) * max : NextVelocity;
        var position = Transform.Position;
        NextPosition = position + Velocity * Time.DeltaTime;
        RotateTowardsImmediately(position + NextVelocity);
        Transform.Position = NextPosition;
    }

    private void PlanToCursor()
    {
        boidState = BoidState.Seeking;
        targetSearchState = BoidState.MovingToCursor;
        plannedCursorPosition = lastCursorPosition;
        seeker?.StartPath(Transform.Position, lastCursorPosition);
    }

    private void Steer(Vector3 waypoint)
    {
        NextVelocity = Normalized(Flat(waypoint - Transform.Position)) * currAIProperties.CursorAtrractionAmt;
        AddFlockTerms();
    }

    /// <summary>Adds the push away from the boids too close and the pull towards the flock's centre; true when any boid is too close.</summary>
    private bool AddFlockTerms()
    {
        var p = currAIProperties;
        var position = Transform.Position;
        var (risky, towardsRisks) = CheckOtherCollision();
        if (risky) NextVelocity += Normalized(Flat(towardsRisks)) * p.OtherAvoidanceAmt;
        if (Vector3.Distance(lastAvgPosition, position) >= p.FlockCenteringLimit)
            NextVelocity += Normalized(Flat(lastAvgPosition - position)) * p.FlockCenteringAmt;
        return risky;
    }

    private void Arrive(BoidState finalState)
    {
        Velocity = Vector3.Zero;
        NextVelocity = Vector3.Zero;
        NextPosition = Transform.Position;
        boidState = finalState;
        isMoving = false;
        OnMoveStop?.Invoke();
    }

    /// <summary>The body's world centre and radius; a point at the boid's feet without a body.</summary>
    private (Vector3 Centre, float Radius) BodySphere()
    {
        if (body == null) return (Transform.Position, 0f);
        var scale = Vector3.Abs(Transform.LossyScale);
        return (Transform.TransformPoint(body.Center), body.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }

    /// <summary>Whether a solid collider on <paramref name="layers"/> lies within <paramref name="radius"/> of <paramref name="centre"/>; a standing boid probes a point.</summary>
    private bool Touches(Vector3 centre, float radius, LayerMask layers)
    {
        var hits = Engine.Physics.OverlapSphere(centre, MathF.Max(radius, MinProbeRadius), probeHits, layers.Value, QueryTriggerInteraction.Ignore);
        probeHits.Clear();
        return hits > 0;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
