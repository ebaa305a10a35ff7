using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Finds, after each physics step, the overlapping pairs of a trigger volume and another
/// collider where at least one of the two belongs to an object with a live rigidbody, and tells
/// the <see cref="ITriggerHandler"/> components of both objects: enter on the first step of an
/// overlap, stay on each later one, exit on the first step without it (also when one side was
/// disabled or destroyed; only live components hear it). Pairs report in creation order.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld world;
    private readonly List<IDynamicTreeProxy> candidates = new();
    private List<Pair> current = new(), previous = new();
    private HashSet<long> currentKeys = new(), previousKeys = new();

    private static readonly Comparison<Pair> byCreation = (x, y) =>
        x.A.InstanceId != y.A.InstanceId ? x.A.InstanceId.CompareTo(y.A.InstanceId) : x.B.InstanceId.CompareTo(y.B.InstanceId);

    public TriggerTracker(PhysicsWorld world) => this.world = world;

    /// <summary>A pair with its lower-id collider first.</summary>
    private readonly record struct Pair(Collider A, Collider B)
    {
        public long Key => ((long)A.InstanceId << 32) | (uint)B.InstanceId;

        public static Pair Of(Collider x, Collider y) => x.InstanceId < y.InstanceId ? new(x, y) : new(y, x);
    }

    private enum Kind { Enter, Stay, Exit }

    public void Run()
    {
        (current, previous) = (previous, current);
        (currentKeys, previousKeys) = (previousKeys, currentKeys);
        current.Clear();
        currentKeys.Clear();
        Collect();
        if (current.Count > 1) current.Sort(byCreation);

        for (var i = 0; i < current.Count; i++)
            Tell(current[i], previousKeys.Contains(current[i].Key) ? Kind.Stay : Kind.Enter);
        for (var i = 0; i < previous.Count; i++)
            if (!currentKeys.Contains(previous[i].Key)) Tell(previous[i], Kind.Exit);
    }

    private void Collect()
    {
        var moving = world.Moving;
        for (var m = 0; m < moving.Count; m++)
        {
            var obj = moving[m];
            for (var k = 0; k < obj.Colliders.Count; k++)
            {
                var self = obj.Colliders[k];
                if (!self.inWorld) continue;
                var shape = self.Shape;
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                world.Tree.Query(candidates, in box);
                for (var i = 0; i < candidates.Count; i++)
                {
                    if (candidates[i] is not RigidBodyShape { RigidBody.Tag: Collider other } otherShape) continue;
                    if (!other.inWorld || other.owner == obj || !(self.IsTrigger || other.IsTrigger)) continue;
                    if (!Overlaps(shape, otherShape)) continue;
                    var pair = Pair.Of(self, other);
                    if (currentKeys.Add(pair.Key)) current.Add(pair);
                }
            }
        }
        candidates.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        RigidBody ba = a.RigidBody, bb = b.RigidBody;
        return NarrowPhase.Overlap(in a, in b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    private static void Tell(Pair pair, Kind kind)
    {
        Tell(pair.A, pair.B, kind);
        Tell(pair.B, pair.A, kind);
    }

    private static void Tell(Collider self, Collider other, Kind kind)
    {
        var components = self.SceneObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || !components[i].IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: handler.OnTriggerEnter(other); break;
                    case Kind.Stay: handler.OnTriggerStay(other); break;
                    case Kind.Exit: handler.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Lifecycle.Report(e, $"{components[i].GetType().Name}.OnTrigger{kind} on \"{self.SceneObject.Name}\"");
            }
        }
    }
}
