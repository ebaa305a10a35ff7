/*
 * Checks that a changed size, centre or direction is seen by the next overlap query even when
 * another collider is added first. Each case supplies a factory, a change and a probe point that
 * the collider covers after the change but not before.
 */
using System.Numerics;
using Engine;
using static PhysicsScene;

/// <summary>A size change reaches the queries however the scene changes before the next one.</summary>
[Collection(EngineState.Name)]
public class ResizeTests : EngineTest
{
    private readonly List<Collider> found = new();

    /// <summary>
    /// The first text labels a failure. Reading Bounds straight after the change is a case of its
    /// own, since that must not hide the change from the query. For direction, the pill reaches 0.5
    /// along X when upright and 1 when lying, so 0.8 tells them apart.
    /// </summary>
    public static TheoryData<string, Func<Collider>, Action<Collider>, Vector3> Cases => new()
    {
        // collider, the change, a point only the changed volume covers
        { "box size", () => Box("Box", Vector3.Zero, Vector3.One), c => ((BoxCollider)c).Size = new Vector3(4, 1, 1), new Vector3(1.5f, 0, 0) },
        { "box size, its bounds read", () => Box("Box", Vector3.Zero, Vector3.One), c => { ((BoxCollider)c).Size = new Vector3(4, 1, 1); _ = c.Bounds; }, new Vector3(1.5f, 0, 0) },
        { "box centre", () => Box("Box", Vector3.Zero, Vector3.One), c => c.Center = new Vector3(3, 0, 0), new Vector3(3, 0, 0) },
        { "sphere radius", () => Sphere("Ball", Vector3.Zero, 0.5f), c => ((SphereCollider)c).Radius = 2, new Vector3(1.5f, 0, 0) },
        { "capsule radius", () => Capsule("Pill", Vector3.Zero, 0.5f, 2f), c => ((CapsuleCollider)c).Radius = 2, new Vector3(1.5f, 0, 0) },
        { "capsule height", () => Capsule("Pill", Vector3.Zero, 0.5f, 2f), c => ((CapsuleCollider)c).Height = 6, new Vector3(0, 2.5f, 0) },
        { "capsule direction", () => Capsule("Pill", Vector3.Zero, 0.5f, 2f), c => ((CapsuleCollider)c).Direction = 0, new Vector3(0.8f, 0, 0) },
        { "capsule centre", () => Capsule("Pill", Vector3.Zero, 0.5f, 2f), c => c.Center = new Vector3(0, 0, 3), new Vector3(0, 0, 3) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AChangeHoldsWhenAnotherColliderJoinsBeforeTheQuery(string change, Func<Collider> make, Action<Collider> apply, Vector3 point)
    {
        var collider = make();
        Assert.Equal(0, Physics.OverlapSphere(point, 0.05f, found)); // the point starts outside
        apply(collider);

        // Joins between the change and the query, far enough away that the probe cannot touch it.
        Box("Newcomer", new Vector3(20, 0, 0), Vector3.One);

        // Checks identity as well as count, so finding some other collider would fail.
        Assert.True(Physics.OverlapSphere(point, 0.05f, found) == 1 && found[0] == collider, $"{change}: found [{Names(found)}]");
    }
}
