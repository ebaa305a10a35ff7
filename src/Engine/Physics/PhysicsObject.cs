using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The physics side of one scene object: its colliders (each with its own Jitter body, in the
/// order they joined), its live rigidbody and the collider that rigidbody moves. It watches the
/// object's transform and asks the world for a sync when it moves.
/// </summary>
internal sealed class PhysicsObject : ITransformWatcher
{
    public readonly PhysicsWorld World;
    public readonly Transform Transform;
    public readonly List<Collider> Colliders = new(1);
    public Rigidbody? Rigidbody;

    /// <summary>The collider the rigidbody moves: the first one enabled, while the rigidbody is live.</summary>
    public Collider? Driven;

    internal bool queued;

    public PhysicsObject(PhysicsWorld world, Transform transform)
    {
        World = world;
        Transform = transform;
    }

    public bool IsEmpty => Colliders.Count == 0 && Rigidbody == null;

    public void Queue() => World.Queue(this);

    void ITransformWatcher.TransformChanged(Transform transform) => World.Queue(this);

    /// <summary>The body the rigidbody moves by velocity, or null (none, or kinematic).</summary>
    public RigidBody? DynamicBody => Driven?.body is { MotionType: MotionType.Dynamic } b ? b : null;

    public Vector3? DrivenVelocity() => DynamicBody is { } b ? b.Velocity : null;

    public void SetDrivenVelocity(Vector3 velocity)
    {
        if (DynamicBody is { } b) b.Velocity = velocity;
    }

    /// <summary>Picks the moved collider again and gives every body its motion kind.</summary>
    public void Refresh()
    {
        Collider? next = null;
        if (Rigidbody != null)
            foreach (var c in Colliders)
                if (c.inWorld) { next = c; break; }
        var carried = DrivenVelocity() ?? Rigidbody?.StoredVelocity ?? Vector3.Zero;
        if (Driven != null && Driven != next && Driven.body != null) Driven.body.MotionType = MotionType.Static;
        Driven = next;
        if (next == null) return;
        var body = next.body!;
        if (Rigidbody!.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = Rigidbody.UseGravity;
            body.Velocity = carried;
        }
    }

    /// <summary>Puts every enabled collider's body where the transform now places it.</summary>
    public void Sync()
    {
        queued = false;
        // Reading the placement cleans the transform, so its next move is heard again.
        _ = Transform.LocalToWorldMatrix;
        for (var i = 0; i < Colliders.Count; i++)
            if (Colliders[i].inWorld) SyncBody(Colliders[i]);
    }

    public void SyncBody(Collider c)
    {
        c.FitShape();
        c.ComputePose(out var position, out var orientation);
        var body = c.body!;
        // Setting a pose costs Jitter a tree update, so only what changed is set.
        if (body.MotionType != MotionType.Dynamic)
        {
            if ((Vector3)body.Position != position) body.Position = position;
        }
        else
        {
            // The step itself wrote this transform; only a real move by the game makes the body
            // jump (a jump drops its contacts).
            var tolerance = JumpTolerance * MathF.Max(1, position.Length());
            if (Vector3.DistanceSquared(body.Position, position) > tolerance * tolerance) body.Position = position;
        }
        if ((Quaternion)body.Orientation != orientation) body.Orientation = orientation;
    }

    /// <summary>Relative distance under which a transform matches its velocity-moved body.</summary>
    private const float JumpTolerance = 1e-5f;
}
