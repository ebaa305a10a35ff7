/*
 * Plays the bomber and the silo from their registered templates and checks their strikes against a
 * timetable. The constructor prepares mission data, pools, a ground and a fixed random seed; Make
 * then places units, and one host step is enough for a strike unit to notice its target and start.
 * From there a test advances by sums of the units' own phase constants, often stopping two frames
 * before an event and again just after it. The expected times therefore follow those constants
 * when they change.
 */
using System.Numerics;
using Data.Manager;
using Data.RuntimeData;
using Engine;
using Messages;
using Modules.Patterns;
using Modules.Utilities;
using Runtime;

namespace Game.Tests.Units.Strike;

/// <summary>The bomber and the silo from their real templates, on a ground of their own.</summary>
[Collection(GlobalState.Name)]
public sealed class StrikeUnitTests : HostedTest
{
    private const int Blue = Faction.Blue, Red = Faction.Red;

    // A whole run: climb 3, approach 3, three legs, five drops of 0.3, three legs; home 5, landing 2.
    private const float DropStart = 3 + 3 + 3 * Bomber.LegSeconds;
    /// <summary>
    /// The bombs take BombCount * BombSpacing, or 5 * 0.3 = 1.5 seconds, so the bomber holds for
    /// one more spacing after the fifth drop.
    /// </summary>
    private const float ExitStart = DropStart + Bomber.BombCount * Bomber.BombSpacing;
    private const float RunSeconds = ExitStart + 3 * Bomber.LegSeconds + Bomber.HomeSeconds + Bomber.LandingSeconds;
    /// <summary>
    /// Counted from the step in which the silo enters Fire: the hatch opens, then the warhead
    /// rises, and only then is it released.
    /// </summary>
    private const float Launch = Nuclear.HatchOpenSeconds + Nuclear.RiseSeconds;

    /// <summary>
    /// Field initialisers run before the base constructor, so this scope opens before HostedTest's
    /// constructor runs, and Dispose closes it last to match.
    /// </summary>
    private readonly PlayerRecordsScope records = new PlayerRecordsScope().WithShippedTables();
    private readonly OPController pools;
    private readonly SceneObject ground;

    public StrikeUnitTests()
    {
        Host.FrameSeconds = 1f / 32; // the sequences' steps fall on whole frames
        GameTemplates.RegisterAll();
        // The singleton outlives a test, so it is cleared before the new mission starts and again
        // in Dispose, keeping counts from leaking between cases.
        Singleton<MissionDataManager>.ResetForTests();
        Singleton<MissionDataManager>.Instance.StartMission(new MissionData { BlueNum = 5, RedNum = 5 });
        pools = Templates.Instantiate(GameTemplates.Get(GamePrefabs.OPController)).GetComponent<OPController>()!;
        ground = Templates.Instantiate(GameTemplates.Get(GamePrefabs.Ground));
        // Puts the ground's edges 20 units from the centre; the marker test relies on this with a
        // target at 21.
        ground.Transform.LocalScale = new Vector3(40, 1, 40);
        // The bombs' aims are scattered, and a fixed seed gives the same scatter on every run.
        RandomUtils.SetSeed(7);
    }

    public override void Dispose()
    {
        // The host is taken down first, while the mission data and records its objects may use are
        // still in place.
        base.Dispose();
        Singleton<MissionDataManager>.ResetForTests();
        records.Dispose();
    }

    /// <summary>
    /// Also accepts a base type such as StrikeUnit, since the component is looked up by T and the
    /// template by kind. Pose and faction are set before the next host step, so a unit's first
    /// search already sees them.
    /// </summary>
    private static T Make<T>(string kind, Vector3 at, int faction, float yaw = 0) where T : GroundUnit
    {
        var obj = Templates.Instantiate(GameTemplates.Get(kind));
        obj.Transform.Position = at;
        obj.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        var unit = obj.GetComponent<T>()!;
        unit.SetFaction(faction);
        return unit;
    }

    private static Bomber RedBomber() => Make<Bomber>(GamePrefabs.Bomber, Vector3.Zero, Red);

    private static Nuclear RedSilo() => Make<Nuclear>(GamePrefabs.Nuclear, Vector3.Zero, Red);

    /// <summary>A blue target that cannot shoot back at the strike unit: a tank facing away.</summary>
    private static Tank Target(Vector3 at) => Make<Tank>(GamePrefabs.Tank, at, Blue);

    /// <summary>
    /// Reads the pool's whole dictionary without filtering by state, so it counts bombs that have
    /// already burst as well as those still falling.
    /// </summary>
    private List<BomberBullet> Bombs() =>
        [.. pools.OPBomberBullet!.objectDict.Values.Select(o => o.GetComponent<BomberBullet>()!)];

    private static SceneObject Wall(Vector3 at, Vector3 size)
    {
        var obj = new SceneObject("Wall") { Layer = GameLayers.Obstacle };
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    [Fact]
    public void AStrikeUnitTakesThePartsItHungBesideItAlongWhenItGoes()
    {
        var bomber = RedBomber();
        var silo = RedSilo();
        // The parts are moved out of their units while the host steps, so the parent checks below
        // would fail right after instantiation.
        Host.Step(2);
        var bomberParts = new Component?[] { bomber._LandingAnchor, bomber._BombingPath, bomber._AimVFX };
        var siloParts = new Component?[] { silo._AimVFX, silo._Bullet };
        Assert.All(bomberParts, part => Assert.False(part!.Transform.IsChildOf(bomber.Transform))); // hung on the field
        Assert.All(siloParts, part => Assert.False(part!.Transform.IsChildOf(silo.Transform)));
        // The references are gathered while the units are alive, because the units are gone when
        // the parts are checked again.
        var parts = bomberParts.Concat(siloParts).ToList();

        SceneObject.Destroy(bomber.SceneObject);
        SceneObject.Destroy(silo.SceneObject);
        Host.Step(2);
        Assert.All(parts, part => Assert.True(part!.SceneObject.IsDestroyed));
    }

    [Fact]
    public void ABomberCountsDownFromItsIntervalToZeroAndWaitsThereForAnEnemy()
    {
        var bomber = RedBomber();
        var target = Target(new Vector3(0, 0, 15));
        Assert.Equal(20f, bomber._ActorData.AtkInterval);

        Host.Step();
        Assert.Equal(BomberState.Marching, bomber._BomberState);
        Assert.Equal("00:20", bomber._Timer!.Value); // the next countdown, held while it flies
        // The bomber is already committed, so the run continues, but no enemy is left to start a
        // second one when the countdown ends.
        target.SceneObject.SetActive(false);

        // Half a second after landing the countdown is at about 19.5 and reads 00:19, so the
        // display rounds down.
        Host.RunSeconds(RunSeconds + 0.5f);
        Assert.Equal(BomberState.Idle, bomber._BomberState);
        Assert.Equal("00:19", bomber._Timer.Value);
        Host.RunSeconds(10);
        Assert.Equal("00:09", bomber._Timer.Value);
        // About 9.5 seconds were left, so fifteen more would take the countdown below zero if it
        // did not stop there.
        Host.RunSeconds(15);
        Assert.Equal((BomberState.Idle, "00:00"), (bomber._BomberState, bomber._Timer.Value));

        target.SceneObject.SetActive(true);
        Host.RunSeconds(GroundUnit.SearchInterval); // noticed at its next search
        Assert.Equal(BomberState.Marching, bomber._BomberState);
    }

    [Fact]
    public void ABomberFliesItsPathDropsFiveBombsOverTheTargetWithinRangeAndLandsOnItsPad()
    {
        var bomber = Make<Bomber>(GamePrefabs.Bomber, new Vector3(-5, 0, -5), Red, yaw: 90);
        var target = Target(new Vector3(12, 0, -5)); // straight ahead along +x
        var pad = bomber.Transform.Position;

        Host.Step();
        var path = bomber._BombingPath!;
        Assert.Equal(new Vector3(12, bomber._CruiseRise, -5), path.Transform.Position);
        Assert.Equal(path.Transform.Position, path.GetPoint(3)); // the template's drop point is over the root
        // One step has already passed, so this stops just short of the first drop and the empty
        // list proves that nothing fell early.
        Host.RunSeconds(DropStart - 2 * Host.FrameSeconds);
        Assert.Equal(BomberState.Marching, bomber._BomberState);
        Assert.Empty(Bombs());

        var drops = new List<(float At, Vector3 Aim, Vector3 From)>();
        for (float t = 0; t < 2f; t += Host.FrameSeconds)
        {
            Host.Step();
            // Bombs are told apart by their aim: one whose moveVector is not yet recorded is new,
            // and is stored with the time and the bomber's position in that frame.
            foreach (var bomb in Bombs())
                if (drops.Count < Bombs().Count && !drops.Any(d => d.Aim == bomb.moveVector))
                    drops.Add((Time.TimeSinceStart, bomb.moveVector, bomber.Transform.Position));
        }
        Assert.Equal(Bomber.BombCount, drops.Count);
        for (int i = 0; i < drops.Count; i++)
        {
            // A spacing of 0.3 seconds is 9.6 frames of 1/32, so a drop falls on a neighbouring
            // whole frame. The fifth is due 1.2 seconds after the first, give or take one frame.
            Assert.InRange(drops[i].At - drops[0].At, i * Bomber.BombSpacing - Host.FrameSeconds, i * Bomber.BombSpacing + Host.FrameSeconds);
            Assert.Equal(path.GetPoint(3), drops[i].From); // holding over the target
            // Measures the aim from the point BombDrop below the bomber: scattered by up to 2
            // units along x and z, with no change in height.
            var offset = drops[i].Aim - (drops[i].From - Bomber.BombDrop * Vector3.UnitY);
            Assert.InRange(offset.X, -2f, 2f);
            Assert.InRange(offset.Z, -2f, 2f);
            Assert.Equal(0, offset.Y, 4);
        }
        Assert.True(drops.Select(d => d.Aim).Distinct().Count() == drops.Count);
        Assert.True(target._ActorData.RemainingHealth < target._ActorData.Health, "no bomb hurt the tank it was dropped on");

        // The loop above already used two seconds past DropStart, so this ends about two seconds
        // after landing, well inside the next countdown.
        Host.RunSeconds(RunSeconds - DropStart);
        Assert.Equal(BomberState.Idle, bomber._BomberState);
        Assert.Equal(pad, bomber.Transform.Position);
        // A yaw of 90 degrees points the parked bomber along +x, so its forward x must be back at
        // 1.
        Assert.Equal(Vector3.UnitX.X, bomber._RotTransform!.Forward.X, 4); // the parked heading again
        Assert.True(bomber._Shadow!.SceneObject.ActiveSelf);
        Assert.False(bomber._JetEffect!.IsPlaying);
    }

    [Theory]
    [InlineData(12f, true)]
    [InlineData(21f, false)] // past the ground's edge at 20
    public void TheBombersMarkerLiesOnTheGroundUnderTheTargetOrStaysHidden(float ahead, bool marked)
    {
        var bomber = RedBomber();
        Target(new Vector3(0, 0, ahead));

        Host.Step();
        Assert.Equal(BomberState.Marching, bomber._BomberState);
        var marker = bomber._AimVFX!;
        Assert.Equal(marked, marker.SceneObject.ActiveSelf);
        if (marked) Assert.Equal(new Vector3(0, StrikeUnit.MarkerLift, ahead), marker.Transform.Position);

        // By the end of the last drop's spacing the marker must be gone, whether or not it was
        // ever shown.
        Host.RunSeconds(ExitStart);
        Assert.Equal(Bomber.BombCount, Bombs().Count); // the run happens either way
        Assert.False(marker.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASiloLaunchesFourSecondsInClosesTheHatchTwoAndAHalfLaterAndStrikesAgainOnlyAfterItsWarheadAndCountdown()
    {
        var silo = RedSilo();
        var target = Target(new Vector3(0, 0, 20));
        var warhead = silo._Bullet!;
        // Read before the first step, so it is the resting position of the arms anchor, where the
        // warhead must appear.
        var seat = silo._ArmsAnchor[0].Position;

        Host.Step();
        Assert.Equal(NuclearState.Fire, silo._NuclearState);
        Assert.Equal("00:45", silo._Timer!.Value);
        Assert.True(warhead.SceneObject.ActiveSelf);
        Assert.Equal(seat, warhead.Transform.Position);
        Assert.Equal(new Vector3(0, StrikeUnit.MarkerLift, 20), silo._AimVFX!.Transform.Position);

        // Two frames before release the hatch must be fully open with the warhead still Static;
        // the same two frames then take it to Moving.
        Host.RunSeconds(Launch - 2 * Host.FrameSeconds);
        Assert.Equal(Rotations.Euler(Nuclear.HatchOpen), silo._Cover!.LocalRotation);
        Assert.Equal(BulletState.Static, warhead.State);
        Host.RunSeconds(2 * Host.FrameSeconds);
        Assert.Equal(BulletState.Moving, warhead.State);
        Assert.Equal((Red, silo._ActorData.Attack), (warhead.Faction, warhead.Attack));
        Assert.Equal(new Vector3(0, 0, 20), warhead.destPoint);

        // Stops two frames before the hatch should shut and finds it still ajar, which pins the
        // closing time from both sides.
        Host.RunSeconds(Nuclear.HatchHoldSeconds + Nuclear.HatchCloseSeconds - 2 * Host.FrameSeconds);
        Assert.NotEqual(Quaternion.Identity, silo._Cover.LocalRotation);
        Host.RunSeconds(2 * Host.FrameSeconds);
        Assert.Equal(Quaternion.Identity, silo._Cover.LocalRotation);

        // In the air the warhead holds the silo in Fire, and its countdown with it.
        Assert.Equal((NuclearState.Fire, 45f), (silo._NuclearState, silo.Countdown));
        // The warhead's longest life is counted from its release, which is already past, so it has
        // surely ended when this wait is over.
        Host.RunSeconds(warhead._MaxAlivePeriod);
        Assert.Equal(NuclearState.Idle, silo._NuclearState);
        Assert.False(warhead.SceneObject.ActiveSelf);
        Assert.False(silo._AimVFX.SceneObject.ActiveSelf);
        Assert.Equal(0, target._ActorData.RemainingHealth);

        // The first target has no health left, so the second strike needs a new one; its offset of
        // 3 in x shows that the marker was placed afresh.
        var next = Target(new Vector3(3, 0, 20));
        // Stops a quarter of a second before zero and then goes a quarter past it, which leaves
        // time for the search that starts the strike.
        Host.RunSeconds(silo.Countdown - 0.25f);
        Assert.Equal(NuclearState.Idle, silo._NuclearState);
        Host.RunSeconds(0.5f);
        Assert.Equal(NuclearState.Fire, silo._NuclearState);
        Assert.Equal(new Vector3(0, StrikeUnit.MarkerLift, 0) + next.Transform.Position, silo._AimVFX.Transform.Position);
    }

    [Fact]
    public void ABlueSiloShowsItsBarWhileInFireAndHidesItWhenIdleAgain()
    {
        var silo = Make<Nuclear>(GamePrefabs.Nuclear, Vector3.Zero, Blue);
        Make<Tank>(GamePrefabs.Tank, new Vector3(0, 0, 20), Red, yaw: 0); // facing away: it never fires back
        Host.Step();
        Assert.Equal(NuclearState.Fire, silo._NuclearState);
        Assert.True(silo._UIAnchor!.Enabled); // at full health, shown for the strike alone
        Host.RunSeconds(Launch + silo._Bullet!._MaxAlivePeriod);
        Assert.Equal(NuclearState.Idle, silo._NuclearState);
        Assert.False(silo._UIAnchor.Enabled);
    }

    [Fact]
    public void ASiloAimingAtABomberInTheAirMarksTheGroundUnderIt()
    {
        var silo = RedSilo();
        // Placed at height 6 and not flown there, so the aim has a known height that differs from
        // the ground's.
        Make<Bomber>(GamePrefabs.Bomber, new Vector3(0, 6, 20), Blue, yaw: 180);

        Host.Step();
        Assert.Equal(NuclearState.Fire, silo._NuclearState);
        Assert.Equal(new Vector3(0, StrikeUnit.MarkerLift, 20), silo._AimVFX!.Transform.Position);
        // The extra frame makes sure the release has happened before its destination is read.
        Host.RunSeconds(Launch + Host.FrameSeconds);
        Assert.Equal(new Vector3(0, 6, 20), silo._Bullet!.destPoint); // the warhead still flies at the aim itself
    }

    [Theory]
    [InlineData(GamePrefabs.Bomber, false)]
    [InlineData(GamePrefabs.Bomber, true)]
    [InlineData(GamePrefabs.Nuclear, false)]
    [InlineData(GamePrefabs.Nuclear, true)]
    public void AStrikeUnitWhoseFirstCandidateIsBehindATallWallHoldsItsStrike(string kind, bool walled)
    {
        var unit = Make<StrikeUnit>(kind, Vector3.Zero, Red);
        var first = Target(new Vector3(0, 0, 18));
        Target(new Vector3(-6, 0, 18)); // clear of the wall, but second in the query
        // The wall spans x from -2 to 2 at z = 9. The line to the second tank crosses that depth
        // at x = -3, so only the first tank is hidden.
        if (walled) Wall(new Vector3(0, 0, 9), new Vector3(4, 80, 1));

        // When blocked, the result is false but still carries the first tank's collider: the
        // search does not move on to the second, visible one.
        Assert.Equal((!walled, first.GetComponent<Collider>()), unit.DetectEnemies());
        Host.RunSeconds(1);
        Assert.Equal(!walled, unit.IsStriking);
    }

    [Fact]
    public void APausedStrikeUnitFreezesItsCountdownWhileAFlightGoesOn()
    {
        var bomber = RedBomber();
        var silo = Make<Nuclear>(GamePrefabs.Nuclear, new Vector3(6, 0, 0), Red);
        var target = Target(new Vector3(3, 0, 15));
        Host.Step();
        // Both strikes have begun and carry on without the target, and neither unit can start
        // another when it comes back to Idle.
        target.SceneObject.SetActive(false);
        Assert.Equal((BomberState.Marching, NuclearState.Fire), (bomber._BomberState, silo._NuclearState));

        var bus = Singleton<MessageBus>.Instance;
        bus.Publish(new GamePause());
        Host.RunSeconds(RunSeconds + 1);
        // The run, the landing and the warhead's flight all went on; the countdowns did not.
        Assert.Equal((BomberState.Idle, NuclearState.Idle), (bomber._BomberState, silo._NuclearState));
        // Still at their full 20 and 45 seconds although both units have been Idle for a while, so
        // the pause stopped the countdowns.
        Assert.Equal((20f, "00:20"), (bomber.Countdown, bomber._Timer!.Value));
        Assert.Equal((45f, "00:45"), (silo.Countdown, silo._Timer!.Value));

        bus.Publish(new GameResume());
        Host.RunSeconds(1);
        // One second is 32 small subtractions, so the value is rounded to three places before
        // comparing.
        Assert.Equal((19f, "00:19"), (MathF.Round(bomber.Countdown, 3), bomber._Timer.Value));
        Assert.Equal((44f, "00:44"), (MathF.Round(silo.Countdown, 3), silo._Timer.Value));
    }

    [Fact]
    public void ABomberShotDownInTheAirStopsItsRunAndFallsWhereItIsForGood()
    {
        var bomber = RedBomber();
        Target(new Vector3(0, 0, 15));
        Host.Step();
        // Four seconds is past the climb of 3 but before DropStart, so the bomber is high up and
        // has dropped nothing.
        Host.RunSeconds(4);
        var at = bomber.Transform.Position;
        Assert.True(at.Y > 1);

        bomber.OnAttacked(100000);
        // Waits for a whole run's length, so any step of the sequence that survived the hit would
        // show as a bomb or a movement.
        Host.RunSeconds(RunSeconds);
        Assert.Equal(BomberState.Die, bomber._BomberState);
        Assert.Empty(Bombs());
        Assert.False(bomber.IsStriking);
        // It drops straight down: x and z stay where it was hit and only the height goes to 0.
        Assert.Equal(new Vector3(at.X, 0, at.Z), bomber.Transform.Position);
        Assert.False(bomber._AimVFX!.SceneObject.ActiveSelf);
        Assert.False(bomber._JetEffect!.IsPlaying);
    }

    [Theory]
    [InlineData(1f, false)] // the hatch is still opening: the warhead is never fired
    [InlineData(Launch + 1, true)] // already in the air: it flies on and bursts
    public void ASiloDestroyedMidLaunchStaysDeadWhateverItsWarheadDoes(float after, bool flies)
    {
        var silo = RedSilo();
        var target = Target(new Vector3(0, 0, 20));
        Host.Step();
        Host.RunSeconds(after);

        silo.OnAttacked(100000);
        // The warhead stays active only if it had left the silo; one still waiting under the hatch
        // is switched off with it.
        Assert.Equal(flies, silo._Bullet!.SceneObject.ActiveSelf);
        Host.RunSeconds(silo._Bullet._MaxAlivePeriod + 5);
        Assert.Equal(NuclearState.Die, silo._NuclearState);
        Assert.False(silo._Bullet.SceneObject.ActiveSelf);
        // Holds in both cases: a warhead that was never fired stays Static, and one that burst has
        // gone back to Static.
        Assert.Equal(BulletState.Static, silo._Bullet.State);
        // Ties the damage to the flight: the target dies only when the warhead was already in the
        // air as the silo fell.
        Assert.Equal(flies, target._ActorData.RemainingHealth == 0);
    }
}
