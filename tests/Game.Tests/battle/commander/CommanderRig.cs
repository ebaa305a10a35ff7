/*
 * Builds the battlefield that the commander tests run on, and the helpers that fill it. The
 * constructor goes in a fixed order: frame length and tables, a fresh mission manager, mission
 * 1-1, the pools, and last the commander, whose activation may rely on what came before. Static
 * helpers add blocks, units and walls to the running scene, while Carry and LandFlyingBars advance
 * the host so that collected gold reaches the pile. The tables and the mission manager are shared
 * by the process, so each rig must be disposed before another test builds its own.
 */
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Data.RuntimeData;
using Engine;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Battle.Commander;

/// <summary>A unit stand-in on the units layer: a faction, health, the hits it took and when, and its boosts.</summary>
public sealed class TargetUnit : Component, IAttackable
{
    public int faction;
    public int health = 1000;
    public int boosts;
    public readonly List<(int Damage, float At)> hits = new();

    public void OnAttacked(int delta)
    {
        // Records the time along with the damage, so that tests can measure the rhythm of a burst.
        // Health is not clamped and may go below zero; IsAttackable treats that like zero.
        hits.Add((delta, Time.TimeSinceStart));
        health -= delta;
    }

    public int GetFaction() => faction;
    public void DefineFaction(int f) => faction = f;
    public bool IsAttackable() => health > 0;
    public void BoostActor() => boosts++;
}

/// <summary>
/// A battle field for the commander on the running headless engine: the shipped skills, troops and
/// missions tables, mission 1-1 started, the shared pools, and a commander with every part the
/// template gives it (arms, pile, fly-in, parachute, health bar, an animator with the seven states).
/// Frames last 1/64 s so that timings add up exactly.
/// </summary>
internal sealed class CommanderRig : IDisposable
{
    /// <summary>
    /// A power of two is exact in binary floating point, so adding frames brings no rounding: 16
    /// frames are exactly 0.25 s, the dig clip's hit frame.
    /// </summary>
    public const float Frame = 1f / 64;

    /// <summary>Seconds into the looping dig clip of its hit frame; the clip lasts 0.5 s.</summary>
    public const float DigHitAt = 0.25f;

    /// <summary>
    /// Registered from static initialisers, so it happens once per process and the rigs built later
    /// share these templates.
    /// </summary>
    private static readonly Template GoldBarTemplate = Templates.Register("Prefabs/Game/Tests/Commander/GoldBar", root => root.AddComponent<GoldBar>());
    private static readonly Template RockTemplate = Templates.Register("Prefabs/Game/Tests/Commander/RockParticle", root => root.AddComponent<RockParticle>());
    private static readonly Template GoldDustTemplate = Templates.Register("Prefabs/Game/Tests/Commander/GoldParticle", root => root.AddComponent<GoldParticle>());

    private static readonly Template RifleTemplate = Templates.Register("Prefabs/Game/Tests/Commander/RifleBullet", root =>
    {
        root.Layer = GameLayers.Projectiles;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f);
        box.IsTrigger = true;
        var bullet = root.AddComponent<RifleBullet>();
        bullet._Collider = box;
        // The mask takes in walls as well as units, so cover can stop a bullet.
        bullet._CollisionMask = GameLayers.AttackableMask | GameLayers.SightBlockingMask;
        bullet._Speed = 40;
    });

    /// <summary>
    /// A field initialiser runs before the constructor body, so the shipped tables are in place
    /// when the constructor writes to the scope's resources.
    /// </summary>
    private readonly PlayerRecordsScope scope = new PlayerRecordsScope().WithShippedTables();

    private readonly HeadlessHost host;

    public CommanderRig(HeadlessHost host, bool digEvents = true, Vector3? at = null)
    {
        this.host = host;
        host.FrameSeconds = Frame;
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "CSV", "missions.csv");
        scope.Resources.Write("CSV/missions.csv", File.ReadAllText(shipped));
        // Comes after the missions table is written and before Manager is first used, so no state
        // from an earlier test's manager is carried into this mission.
        Singleton<MissionDataManager>.ResetForTests();
        GameLayers.Register();
        StandInCalls.Clear();
        // Chapter and level choose mission 1-1, so they must be set before StartMission.
        CommonDataCollection.GameChapter = 1;
        CommonDataCollection.GameLv = 1;

        Mission = new MissionData { TotalGoldBlocks = 10, Flags = 1 };
        Manager.StartMission(Mission);

        var pools = new SceneObject("OPController");
        var controller = pools.AddComponent<OPController>();
        controller._OPGoldBar = pools.AddComponent<OPGoldBar>();
        controller._OPGoldBar._Template = GoldBarTemplate;
        controller._OPRockParticle = pools.AddComponent<OPRockParticle>();
        controller._OPRockParticle._Template = RockTemplate;
        controller._OPGoldParticle = pools.AddComponent<OPGoldParticle>();
        controller._OPGoldParticle._Template = GoldDustTemplate;
        controller._OPRifleBullet = pools.AddComponent<OPRifleBullet>();
        controller._OPRifleBullet._Template = RifleTemplate;

        // Built last, because the commander becomes active inside this call and by then the
        // mission is running and the pools have their templates.
        Player = BuildCommander(at ?? Vector3.Zero, digEvents);
    }

    public MissionData Mission { get; }
    public Player Player { get; private set; }
    public SimpleCharacterController Controller => Player.GetComponent<SimpleCharacterController>()!;
    public Animator Animator => Player._Animator!;
    public ProgressBar HealthBar { get; private set; } = null!;

    /// <summary>
    /// Asks the singleton on each access and keeps no reference, so it does not hold on to a
    /// manager that a reset has dropped.
    /// </summary>
    public static MissionDataManager Manager => Singleton<MissionDataManager>.Instance;

    /// <summary>Raises a skill to <paramref name="level"/> through the progression manager, the rank opened for it.</summary>
    public static void SetSkillLevel(int skillId, int level)
    {
        // Raises the rank to one above the wanted level, and does not lower a rank that is already
        // higher.
        CommonDataCollection.RankLv = Math.Max(CommonDataCollection.RankLv, level + 1);
        // Adds upgrades to the level the skill already has, so it reaches the wanted level only
        // from 0. A second call for the same skill would continue from where the first ended.
        for (int i = 0; i < level; i++) Singleton<PlayerDataManager>.Instance.UpgradeSkill(skillId, isSPUpgrade: false);
    }

    /// <summary>Gives the commander <paramref name="golds"/> bars (they land at once).</summary>
    public void Carry(int golds)
    {
        // Gold beyond the carrying capacity is lost here as in play: asking for 35 at a capacity
        // of 30 leaves 30. Engine time passes during the call, because the bars are flown in.
        Player.CollectGolds(Player.Transform.Position, golds);
        LandFlyingBars();
    }

    /// <summary>Runs the loop until every bar flying to the pile has landed.</summary>
    public void LandFlyingBars() => host.RunUntil(() => !Player._CollectGold!.IsPlaying, 10_000);

    private static readonly Template FlyInBarTemplate = Templates.Register("Prefabs/Game/Tests/Commander/FlyInBar", root => root.AddComponent<Collect3DAnimParticle>());

    /// <summary>A fly-in whose bars head straight for their endpoint: one lands each physics step.</summary>
    public static Collect3DAnim FlyIn(SceneObject at)
    {
        var anim = at.AddComponent<Collect3DAnim>();
        anim._Template = FlyInBarTemplate;
        // The ejection is over within the first 1/64 s frame, and the constant curve below keeps
        // the huge attraction speed at full strength, so no bar spends time on an arc.
        anim._EjectionTime = 1e-4f;
        anim._AttractionSpeed = 10_000;
        anim._AttractionCurve = static _ => 1f;
        return anim;
    }

    /// <summary>
    /// Counts the bars drawn on the back, which can be fewer than the gold owned: 60 gold shows as
    /// 50 bars.
    /// </summary>
    public int PileBars => Player._BackPile!.ChildCount;

    public static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A mine block of one layer per four health, on the blocks layer with the "Blocks" tag.</summary>
    public static MineBlock Block(Vector3 center, int health = 12, bool gold = true)
    {
        var obj = new SceneObject("Block") { Layer = GameLayers.Blocks, Tag = MineBlock.BlocksTag };
        // Kept inactive until its fields are filled in, so that code run on activation sees a
        // finished block.
        obj.SetActive(false);
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>().Size = new Vector3(2);
        var block = obj.AddComponent<MineBlock>();
        // Three layers are made whatever the health. One per four health holds for the default of
        // 12; a block of health 1 has three as well.
        int layers = 3;
        block._LayerTransform = new Transform[layers];
        for (int j = 0; j < layers; j++) block._LayerTransform[j] = new SceneObject($"Layer{j}", obj.Transform).Transform;
        block._RemainingLayers = layers;
        block._HasGold = gold;
        block.MaxHealth = block.RemainingHealth = health;
        obj.SetActive(true);
        return block;
    }

    public static TargetUnit Unit(Vector3 at, int faction)
    {
        // The box is 2 high and centred 1 above the given point, so that point is where the unit's
        // feet are. The unit's transform therefore lies 1 higher than the position passed in.
        var box = Box("Unit", at + new Vector3(0, 1, 0), new Vector3(1, 2, 1), GameLayers.Units);
        var unit = box.SceneObject.AddComponent<TargetUnit>();
        unit.faction = faction;
        return unit;
    }

    private Player BuildCommander(Vector3 at, bool digEvents)
    {
        var root = new SceneObject("Commander") { Layer = GameLayers.Commander };
        // The commander has many parts that refer to each other. He stays inactive until all are
        // assigned, and the SetActive(true) at the end starts him complete.
        root.SetActive(false);
        root.Transform.Position = at;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        // Lifts the 2 high capsule by half its height, so that the root's position is at his feet.
        capsule.Center = new Vector3(0, 1, 0);
        var mover = root.AddComponent<SimpleCharacterController>();
        mover._ControlType = ControlType.Transform;
        // Blocks count as obstacles for walking too, so he stops in front of one and does not pass
        // through it.
        mover._ObstacleLayers = GameLayers.ObstacleMask | GameLayers.BlocksMask;
        mover._GroundLayers = GameLayers.GroundMask;

        var model = new SceneObject("Model", root.Transform);
        var dig = new AnimationClip("Dig", 0.5f, loop: true);
        // Without this event the animation strikes nothing, and a test can call
        // OnDigActionTriggered itself at a moment of its choosing.
        if (digEvents) dig.Event(DigHitAt, PlayerAnimTrigger.DigHitEvent);
        var animator = model.AddComponent<Animator>();
        var states = new AnimatorController().State("Dig", dig);
        foreach (var name in new[] { "Idle", "Walk", "Fire", "Die", "Win", "Fly" })
            states.State(name, new AnimationClip(name, 1f, loop: true));
        animator.Controller = states.Default("Idle");
        model.AddComponent<PlayerAnimTrigger>();

        var player = root.AddComponent<Player>();
        player._Animator = animator;
        // Turning is applied to the root, so the model, the anchors and the view direction turn
        // together.
        player._RotTransform = root.Transform;
        player._Arms = [.. Enumerable.Range(0, 4).Select(i => new SceneObject($"Arm{i}", model.Transform))];
        player._ArmsAnchor = [.. Enumerable.Range(0, 4).Select(i => new SceneObject($"Anchor{i}", model.Transform).Transform)];
        player._ArmsAnchor[3].LocalPosition = new Vector3(0, 1.2f, 0.9f); // clear of the capsule
        player._BackPile = new SceneObject("BackPile", root.Transform).Transform;
        // The fly-in has an object of its own outside the commander's hierarchy, so it does not
        // move along with him.
        player._CollectGold = FlyIn(new SceneObject("CollectGold"));
        player._Parachute = new SceneObject("Parachute", root.Transform);
        player._Bag = new SceneObject("Bag", root.Transform);
        player._SpotingDot = new SceneObject("AimDot", root.Transform);
        player._ShieldEffect = new SceneObject("ShieldEffect", root.Transform);
        player._Shadow = new SceneObject("Shadow", root.Transform);
        player._UnitUI = new SceneObject("UnitUI", root.Transform);
        player._HitParticle = new SceneObject("Hit", root.Transform).AddComponent<ParticleSystem>();

        // The bar is a separate UI object and not a child of the commander. The anchor on his side
        // holds it as its target, so switching the anchor off does not remove the bar.
        var bar = SceneObject.Create<RectTransform>("HealthBar");
        HealthBar = bar.AddComponent<ProgressBar>();
        HealthBar._Label = SceneObject.Create<RectTransform>("Label", bar.Transform).AddComponent<Text>();
        var anchor = new SceneObject("HealthAnchor", root.Transform).AddComponent<UIAnchor>();
        anchor._Target = bar;
        player._UIAnchor = anchor;

        player._BlockLayerMask = GameLayers.BlocksMask;
        player._AttackableLayer = GameLayers.AttackableMask;
        player._ObstacleLayer = GameLayers.SightBlockingMask;
        root.SetActive(true);
        return player;
    }

    public void Dispose()
    {
        // The mission manager is dropped before the scope that supplied its table. The host is not
        // disposed here, because it belongs to the test that passed it in.
        Singleton<MissionDataManager>.ResetForTests();
        scope.Dispose();
    }
}
