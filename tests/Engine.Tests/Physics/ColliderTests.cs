/*
 * Checks how colliders follow their transforms and settings, seen through physics queries and
 * through Bounds. Tests build shapes with the PhysicsScene helpers, change a transform or
 * property, then probe the world with a tiny overlap sphere or a ray. Expected numbers are worked
 * out from the shape's half size and its distance from the probe. The shared xUnit collection
 * keeps these tests from running in parallel with others that use the same engine state.
 */
using System.Numerics;
using Engine;
using static PhysicsScene;

[Collection(EngineState.Name)]
public class ColliderTests : EngineTest
{
    private readonly List<Collider> found = new();

    /// <summary>
    /// Probes with a small sphere, so a point up to the radius outside a surface also counts. Each
    /// call refills the shared list.
    /// </summary>
    private bool FoundAt(Vector3 point, float radius = 0.05f) => Physics.OverlapSphere(point, radius, found) > 0;

    /// <summary>
    /// A miss gives NaN, which fails every Near check because comparisons with NaN are false.
    /// </summary>
    private static float RayDistance(Vector3 origin, Vector3 direction) =>
        Physics.Raycast(origin, direction, out var hit) ? hit.Distance : float.NaN;

    [Fact]
    public void AColliderFollowsItsTransformAndItsParents()
    {
        var parent = new SceneObject("Parent").Transform;
        var box = Box("Box", Vector3.Zero, Vector3.One);
        box.Transform.SetParent(parent);

        box.Transform.Position = new Vector3(3, 0, 0);
        Assert.True(FoundAt(new Vector3(3, 0, 0)));
        Assert.False(FoundAt(Vector3.Zero));

        // The box keeps its local offset (3, 0, 0), so the second move must put it at (3, 5, 0),
        // with nothing left over from the first.
        parent.Position = new Vector3(0, 0, 10); // no query in between: the move still reaches the body
        parent.Position = new Vector3(0, 5, 0);
        Assert.True(FoundAt(new Vector3(3, 5, 0)));
        Assert.False(FoundAt(new Vector3(3, 0, 0)));
    }

    [Fact]
    public void AColliderTurnsAndScalesWithItsTransform()
    {
        // Half the Z size is 0.5, so the near face stands at 10 - 0.5 = 9.5.
        var plank = Box("Plank", new Vector3(0, 0, 10), new Vector3(4, 1, 1));
        Near(9.5f, RayDistance(Vector3.Zero, Vector3.UnitZ));

        plank.Transform.EulerAngles = new Vector3(0, 90, 0); // the long side now lies along Z
        // Half the long side now points at the origin: 10 - 2 = 8. From the side the plank is 1
        // thick, so the ray from x = -5 travels 4.5.
        Near(8, RayDistance(Vector3.Zero, Vector3.UnitZ));
        Near(4.5f, RayDistance(new Vector3(-5, 0, 10), Vector3.UnitX));

        // The thickness becomes 3 and its face moves to x = -1.5, 3.5 from the ray's start. The
        // length is unscaled and still gives 8.
        plank.Transform.LocalScale = new Vector3(1, 1, 3); // local Z, now along world X, three times as thick
        Near(3.5f, RayDistance(new Vector3(-5, 0, 10), Vector3.UnitX));
        Near(8, RayDistance(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void ASphereAndACapsuleTakeTheirWorldScale()
    {
        var ball = Sphere("Ball", new Vector3(0, 0, 5), 0.5f);
        // Radius 0.5 times 4 is 2, so the ray meets the ball at 5 - 2 = 3.
        ball.Transform.LocalScale = new Vector3(1, 4, 2); // the largest axis scales the radius
        Near(3, RayDistance(Vector3.Zero, Vector3.UnitZ));

        // The ball must be gone first: its radius of 2 would stop the sideways ray at 3, before
        // the pill at 4.
        SceneObject.DestroyImmediate(ball.SceneObject);
        var pill = Capsule("Pill", new Vector3(0, 0, 5), 0.5f, 2f, direction: 2);
        pill.Transform.LocalScale = new Vector3(2, 1, 3); // height 6 along Z, radius 1 across
        Near(2, RayDistance(Vector3.Zero, Vector3.UnitZ));
        Near(4, RayDistance(new Vector3(-5, 0, 5), Vector3.UnitX));
    }

    /// <summary>
    /// Colliders come as factories so that they are built inside the running test. In the last case
    /// the height of 1 is less than twice the radius, so the expected volume is a ball of radius 1.
    /// </summary>
    public static TheoryData<Func<Collider>, Vector3, Vector3> BoundsCases => new()
    {
        // collider, expected world centre, expected extents
        { () => Box("Box", new Vector3(1, 2, 3), new Vector3(2, 4, 6)), new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
        {
            () =>
            {
                var box = Box("Offset box", new Vector3(1, 0, 0), new Vector3(2, 2, 2));
                box.Center = new Vector3(0, 1, 0);
                // The scale stretches the X extent from 1 to 3. The centre offset lies along Y,
                // where the scale is 1, so it stays 1.
                box.Transform.LocalScale = new Vector3(3, 1, 1);
                return box;
            },
            new Vector3(1, 1, 0), new Vector3(3, 1, 1)
        },
        {
            () =>
            {
                var box = Box("Turned box", Vector3.Zero, new Vector3(2, 2, 2));
                // At 45 degrees a half side of 1 reaches cos 45° + sin 45° = √2 along X and Z.
                box.Transform.EulerAngles = new Vector3(0, 45, 0);
                return box;
            },
            Vector3.Zero, new Vector3(MathF.Sqrt(2), 1, MathF.Sqrt(2))
        },
        {
            () =>
            {
                var ball = Sphere("Ball", new Vector3(0, 5, 0), 0.5f);
                ball.Transform.LocalScale = new Vector3(1, 2, 1);
                return ball;
            },
            new Vector3(0, 5, 0), new Vector3(1, 1, 1)
        },
        { () => Capsule("Upright", Vector3.Zero, 0.5f, 3f), Vector3.Zero, new Vector3(0.5f, 1.5f, 0.5f) },
        { () => Capsule("Lying", Vector3.Zero, 0.5f, 3f, direction: 0), Vector3.Zero, new Vector3(1.5f, 0.5f, 0.5f) },
        { () => Capsule("Short", Vector3.Zero, 1f, 1f), Vector3.Zero, new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void BoundsAreTheWorldBoxAroundTheVolume(Func<Collider> make, Vector3 center, Vector3 extents)
    {
        var bounds = make().Bounds;

        Near(center, bounds.Center);
        Near(extents, bounds.Extents);
    }

    [Fact]
    public void BoundsAreKnownBeforeTheObjectIsEverActive()
    {
        var obj = new SceneObject("Asleep");
        // Deactivated before the collider is added, so the collider never enters the world, yet
        // Bounds must still answer from the transform and size.
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(2, 0, 0);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);

        Near(new Vector3(2, 0, 0), box.Bounds.Center);
        Near(Vector3.One, box.Bounds.Extents);
        Assert.False(FoundAt(new Vector3(2, 0, 0)));
    }

    [Fact]
    public void DisabledInactiveAndDestroyedCollidersAreLeftOut()
    {
        var box = Box("Box", Vector3.Zero, Vector3.One);

        box.Enabled = false;
        Assert.False(FoundAt(Vector3.Zero));
        box.Transform.Position = new Vector3(4, 0, 0); // moved while out of the world
        box.Enabled = true;
        Assert.True(FoundAt(new Vector3(4, 0, 0)));

        box.SceneObject.SetActive(false);
        Assert.False(FoundAt(new Vector3(4, 0, 0)));
        box.SceneObject.SetActive(true);
        Assert.True(FoundAt(new Vector3(4, 0, 0)));

        // Unlike DestroyImmediate, the removal is checked after a frame has been stepped.
        SceneObject.Destroy(box.SceneObject);
        Host.Step();
        Assert.False(FoundAt(new Vector3(4, 0, 0)));
    }

    [Fact]
    public void SizeLayerAndTriggerChangesTakeEffectAtOnce()
    {
        var box = Box("Box", Vector3.Zero, Vector3.One);
        // The unit box ends at x = 0.5; with a size of 4 it ends at x = 2 and covers the probe at
        // 1.5.
        Assert.False(FoundAt(new Vector3(1.5f, 0, 0)));

        box.Size = new Vector3(4, 1, 1);
        Assert.True(FoundAt(new Vector3(1.5f, 0, 0)));

        box.SceneObject.Layer = 7;
        // The first mask holds every layer but 7, the second holds 7 alone, so the pair shows the
        // box has really changed layer.
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 0.1f, found, ~(1 << 7)));
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.1f, found, 1 << 7));

        box.IsTrigger = true;
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 0.1f, found, triggers: QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void BadSizesAreRefused()
    {
        var capsule = Capsule("Pill", Vector3.Zero, 0.5f, 2f);
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Radius = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Height = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Direction = 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Center = new Vector3(float.PositiveInfinity, 0, 0));
        // The refused -1 must not have been stored.
        Assert.Equal(0.5f, capsule.Radius);
    }

    [Fact]
    public void AColliderScaledToNothingStaysUsable()
    {
        var box = Box("Popping", Vector3.Zero, Vector3.One);
        box.Transform.LocalScale = Vector3.Zero;
        // A zero scale leaves a collider that queries still find, though its bounds have shrunk to
        // a point.
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.01f, found));
        Near(Vector3.Zero, box.Bounds.Extents);

        box.Transform.LocalScale = Vector3.One;
        // 0.45 lies just inside the restored half size of 0.5, so the box must have its full size
        // back.
        Assert.True(FoundAt(new Vector3(0.45f, 0, 0), 0.01f));
    }
}
