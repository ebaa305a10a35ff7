using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Whether a query sees trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Triggers are hit like solid colliders (the default of every query).</summary>
    Collide,

    /// <summary>Triggers are left out.</summary>
    Ignore,
}

/// <summary>What a ray or cast hit: the point on the collider's surface, the surface normal there, and how far along the query it lies.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);

/// <summary>
/// Queries against the enabled colliders of active objects, as their transforms place them at
/// the moment of the call. Each takes a layer mask (bit n = layer n) and whether trigger volumes
/// count (by default they do). Overlaps fill a caller's list (cleared first) in collider
/// creation order and return the count. A ray or cast that starts inside a collider hits it at
/// distance 0 with the normal facing back along the query. No query allocates once the
/// caller's list has grown.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>Colliders overlapping the axis-aligned box of <paramref name="halfExtents"/> around <paramref name="center"/>.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckSize(halfExtents.X, nameof(halfExtents));
        CheckSize(halfExtents.Y, nameof(halfExtents));
        CheckSize(halfExtents.Z, nameof(halfExtents));
        var world = PhysicsWorld.Existing;
        if (world == null) return Empty(results);
        var probe = SupportPrimitives.CreateBox(halfExtents);
        var box = new JBoundingBox(center - halfExtents, center + halfExtents);
        return world.Overlap(ref probe, JQuaternion.Identity, center, box, results, layerMask, triggers);
    }

    /// <summary>Colliders overlapping the ball of <paramref name="radius"/> around <paramref name="center"/>.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckSize(radius, nameof(radius));
        var world = PhysicsWorld.Existing;
        if (world == null) return Empty(results);
        var probe = SupportPrimitives.CreateSphere(radius);
        var reach = new Vector3(radius);
        var box = new JBoundingBox(center - reach, center + reach);
        return world.Overlap(ref probe, JQuaternion.Identity, center, box, results, layerMask, triggers);
    }

    /// <summary>
    /// Whether <paramref name="collider"/> is one of the colliders that <see cref="OverlapSphere"/>
    /// would return for the same ball, mask and trigger setting, without gathering the others.
    /// </summary>
    public static bool SphereOverlaps(Vector3 center, float radius, Collider collider, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(collider);
        CheckSize(radius, nameof(radius));
        if (PhysicsWorld.Existing is not { } world) return false;
        var probe = SupportPrimitives.CreateSphere(radius);
        return world.Overlaps(ref probe, JQuaternion.Identity, center, collider, layerMask, triggers);
    }

    /// <summary>Colliders overlapping the capsule whose end balls of <paramref name="radius"/> are centred on <paramref name="point0"/> and <paramref name="point1"/>.</summary>
    public static int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckSize(radius, nameof(radius));
        var world = PhysicsWorld.Existing;
        if (world == null) return Empty(results);
        var axis = point1 - point0;
        var length = axis.Length();
        var orientation = length > 0 ? JQuaternion.CreateFromToRotation(JVector.UnitY, axis / length) : JQuaternion.Identity;
        var probe = SupportPrimitives.CreateCapsule(radius, length * 0.5f);
        var reach = new Vector3(radius);
        var box = new JBoundingBox(Vector3.Min(point0, point1) - reach, Vector3.Max(point0, point1) + reach);
        return world.Overlap(ref probe, orientation, (point0 + point1) * 0.5f, box, results, layerMask, triggers);
    }

    /// <summary>The nearest collider along the ray, closer than <paramref name="maxDistance"/>. A zero direction hits nothing.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        hit = default;
        if (!Usable(direction, maxDistance) || PhysicsWorld.Existing is not { } world) return false;
        return world.Raycast(origin, Vector3.Normalize(direction), maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, triggers);

    /// <summary>
    /// The first collider that the capsule (end balls of <paramref name="radius"/> on
    /// <paramref name="point0"/> and <paramref name="point1"/>) meets when swept along
    /// <paramref name="direction"/> for less than <paramref name="maxDistance"/>. Distance is how far
    /// the capsule travels before touching; Point is the touching point on the collider. A zero
    /// direction hits nothing.
    /// </summary>
    public static bool CapsuleCast(Vector3 point0, Vector3 point1, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        hit = default;
        CheckSize(radius, nameof(radius));
        if (!Usable(direction, maxDistance) || PhysicsWorld.Existing is not { } world) return false;
        return world.CapsuleCast(point0, point1, radius, Vector3.Normalize(direction), maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>
    /// How the capsule (end balls of <paramref name="radius"/> on <paramref name="point0"/> and
    /// <paramref name="point1"/>) lies against <paramref name="collider"/>: <paramref name="normal"/>
    /// is the unit direction that takes the capsule away from it, and <paramref name="depth"/> how
    /// far the two overlap along it (negative: the gap between them). False for a collider outside
    /// the queries (disabled or on an inactive object) or when no answer is found.
    /// </summary>
    public static bool CapsuleContact(Vector3 point0, Vector3 point1, float radius, Collider collider, out Vector3 normal, out float depth)
    {
        ArgumentNullException.ThrowIfNull(collider);
        CheckSize(radius, nameof(radius));
        normal = default;
        depth = 0;
        return PhysicsWorld.Existing is { } world && world.CapsuleContact(point0, point1, radius, collider, out normal, out depth);
    }

    private static bool Usable(Vector3 direction, float maxDistance) => direction.LengthSquared() > 0 && maxDistance > 0;

    private static int Empty(List<Collider> results)
    {
        results.Clear();
        return 0;
    }

    private static void CheckSize(float value, string name)
    {
        if (!(value >= 0) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} is a finite number of at least 0.");
    }
}
