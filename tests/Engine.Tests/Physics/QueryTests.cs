/*
 * Checks the static Physics queries on small scenes whose answers can be worked out by hand:
 * overlaps, rays, line casts, capsule casts and capsule contacts. A test places colliders through
 * the PhysicsScene helpers, queries at once without stepping the world, and compares names,
 * distances, normals and points. Overlap queries write into the shared list found, which they
 * clear first. The table-driven cast and contact tests get their collider from Build and their
 * expected numbers from the TheoryData tables.
 */
using System.Numerics;
using Engine;
using static PhysicsScene;

[Collection(EngineState.Name)]
public class QueryTests : EngineTest
{
    /// <summary>
    /// A mask holds one bit per layer, so the bare 1 in the test rows selects layer 0, and 0
    /// selects no layer.
    /// </summary>
    private const int Layer1 = 1 << 1;

    // Jitter finds curved-surface normals iteratively, to a few thousandths.
    private const float NormalTolerance = 5e-3f;
    /// <summary>
    /// xUnit makes a new instance for each test case, so the list starts empty; within a test, each
    /// overlap call replaces the previous result.
    /// </summary>
    private readonly List<Collider> found = new();

    /// <summary>
    /// Around the origin: a solid box A and a trigger box T on layer 0, a sphere B and a capsule C
    /// on layer 1, and a box far away. Made in the order A, B, T, C, Far.
    /// </summary>
    private static void FourAroundTheOrigin()
    {
        // A ends 0.5 from the origin, while B, T and C begin at 1 and end at 2 along their axes.
        // Far begins at x = 9.5, so a reach of about 2 meets the first four.
        Box("A", Vector3.Zero, Vector3.One);
        Sphere("B", new Vector3(1.5f, 0, 0), 0.5f, layer: 1);
        Box("T", new Vector3(0, 0, 1.5f), Vector3.One, trigger: true);
        Capsule("C", new Vector3(-1.5f, 0, 0), 0.5f, 2f, layer: 1);
        Box("Far", new Vector3(10, 0, 0), Vector3.One);
    }

    public enum Kind { Box, Sphere, Capsule }

    /// <summary>
    /// The three shapes are sized to meet the same four colliders, so the expected names depend
    /// only on mask and trigger setting. OverlapBox takes half extents: 2 covers B, T and C, where
    /// a full size of 2 would only brush them.
    /// </summary>
    private int Overlap(Kind kind, int mask, QueryTriggerInteraction triggers) => kind switch
    {
        Kind.Box => Physics.OverlapBox(Vector3.Zero, new Vector3(2, 2, 2), found, mask, triggers),
        Kind.Sphere => Physics.OverlapSphere(Vector3.Zero, 2.1f, found, mask, triggers),
        _ => Physics.OverlapCapsule(new Vector3(0, 0, -2), new Vector3(0, 0, 2), 2.1f, found, mask, triggers),
    };

    [Theory]
    [InlineData(Kind.Box, Physics.AllLayers, QueryTriggerInteraction.Collide, "A,B,T,C")]
    [InlineData(Kind.Box, Physics.AllLayers, QueryTriggerInteraction.Ignore, "A,B,C")]
    [InlineData(Kind.Box, Layer1, QueryTriggerInteraction.Collide, "B,C")]
    [InlineData(Kind.Box, 1, QueryTriggerInteraction.Ignore, "A")]
    [InlineData(Kind.Box, 0, QueryTriggerInteraction.Collide, "")]
    [InlineData(Kind.Sphere, Physics.AllLayers, QueryTriggerInteraction.Collide, "A,B,T,C")]
    [InlineData(Kind.Sphere, Physics.AllLayers, QueryTriggerInteraction.Ignore, "A,B,C")]
    [InlineData(Kind.Sphere, Layer1, QueryTriggerInteraction.Collide, "B,C")]
    [InlineData(Kind.Capsule, Physics.AllLayers, QueryTriggerInteraction.Collide, "A,B,T,C")]
    [InlineData(Kind.Capsule, Physics.AllLayers, QueryTriggerInteraction.Ignore, "A,B,C")]
    [InlineData(Kind.Capsule, 1, QueryTriggerInteraction.Collide, "A,T")]
    public void OverlapsFilterByLayerAndTriggers(Kind kind, int mask, QueryTriggerInteraction triggers, string expected)
    {
        FourAroundTheOrigin();

        var count = Overlap(kind, mask, triggers);

        // The names are compared as one string, so this checks their order, that of creation, as
        // well as which were found.
        Assert.Equal(expected, Names(found));
        Assert.Equal(found.Count, count);
    }

    [Theory]
    [InlineData(Physics.AllLayers, QueryTriggerInteraction.Collide, 2.1f)]
    [InlineData(Physics.AllLayers, QueryTriggerInteraction.Ignore, 2.1f)]
    [InlineData(Layer1, QueryTriggerInteraction.Collide, 2.1f)]
    [InlineData(Physics.AllLayers, QueryTriggerInteraction.Collide, 0.9f)] // reaches A alone
    public void OneColliderPassesTheSphereTestExactlyWhenTheSphereQueryFindsIt(int mask, QueryTriggerInteraction triggers, float radius)
    {
        FourAroundTheOrigin();
        // Its underside is at y = 0.5, within even the 0.9 radius, so in the all-layers rows only
        // being disabled can keep it out.
        var off = Box("Off", new Vector3(0, 1, 0), Vector3.One);
        off.Enabled = false;

        Physics.OverlapSphere(Vector3.Zero, radius, found, mask, triggers);

        // Without this, two empty answers would agree in the loop below and prove nothing.
        Assert.NotEmpty(found);
        foreach (var collider in SceneObject.FindObjectsOfType<Collider>())
            Assert.True(found.Contains(collider) == Physics.SphereOverlaps(Vector3.Zero, radius, collider, mask, triggers), collider.Name);
        Assert.False(Physics.SphereOverlaps(Vector3.Zero, radius, off, mask, triggers));
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Capsule)]
    public void OverlapsTestTheExactShapeNotItsBoundingBox(Kind kind)
    {
        // Each query reaches into the corner of the ball's bounding box without touching the ball.
        Sphere("Ball", new Vector3(1, 1, 0), 0.5f);
        // The bounding box's corner at (0.5, 0.5) is 0.07 away, so a radius of 0.14 enters it, but
        // the ball's surface is 0.55·√2 - 0.5 ≈ 0.28 away. The query box reaches (0.55, 0.55),
        // still 0.64 from the centre of a ball of radius 0.5.
        var corner = new Vector3(0.45f, 0.45f, 0);
        var count = kind switch
        {
            Kind.Box => Physics.OverlapBox(corner, new Vector3(0.1f, 0.1f, 0.1f), found),
            Kind.Sphere => Physics.OverlapSphere(corner, 0.14f, found),
            _ => Physics.OverlapCapsule(corner - Vector3.UnitZ, corner + Vector3.UnitZ, 0.14f, found),
        };
        Assert.Equal(0, count);

        // A radius of 0.3 exceeds the 0.28 gap, which shows that the zero above was not due to an
        // empty scene.
        Assert.Equal(1, Physics.OverlapSphere(corner, 0.3f, found));
    }

    [Fact]
    public void OverlapResultsComeInCreationOrderWhereverTheCollidersStand()
    {
        var made = new List<Collider>();
        for (var i = 0; i < 30; i++)
        {
            // Spread back and forth so the tree's own order is unlikely to match.
            var x = (i % 2 == 0 ? 1 : -1) * (30 - i) * 0.2f;
            // x runs 6, -5.8, 5.6 and on to -0.2, with a sphere at every third index, so neither
            // place nor type follows creation order.
            made.Add(i % 3 == 0 ? Sphere($"S{i}", new Vector3(x, 0, 0), 0.3f) : Box($"B{i}", new Vector3(x, 0, i * 0.05f), new Vector3(0.4f)));
        }
        Physics.OverlapBox(Vector3.Zero, new Vector3(10, 1, 10), found);
        Assert.Equal(made, found);

        // Mirrors x and spreads z from 3 down to 0.1. No step runs before the next query, so it
        // must see the new transforms by itself. The farthest centre, (-6, 0, 3), is about 6.7
        // from the origin, within the radius of 9.
        for (var i = 0; i < made.Count; i++) made[i].Transform.Position = new Vector3(-made[i].Transform.Position.X, 0, 3 - i * 0.1f);
        Physics.OverlapSphere(Vector3.Zero, 9, found);
        Assert.Equal(made, found);
    }

    [Fact]
    public void OverlapClearsTheCallersListAndNeedsNoWorld()
    {
        // A stale entry shows that the list is emptied even when the query finds nothing.
        found.Add(null!);
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 5, found));
        Assert.Empty(found);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    [Fact]
    public void BadQueryArgumentsAreRefused()
    {
        Assert.Throws<ArgumentNullException>(() => Physics.OverlapSphere(Vector3.Zero, 1, null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapSphere(Vector3.Zero, -1, found));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapBox(Vector3.Zero, new Vector3(1, float.NaN, 1), found));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, -0.5f, Vector3.UnitX, out _));
    }

    // ---- rays and line casts ------------------------------------------------------------------

    /// <summary>What a query from the origin region meets: the kinds of target the cast tests use.</summary>
    public enum Target { Box, TurnedBox, UprightCapsule, CapsuleAlongX, CapsuleTop }

    /// <summary>
    /// Centres one collider at (5, 0, 0) under the name by which the tests recognise it; the plain
    /// box then spans x from 4 to 6.
    /// </summary>
    private static void Build(Target target)
    {
        switch (target)
        {
            case Target.Box:
                Box("Target", new Vector3(5, 0, 0), new Vector3(2, 2, 2));
                break;
            case Target.TurnedBox:
                // Turned by 45° about Y, the box points an edge at the origin; half its diagonal
                // is √2, so the edge stands at x ≈ 3.59.
                Box("Target", new Vector3(5, 0, 0), new Vector3(2, 2, 2)).Transform.EulerAngles = new Vector3(0, 45, 0);
                break;
            case Target.UprightCapsule:
            // Same shape as UprightCapsule, 3 tall including the caps, so its top is at y = 1.5;
            // only the ray differs.
            case Target.CapsuleTop:
                Capsule("Target", new Vector3(5, 0, 0), 0.5f, 3f);
                break;
            case Target.CapsuleAlongX:
                Capsule("Target", new Vector3(5, 0, 0), 0.5f, 3f, direction: 0);
                break;
        }
    }

    /// <summary>
    /// Distances are in world units, whatever the direction's length: the downward ray on the box
    /// has a direction of length 3 and still expects 10 - 1 = 9. The ray on the upright capsule
    /// runs at y = 1, where the straight side gives way to the cap, and meets the full radius at x
    /// = 4.5.
    /// </summary>
    public static TheoryData<Target, Vector3, Vector3, float, Vector3> Rays => new()
    {
        // target, origin, direction, distance, surface normal
        { Target.Box, Vector3.Zero, Vector3.UnitX, 4f, -Vector3.UnitX },
        { Target.Box, new Vector3(5, 10, 0), -Vector3.UnitY * 3, 9f, Vector3.UnitY },
        // The turned box shows a face whose normal is (-1, 0, 1)/√2 at z = 0.5; it starts at x = 5 - √2.
        { Target.TurnedBox, new Vector3(0, 0, 0.5f), Vector3.UnitX, 5 - MathF.Sqrt(2) + 0.5f, Vector3.Normalize(new Vector3(-1, 0, 1)) },
        { Target.UprightCapsule, new Vector3(0, 1, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { Target.CapsuleTop, new Vector3(5, 5, 0), -Vector3.UnitY, 3.5f, Vector3.UnitY },
        { Target.CapsuleAlongX, Vector3.Zero, Vector3.UnitX, 3.5f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaysReportDistancePointAndSurfaceNormal(Target target, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        Build(target);

        Assert.True(Physics.Raycast(origin, direction, out var hit));

        Near(distance, hit.Distance);
        Near(normal, hit.Normal, NormalTolerance);
        Near(origin + Vector3.Normalize(direction) * distance, hit.Point);
        Assert.Equal("Target", hit.Collider.Name);
    }

    [Theory]
    [InlineData(3.9f, false)]
    [InlineData(4.1f, true)]
    public void RaysStopAtTheirLength(float maxDistance, bool hits)
    {
        // The box face is at x = 4, between the two lengths. Raycast takes its length as an
        // argument and Linecast from its end point, and both must agree.
        Build(Target.Box);
        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance));
        Assert.Equal(hits, Physics.Linecast(Vector3.Zero, new Vector3(maxDistance, 0, 0), out _));
    }

    [Fact]
    public void RaysSkipMaskedOutLayersAndTriggersWhenAsked()
    {
        Box("Trigger", new Vector3(2, 0, 0), Vector3.One, trigger: true);
        Box("Other layer", new Vector3(4, 0, 0), Vector3.One, layer: 3);
        Box("Wall", new Vector3(6, 0, 0), Vector3.One);

        // The default call counts triggers, so the nearest box answers; the next two calls each
        // rule out one more.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Trigger", hit.Collider.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Other layer", hit.Collider.Name);
        // The mask keeps every layer but 3, which leaves the wall with its near face at 6 - 0.5 =
        // 5.5.
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(10, 0, 0), out hit, ~(1 << 3), QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", hit.Collider.Name);
        Near(5.5f, hit.Distance);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100, 1 << 5));
    }

    [Fact]
    public void AQueryStartingInsideAColliderHitsItAtDistanceZero()
    {
        Build(Target.Box);
        var inside = new Vector3(5, 0.2f, 0);

        Assert.True(Physics.Raycast(inside, Vector3.UnitZ, out var ray));
        Assert.True(Physics.CapsuleCast(inside, inside + Vector3.UnitY * 0.1f, 0.2f, Vector3.UnitZ * 2, out var cast, 5));

        // A start inside gives a distance of exactly 0 and, as normal, the reversed unit
        // direction, even though the cast's direction has length 2.
        Assert.Equal(0, ray.Distance);
        Near(-Vector3.UnitZ, ray.Normal);
        Assert.Equal(0, cast.Distance);
        Near(-Vector3.UnitZ, cast.Normal);
    }

    [Fact]
    public void AZeroDirectionOrLengthHitsNothing()
    {
        Build(Target.Box);
        // The start lies inside the box, yet this is a miss: having no direction or length
        // outweighs the distance-zero hit of the test above.
        Assert.False(Physics.Raycast(new Vector3(5, 0, 0), Vector3.Zero, out _));
        Assert.False(Physics.Linecast(new Vector3(5, 0, 0), new Vector3(5, 0, 0), out _));
        Assert.False(Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.5f, Vector3.Zero, out _));
        Assert.False(Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.5f, Vector3.UnitX, out _, 0));
    }

    // ---- capsule casts ------------------------------------------------------------------------

    public static TheoryData<Target, float, Vector3, Vector3> CapsuleCasts => new()
    {
        // target, distance travelled, surface normal, touching point; the cast capsule stands
        // upright from (0, 0, z) to (0, 1, z) with radius 0.5 and moves along +X.
        { Target.Box, 3.5f, -Vector3.UnitX, new Vector3(4, float.NaN, 0) },
        // Against the turned box's face x - z = 5 - √2, a circle of 0.5 centred at z = 0.5 touches it
        // after 5.5 - 1.5·√2, half a radius along the face normal from its centre.
        { Target.TurnedBox, 5.5f - 1.5f * MathF.Sqrt(2), Vector3.Normalize(new Vector3(-1, 0, 1)), new Vector3(5.5f - 1.5f * MathF.Sqrt(2) + 0.5f / MathF.Sqrt(2), float.NaN, 0.5f - 0.5f / MathF.Sqrt(2)) },
        { Target.UprightCapsule, 4f, -Vector3.UnitX, new Vector3(4.5f, float.NaN, 0) },
        { Target.CapsuleAlongX, 3f, -Vector3.UnitX, new Vector3(3.5f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(CapsuleCasts))]
    public void CapsuleCastsReportTravelNormalAndTouchingPoint(Target target, float distance, Vector3 normal, Vector3 point)
    {
        Build(target);
        // Must match the z used to work out the turned box's row; at z = 0 the capsule would meet
        // the edge instead of the face.
        var z = target == Target.TurnedBox ? 0.5f : 0f;

        Assert.True(Physics.CapsuleCast(new Vector3(0, 0, z), new Vector3(0, 1, z), 0.5f, Vector3.UnitX * 3, out var hit, 20));

        Near(distance, hit.Distance);
        Near(normal, hit.Normal, NormalTolerance);
        Near(point.X, hit.Point.X, 0.01f);
        Near(point.Z, hit.Point.Z, 0.01f);
        // NaN leaves y open, because an upright capsule meets an upright side along a line. The
        // capsule along X touches with its round end, which fixes y at 0.
        if (!float.IsNaN(point.Y)) Near(point.Y, hit.Point.Y, 0.01f);
        Assert.Equal("Target", hit.Collider.Name);
    }

    [Fact]
    public void CapsuleCastsStopAtTheirLengthAndFollowTheMask()
    {
        Build(Target.Box);
        Box("Near wall", new Vector3(2, 0, 0), Vector3.One, layer: 2);

        Assert.True(Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.5f, Vector3.UnitX, out var hit, 10));
        Assert.Equal("Near wall", hit.Collider.Name);
        Assert.True(Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.5f, Vector3.UnitX, out hit, 10, ~(1 << 2)));
        Assert.Equal("Target", hit.Collider.Name);
        // The target is met after 4 - 0.5 = 3.5, so this cast ends just short of it.
        Assert.False(Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.5f, Vector3.UnitX, out _, 3.4f, ~(1 << 2)));
        // A capsule whose ends meet is a ball.
        Assert.True(Physics.CapsuleCast(Vector3.Zero, Vector3.Zero, 0.5f, Vector3.UnitX, out hit, 10, ~(1 << 2)));
        Near(3.5f, hit.Distance);
    }

    // ---- contacts -----------------------------------------------------------------------------

    public static TheoryData<Target, float, float, Vector3> CapsuleContacts => new()
    {
        // target, x of the upright capsule of radius 0.5 at z = 0, depth, the way out.
        { Target.Box, 3.2f, -0.3f, -Vector3.UnitX },                // a gap before the face at x = 4
        { Target.Box, 3.6f, 0.1f, -Vector3.UnitX },                 // sunk into it
        { Target.Box, 5.4f, 0.6f + 0.5f, Vector3.UnitX },           // its axis inside: out through the nearest face
        { Target.UprightCapsule, 4.2f, 0.2f, -Vector3.UnitX },
        // The turned box's corner at x = 5 - √2 points at the capsule.
        { Target.TurnedBox, 3f, 3f - (5 - MathF.Sqrt(2)) + 0.5f, -Vector3.UnitX },
    };

    /// <summary>
    /// Depth is negative across a gap: at x = 3.2 the capsule reaches 3.7, 0.3 short of the face at
    /// 4. With its axis inside at x = 5.4, getting out takes 0.6 to the face at 6 plus the radius,
    /// 1.1 in all. The turned box's row is a gap too, about -0.09.
    /// </summary>
    [Theory]
    [MemberData(nameof(CapsuleContacts))]
    public void ACapsuleContactGivesTheWayOutAndTheDepth(Target target, float x, float depth, Vector3 normal)
    {
        Build(target);
        var z = target == Target.Box && x > 5 ? 0.1f : 0f;
        var collider = SceneObject.Find("Target")!.GetComponent<Collider>()!;

        // True is expected for the gap rows as well, so the result does not mean touching; the
        // sign of the depth tells.
        Assert.True(Physics.CapsuleContact(new Vector3(x, -0.5f, z), new Vector3(x, 0.5f, z), 0.5f, collider, out var way, out var d));

        // The contact search is iterative too: a corner's normal comes out to about a hundredth.
        Near(depth, d, 0.01f);
        Near(normal, way, 0.01f);
    }

    [Fact]
    public void ADisabledColliderHasNoContact()
    {
        Build(Target.Box);
        var collider = SceneObject.Find("Target")!.GetComponent<Collider>()!;
        collider.Enabled = false;

        // This place gives a depth of 0.1 in the table above, so only the disabled state can make
        // the answer false.
        Assert.False(Physics.CapsuleContact(new Vector3(3.6f, -0.5f, 0), new Vector3(3.6f, 0.5f, 0), 0.5f, collider, out _, out _));
    }
}
