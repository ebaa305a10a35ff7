using System.Numerics;
using Engine;
using Modules.ResourcePool;
using Runtime;

namespace Game.Desktop;

/// <summary>
/// The battle's objects, one of each, on a grass field under the battle camera (pitched 60°,
/// field of view 30): the commander at rest and another landing by parachute, troops of the three
/// sides, blocks, pickups, the flag, scenery and shots in flight. Run with
/// <c>--showcase battle</c>; with <c>--screenshot</c> it is how the battle's looks are judged.
/// </summary>
public static class BattleShowcase
{
    /// <summary>How far the camera sits from the point it looks at: the battle camera's height over the commander.</summary>
    public const float Distance = 36f;

    public static void Build()
    {
        GameTemplates.RegisterAll();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 30;
        camera.ClearColor = Palette.Hex(0x9FD8F5);
        var target = new Vector3(0, 0, 1.5f);
        camera.Transform.Rotation = Rotations.Euler(Widgets.CameraPitch, 0, 0);
        camera.Transform.Position = target - camera.Transform.Forward * Distance;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.LookAt(sun.Transform.Position + new Vector3(-0.4f, -1f, -0.3f));

        // Scenery is unit-sized; missions give it its size in metres, as here.
        Place(GamePrefabs.Ground, 0, 0).Transform.LocalScale = new Vector3(40, 1, 40);
        Place(GamePrefabs.Tree, -4.3f, 11.5f).Transform.LocalScale = new Vector3(1.2f, 3.5f, 1.2f);
        Place(GamePrefabs.Rock, -2f, 12.3f).Transform.LocalScale = new Vector3(1.8f, 1.4f, 1.8f);
        Place(GamePrefabs.Wall, 0.8f, 12.5f).Transform.LocalScale = new Vector3(4, 1.6f, 1);
        Place(GamePrefabs.Water, 4.4f, 11.5f).Transform.LocalScale = new Vector3(4, 0.6f, 4);

        Flag(-3f, 7.8f);
        Troop(GamePrefabs.Patriot, Faction.Red, 2.6f, 8.3f, 200, hurt: 0);
        Troop(GamePrefabs.Tank, Faction.Red, -2.6f, 4.4f, 170, hurt: 0.45f);
        Troop(GamePrefabs.Soldier, Faction.Red, 0.6f, 5f, 190, hurt: 0.7f)._Animator!.Play(AnimStates.Fire);
        Troop(GamePrefabs.Humvee, Faction.Blue, 3.6f, 4f, -20, hurt: 0);

        var squad = Troop(GamePrefabs.SoldierSquad, Faction.Neutral, -3f, -1.2f, 180, hurt: 0);
        squad._ArmyUnlock!.UnlockLimit = 12;
        squad._ArmyUnlock.UnlockLevel = 3;
        squad._ArmyUnlock.UpdateText();
        Place(GamePrefabs.GoldBlock, 0.3f, 1f);
        Place(GamePrefabs.RockBlock, 2.6f, 1f).GetComponent<MineBlock>()!.UpdateLayer(2);
        Place(GamePrefabs.SceneGold, 0.2f, -5.2f);
        Place(GamePrefabs.SceneBox, 3f, -2.4f, 200);

        // The commander digs the gold block, its pile on its back.
        Place(GamePrefabs.OPController, 0, 0);
        var commander = Place(GamePrefabs.Player, 0.3f, -1.4f, 0).GetComponent<Player>()!;
        commander._Animator!.SceneObject.AddComponent<DigDust>();
        Pile(commander, 6);
        for (var i = 0; i < commander._Arms.Length; i++) commander._Arms[i].SetActive(i == 1);
        commander._Animator!.Play(AnimStates.Dig);
        Troop(GamePrefabs.Soldier, Faction.Blue, 2.7f, -5.4f, -30, hurt: 0.2f, led: true)._Animator!.Play(AnimStates.Walk);
        Place(GamePrefabs.HPBox, -1.9f, -7.2f);
        Place(GamePrefabs.ShieldBox, 4.2f, -7.4f);

        var landing = Place(GamePrefabs.Player, -3.6f, -4.8f, 0).GetComponent<Player>()!;
        landing.Transform.Position += new Vector3(0, 2.5f, 0);
        landing._Parachute!.SetActive(true);
        landing._Bag!.SetActive(true);
        landing._Shadow!.SetActive(false);
        landing._SpotingDot!.SetActive(false);
        landing._UnitUI!.SetActive(false);
        landing._Animator!.Play(AnimStates.Fly);

        Shot(GamePrefabs.RifleBullet, new Vector3(1.4f, 1.5f, -3.8f));
        Shot(GamePrefabs.TankBullet, new Vector3(-1.8f, 1.4f, 2.6f));
        Shot(GamePrefabs.MissileBullet, new Vector3(1.4f, 3.5f, 7f), new Vector3(-30, 180, 0));
    }

    private static SceneObject Place(string name, float x, float z, float yaw = 0)
    {
        var obj = Templates.Instantiate(ResourcePool.GAME_TEMPLATE_DIR + name);
        obj.Transform.Position = new Vector3(x, 0, z);
        obj.Transform.LocalRotation = Rotations.Euler(0, yaw, 0);
        return obj;
    }

    // A troop in its side's look, standing still (it neither searches nor fires), its status bar
    // shown as a hurt or led unit's would be.
    private static GroundUnit Troop(string name, int faction, float x, float z, float yaw, float hurt, bool led = false)
    {
        var unit = Place(name, x, z, yaw).GetComponent<GroundUnit>()!;
        unit.SetFaction(faction);
        unit.Enabled = false;
        if (hurt > 0)
        {
            // The unit shows its bar for this health when the bar locks; the badge goes on after.
            unit._ActorData.RemainingHealth = (int)(unit._ActorData.Health * (1 - hurt));
            var anchor = unit._UIAnchor!;
            if (led) anchor.OnStart += () => anchor.Reference?.Transform.GetChild(Widgets.BadgeIndex).SceneObject.SetActive(true);
        }
        if (hurt > 0.4f && unit is VehicleUnit { _Smokes.Length: > 0 } vehicle) vehicle._Smokes[0].Play();
        return unit;
    }

    private static void Flag(float x, float z)
    {
        var flag = Place(GamePrefabs.Flag, x, z).GetComponent<Runtime.Flag>()!;
        flag._Text!.Value = "25";
    }

    // Bars on the commander's back, stacked as the pile grows.
    private static void Pile(Player commander, int bars)
    {
        var template = GameTemplates.Get(GamePrefabs.GoldBar);
        for (var i = 0; i < bars; i++)
        {
            var bar = Templates.Instantiate(template, commander._BackPile);
            bar.Transform.LocalPosition = new Vector3(0, i * 0.2f, 0);
            bar.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    private static void Shot(string name, Vector3 at, Vector3 euler = default)
    {
        var shot = Templates.Instantiate(ResourcePool.GAME_TEMPLATE_DIR + name);
        shot.Transform.Position = at;
        shot.Transform.Rotation = Rotations.Euler(euler);
    }

    /// <summary>Stands in for the commander's animation trigger here: each strike of the shovel throws gold dust.</summary>
    private sealed class DigDust : Component, IAnimationEventReceiver
    {
        public void OnAnimationEvent(in AnimationEvent e)
        {
            if (e.FunctionName == AnimStates.DigHitEvent) OPController.Instance.PlayRockParticleAt(Transform.Position + Transform.Forward * 1.2f, isGold: true);
        }
    }
}
