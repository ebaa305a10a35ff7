/*
 * Exercises ground units in a simulated scene: whom they target, when they shoot, and how status
 * bars, smokes, medals and upgrades react to damage and death. Each test builds its units with
 * Unit, moves game time on through Host, then reads unit state, the bullets held by the pools, the
 * mission counts or the bus log. The bullet templates carry a ShotClock, so the static Shots list
 * becomes a timeline of fire shared by the whole class. The constructor must register layers,
 * start the mission and fill the pools before any unit wakes. Creation order matters too, because
 * candidates come up in the order they were made.
 */
using System.Numerics;
using Data.Manager;
using Data.RuntimeData;
using Engine;
using Messages;
using Modules.Patterns;
using Modules.Rendering;
using Runtime;

namespace Game.Tests.Units.Troops;

/// <summary>Notes the game time of every shot a pool hands out.</summary>
public sealed class ShotClock : Component
{
    /// <summary>
    /// Static because the clocks sit on pooled bullets that a test never holds directly. The list
    /// outlives a test, so the constructor empties it before each one.
    /// </summary>
    public static readonly List<float> Shots = new();

    /// <summary>
    /// Enabling is the moment that counts, so a bullet that is switched off and handed out again
    /// adds a second entry.
    /// </summary>
    protected override void OnEnable() => Shots.Add(Time.TimeSinceStart);
}

/// <summary>A recruitment point whose price the test pays at once.</summary>
public sealed class PaidUnlock : ArmyUnlock
{
    /// <summary>
    /// Raises the unlock event directly, so recruitment can be tested without a player or a
    /// payment.
    /// </summary>
    public void Pay() => RaiseUnlocked();
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which the static shot list and the
/// singletons used here depend on.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class GroundUnitTests : HostedTest
{
    private const int Blue = Faction.Blue, Red = Faction.Red, Neutral = Faction.Neutral;

    // Troop ids of the shipped troops table.
    private const int Infantry = 1, Squad = 2, TankTroop = 3, ArmouredCar = 4, Launcher = 5;

    /// <summary>
    /// The three templates are registered once, when the class is first used, while the pools that
    /// draw on them are built anew for each test.
    /// </summary>
    private static readonly Template Rifle = Templates.Register("Prefabs/Game/Tests/Troops/RifleBullet", root => Dress(root.AddComponent<RifleBullet>(), root));
    private static readonly Template Shell = Templates.Register("Prefabs/Game/Tests/Troops/TankBullet", root => Dress(root.AddComponent<TankBullet>(), root));
    private static readonly Template Missile = Templates.Register("Prefabs/Game/Tests/Troops/MissileBullet", root => Dress(root.AddComponent<MissileBullet>(), root));

    /// <summary>
    /// Indexed by faction number both here and through _SwitchIndex, so the order must follow the
    /// Faction constants.
    /// </summary>
    private static readonly Material[] Looks = [new("Neutral", new Color(0.6f, 0.6f, 0.6f, 1)), new("Blue", new Color(0, 0, 1, 1)), new("Red", new Color(1, 0, 0, 1))];

    private readonly PlayerRecordsScope records = new PlayerRecordsScope().WithShippedTables();
    /// <summary>
    /// Three different counts, so a change booked to the wrong side shows up: a recruit turns 3 and
    /// 4 into 2 and 5, and a red death turns 5 into 4.
    /// </summary>
    private readonly MissionData mission = new() { NeutralNum = 3, BlueNum = 4, RedNum = 5 };
    private readonly BusLog bus;
    private readonly OPController pools;

    /// <summary>
    /// Runs before each test. The layers come first because templates and units use their masks,
    /// and the mission is started on a freshly reset manager so that counts begin at the values
    /// above.
    /// </summary>
    public GroundUnitTests()
    {
        GameLayers.Register();
        Singleton<MissionDataManager>.ResetForTests();
        Singleton<MissionDataManager>.Instance.StartMission(mission);
        bus = new BusLog().Listen<OnActorAttacked>();
        ShotClock.Shots.Clear();

        var obj = new SceneObject("OPController");
        pools = obj.AddComponent<OPController>();
        pools._OPRifleBullet = obj.AddComponent<OPRifleBullet>();
        pools._OPRifleBullet._Template = Rifle;
        pools._OPTankBullet = obj.AddComponent<OPTankBullet>();
        pools._OPTankBullet._Template = Shell;
        pools._OPMissileBullet = obj.AddComponent<OPMissileBullet>();
        pools._OPMissileBullet._Template = Missile;
    }

    /// <summary>
    /// The mission manager is process-wide, so it is reset here as well as in the constructor;
    /// otherwise the next test class would inherit this mission.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Singleton<MissionDataManager>.ResetForTests();
        records.Dispose();
    }

    /// <summary>
    /// Gives a bullet its small trigger box and a mask that joins what units can attack with what
    /// blocks their sight, the same two masks Unit hands to the troops. A bullet without the
    /// ShotClock would be fired but missing from Shots.
    /// </summary>
    private static void Dress(Bullet bullet, SceneObject root)
    {
        root.Layer = GameLayers.Projectiles;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f);
        box.IsTrigger = true;
        bullet._Collider = box;
        bullet._CollisionMask = GameLayers.AttackableMask | GameLayers.SightBlockingMask;
        root.AddComponent<ShotClock>();
    }

    /// <summary>
    /// Builds a unit while its object is inactive and activates it last, so its start-up code sees
    /// complete fields. The dress callback runs just before activation and can therefore override
    /// anything set here. Yaw is in degrees about the vertical axis; 0 faces +z, so a unit further
    /// along +z with yaw 0 has its back to one at the origin.
    /// </summary>
    private static T Unit<T>(Vector3 at, int faction, int level = 1, float yaw = 0, Action<T>? dress = null) where T : GroundUnit, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false); // fields in place before the unit wakes, as a scene sets them
        obj.Layer = GameLayers.Units;
        obj.Transform.Position = at;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        // A box of size 1 ends 0.5 ahead of the centre, which leaves the muzzles at 0.8 clear of
        // it by 0.3.
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        var look = obj.AddComponent<MeshRenderer>();
        look.SharedMaterials = [Looks[faction]];

        var unit = obj.AddComponent<T>();
        unit._MaterialList = [new MaterialGroup(Looks)];
        unit._SwitcherGroups = [new MaterialSwitcherGroup(look, 0)];
        unit._SwitchIndex = faction;
        unit._RotTransform = obj.Transform;
        // Muzzles just outside the unit's own box.
        unit._ArmsAnchor = [Child(obj, "Muzzle0", new Vector3(0, 0.5f, 0.8f)), Child(obj, "Muzzle1", new Vector3(0, 0.5f, 0.8f)), Child(obj, "Muzzle2", new Vector3(0, 0.5f, 0.8f))];
        unit._AttackableLayer = GameLayers.AttackableMask;
        unit._ObstacleLayer = GameLayers.SightBlockingMask;
        // Troop id and level select the stats, which is why tests can expect 50 health from a
        // level 1 soldier and 320 from a level 2 tank.
        unit._ActorData = new ActorData { UnitType = TroopOf(unit), Level = level };
        unit._Faction = faction;
        dress?.Invoke(unit);
        obj.SetActive(true);
        return unit;
    }

    /// <summary>
    /// Arms are tried from the top and the first match wins. Whatever matches none of the four
    /// named types is given the launcher's id, so a new kind of unit needs an arm of its own above
    /// the last one.
    /// </summary>
    private static int TroopOf(GroundUnit unit) => unit switch
    {
        SoldierSquad => Squad,
        Soldier => Infantry,
        Tank => TankTroop,
        Humvee => ArmouredCar,
        _ => Launcher,
    };

    /// <summary>
    /// The position is local to the parent, so a muzzle made here swings round when the unit turns.
    /// </summary>
    private static Transform Child(SceneObject parent, string name, Vector3 local)
    {
        var child = new SceneObject(name, parent.Transform);
        child.Transform.LocalPosition = local;
        return child.Transform;
    }

    /// <summary>
    /// The size is the full extent centred on the given point: a wall 3 high placed at height 0
    /// reaches only 1.5 above it.
    /// </summary>
    private static SceneObject Wall(Vector3 at, Vector3 size)
    {
        var obj = new SceneObject("Wall") { Layer = GameLayers.Obstacle };
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>A point <paramref name="distance"/> away from the origin, <paramref name="degrees"/> off +z.</summary>
    private static Vector3 Bearing(float degrees, float distance) =>
        new(MathF.Sin(degrees * MathF.PI / 180) * distance, 0, MathF.Cos(degrees * MathF.PI / 180) * distance);

    /// <summary>
    /// Checks the flag and not just the collider, because a launcher can report false together with
    /// the collider of a covered target.
    /// </summary>
    private static Collider Found(GroundUnit unit)
    {
        var (found, target) = unit.DetectEnemies();
        Assert.True(found);
        return target!;
    }

    private static Collider ColliderOf(GroundUnit unit) => unit.GetComponent<Collider>()!;

    /// <summary>
    /// The two soldiers face each other 5 units apart, so only the neutral faction can explain two
    /// seconds without a shot.
    /// </summary>
    [Fact]
    public void ANeutralUnitNeitherFiresNorIsTargetedUntilItIsRecruited()
    {
        var unlockObj = new SceneObject("Recruit") { Layer = GameLayers.Triggers };
        unlockObj.AddComponent<BoxCollider>().IsTrigger = true;
        var unlock = unlockObj.AddComponent<PaidUnlock>();
        var recruit = Unit<Soldier>(Vector3.Zero, Neutral, dress: u => u._ArmyUnlock = unlock);
        var red = Unit<Soldier>(new Vector3(0, 0, 5), Red, yaw: 180);

        Host.RunSeconds(2);
        Assert.Empty(ShotClock.Shots);
        Assert.Equal((false, null), recruit.DetectEnemies());
        Assert.Equal((false, null), red.DetectEnemies());
        Assert.True(unlockObj.ActiveSelf);

        // No frame runs between paying and the checks, so faction, material, unlock object and
        // mission counts must all change within this call.
        unlock.Pay();

        Assert.Equal(Blue, recruit.GetFaction());
        Assert.Same(Looks[Blue], recruit.GetComponent<MeshRenderer>()!.GetMaterial(0));
        Assert.False(unlockObj.ActiveSelf);
        Assert.Equal((2, 5), (mission.NeutralNum, mission.BlueNum));
        Assert.Same(ColliderOf(red), Found(recruit));
        Assert.Same(ColliderOf(recruit), Found(red));
    }

    /// <summary>
    /// A view angle is the full cone, half of it to each side: 240° allows 120° off the nose and
    /// 60° allows 30°. At a bearing of 120° and distance 5 the enemy stands at about (4.33, 0,
    /// -2.5), slightly behind the soldier and still seen.
    /// </summary>
    [Theory]
    [InlineData("soldier", 120f, true)] // on the edge of its 240° view
    [InlineData("soldier", 125f, false)]
    [InlineData("tank", 30f, true)]
    [InlineData("tank", 120f, false)] // far outside its 60° view
    public void AUnitSeesOnlyInsideItsViewCone(string kind, float bearing, bool seen)
    {
        GroundUnit unit = kind == "tank" ? Unit<Tank>(Vector3.Zero, Blue) : Unit<Soldier>(Vector3.Zero, Blue);
        var red = Unit<Soldier>(Bearing(bearing, 5), Red);

        Assert.Equal(seen ? (true, ColliderOf(red)) : (false, null), unit.DetectEnemies());
    }

    /// <summary>
    /// Going from 5.0 to 5.1 up at 6 ahead lengthens the line only from about 7.81 to 7.87, so it
    /// is the height limit that decides between the first two cases, not range.
    /// </summary>
    [Theory]
    [InlineData("soldier", 5.0f, 6f, true)]
    [InlineData("soldier", 5.1f, 6f, false)]
    [InlineData("patriot", 5.1f, 12f, true)] // lobs over, no height limit
    public void AStraightShooterReachesAtMostFiveUnitsUp(string kind, float rise, float ahead, bool seen)
    {
        GroundUnit unit = kind == "patriot" ? Unit<Patriot>(Vector3.Zero, Blue) : Unit<Soldier>(Vector3.Zero, Blue);
        var red = Unit<Soldier>(new Vector3(0, rise, ahead), Red);

        Assert.Equal(seen ? (true, ColliderOf(red)) : (false, null), unit.DetectEnemies());
    }

    /// <summary>
    /// Candidates are made in the order friend, covered red, dead red, far red, near red. The first
    /// three are passed over, so the one at distance 8 wins although another stands at 3. The
    /// friend and the nearer red stand right on the line to it, which shows that units do not count
    /// as cover.
    /// </summary>
    [Fact]
    public void AUnitTakesTheFirstEnemyInQueryOrderNotTheNearestAndIgnoresFriendsTheDeadAndThoseBehindCover()
    {
        var soldier = Unit<Soldier>(Vector3.Zero, Blue);
        Unit<Soldier>(new Vector3(0, 0, 2), Blue);
        Unit<Soldier>(new Vector3(3, 0, 3), Red); // behind the wall
        // Centred halfway along the diagonal from the soldier to the red at (3, 0, 3), so it
        // blocks that line and no other.
        Wall(new Vector3(1.5f, 0, 1.5f), new Vector3(0.5f, 3, 0.5f));
        var dead = Unit<Soldier>(new Vector3(-1, 0, 3), Red);
        dead.OnAttacked(1000);
        var far = Unit<Soldier>(new Vector3(0, 0, 8), Red);
        Unit<Soldier>(new Vector3(0, 0, 3), Red); // nearer, made later

        Assert.Same(ColliderOf(far), Found(soldier));
    }

    /// <summary>
    /// The wall spans x from -1 to 1 around z = 6. The line to the second enemy passes there at x =
    /// -2.5, so it is clear, yet the launcher does not move on to it while the first candidate is
    /// covered.
    /// </summary>
    [Fact]
    public void ALauncherWhoseFirstCandidateIsBehindCoverHoldsFireEvenWithAClearSecond()
    {
        var launcher = Unit<Patriot>(Vector3.Zero, Blue);
        var first = Unit<Soldier>(new Vector3(0, 0, 12), Red);
        Unit<Soldier>(new Vector3(-5, 0, 12), Red);
        Wall(new Vector3(0, 0, 6), new Vector3(2, 30, 1));

        Assert.Equal((false, ColliderOf(first)), launcher.DetectEnemies());
        Host.RunSeconds(1);
        Assert.Empty(ShotClock.Shots);

        // An inactive object drops out of the candidates, which makes the clear enemy the first
        // one.
        first.SceneObject.SetActive(false);
        Host.RunSeconds(GroundUnit.SearchInterval); // the next search finds the clear one
        var missile = Assert.Single(pools._OPMissileBullet!.objectDict.Values).GetComponent<MissileBullet>()!;
        Assert.Equal(new Vector3(-5, 0, 12), missile.destPoint);
        Assert.Equal(Blue, missile.Faction);
        Assert.Equal(launcher._ActorData.Attack, missile.Attack);
    }

    /// <summary>
    /// The target is in view from 0 to 2.5 s, giving shots at 0, 1 and 2, and returns at 10 s. Half
    /// of the current interval had run when it left, and that count stands still while nobody is in
    /// view. The remaining 0.5 s puts the fourth shot at 10.5, plus the delay until a search
    /// notices the target.
    /// </summary>
    [Fact]
    public void ShotsFollowTheIntervalOnlyWhileATargetIsInView()
    {
        Host.FrameSeconds = 1f / 32; // whole seconds are whole frames, without round-off
        var soldier = Unit<Soldier>(Vector3.Zero, Blue); // infantry: one shot a second
        var red = Unit<Tank>(new Vector3(0, 0, 5), Red); // facing away: it never fires back
        // Guards the shipped table value on which the expected times rest.
        Assert.Equal(1.0f, soldier._ActorData.AtkInterval);

        Host.RunSeconds(2.5f);
        Assert.Equal(SoldierState.Fire, soldier._SoldierState);
        red.Transform.Position = new Vector3(0, 0, 50); // out of range
        Host.RunSeconds(1);
        Assert.Equal(SoldierState.Idle, soldier._SoldierState);
        Host.RunSeconds(10 - 3.5f);
        red.Transform.Position = new Vector3(0, 0, 5);
        Host.RunSeconds(1);

        // Times are taken relative to the first shot, so the frame in which it falls does not
        // matter.
        float start = ShotClock.Shots[0];
        var frame = Host.FrameSeconds;
        // Back in view, the target is noticed at the unit's next search, a fraction of a second on.
        Assert.Collection(ShotClock.Shots.Select(t => t - start),
            t => Assert.Equal(0, t),
            t => Assert.Equal(1, t, 4),
            t => Assert.Equal(2, t, 4),
            t => Assert.InRange(t, 10.5f - frame, 10.5f + GroundUnit.SearchInterval + frame));
    }

    /// <summary>
    /// In each case a tank ends up at (4, 0, 4), in plain view. The friendly soldier's view is cut
    /// to 60° because from (0, 0, 2), facing -z, that spot lies about 117° off its nose, which its
    /// usual 120° to each side would include, and its shot would spoil the count.
    /// </summary>
    [Theory]
    [InlineData("walks into range")]
    [InlineData("steps out from cover")]
    [InlineData("arrives")]
    public void AnEnemyThatComesIntoSightIsShotWithinASearchIntervalPastTheFriendsInFront(string how)
    {
        var soldier = Unit<Soldier>(Vector3.Zero, Blue);
        // Friends made first, nearer and straight ahead: first in the query's order, never a
        // target. They face away, so theirs are not among the shots.
        Unit<Soldier>(new Vector3(0, 0, 2), Blue, yaw: 180, dress: u => u._ViewAngle = 60);
        Unit<Tank>(new Vector3(1, 0, 3), Blue, yaw: 180);
        // Lies on the line to (-3.5, 0, 3.5) and well away from the line to the place where the
        // enemy appears.
        var wall = Wall(new Vector3(-2, 0, 2), new Vector3(1, 3, 0.5f));
        var enemyAt = new Vector3(4, 0, 4);
        Tank? red = how switch
        {
            "walks into range" => Unit<Tank>(new Vector3(4, 0, 40), Red),
            "steps out from cover" => Unit<Tank>(new Vector3(-3.5f, 0, 3.5f), Red), // behind the wall
            _ => null,
        };

        // A full second of silence proves that neither the friends nor the hidden or distant enemy
        // draws fire before the change.
        Host.RunSeconds(1);
        Assert.Empty(ShotClock.Shots);
        Assert.Equal(SoldierState.Idle, soldier._SoldierState);

        float shown = Time.TimeSinceStart;
        if (red == null) red = Unit<Tank>(enemyAt, Red); // facing away: it never fires back
        else red.Transform.Position = enemyAt;
        // The extra frame allows for a search that falls due between two frames.
        Host.RunSeconds(GroundUnit.SearchInterval + Host.FrameSeconds);

        float shot = Assert.Single(ShotClock.Shots);
        Assert.InRange(shot - shown, 0, GroundUnit.SearchInterval + Host.FrameSeconds);
        var bullet = Assert.Single(pools._OPRifleBullet!.objectDict.Values).GetComponent<RifleBullet>()!;
        Assert.Equal(Blue, bullet.Faction);
        var aim = Vector3.Normalize(enemyAt);
        Assert.True(Vector3.Distance(aim, soldier.Transform.Forward) < 1e-4f, "turned to the enemy, not a friend");
        Assert.NotNull(wall);
    }

    /// <summary>
    /// The red tank moves 0.7 × 5.5 = 3.85 units, from x = -2 to 1.85 at z = 8, staying within
    /// about 14° of straight ahead. Shells leave at 0, 2.5 and 5 s, hence three. Each change then
    /// makes the target invalid in a different way.
    /// </summary>
    [Theory]
    [InlineData("falls")]
    [InlineData("goes behind cover")]
    [InlineData("goes out of range")]
    [InlineData("leaves the view")]
    public void AUnitKeepsItsTargetWhileItMovesInViewAndDropsItAtOnceWhenItIsNoLongerValid(string change)
    {
        Host.FrameSeconds = 1f / 32;
        var tank = Unit<Tank>(Vector3.Zero, Blue); // a 60° view, one shell every 2.5 s
        var red = Unit<Tank>(new Vector3(-2, 0, 8), Red); // facing away: it never fires back
        // Set on the live data after the unit woke; the falling case needs a hit larger than this.
        red._ActorData.RemainingHealth = 10_000; // survives the shells while it walks
        // Covers x from 1.75 to 3.25 at z = 4. The line to the end of the walk crosses there at
        // about 0.93 and is clear, while the line to (4, 0, 8) crosses at 2 and is blocked.
        Wall(new Vector3(2.5f, 0, 4), new Vector3(1.5f, 3, 0.5f)); // beside the way it walks

        // Walking across the view, the target is followed between searches and shot on the interval.
        for (float t = 0; t < 5.5f; t += Host.FrameSeconds)
        {
            red.Transform.Position += new Vector3(0.7f * Host.FrameSeconds, 0, 0);
            Host.Step();
        }
        Assert.Equal(3, ShotClock.Shots.Count);
        Assert.Equal(TankState.Fire, tank._TankState);

        switch (change)
        {
            case "falls": red.OnAttacked(100_000); break;
            case "goes behind cover": red.Transform.Position = new Vector3(4, 0, 8); break; // still in view, the wall in between
            case "goes out of range": red.Transform.Position = new Vector3(0, 0, 30); break;
            default: red.Transform.Position = new Vector3(8, 0, 1); break; // 83° off the turret's aim
        }
        // A single frame is enough, since a held target is checked every frame and not just at
        // searches. The 5 s that follow would have room for more shells if the tank still had it.
        Host.Step();

        Assert.Equal(TankState.Idle, tank._TankState);
        Host.RunSeconds(5);
        Assert.Equal(3, ShotClock.Shots.Count);
    }

    /// <summary>
    /// The enemy is in range and view throughout, so the pause alone holds the shot back. It leaves
    /// in the first frame after the resume message.
    /// </summary>
    [Fact]
    public void APausedUnitHoldsFireUntilTheGameGoesOn()
    {
        var tank = Unit<Tank>(Vector3.Zero, Blue);
        Unit<Soldier>(new Vector3(0, 0, 6), Red);

        Singleton<MessageBus>.Instance.Publish(new GamePause());
        Host.RunSeconds(1);
        Assert.True(tank.IsPaused());
        Assert.Empty(ShotClock.Shots);

        Singleton<MessageBus>.Instance.Publish(new GameResume());
        Host.Step();
        Assert.False(tank.IsPaused());
        var shell = Assert.Single(pools._OPTankBullet!.objectDict.Values).GetComponent<TankBullet>()!;
        Assert.Equal(TankState.Fire, tank._TankState);
        Assert.Equal(tank._ActorData.Attack, shell.Attack);
        Assert.Equal(BulletState.Moving, shell.State);
    }

    /// <summary>
    /// The target stands about 27° off the vehicle's nose, so it has to turn before firing. Both
    /// are at height 0, which keeps the aim level.
    /// </summary>
    [Fact]
    public void EachKindFiresItsOwnProjectileTowardsItsAim()
    {
        var humvee = Unit<Humvee>(Vector3.Zero, Red, yaw: 180);
        var target = Unit<Soldier>(new Vector3(3, 0, -6), Blue, yaw: 180); // facing away

        Host.Step();

        var bullet = Assert.Single(pools._OPRifleBullet!.objectDict.Values).GetComponent<RifleBullet>()!;
        Assert.Equal(Red, bullet.Faction);
        Assert.Equal(HumveeState.Fire, humvee._HumveeState);
        // Turned about the vertical axis to face the target, and aimed 100 units along that.
        var aim = Vector3.Normalize(target.Transform.Position);
        Assert.True(Vector3.Distance(aim, humvee.Transform.Forward) < 1e-4f);
        // Read after the step because the muzzle turns with the vehicle; its earlier position
        // would give a wrong end point. The value compared is a point in the world, not a
        // direction.
        var muzzle = humvee._ArmsAnchor[0].Position;
        Assert.True(Vector3.Distance(muzzle + aim * GroundUnit.AimDistance, bullet.moveVector) < 1e-3f);
    }

    /// <summary>
    /// Child order matters: the badge is fetched by index, so nothing may be inserted before it.
    /// </summary>
    private (UIAnchor anchor, SceneObject bar, ProgressBar progress) StatusBar()
    {
        var bar = new SceneObject("StatusBar");
        var progress = bar.AddComponent<ProgressBar>();
        progress._Label = SceneObject.Create<RectTransform>("Label", bar.Transform).AddComponent<Text>();
        new SceneObject("Back", bar.Transform);
        new SceneObject("Badge", bar.Transform);
        var anchor = new SceneObject("Anchor").AddComponent<UIAnchor>();
        anchor._Target = bar;
        return (anchor, bar, progress);
    }

    /// <summary>
    /// Tries the three reasons one at a time and checks that the bar goes away between them, so
    /// that none can hide the failure of another.
    /// </summary>
    [Fact]
    public void ABlueStatusBarShowsWhileFiringHurtOrLedByTheCommander()
    {
        var (anchor, bar, progress) = StatusBar();
        var soldier = Unit<Soldier>(Vector3.Zero, Blue, dress: u => u._UIAnchor = anchor);
        var badge = bar.Transform.GetChild(SoldierUnit.CommanderBadgeChild).SceneObject;
        Host.Step();
        Assert.False(bar.ActiveSelf);

        var red = Unit<Soldier>(new Vector3(0, 0, 5), Red);
        Host.RunSeconds(GroundUnit.SearchInterval);
        Assert.True(bar.ActiveSelf);
        red.Transform.Position = new Vector3(0, 0, 50);
        Host.Step(); // a target out of range is dropped at once
        Assert.False(bar.ActiveSelf);

        var commander = new SceneObject("Commander").AddComponent<Player>();
        UIManager.Instance.SetPlayer(commander);
        // One unit inside the buff distance here and one outside it further down bracket the
        // limit.
        commander.Transform.Position = new Vector3(0, 0, commander._BuffDistance - 1);
        Host.Step();
        Assert.True(soldier.IsLeadByCommander);
        Assert.True(bar.ActiveSelf);
        Assert.True(badge.ActiveSelf);
        commander.Transform.Position = new Vector3(0, 0, commander._BuffDistance + 1);
        Host.Step();
        Assert.False(bar.ActiveSelf);
        Assert.False(badge.ActiveSelf);

        // 50 - 20 leaves 30, and 30 / 50 gives a fill of 0.6. No frame runs in between, so the hit
        // itself must refresh the bar.
        soldier.OnAttacked(20); // 50 health at level 1
        Assert.True(bar.ActiveSelf);
        Assert.Equal("30", progress.Label!.Value);
        Assert.Equal(0.6f, progress.FillAmount, 4);
    }

    /// <summary>
    /// The first frame settles the bar before the hit; the result is read straight after it,
    /// without another frame.
    /// </summary>
    [Theory]
    [InlineData(Red, 0, false)]
    [InlineData(Red, 10, true)]
    [InlineData(Neutral, 10, false)]
    [InlineData(Red, 1000, false)] // dead
    public void OtherSidesShowTheirBarOnlyWhileHurtAndAlive(int faction, int damage, bool shown)
    {
        var (anchor, bar, _) = StatusBar();
        var tank = Unit<Tank>(Vector3.Zero, faction, dress: u => u._UIAnchor = anchor);
        Host.Step();
        if (damage > 0) tank.OnAttacked(damage);
        Assert.Equal(shown, bar.ActiveSelf);
    }

    /// <summary>
    /// At 320 health, 32 lost is a tenth and lights one smoke, 96 is three tenths and lights two,
    /// and losing everything lights all four. The smokes are attached in the dress callback so that
    /// they exist when the tank wakes.
    /// </summary>
    [Theory]
    [InlineData(32, new[] { true, false, false, false })] // 10 % lost
    [InlineData(96, new[] { true, true, false, false })] // 30 % lost
    [InlineData(320, new[] { true, true, true, true })]
    public void SmokesRiseOneByOneAsATankLosesHealth(int damage, bool[] shown)
    {
        var tank = Unit<Tank>(Vector3.Zero, Red, level: 2, dress: u =>
        {
            u._Smokes = new ParticleSystem[4];
            for (int i = 0; i < 4; i++)
            {
                var smoke = new SceneObject($"Smoke{i}", u.Transform);
                smoke.SetActive(false);
                u._Smokes[i] = smoke.AddComponent<ParticleSystem>();
            }
        });
        Assert.Equal(320, tank._ActorData.Health);

        tank.OnAttacked(damage);

        Assert.Equal(shown, tank._Smokes.Select(s => s.SceneObject.ActiveSelf).ToArray());
    }

    /// <summary>
    /// The first hit leaves exactly 30 health, so the next one of 50 overshoots. Health stops at 0
    /// while the message still carries the full 50, and the third hit changes neither counts nor
    /// medals and sends no message.
    /// </summary>
    [Theory]
    [InlineData("squad", Squad, 33)] // a third of 100, rounded down
    [InlineData("soldier", Infantry, 100)]
    public void ADeathCountsOnceAndEarnsTheTroopItsMedals(string kind, int troop, long medals)
    {
        GroundUnit unit = kind == "squad" ? Unit<SoldierSquad>(Vector3.Zero, Red, level: 3) : Unit<Soldier>(Vector3.Zero, Red, level: 3);
        Assert.Equal(100, unit._ActorData.Medals);
        unit.OnAttacked(unit._ActorData.Health - 30);
        // Taken after the preparing hit, so that its message is skipped in the final check.
        int before = bus.Count<OnActorAttacked>();

        unit.OnAttacked(50);
        unit.OnAttacked(50); // a late hit on the fallen

        Assert.Equal(0, unit._ActorData.RemainingHealth);
        Assert.False(unit.IsAttackable());
        Assert.Equal(UnitStance.Die, unit.Stance);
        Assert.Equal(4, mission.RedNum);
        Assert.Equal(medals, mission.Medals[troop]);
        var hit = Assert.Single(bus.Of<OnActorAttacked>().Skip(before));
        Assert.Equal(50, hit.Damage);
        Assert.Equal(unit.Transform.Position, hit.WorldPos);
    }

    /// <summary>
    /// Both maximum and remaining health grow by the same extra, so the 20 already lost stay lost:
    /// 30 of 50 becomes 30 + extra of 50 + extra. The second call must add nothing.
    /// </summary>
    [Fact]
    public void TheChargeLandsOnceAndNotOnTheDead()
    {
        var upgrade = new SceneObject("Upgrade").AddComponent<ParticleSystem>();
        var soldier = Unit<Soldier>(Vector3.Zero, Blue, dress: u => u._UpgradeParticle = upgrade);
        var training = Singleton<TroopsDataManager>.Instance.GetTrainingData(Infantry);
        soldier.OnAttacked(20); // 30 of 50 left

        soldier.BoostActor();
        soldier.BoostActor();

        Assert.True(upgrade.IsPlaying);
        Assert.True(soldier._ActorData.IsCharged);
        Assert.Equal(50 + training.HPExtra, soldier._ActorData.Health);
        Assert.Equal(30 + training.HPExtra, soldier._ActorData.RemainingHealth);
        Assert.Equal(training.RangeExtra, soldier._ActorData.ViewDistanceBuff);
        Assert.Equal(training.DamageExtra, soldier._ActorData.AttackBuff);

        var fallen = Unit<Soldier>(Vector3.Zero, Blue);
        fallen.OnAttacked(1000);
        fallen.BoostActor();
        Assert.False(fallen._ActorData.IsCharged);
        Assert.Equal(0, fallen._ActorData.RemainingHealth);
    }
}
