/*
 * Checks the controller that owns the particle, bullet and gold bar pools of a battle. The
 * constructor wires a controller with a rock and a gold pool on one scene object, and the tests
 * read the pools' own collections to see which items were built, shown or given back. One test
 * follows a dig particle through game time; the other fills the bullet and bar pools from the
 * units of a mission and compares the spare counts with the firing rates.
 */
using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.Support;

[Collection(GlobalState.Name)]
public class OPControllerTests : HostedTest
{
    /// <summary>
    /// The templates are static, so they are registered once for the class, while xUnit builds a
    /// new controller for each test case.
    /// </summary>
    private static readonly Template Rock = Templates.Register("Prefabs/Game/Tests/RockParticle", root => root.AddComponent<RockParticle>());
    private static readonly Template Gold = Templates.Register("Prefabs/Game/Tests/GoldParticle", root => root.AddComponent<GoldParticle>());

    private readonly OPController controller;

    public OPControllerTests()
    {
        var obj = new SceneObject("OPController");
        controller = obj.AddComponent<OPController>();
        controller._OPRockParticle = obj.AddComponent<OPRockParticle>();
        controller._OPRockParticle._Template = Rock;
        controller._OPGoldParticle = obj.AddComponent<OPGoldParticle>();
        controller._OPGoldParticle._Template = Gold;
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)] // slow motion stretches the wait
    public void ADigShowsItsParticleAndTakesItBackTwoGameSecondsLater(bool isGold, float timeScale)
    {
        Time.TimeScale = timeScale;
        var at = new Vector3(3, 2, -1);

        controller.PlayRockParticleAt(at, isGold);

        var gold = controller.OPGoldParticle!;
        var rock = controller.OPRockParticle!;
        // Picks the pool that should have served the dig and the one that should have stayed
        // untouched, so the same checks hold for both kinds.
        var (made, otherMade) = isGold ? (gold.objectDict, rock.objectDict) : (rock.objectDict, gold.objectDict);
        var (waiting, otherWaiting) = isGold ? (gold.availableList, rock.availableList) : (rock.availableList, gold.availableList);
        Assert.Empty(otherMade);
        var shown = Assert.Single(made.Values);
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(at, shown.Transform.Position);
        Assert.Equal(1, shown.GetComponent<DigParticle>()!.PlayCount);
        Assert.Empty(waiting);

        // Dividing by the time scale turns game seconds into host seconds. At 0.5 the first wait
        // is 3.9 s and the second 0.2 s, which is 1.95 and then 2.05 game seconds, just either
        // side of the two-second limit.
        Host.RunSeconds(1.95f / timeScale);
        Assert.True(shown.ActiveSelf);

        Host.RunSeconds(0.1f / timeScale);
        Assert.False(shown.ActiveSelf);
        // The hidden particle must also be back on its pool's waiting list. One that was merely
        // switched off could not be used again.
        Assert.Equal([shown.InstanceId], waiting);
        Assert.Empty(otherWaiting);
    }

    [Fact]
    public void TheBattlesPoolsAreFilledForEveryShootersBulletsOverTheirLongestLifeAndAFullPile()
    {
        var root = controller.SceneObject;
        controller._OPRifleBullet = PoolOf<OPRifleBullet, RifleBullet>(root, "Tests/ReserveRifle");
        controller._OPTankBullet = PoolOf<OPTankBullet, TankBullet>(root, "Tests/ReserveShell");
        controller._OPMissileBullet = PoolOf<OPMissileBullet, MissileBullet>(root, "Tests/ReserveMissile");
        controller._OPBomberBullet = PoolOf<OPBomberBullet, BomberBullet>(root, "Tests/ReserveBomb");
        controller._OPGoldBar = PoolOf<OPGoldBar, GoldBar>(root, "Tests/ReserveBar");

        // Units asleep under a hidden field: only their kinds and figures are read.
        var field = new SceneObject("Field");
        // The field is hidden before the units are added, so they are never active in the
        // hierarchy and their enable callbacks do not run.
        field.SetActive(false);
        var mission = field.AddComponent<MissionController>();
        mission._UnitsBlue = [Unit<Soldier>(field, 1), Unit<Humvee>(field, 4), Unit<Bomber>(field, 6)];
        mission._UnitsRed = [Unit<Tank>(field, 3), Unit<Patriot>(field, 5), Unit<Nuclear>(field, 7)];
        mission._UnitsNeutral = [Unit<SoldierSquad>(field, 2)];

        controller.ReserveForBattle(mission);

        // A bullet lives up to 10 s: a rifleman firing every 1 s has 10 out, a car every 0.4 s 25, a squad every 0.8 s 13.
        var burst = 1 + (int)Modules.Patterns.Singleton<Data.Manager.PlayerDataManager>.Instance.GetSkillsData(Data.Manager.SkillIds.ExtraShots).Effect2;
        // Each share is the ten-second life divided by the firing interval, rounded up: 10 / 0.8 =
        // 12.5 gives 13. The last term grows with the extra-shots skill, whose second figure is
        // added to the one shot that is fired anyway.
        Assert.Equal(10 + 25 + 13 + 10 * burst, controller._OPRifleBullet.SpareCount);
        Assert.Equal(4, controller._OPTankBullet.SpareCount); // every 2.5 s
        // 10 / 4 = 2.5 is rounded up as well, because a third missile can be in flight before the
        // first one is gone.
        Assert.Equal(3, controller._OPMissileBullet.SpareCount); // every 4 s
        Assert.Equal(Bomber.BombCount, controller._OPBomberBullet.SpareCount);
        Assert.Equal(Player.MaxPileCount, controller._OPGoldBar.SpareCount);

        controller.ReserveForBattle(mission); // the same battle again builds nothing more
        Assert.Equal(Player.MaxPileCount, controller._OPGoldBar.objectDict.Count);
    }

    /// <summary>
    /// Builds a pool of the given kind on a child object and registers a template holding the
    /// matching item component. The path serves as both the object's name and the tail of the
    /// template's path, so each caller needs a path of its own.
    /// </summary>
    private static TPool PoolOf<TPool, TItem>(SceneObject root, string path) where TPool : Modules.Patterns.ObjectPool<TItem>, new() where TItem : Component, Modules.Patterns.PoolableObject, new()
    {
        var pool = new SceneObject(path, root.Transform).AddComponent<TPool>();
        pool._Template = Templates.Register("Prefabs/Game/" + path, item => item.AddComponent<TItem>());
        return pool;
    }

    private static Transform Unit<T>(SceneObject field, int troopId) where T : GroundUnit, new()
    {
        // The unit's component type and its troop id are set separately, so a caller must pass an
        // id that fits the type.
        var unit = new SceneObject(typeof(T).Name, field.Transform).AddComponent<T>();
        unit._ActorData.UnitType = troopId;
        return unit.Transform;
    }
}
