/*
 * Tests the controller that sends flocks of birds from a start anchor to an end anchor on a
 * timer's beat. The constructor builds the controller by hand with four bird pools, a timer and
 * two anchors, and wakes it last. The tests then step the host and watch the pools: Made lists the
 * pooled birds, hidden or not, and Flying counts those switched on. Launches are random, so the
 * tests check ranges over many beats and not exact flocks.
 */
using System.Numerics;
using Engine;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Units.Flocking;

[Collection(GlobalState.Name)]
public class BirdEffectTests : HostedTest
{
    /// <summary>
    /// Seconds between timer beats; at the 0.05 s frame set in the constructor, one beat is 60
    /// frames.
    /// </summary>
    private const float Beat = 3f;

    private readonly ModelEffectController birds;

    public BirdEffectTests()
    {
        Host.FrameSeconds = 0.05f;
        var carrier = new SceneObject("Birds");
        carrier.SetActive(false); // wakes once its fields are set, as a template's copy does
        birds = carrier.AddComponent<ModelEffectController>();
        birds._CrowPool = Pool<CrowPool, Crow>(carrier);
        birds._EaglePool = Pool<EaglePool, Eagle>(carrier);
        birds._SeaGullPool = Pool<SeaGullPool, SeaGull>(carrier);
        birds._VulturePool = Pool<VulturePool, Vulture>(carrier);
        var timer = carrier.AddComponent<Modules.Utilities.Timer>();
        timer._Interval = Beat;
        timer._RepeatCount = 0;
        birds._Timer = timer;
        birds._BirdStartAnchor = Anchor(carrier, new Vector3(-10, 5, 0));
        birds._BirdEndAnchor = Anchor(carrier, new Vector3(10, 5, 0));
        carrier.SetActive(true);
    }

    /// <summary>
    /// Builds one pool as a child of the still inactive carrier, so its template and parent setting
    /// are in place before it wakes. Birds are parented to the world, not to the pool.
    /// </summary>
    private static TPool Pool<TPool, TBird>(SceneObject carrier) where TPool : ObjectPool<TBird>, new() where TBird : PooledItem, new()
    {
        var pool = new SceneObject(typeof(TPool).Name, carrier.Transform).AddComponent<TPool>();
        pool._Template = Templates.Register("Tests/Birds/" + typeof(TBird).Name, root => root.AddComponent<TBird>());
        pool._DefaultParent = PoolObjectDefaultParent.World;
        return pool;
    }

    private static Transform Anchor(SceneObject carrier, Vector3 at)
    {
        var anchor = new SceneObject("Anchor", carrier.Transform).Transform;
        anchor.Position = at;
        return anchor;
    }

    /// <summary>
    /// Reads each pool's whole dictionary, so birds waiting in reserve count too. The count grows
    /// when a pool has to build another bird.
    /// </summary>
    private IEnumerable<(Type Kind, SceneObject Bird)> Made()
    {
        foreach (var bird in birds._CrowPool!.objectDict.Values) yield return (typeof(Crow), bird);
        foreach (var bird in birds._EaglePool!.objectDict.Values) yield return (typeof(Eagle), bird);
        foreach (var bird in birds._SeaGullPool!.objectDict.Values) yield return (typeof(SeaGull), bird);
        foreach (var bird in birds._VulturePool!.objectDict.Values) yield return (typeof(Vulture), bird);
    }

    private int Flying() => Made().Count(b => b.Bird.ActiveSelf);

    [Fact]
    public void WithTheEffectOffNoBirdIsEverShown()
    {
        Assert.False(birds._BirdEffect);
        // 40 beats of 3 s at 0.05 s a frame make 2400 frames, each checked, so even a bird shown
        // for a single frame would fail the test.
        for (var i = 0; i < 40 * Beat / Host.FrameSeconds; i++)
        {
            Host.Step();
            Assert.Equal(0, Flying());
        }
        // Only the hidden reserve: nothing was built for a flight.
        Assert.Equal(4 * birds.MostBirdsInFlight(), Made().Count());
    }

    [Fact]
    public void FlocksOnTheirOwnBeatNeverNeedMoreBirdsThanTheReserve()
    {
        birds.SetBirdEffect(true);
        var reserve = birds.MostBirdsInFlight();
        Assert.Equal(10, reserve); // two flocks of five can be in the air at once on a 3 s beat
        var most = 0;
        for (var i = 0; i < 300 * Beat / Host.FrameSeconds; i++)
        {
            Host.Step();
            most = Math.Max(most, Flying());
        }
        // The lower bound matters too: without it the test would pass with an empty sky.
        Assert.InRange(most, 3, reserve);
        // Each of the four pools holds the full reserve, so 40 birds in all. The same count after
        // 300 beats means no pool had to grow.
        Assert.Equal(4 * reserve, Made().Count());
    }

    [Fact]
    public void WithItOnMostBeatsSendAFlockOfOneToFiveMixedBirdsAcrossThatAllLand()
    {
        birds._Timer!.SwitchOff(); // beats by hand, each given time for its whole flock to land
        birds.SetBirdEffect(true);
        var flocks = 0;
        var kinds = new HashSet<Type>();
        const int beats = 100;
        for (var beat = 0; beat < beats; beat++)
        {
            birds.OnTimerUpdate(birds._Timer);
            var launched = 0;
            var wasFlying = 0;
            // 4.5 s is 90 frames, enough for the whole flock to set off and land before the next
            // beat by hand.
            for (var f = 0; f < 4.5f / Host.FrameSeconds; f++)
            {
                Host.Step();
                var now = Flying();
                // Only rises are added: going from 1 to 3 birds in the air counts two launches,
                // and a fall counts none.
                if (now > wasFlying) launched += now - wasFlying;
                wasFlying = now;
                foreach (var (kind, bird) in Made()) if (bird.ActiveSelf) kinds.Add(kind);
            }
            Assert.Equal(0, Flying());
            Assert.InRange(launched, 0, 5);
            if (launched > 0) flocks++;
        }

        // About seven beats in ten start a flock.
        Assert.InRange(flocks, 55, 85);
        Assert.Equal(4, kinds.Count);
        // The queue holds birds still due to set off, so it must be empty once the flocks have
        // landed.
        Assert.Empty(birds.curIndexQueue);

        // With the effect off again, even a beat given by hand must launch nothing.
        birds.SetBirdEffect(false);
        birds.OnTimerUpdate(birds._Timer);
        Host.RunSeconds(3f);
        Assert.Equal(0, Flying());
    }

    [Fact]
    public void ABirdFliesFromNearTheStartToNearTheEndFacingItsWay()
    {
        birds.SetBirdEffect(true);
        // Not each beat starts a flock, so up to 20 beats are allowed; the run stops at the first
        // bird.
        Assert.True(Host.RunUntil(() => Flying() > 0, (int)(20 * Beat / Host.FrameSeconds)));
        var bird = Made().First(b => b.Bird.ActiveSelf).Bird.Transform;
        var start = bird.Position;
        Assert.InRange(start.X, -10.5f, -9f);
        Assert.InRange(start.Y, 4f, 6f);
        Assert.InRange(start.Z, -1f, 1f);
        Assert.True(bird.Forward.X > 0.8f, $"faces {bird.Forward}");

        Host.RunSeconds(1f);
        // After a second the bird must be at least five units on, yet still short of the end
        // anchor at x 10.
        Assert.InRange(bird.Position.X, start.X + 5, 9f);
        Host.RunSeconds(1.1f);
        Assert.False(bird.SceneObject.ActiveSelf, "a bird goes back to its pool when it lands");
        // The landed bird is only switched off, so its transform still shows where the flight
        // ended.
        Assert.InRange(bird.Position.X, 9f, 10.5f);
    }
}
