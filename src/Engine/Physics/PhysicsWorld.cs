using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The Jitter world behind the colliders and rigidbodies, installed as the loop's physics stepper
/// when the first of them is enabled and disposed by the engine reset. Moved transforms are
/// synced into their bodies before every query and step. Main thread only.
/// </summary>
internal sealed class PhysicsWorld : IPhysicsStepper, IDisposable, INarrowPhaseFilter
{
    private readonly World world = new();
    private readonly List<PhysicsObject> queue = new();
    private readonly List<PhysicsObject> moving = new();
    private readonly TriggerTracker triggers;

    // Query state: the filters read it, so they are made once and no call allocates.
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly DynamicTree.SweepCastFilterPre sweepFilter;
    private int queryMask;
    private bool queryTriggers;

    private static readonly Comparison<Collider> byCreation = (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    private PhysicsWorld()
    {
        world.NarrowPhaseFilter = this;
        rayFilter = Accepts;
        sweepFilter = Accepts;
        triggers = new TriggerTracker(this);
        WarmUpContacts();
    }

    // Jitter builds its penetration solver on the first deep contact a thread meets (some 35 KB):
    // meet one here, so that no battle frame builds it.
    private static void WarmUpContacts()
    {
        var a = SupportPrimitives.CreateSphere(1);
        var b = SupportPrimitives.CreateBox(new JVector(1, 1, 1));
        NarrowPhase.Collision(in a, in b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.1f, 0, 0),
            out _, out _, out _, out _);
    }

    /// <summary>The world of the running engine, or null while no collider or rigidbody has been enabled.</summary>
    public static PhysicsWorld? Existing => EngineLoop.Physics as PhysicsWorld;

    /// <summary>The world of the running engine, made and installed as the physics stepper on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            if (EngineLoop.Physics is PhysicsWorld existing) return existing;
            var created = new PhysicsWorld();
            EngineLoop.Physics = created;
            return created;
        }
    }

    internal DynamicTree Tree => world.DynamicTree;

    internal List<PhysicsObject> Moving => moving;

    public void Dispose() => world.Dispose();

    // ---- membership -------------------------------------------------------------------------

    public void Enable(Collider c)
    {
        if (c.owner == null)
        {
            var obj = ObjectOf(c.SceneObject);
            c.world = this;
            c.owner = obj;
            c.body = CreateBody(c);
            obj.Colliders.Add(c);
        }
        c.inWorld = true;
        c.owner.Refresh();
        c.owner.SyncBody(c);
    }

    public void Disable(Collider c)
    {
        c.inWorld = false;
        c.owner?.Refresh();
    }

    public void Remove(Collider c)
    {
        var obj = c.owner;
        if (obj == null) return;
        c.inWorld = false;
        obj.Colliders.Remove(c);
        obj.Refresh();
        world.Remove(c.body!);
        c.body = null;
        c.owner = null;
        Release(obj);
    }

    public void Enable(Rigidbody rb)
    {
        var obj = ObjectOf(rb.SceneObject);
        if (obj.Rigidbody != null)
        {
            Log.Error($"\"{rb.SceneObject.Name}\" already has a live rigidbody; the second one does nothing.");
            return;
        }
        rb.world = this;
        rb.owner = obj;
        obj.Rigidbody = rb;
        moving.Add(obj);
        obj.Refresh();
    }

    public void Disable(Rigidbody rb)
    {
        var obj = rb.owner;
        if (obj == null) return;
        obj.Rigidbody = null;
        rb.owner = null;
        moving.Remove(obj);
        obj.Refresh();
        Release(obj);
    }

    private PhysicsObject ObjectOf(SceneObject so)
    {
        var t = so.Transform;
        if (t.watcher is PhysicsObject known && known.World == this) return known;
        var obj = new PhysicsObject(this, t);
        t.watcher = obj;
        return obj;
    }

    private static void Release(PhysicsObject obj)
    {
        if (obj.IsEmpty && obj.Transform.watcher == obj) obj.Transform.watcher = null;
    }

    private RigidBody CreateBody(Collider c)
    {
        c.FitShape();
        var body = world.CreateRigidBody();
        body.AddShape(c.Shape);
        body.Tag = c;
        body.MotionType = MotionType.Static;
        // No friction, bounce or drag, and no turning from contacts: a moved body slides along walls.
        body.Friction = 0;
        body.Restitution = 0;
        body.Damping = (0, 0);
        body.AllowedMotion = MotionAxes.Linear;
        return body;
    }

    public void Queue(PhysicsObject obj)
    {
        if (obj.queued) return;
        obj.queued = true;
        queue.Add(obj);
    }

    /// <summary>Brings every body whose transform moved up to date.</summary>
    public void Sync()
    {
        for (var i = 0; i < queue.Count; i++) queue[i].Sync();
        queue.Clear();
    }

    // ---- stepping ---------------------------------------------------------------------------

    public void Step(float fixedDeltaTime)
    {
        Sync();
        // Without a rigidbody nothing moves by the step: the colliders' tree is kept up by Sync.
        if (moving.Count > 0) world.Step(fixedDeltaTime, multiThread: false);
        for (var i = 0; i < moving.Count; i++)
        {
            var obj = moving[i];
            if (obj.DynamicBody is not { } body) continue;
            obj.Transform.Position = (Vector3)body.Position - obj.Driven!.WorldCenterOffset;
        }
        Sync();
        triggers.Run();
    }

    /// <summary>Contacts only between enabled solid colliders of different objects.</summary>
    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        shapeA.RigidBody.Tag is Collider a && shapeB.RigidBody.Tag is Collider b
        && a.inWorld && b.inWorld && !a.IsTrigger && !b.IsTrigger && a.owner != b.owner;

    // ---- queries ----------------------------------------------------------------------------

    /// <summary>
    /// Colliders accepted by the current filter whose exact shape overlaps <paramref name="probe"/>
    /// placed at <paramref name="position"/>, in creation order.
    /// </summary>
    public int Overlap<T>(ref T probe, JQuaternion orientation, JVector position, JBoundingBox box, List<Collider> results,
        int mask, QueryTriggerInteraction triggerInteraction) where T : ISupportMappable
    {
        results.Clear();
        Sync();
        SetFilter(mask, triggerInteraction);
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (!Accepts(candidates[i])) continue;
            var shape = (RigidBodyShape)candidates[i];
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(in probe, in shape, in orientation, body.Orientation, in position, body.Position))
                results.Add((Collider)body.Tag!);
        }
        candidates.Clear();
        if (results.Count > 1) results.Sort(byCreation);
        return results.Count;
    }

    /// <summary>Whether <paramref name="collider"/> would be among <see cref="Overlap"/>'s results for the same probe and filter.</summary>
    public bool Overlaps<T>(ref T probe, JQuaternion orientation, JVector position, Collider collider,
        int mask, QueryTriggerInteraction triggerInteraction) where T : ISupportMappable
    {
        Sync();
        if (collider.world != this || collider.body is not { } body) return false;
        SetFilter(mask, triggerInteraction);
        var shape = collider.Shape;
        return Accepts(shape) && NarrowPhase.Overlap(in probe, in shape, in orientation, body.Orientation, in position, body.Position);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggerInteraction, out RaycastHit hit)
    {
        Sync();
        SetFilter(mask, triggerInteraction);
        if (!world.DynamicTree.RayCast(origin, direction, Finite(maxDistance), rayFilter, null, out var proxy, out var normal, out var lambda))
        {
            hit = default;
            return false;
        }
        hit = Hit(proxy!, origin + direction * lambda, normal, direction, lambda, flip: false);
        return true;
    }

    public bool CapsuleCast(Vector3 point0, Vector3 point1, float radius, Vector3 direction, float maxDistance, int mask,
        QueryTriggerInteraction triggerInteraction, out RaycastHit hit)
    {
        Sync();
        SetFilter(mask, triggerInteraction);
        var axis = point1 - point0;
        var length = axis.Length();
        JVector centre = (point0 + point1) * 0.5f;
        JVector dir = direction;
        var orientation = length > 0 ? JQuaternion.CreateFromToRotation(JVector.UnitY, axis / length) : JQuaternion.Identity;
        if (!world.DynamicTree.SweepCastCapsule(radius, length * 0.5f, in orientation, in centre, in dir, Finite(maxDistance),
                sweepFilter, null, out var proxy, out _, out var pointOnShape, out var normal, out var lambda))
        {
            hit = default;
            return false;
        }
        hit = Hit(proxy!, pointOnShape, normal, direction, lambda, flip: true);
        return true;
    }

    public bool CapsuleContact(Vector3 point0, Vector3 point1, float radius, Collider collider, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0;
        Sync();
        if (!collider.inWorld || collider.body is not { } body || collider.world != this) return false;
        var axis = point1 - point0;
        var length = axis.Length();
        var orientation = length > 0 ? JQuaternion.CreateFromToRotation(JVector.UnitY, axis / length) : JQuaternion.Identity;
        var probe = SupportPrimitives.CreateCapsule(radius, length * 0.5f);
        JVector centre = (point0 + point1) * 0.5f;
        var shape = collider.Shape;
        if (!NarrowPhase.Collision(in probe, in shape, in orientation, body.Orientation, in centre, body.Position,
                out _, out _, out var towardCollider, out var penetration)) return false;
        normal = -(Vector3)towardCollider;
        depth = penetration;
        return true;
    }

    private void SetFilter(int mask, QueryTriggerInteraction triggerInteraction)
    {
        queryMask = mask;
        queryTriggers = triggerInteraction == QueryTriggerInteraction.Collide;
    }

    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: Collider c } && c.inWorld
        && (queryTriggers || !c.IsTrigger) && (queryMask & (1 << c.SceneObject.Layer)) != 0;

    /// <summary>
    /// A cast hit. Jitter's sweep normal points from the cast shape at what it hit, so it is
    /// flipped into the surface normal; a cast that starts inside a collider gets no normal from
    /// Jitter and reports the one facing back along the cast.
    /// </summary>
    private static RaycastHit Hit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, Vector3 direction, float distance, bool flip)
    {
        if (normal == Vector3.Zero) normal = -direction;
        else normal = Vector3.Normalize(flip ? -normal : normal);
        return new RaycastHit(point, normal, distance, (Collider)((RigidBodyShape)proxy).RigidBody.Tag!);
    }

    // Jitter misses everything with an infinite ray length.
    private static float Finite(float distance) => float.IsPositiveInfinity(distance) ? float.MaxValue : distance;
}
