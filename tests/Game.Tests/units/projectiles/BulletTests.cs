/*
 * Flies pooled bullets through a stepped physics host and checks what they hit, when they burst
 * and when they go back to their pool. Static templates describe four kinds of bullet, and the
 * constructor hands each one to a pool on a new OPController for every test case. A test places
 * units and walls, launches a blue bullet with Fire, then steps the host until the bullet is
 * Blasted or a set time has passed. The verdict comes from the hits each TestUnit recorded, from
 * the bullet's state and position, and from InPool.
 */
using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.Units.Projectiles;

/// <summary>A unit stand-in: a unit box with a faction and health that records the damage it takes.</summary>
public sealed class TestUnit : Component, IAttackable
{
    public int faction;
    public int health = 10;
    /// <summary>
    /// Holds one entry per call, so comparing it with [3] checks both the damage and that the unit
    /// was hurt exactly once.
    /// </summary>
    public readonly List<int> hits = new();

    public void OnAttacked(int delta)
    {
        // Health is lowered without a floor, so it can go below zero; IsAttackable then stays
        // false.
        hits.Add(delta);
        health -= delta;
    }

    public int GetFaction() => faction;
    public void DefineFaction(int f) => faction = f;
    /// <summary>
    /// Depends on health alone: a unit made with health 0 keeps its collider in the scene but does
    /// not count as attackable.
    /// </summary>
    public bool IsAttackable() => health > 0;
    public void BoostActor() { }
}

[Collection(GlobalState.Name)]
public class BulletTests : HostedTest
{
    /// <summary>
    /// Shared by the bullet and blast boxes, and the one layer Dress leaves out of the collision
    /// mask, so bullets do not collide with each other or with their own blast box.
    /// </summary>
    private const int BulletLayer = 8;
    private const int Blue = Faction.Blue, Red = Faction.Red;

    private static readonly Template Rifle = Templates.Register("Prefabs/Game/Tests/RifleBullet", root =>
    {
        var bullet = root.AddComponent<RifleBullet>();
        bullet._Collider = Volume(root, 0.2f);
        Dress(bullet);
    });

    /// <summary>
    /// The small box on the root makes contact, while the 6-unit box on the child reaches 3 units
    /// each way from the shell's centre and decides who is in the blast.
    /// </summary>
    private static readonly Template Shell = Templates.Register("Prefabs/Game/Tests/TankBullet", root =>
    {
        Volume(root, 0.2f);
        var bullet = root.AddComponent<TankBullet>();
        bullet._BlastCollider = Volume(Child(root, "Blast"), 6f);
        Dress(bullet);
    });

    private static readonly Template Missile = Templates.Register("Prefabs/Game/Tests/MissileBullet", root =>
    {
        var bullet = root.AddComponent<MissileBullet>();
        bullet._Collider = Volume(root, 0.2f);
        bullet._BlastCollider = Volume(Child(root, "Blast"), 6f);
        Dress(bullet);
    });

    /// <summary>
    /// Unit puts its objects on this layer and the bomb's attackable mask selects it; the two must
    /// agree or bombs would spare the enemies they should hurt.
    /// </summary>
    private const int UnitLayer = 3;

    private static readonly Template Bomb = Templates.Register("Prefabs/Game/Tests/BomberBullet", root =>
    {
        Volume(root, 0.2f);
        var bullet = root.AddComponent<BomberBullet>();
        bullet._BlastCollider = Volume(Child(root, "Blast"), 6f);
        // 1 << 3 sets only bit 3, so a unit moved to another layer, such as 5, is outside the
        // mask.
        bullet._AttackableMask = 1 << UnitLayer;
        Dress(bullet);
    });

    private readonly OPController controller;

    /// <summary>
    /// The test runner builds a new instance for each case, so pools and their bullets are not
    /// shared between cases, though the registered templates are.
    /// </summary>
    public BulletTests()
    {
        var obj = new SceneObject("OPController");
        controller = obj.AddComponent<OPController>();
        controller._OPRifleBullet = obj.AddComponent<OPRifleBullet>();
        controller._OPRifleBullet._Template = Rifle;
        controller._OPTankBullet = obj.AddComponent<OPTankBullet>();
        controller._OPTankBullet._Template = Shell;
        controller._OPMissileBullet = obj.AddComponent<OPMissileBullet>();
        controller._OPMissileBullet._Template = Missile;
        controller._OPBomberBullet = obj.AddComponent<OPBomberBullet>();
        controller._OPBomberBullet._Template = Bomb;
    }

    /// <summary>
    /// Also moves the object itself to the bullet layer, so call it on bullet roots and blast
    /// children, not on units.
    /// </summary>
    private static BoxCollider Volume(SceneObject obj, float size)
    {
        obj.Layer = BulletLayer;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = true;
        return box;
    }

    private static SceneObject Child(SceneObject root, string name)
    {
        var child = new SceneObject(name);
        // Keeping the local pose leaves the child centred on the root, so the blast box and the
        // visuals travel with the bullet.
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        return child;
    }

    private static void Dress(Bullet bullet)
    {
        // Sets every layer bit except bit 8, so units on layer 3 and walls on their default layer
        // can both be hit.
        bullet._CollisionMask = ~(1 << BulletLayer);
        bullet._Visuals = Child(bullet.SceneObject, "Visuals").Transform;
    }

    /// <summary>
    /// A unit is a wall with a layer and a TestUnit added, so it has the same 1-unit box: placed at
    /// z = 5, it spans 4.5 to 5.5.
    /// </summary>
    private static TestUnit Unit(Vector3 at, int faction, int health = 10)
    {
        var obj = Wall(at);
        obj.Layer = UnitLayer;
        var unit = obj.AddComponent<TestUnit>();
        unit.faction = faction;
        unit.health = health;
        return unit;
    }

    /// <summary>
    /// Carries no IAttackable, which is what makes it ground or an obstacle to a bullet rather than
    /// a friend or an enemy.
    /// </summary>
    private static SceneObject Wall(Vector3 at)
    {
        var obj = new SceneObject("Thing");
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        return obj;
    }

    /// <summary>
    /// Position, faction and attack are set before MoveTo because that call launches the bullet.
    /// The shooter is blue, so red units are the enemies in these tests.
    /// </summary>
    private static T Fire<T>(Modules.Patterns.ObjectPool<T> pool, Vector3 from, Vector3 to, int attack = 3) where T : Bullet
    {
        var bullet = pool.GetOne().GetComponent<T>()!;
        bullet.Transform.Position = from;
        bullet.Faction = Blue;
        bullet.Attack = attack;
        bullet.MoveTo(to);
        return bullet;
    }

    /// <summary>
    /// Needs both signs of a return: the object's id is on the pool's available list and the object
    /// is inactive.
    /// </summary>
    private static bool InPool<T>(Modules.Patterns.ObjectPool<T> pool, Bullet bullet) where T : Bullet =>
        pool.availableList.Contains(bullet.SceneObject.InstanceId) && !bullet.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(Red, true)]
    [InlineData(Blue, false)] // a friend takes the bullet even with an enemy right behind it
    [InlineData(Faction.Neutral, false)]
    public void ARifleBulletBurstsOnTheFirstUnitInItsPathAndHurtsItOnlyWhenItIsAnEnemy(int firstFaction, bool hurt)
    {
        var first = Unit(new Vector3(0, 0, 5), firstFaction);
        // Its near face at 4.8 is only 0.3 behind the first unit's at 4.5, so a bullet that went
        // on or hit twice would soon mark this unit.
        var enemyBehind = Unit(new Vector3(0, 0, 5.3f), Red);

        var bullet = Fire(controller.OPRifleBullet!, Vector3.Zero, new Vector3(0, 0, 20));
        Assert.True(Host.RunUntil(() => bullet.State == BulletState.Blasted, 100));

        Assert.Equal(hurt ? [3] : [], first.hits);
        Assert.Empty(enemyBehind.hits);
        Assert.False(bullet._Visuals!.SceneObject.ActiveSelf);
        // The bullet's half size is 0.1 and the unit's near face is at 4.5, so contact comes at
        // about 4.4.
        Assert.InRange(bullet.Transform.Position.Z, 4f, 5f);
    }

    [Fact]
    public void ARifleBulletFliesThroughADeadUnitAndHitsTheEnemyBehindIt()
    {
        var dead = Unit(new Vector3(0, 0, 5), Red, health: 0);
        var enemy = Unit(new Vector3(0, 0, 9), Red);

        var bullet = Fire(controller.OPRifleBullet!, Vector3.Zero, new Vector3(0, 0, 20));
        Assert.True(Host.RunUntil(() => bullet.State == BulletState.Blasted, 100));

        Assert.Empty(dead.hits);
        Assert.Equal([3], enemy.hits);
        // The enemy's near face is at 8.5; a burst on the dead unit would have left the bullet
        // near 4.4 instead.
        Assert.InRange(bullet.Transform.Position.Z, 8f, 9f);
    }

    [Theory]
    // A shot this fast flies 1.3 units a frame: the muzzle's way and a thin unit are tested too.
    [InlineData(0.7f, 1f)]
    [InlineData(3f, 0.1f)]
    public void AFastRifleBulletHitsAnEnemyAtPointBlankRangeOrThinnerThanAFramesFlight(float distance, float depth)
    {
        var enemy = Unit(new Vector3(0, 0, distance), Red);
        enemy.GetComponent<BoxCollider>()!.Size = new Vector3(1, 1, depth);
        var behind = Unit(new Vector3(0, 0, distance + 3), Red);

        // Fire launches before it returns, so this shot is set up by hand to have its speed in
        // place before MoveTo.
        var bullet = controller.OPRifleBullet!.GetOne().GetComponent<RifleBullet>()!;
        bullet._Speed = 60;
        bullet.Transform.Position = Vector3.Zero;
        bullet.Faction = Blue;
        bullet.Attack = 3;
        bullet.MoveTo(new Vector3(0, 0, 20));
        Assert.True(Host.RunUntil(() => bullet.State == BulletState.Blasted, 100));

        Assert.Equal([3], enemy.hits);
        Assert.Empty(behind.hits);
        // It bursts where it met the enemy, not a frame's flight on.
        Assert.InRange(bullet.Transform.Position.Z, distance - depth / 2 - 0.35f, distance + depth / 2 + 0.1f);
    }

    [Fact]
    public void ARifleBulletBurstsHarmlesslyOnAWall()
    {
        Wall(new Vector3(0, 0, 5));
        var enemyBehind = Unit(new Vector3(0, 0, 6), Red);

        var bullet = Fire(controller.OPRifleBullet!, Vector3.Zero, new Vector3(0, 0, 20));
        Assert.True(Host.RunUntil(() => bullet.State == BulletState.Blasted, 100));
        // Sixty more steps give a late or repeated hit time to show on the enemy, whose box starts
        // at 5.5, right where the wall's ends.
        Host.Step(60);

        Assert.Empty(enemyBehind.hits);
    }

    [Fact]
    public void AShellBlastHurtsEveryLiveEnemyInItsRadiusOnceAndSparesTheRest()
    {
        // Only the first red is in the shell's path. The other two stand 2 units to the side,
        // clear of the small box but inside the blast box's 3-unit reach.
        var reds = new[] { Unit(new Vector3(0, 0, 5), Red), Unit(new Vector3(2, 0, 6), Red), Unit(new Vector3(-2, 0, 4), Red) };
        var friend = Unit(new Vector3(2.5f, 0, 3), Blue);
        var dead = Unit(new Vector3(-2.5f, 0, 6), Red, health: 0);
        // Its near face at 11.5 is well beyond the blast, which ends near 7.5 when the shell
        // bursts close to z = 4.5.
        var far = Unit(new Vector3(0, 0, 12), Red);
        // Made last, so last in the blast box: a friend there does not matter once the shell has contact.
        var lastFriend = Unit(new Vector3(0, 1.5f, 7), Blue);

        var shell = Fire(controller.OPTankBullet!, Vector3.Zero, new Vector3(0, 0, 20), attack: 4);
        Assert.True(Host.RunUntil(() => shell.State == BulletState.Blasted, 100));
        // The blast box still overlaps the units after the burst, so these steps would add a
        // second entry to hits if damage were dealt again.
        Host.Step(5);

        foreach (var red in reds) Assert.Equal([4], red.hits);
        Assert.Empty(friend.hits);
        Assert.Empty(dead.hits);
        Assert.Empty(far.hits);
        Assert.Empty(lastFriend.hits);
    }

    [Fact]
    public void AShellWhoseContactEndsOnAFriendHoldsItsBurst()
    {
        var enemy = Unit(new Vector3(0, 0, 5), Red);
        var friend = Unit(new Vector3(0.3f, 0, 5), Blue); // touched in the same frame, listed last

        var shell = Fire(controller.OPTankBullet!, Vector3.Zero, new Vector3(0, 0, 5));
        // At speed 10 the shell reaches the pair within half a second; the rest of the two seconds
        // would reveal a delayed burst.
        Host.RunSeconds(2);

        Assert.Equal(BulletState.Moving, shell.State);
        Assert.Empty(enemy.hits);
        Assert.Empty(friend.hits);
    }

    [Fact]
    public void AMissileArcsOverTenPointsAndBlastsTheEnemiesAtItsTarget()
    {
        var target = Unit(new Vector3(0, 0, 20), Red);
        var nearby = Unit(new Vector3(2, 0, 19), Red);
        var from = Vector3.Zero;

        var missile = Fire(controller.OPMissileBullet!, from, target.Transform.Position);

        Assert.Equal(MissileBullet.PathPoints, missile.path.Count);
        Assert.Equal(target.Transform.Position, missile.path[^1]);
        // The control point is halfway along z and 10 up. The curve passes below it: at t = 0.5
        // its height is 0.25 * 0 + 0.5 * 10 + 0.25 * 0 = 5.
        Assert.Equal(new Vector3(0, 10, 10), missile.peakPoint);
        // Index 4 is t = 0.5 and the last of the ten points is the target at t = 1, so the points
        // are a tenth apart and the start itself is not stored.
        Assert.Equal(Modules.Physics.ParabolaExt.GetBezierPoint(0.5f, from, missile.peakPoint, target.Transform.Position), missile.path[4]);
        Assert.Equal(new Vector3(0, 5, 10), missile.path[4]);

        var highest = 0f;
        Assert.True(Host.RunUntil(() =>
        {
            // The condition doubles as a sampler: it records the height before it looks at the
            // state, so the frame of the burst is included.
            highest = MathF.Max(highest, missile.Transform.Position.Y);
            return missile.State == BulletState.Blasted;
        }, 500));

        Assert.InRange(highest, 4.9f, 5.01f);
        Assert.Equal([3], target.hits);
        Assert.Equal([3], nearby.hits);
        Assert.True(Vector3.Distance(missile.Transform.Position, target.Transform.Position) < 1.5f);
    }

    [Fact]
    public void AMissileThatReachesItsLastPointWithoutContactBurstsThereHarmlessly()
    {
        // Its nearest side is at x = 8.5, far outside the 3-unit reach of a blast at x = 0.
        var aside = Unit(new Vector3(9, 0, 20), Red);
        var end = new Vector3(0, 0, 20);

        var missile = Fire(controller.OPMissileBullet!, Vector3.Zero, end);
        Assert.True(Host.RunUntil(() => missile.State == BulletState.Blasted, 500));

        // Exact equality holds because, without contact, the missile ends on its last path point
        // instead of stopping short at a collider.
        Assert.Equal(end, missile.Transform.Position);
        Assert.Empty(aside.hits);
    }

    [Fact]
    public void ABulletThatHitsNothingIsBackInItsPoolTenSecondsAfterLaunchWithoutABurst()
    {
        var pool = controller.OPRifleBullet!;
        var bullet = Fire(pool, Vector3.Zero, new Vector3(0, 0, 100));

        Host.RunSeconds(9.9f);
        Assert.Equal(BulletState.Moving, bullet.State);
        Assert.True(bullet._Visuals!.SceneObject.ActiveSelf);

        // 9.9 + 0.2 passes the ten-second limit by a tenth, so the return is pinned to between 9.9
        // and 10.1 seconds.
        Host.RunSeconds(0.2f);
        Assert.True(InPool(pool, bullet));
        // A burst hides the visuals, so finding them still active shows that the bullet ran out of
        // time without bursting.
        Assert.True(bullet._Visuals!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AShellThatBurstsLateInLifeIsCutShortByItsLongestLife()
    {
        var pool = controller.OPTankBullet!;
        Unit(new Vector3(0, 0, 80), Red); // reached 8 seconds after launch at speed 10
        var shell = Fire(pool, Vector3.Zero, new Vector3(0, 0, 100));

        Assert.True(Host.RunUntil(() => shell.State == BulletState.Blasted, 1000));
        Assert.InRange(shell.aliveTimer, 7.8f, 8.1f);

        // From a burst near 7.9 seconds this reaches about 9.7, still inside the limit; the next
        // 0.4 crosses ten, before the burst's own period has run out.
        Host.RunSeconds(1.8f);
        Assert.False(InPool(pool, shell));
        Host.RunSeconds(0.4f);
        Assert.True(InPool(pool, shell));
    }

    [Fact]
    public void ABurstEndsAfterItsDeathPeriodAndTheNextShotStartsClean()
    {
        var pool = controller.OPMissileBullet!;
        var missile = Fire(pool, Vector3.Zero, new Vector3(0, 0, 10));
        Assert.True(Host.RunUntil(() => missile.State == BulletState.Blasted, 500));
        var burstAt = missile.aliveTimer;

        Host.RunSeconds(missile._DeathPeriod + 0.05f);
        Assert.True(InPool(pool, missile));
        // Keeps the case meaningful: a burst late in life could be ended by the ten-second limit
        // instead of by the death period.
        Assert.True(burstAt < 5f);

        var again = pool.GetOne().GetComponent<MissileBullet>()!;
        // The pool hands back the very same object, so the empty values checked below must come
        // from a reset and not from a new bullet.
        Assert.Same(missile, again);
        Assert.Equal(BulletState.Static, again.State);
        Assert.Empty(again.path);
        Assert.Equal(0, again.pathIndex);
        Assert.Equal((0f, 0f, 0, 0), (again.aliveTimer, again.deathTimer, again.Faction, again.Attack));
        Assert.True(again._Visuals!.SceneObject.ActiveSelf);

        // Unlaunched, it neither ages nor flies.
        var at = again.Transform.Position;
        // Eleven seconds is longer than a launched bullet may live, so if it aged while waiting it
        // would have gone back to the pool.
        Host.RunSeconds(11);
        Assert.Equal(at, again.Transform.Position);
        Assert.True(again.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// What a falling bomb first touches, in the order the physics lists it: E a live enemy, F a
    /// friend, W ground without a unit. It holds while the last is a unit it may not hurt, unless
    /// ground came before.
    /// </summary>
    [Theory]
    [InlineData("E", true)]
    [InlineData("EE", true)]
    [InlineData("FE", true)]
    [InlineData("EF", false)]
    [InlineData("WF", true)]
    [InlineData("W", true)]
    public void ABombBurstsOnGroundOrEnemiesAndHoldsWhileTheLastItTouchesIsSpared(string touched, bool bursts)
    {
        var units = new List<TestUnit>();
        for (var i = 0; i < touched.Length; i++)
        {
            // Steps of 0.1 make the 1-unit boxes overlap under the bomb, so it touches them all
            // together, and creating them in string order gives the order in which they are
            // listed.
            var at = new Vector3(0.1f * i, 0, 0);
            if (touched[i] == 'W') Wall(at);
            else units.Add(Unit(at, touched[i] == 'E' ? Red : Blue));
        }
        // At x = 2 it is inside the blast box's reach of 3, so only its layer can keep it from
        // being hurt.
        var outsideTheAttackableLayers = Unit(new Vector3(2, 0, 0), Red);
        outsideTheAttackableLayers.SceneObject.Layer = 5;

        var bomb = Fire(controller.OPBomberBullet!, new Vector3(0, 3, 0), new Vector3(0, -0.3f, 0));
        Host.RunSeconds(1);

        Assert.Equal(bursts ? BulletState.Blasted : BulletState.Moving, bomb.State);
        // For "EF" the friend comes last, the bomb holds and both lists stay empty; for "FE" it
        // bursts and only the red unit records 3.
        foreach (var unit in units) Assert.Equal(bursts && unit.faction == Red ? [3] : [], unit.hits);
        Assert.Empty(outsideTheAttackableLayers.hits);
    }
}
