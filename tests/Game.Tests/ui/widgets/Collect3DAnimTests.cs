/*
 * Exercises Collect3DAnim, which throws pooled bars out of a source, pulls them to a fixed or
 * moving endpoint and reports arrivals at most one per physics step. NewAnim builds the animation
 * and logs the physics time of each arrival, so the tests can check both how many came and how far
 * apart. Finished bars go back to availableList while objectDict keeps all pooled bars, so its
 * size shows whether new ones had to be made. The last tests cover the reserve made ahead for
 * steady payments.
 */
using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.UI.Widgets;

[Collection(GlobalState.Name)]
public class Collect3DAnimTests : HostedTest
{
    private static readonly Template Bar = Templates.Register("Prefabs/Game/Tests/Widgets/FlyingBar", root => root.AddComponent<Collect3DAnimParticle>());

    /// <summary>Moves its object by <see cref="Velocity"/> every frame.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// In units per second, since Update scales it by the frame's DeltaTime.
        /// </summary>
        public Vector3 Velocity;
        protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
    }

    /// <summary>
    /// FixedTime of each arrival, in order; two equal values would mean two deliveries in one
    /// physics step.
    /// </summary>
    private readonly List<float> arrivals = new();

    /// <summary>
    /// Fields are set while the object is inactive, so activation sees them complete. A flight
    /// lasts at most 0.3 s + 0.5 s, plus any wait for a delivery step.
    /// </summary>
    private Collect3DAnim NewAnim(Vector3 at = default)
    {
        var obj = new SceneObject("CollectGold");
        obj.Transform.Position = at;
        obj.SetActive(false);
        var anim = obj.AddComponent<Collect3DAnim>();
        anim._Template = Bar;
        anim._DefaultParent = Modules.Patterns.PoolObjectDefaultParent.World;
        anim._EjectionSpeed = 2f;
        anim._EjectionTime = 0.3f;
        anim._AttractionSpeed = 12f;
        anim._AttractionTime = 0.5f;
        obj.SetActive(true);
        anim.OnItemAdded(() => arrivals.Add(Time.FixedTime));
        return anim;
    }

    /// <summary>
    /// Returns the child, not the walker, so the endpoint moves only through its parent, and
    /// destroying the root takes the endpoint with it.
    /// </summary>
    private static Transform NewCommander(Vector3 velocity)
    {
        var obj = new SceneObject("Commander");
        obj.Transform.Position = new Vector3(4, 0, 0);
        obj.AddComponent<Walker>().Velocity = velocity;
        return new SceneObject("BackPile", obj.Transform).Transform;
    }

    /// <summary>
    /// Pooled bars stay in objectDict when idle, so only the active ones count as flying.
    /// </summary>
    private static List<SceneObject> InFlight(Collect3DAnim anim) => [.. anim.objectDict.Values.Where(o => o.ActiveSelf)];

    /// <summary>Every arrival came in its own physics step.</summary>
    private void AssertOnePerStep()
    {
        // The factor 0.999 leaves room for float rounding when two times are subtracted.
        for (int i = 1; i < arrivals.Count; i++)
            Assert.True(arrivals[i] - arrivals[i - 1] >= Time.FixedDeltaTime * 0.999f, $"arrivals {i - 1} and {i} share a step: {string.Join(", ", arrivals)}");
    }

    [Fact]
    public void EveryBarReachesAWalkingCommanderOnceAndOnePerPhysicsStep()
    {
        var anim = NewAnim();
        var pile = NewCommander(new Vector3(0, 0, 3));
        anim.PlayAt(pile, 12);
        Assert.True(anim.IsPlaying);

        Assert.True(Host.RunUntil(() => !anim.IsPlaying, 600));
        // Runs on after the animation reports its end, so a bar delivered twice or late would
        // still raise the count.
        Host.Step(30);

        Assert.Equal(12, arrivals.Count);
        AssertOnePerStep();
        Assert.Empty(InFlight(anim));
        Assert.Equal(12, anim.availableList.Count);
    }

    [Fact]
    public void BarsThatLandTogetherAreDeliveredInConsecutiveSteps()
    {
        var anim = NewAnim();
        anim._AttractionSpeed = 1000f;
        anim._AttractionCurve = _ => 1f; // every bar lands in its first attraction step
        anim.PlayAt(new Vector3(0, 0, 1), 4);

        Assert.True(Host.RunUntil(() => !anim.IsPlaying, 300));
        Assert.Equal(4, arrivals.Count);
        // Exactly one step apart: bars that landed together wait in turn, with no idle step
        // between deliveries.
        for (int i = 1; i < arrivals.Count; i++)
            Assert.Equal(Time.FixedDeltaTime, arrivals[i] - arrivals[i - 1], 4);
    }

    [Fact]
    public void BarsStillLandWhereTheirEndpointWasWhenItIsDestroyedInFlight()
    {
        var anim = NewAnim();
        var pile = NewCommander(new Vector3(0, 0, 3));
        anim.PlayAt(pile, 6);
        // At 0.4 s the 0.3 s ejection is over and the bars are on their way to the pile, which is
        // the moment to lose it.
        Host.RunSeconds(0.4f);
        // Read before the destroy, because the transform is not to be used afterwards.
        var lastSeen = pile.Position;
        SceneObject.Destroy(pile.Root.SceneObject);
        Host.Step();

        Assert.True(Host.RunUntil(() => !anim.IsPlaying, 600));
        Assert.Equal(6, arrivals.Count);
        // Delivered bars keep the position where they landed, so the pool shows where each one
        // ended.
        Assert.All(anim.objectDict.Values, bar => Assert.True(Vector3.Distance(lastSeen, bar.Transform.Position) < 0.2f));
    }

    [Fact]
    public void BurstsOverlapAndTheNextOneReusesThePooledBars()
    {
        var anim = NewAnim();
        anim.PlayAt(new Vector3(0, 0, 2), 5);
        Host.RunSeconds(0.1f);
        // After 0.1 s the first five are all still out, so these three need new bars and the pool
        // grows to 8.
        anim.PlayAt(new Vector3(0, 0, 2), 3);
        Assert.True(Host.RunUntil(() => !anim.IsPlaying, 600));
        Assert.Equal(8, arrivals.Count);
        AssertOnePerStep();
        Assert.Equal(8, anim.objectDict.Count);

        anim.PlayAt(new Vector3(0, 0, 2), 6);
        // Six bars fit into the 8 spare ones, so nothing is created. The arrivals then add up to 8
        // + 6 = 14.
        Assert.Equal(8, anim.objectDict.Count);
        Assert.True(Host.RunUntil(() => !anim.IsPlaying, 600));
        Assert.Equal(14, arrivals.Count);
    }

    [Fact]
    public void ClearAndAnEmptyBurstDeliverNothing()
    {
        var anim = NewAnim();
        anim.PlayAt(new Vector3(0, 0, 2), 0);
        Assert.False(anim.IsPlaying);

        anim.PlayAt(new Vector3(0, 0, 2), 5);
        Host.Step(3);
        // Clear puts the flying bars back as spares without reporting them, which is why five are
        // available and none arrived.
        anim.Clear();
        Assert.False(anim.IsPlaying);
        Host.RunSeconds(2f);
        Assert.Empty(arrivals);
        Assert.Equal(5, anim.availableList.Count);

        // Zero bars is a valid empty burst, but a negative count throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.PlayAt(Vector3.Zero, -1));
        Assert.Equal(0.8f, anim.TotalTime, 5);
    }

    [Theory]
    [InlineData(Collect3DEjectionMode.Circle)]
    [InlineData(Collect3DEjectionMode.Cone)]
    public void ABurstSpringsOutEvenlyAroundTheUpAxis(Collect3DEjectionMode mode)
    {
        var anim = NewAnim(at: new Vector3(1, 2, 3));
        anim._EjectionMode = mode;
        anim._EjectionTime = 10f; // stay in the ejection phase
        anim.PlayAt(Vector3.Zero, 4);
        Host.RunSeconds(0.5f);

        // Measured from the source at (1, 2, 3), so an animation that ignored its own position
        // would fail.
        var offsets = InFlight(anim).Select(b => b.Transform.Position - new Vector3(1, 2, 3)).ToList();
        Assert.Equal(4, offsets.Count);
        var reach = offsets[0].Length();
        Assert.True(reach > 0.1f);
        foreach (var o in offsets)
        {
            // Circle keeps the bars level with the source, while Cone also lifts them; in both
            // modes they are equally far out on the ground plane.
            if (mode == Collect3DEjectionMode.Circle) Assert.Equal(0f, o.Y, 4);
            else Assert.True(o.Y > 0.1f);
            var flat = new Vector2(o.X, o.Z).Length();
            Assert.Equal(new Vector2(offsets[0].X, offsets[0].Z).Length(), flat, 3);
        }
        // Four directions a quarter turn apart: opposite pairs cancel on the ground plane.
        var sum = offsets.Aggregate(Vector3.Zero, (a, b) => a + b);
        Assert.Equal(0f, sum.X, 3);
        Assert.Equal(0f, sum.Z, 3);
    }

    [Fact]
    public void APreviewStandsStillAndIsDroppedByTheNextRealBurst()
    {
        var anim = NewAnim();
        anim._EjectionBulkNum = 3;
        anim.Preview();
        var shown = InFlight(anim);
        Assert.Equal(3, shown.Count);
        Host.RunSeconds(1f);
        // The animation stands at the origin, so bars still there after a second have not moved.
        Assert.All(shown, b => Assert.Equal(Vector3.Zero, b.Transform.Position));
        Assert.Empty(arrivals);

        anim.Preview(); // a new preview destroys the old one's bars for good
        Assert.All(shown, b => Assert.True(b.IsDestroyed));
        // Three, not six: the destroyed bars must leave the dictionary as well, or the pool could
        // hand them out again.
        Assert.Equal(3, anim.objectDict.Count);

        anim.PlayAt(new Vector3(0, 0, 2), 2);
        Assert.True(Host.RunUntil(() => !anim.IsPlaying, 600));
        Assert.Equal(2, arrivals.Count);
    }

    [Theory]
    [InlineData(0f)] // the payer at the endpoint
    [InlineData(10f)] // the top of a full pile across a flag's area
    public void PaymentsAnIntervalApartNeverNeedAnIconPastTheReserve(float reach)
    {
        // The game's fly-in, with the test's light bar.
        var anim = GameTemplates.FlyIn(new SceneObject("Flag").Transform, Vector3.Zero);
        // Must come before ReserveForPayments, so that the reserve is filled with this bar.
        anim._Template = Bar;
        anim.OnItemAdded(() => arrivals.Add(Time.FixedTime));
        var endpoint = new SceneObject("Endpoint").Transform;
        const float interval = 0.1f;
        const int bars = 40;
        anim.ReserveForPayments(interval, bars, reach);
        int reserved = anim.objectDict.Count;
        // At least 2, because flights overlap at this interval, and at most 20 of 40, because
        // landed bars are reused.
        Assert.InRange(reserved, 2, bars / 2);

        float waited = 0;
        // The step sits in the loop header so that it also runs on continue. The wait restarts
        // from zero after each payment, so payments are at least 0.1 s apart.
        for (int paid = 0; paid < bars; Host.Step())
        {
            waited += Time.DeltaTime;
            if (waited < interval) continue;
            waited = 0;
            // Lifts the source by reach before each payment, so every bar flies the distance the
            // reserve was worked out for.
            anim.Transform.Position = new Vector3(0, reach, 0);
            anim.PlayAt(endpoint, 1);
            paid++;
        }
        Assert.True(Host.RunUntil(() => !anim.IsPlaying, 600));

        Assert.Equal(bars, arrivals.Count);
        // The pool is the same size after 40 payments, so no bar had to be made beyond the
        // reserve.
        Assert.Equal(reserved, anim.objectDict.Count);
    }

    /// <summary>
    /// At 0.1 s apart, a flight of about 0.8 s could keep some 8 bars out, but a price of 3 caps
    /// the reserve at 3. An interval of 0 must give the full price.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 3, 3)] // a cheap price never has more out than it costs
    [InlineData(0f, 12, 12)] // paid every frame: every bar may be out at once
    public void APaymentReserveNeverExceedsThePrice(float interval, int bars, int reserved)
    {
        var anim = NewAnim();
        anim.ReserveForPayments(interval, bars, reach: 5f);
        Assert.Equal(reserved, anim.SpareCount);
    }
}
