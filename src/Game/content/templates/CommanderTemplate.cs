using System.Numerics;
using Engine;
using static Runtime.ModelKit;

namespace Runtime;

/// <summary>
/// The commander: a blue soldier a head taller than the troops, with a parachute and bag for the
/// landing, the pile anchor on its back, four arms (0 slung rifle at rest, 1 shovel for digging,
/// 2 rifle carried while walking, 3 rifle raised to fire; <see cref="Player._ArmsAnchor"/>[3] is
/// the rifle's muzzle), a blob shadow, the red aim dot and the overhead health bar.
/// <para>Hierarchy: root (Player, controller, capsule on the commander layer) → "Rot" (turns) →
/// "Model" (Animator; the dig's hit event "OnDigActionTriggered" is delivered to receivers on
/// this object, so the commander's animation trigger goes here) → the figure.</para>
/// </summary>
public static class CommanderTemplate
{
    /// <summary>The commander stands out from the troops by size.</summary>
    public const float Scale = 1.25f;

    public const float CapsuleRadius = 0.45f;
    public const float CapsuleHeight = 2.2f;

    /// <summary>The local height the commander gives its aim dot, and the scale of the dot's plane.</summary>
    public const float AimDotHeight = 6f;
    public const float AimPlaneScale = 0.6f;

    private static AnimatorController? controller;

    public static void Build(SceneObject root)
    {
        root.Layer = GameLayers.Commander;
        var t = root.Transform;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0, CapsuleHeight / 2, 0);

        var rot = Node(t, "Rot");
        var model = Node(rot, "Model");
        model.LocalScale = new Vector3(Scale);
        var rig = Figure.Build(model, Faction.Blue);
        // A gold star on the helmet's top marks the hero among the blue troops, seen from above.
        Solid(rig.Body.Find("Head")!, "Star", Mesh.Compose("Commander/Star",
                Part(PrimitiveShape.Cube, new Vector3(0, 0.33f, 0), new Vector3(0.28f, 0.05f, 0.28f), 0),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.33f, 0), new Vector3(0.28f, 0.05f, 0.28f), 0, new Vector3(0, 45, 0))),
            Vector3.Zero, Vector3.One, Palette.GoldMat);
        var animator = model.SceneObject.AddComponent<Animator>();
        animator.Controller = controller ??= FigureClips.Controller([""], commander: true);

        var slung = Weapons.MountRifle(rig.Body, Weapons.Hold.Slung, "Arm0_Rest");
        var shovel = Weapons.MountShovel(rig.RightHand);
        shovel.Shovel.Name = "Arm1_Dig";
        var carried = Weapons.MountRifle(rig.Body, Weapons.Hold.Carried, "Arm2_Walk");
        var raised = Weapons.MountRifle(rig.Body, Weapons.Hold.Raised, "Arm3_Fire");
        foreach (var arm in new[] { shovel.Shovel, carried.Rifle, raised.Rifle }) arm.SetActive(false);

        var bag = Solid(rig.Back, "Bag", Mesh.Compose("Commander/Bag",
                Part(PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.5f, 0.56f, 0.26f), 0),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.2f, -0.02f), new Vector3(0.54f, 0.12f, 0.3f), 1)),
            Vector3.Zero, Vector3.One, Palette.KhakiMat, Palette.WoodMat).SceneObject;
        bag.SetActive(false);
        var pile = Node(rig.Back, "BackPile", new Vector3(0, 0.45f, -0.12f));
        var parachute = Parachute(model);

        var shadow = Node(t, "Shadow", new Vector3(0, 0.02f, 0)).SceneObject;
        var blob = shadow.AddComponent<BlobShadow>();
        blob.Radius = 0.75f;
        blob.Opacity = 0.55f;
        // The commander puts the dot at local (5 x stick, 6, 5 x stick): its plane is scaled and
        // sunk so that height lands on the ground and a full stick reaches AimReach ahead.
        var aimPlane = Node(t, "AimPlane", new Vector3(0, 0.03f - AimDotHeight * AimPlaneScale, 0));
        aimPlane.LocalScale = new Vector3(AimPlaneScale);
        var aim = Solid(aimPlane, "AimDot", Mesh.Cylinder, new Vector3(0, AimDotHeight, 5), new Vector3(0.5f, 0.03f, 0.5f) / AimPlaneScale, Palette.ShadowlessRed);
        aim.CastShadows = false;
        var shieldFx = Solid(t, "ShieldEffect", Mesh.Sphere, new Vector3(0, 1.1f, 0), new Vector3(2.6f), Palette.ShieldMat);
        shieldFx.CastShadows = false;
        shieldFx.SceneObject.SetActive(false);

        var unitUI = Node(t, "UnitUI", new Vector3(0, 2.9f, 0));
        var anchor = unitUI.SceneObject.AddComponent<UIAnchor>();
        var healthBar = Widgets.Bar(unitUI, "HealthBar", Vector3.Zero, Palette.Health, 130);
        healthBar.SceneObject.AddComponent<LowHealthWarning>()._Bar = healthBar;
        anchor._Target = healthBar.SceneObject;

        var collect = GameTemplates.FlyIn(t, new Vector3(0, 1.2f, 0));

        var player = root.AddComponent<Player>();
        player._RotTransform = rot;
        player._Animator = animator;
        player._Arms = [slung.Rifle, shovel.Shovel, carried.Rifle, raised.Rifle];
        player._ArmsAnchor = [slung.Muzzle, shovel.Blade, carried.Muzzle, raised.Muzzle];
        player._ArmIndex = player._ActiveArmIndex = 0;
        player._BackPile = pile;
        player._CollectGold = collect;
        player._HitParticle = Burst(t, "HitParticle", new Vector3(0, 1.3f, 0), new ColorRange(Palette.Red, Palette.White), 14, new FloatRange(2, 4), new FloatRange(0.12f, 0.22f), 0.4f, 1);
        player._HPParticle = Burst(t, "HPParticle", new Vector3(0, 0.3f, 0), new ColorRange(Palette.Health, Palette.White), 18, new FloatRange(1.5f, 3), new FloatRange(0.15f, 0.3f), 0.9f, -0.3f, EmitterShape.Cone);
        player._ShieldParticle = Burst(t, "ShieldParticle", new Vector3(0, 1, 0), new ColorRange(Palette.Shield, Palette.White), 24, new FloatRange(2.5f, 3.5f), new FloatRange(0.15f, 0.25f), 0.6f);
        player._UnitUI = unitUI.SceneObject;
        player._UIAnchor = anchor;
        player._Parachute = parachute;
        player._Bag = bag;
        player._SpotingDot = aim.SceneObject;
        player._ShieldEffect = shieldFx.SceneObject;
        player._Shadow = shadow;
        player._BlockLayerMask = GameLayers.BlocksMask;
        player._BlockDetectionLength = 1f;
        player._AttackableLayer = GameLayers.AttackableMask;
        player._ObstacleLayer = GameLayers.SightBlockingMask;

        var mover = root.AddComponent<SimpleCharacterController>();
        mover._ControlType = ControlType.Transform;
        mover._RotTransform = rot;
        mover._ObstacleLayers = GameLayers.WalkBlockingMask & ~GameLayers.GroundMask;
        mover._GroundLayers = GameLayers.GroundMask;
        mover._HasAnimator = true;
        mover._Animator = animator;

        model.SceneObject.AddComponent<PlayerAnimTrigger>()._Player = player;
    }

    // A white dome with the side's stripe, tied to the shoulders by four cords; hidden until the landing.
    private static SceneObject Parachute(Transform model)
    {
        Vector3 top = new(0, 3.1f, 0);
        var mesh = Mesh.Compose("Commander/Parachute",
            Part(PrimitiveShape.Cone, top, new Vector3(2.3f, 0.8f, 2.3f), 0),
            Part(PrimitiveShape.Cylinder, top + new Vector3(0, -0.36f, 0), new Vector3(2.32f, 0.14f, 2.32f), 1),
            Part(PrimitiveShape.Sphere, top + new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.3f, 0.5f), 1),
            Rod(new Vector3(-0.3f, 1.55f, -0.1f), new Vector3(-1.05f, 2.72f, -0.45f), 0.03f, 2),
            Rod(new Vector3(0.3f, 1.55f, -0.1f), new Vector3(1.05f, 2.72f, -0.45f), 0.03f, 2),
            Rod(new Vector3(-0.3f, 1.55f, 0.1f), new Vector3(-1.05f, 2.72f, 0.45f), 0.03f, 2),
            Rod(new Vector3(0.3f, 1.55f, 0.1f), new Vector3(1.05f, 2.72f, 0.45f), 0.03f, 2));
        var chute = Solid(model, "Parachute", mesh, Vector3.Zero, Vector3.One, Palette.CanopyMat, Palette.Body[Faction.Blue], Palette.InkMat).SceneObject;
        chute.SetActive(false);
        return chute;
    }
}
