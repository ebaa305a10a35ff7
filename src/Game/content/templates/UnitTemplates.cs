using System.Numerics;
using Data.RuntimeData;
using Engine;
using Modules.Rendering;
using static Runtime.ModelKit;

namespace Runtime;

/// <summary>
/// What a troop model hands the unit component that drives it. Built by the models below; the unit
/// components take their designer fields from it in <see cref="UnitTemplates"/>'s wiring hooks.
/// </summary>
public sealed class UnitParts
{
    /// <summary>The part that turns towards the target: a soldier's whole body, a tank's turret, the car's roof gun, the launcher.</summary>
    public required Transform RotTransform { get; init; }

    /// <summary>Plays "Idle", "Walk" (soldiers), "Fire", "Fire2", "Die"; none on the strike units.</summary>
    public Animator? Animator { get; init; }

    /// <summary>Soldier kinds only: weapon models, 0 idle (slung), 1 walking, 2 firing; 0 is shown.</summary>
    public SceneObject[] Arms { get; init; } = [];

    /// <summary>Muzzles: for soldier kinds index 2 is the firing rifle's; for vehicles index 0 is the gun's.</summary>
    public required Transform[] ArmsAnchor { get; init; }

    /// <summary>Vehicles only: damage smokes, stopped; show them in proportion to lost health.</summary>
    public ParticleSystem[] Smokes { get; init; } = [];

    /// <summary>Soldier kinds only: played on every hit.</summary>
    public ParticleSystem? HitParticle { get; init; }

    /// <summary>Played when the commander's charge lands.</summary>
    public required ParticleSystem UpgradeParticle { get; init; }

    /// <summary>Keeps <see cref="StatusBar"/> over the unit.</summary>
    public required UIAnchor StatusAnchor { get; init; }

    /// <summary>Health bar with label; child <see cref="Widgets.BadgeIndex"/> is the commander badge.</summary>
    public required ProgressBar StatusBar { get; init; }

    /// <summary>
    /// The recruitment point beside the unit: a box trigger on the trigger layer noticing the
    /// commander, with its price bubble anchor and fly-in. Inactive: shown only for a neutral army
    /// that the mission makes recruitable.
    /// </summary>
    public required ArmyUnlock RecruitPoint { get; init; }

    /// <summary>The bubble's text of bars still missing, and of the level.</summary>
    public required Text PriceMissing { get; init; }

    public required Text PriceLevel { get; init; }

    /// <summary>
    /// Every slot the faction look replaces, with the material of each side (neutral, blue, red).
    /// Entry i is switcher group i of a material-switching unit: (Renderer, Slot) its renderer and
    /// slot, Materials its material group, indexed by faction.
    /// </summary>
    public required LookSlot[] Looks { get; init; }

    /// <summary>The collider the unit is hit and found by, on the units layer.</summary>
    public required Collider Body { get; init; }

    /// <summary>Shows side <paramref name="faction"/>'s colours on the whole model.</summary>
    public void ApplyLook(int faction) => ModelKit.ApplyLook(Looks, faction);
}

/// <summary>
/// The troop templates: "Soldier", "SoldierSquad" (three figures), "Tank" (the turret turns),
/// "Humvee" (armoured car with a roof gun) and "Patriot" (launcher truck with tilted tubes). Each
/// is a model on a unit-layer collider, in the neutral look, driven by its troop component whose
/// fields come from the <see cref="UnitParts"/>.
/// </summary>
public static class UnitTemplates
{
    private static AnimatorController? squadClips, tankClips, carClips, launcherClips;

    // The three squad figures and where they stand.
    private static readonly (string Name, Vector3 At)[] SquadSlots =
        [("A", new Vector3(0, 0, 0.45f)), ("B", new Vector3(-0.75f, 0, -0.35f)), ("C", new Vector3(0.75f, 0, -0.35f))];

    public static void Register(Func<string, Action<SceneObject>, Template> register)
    {
        register(GamePrefabs.Soldier, root => Finish(root, GamePrefabs.Soldier, Soldier(root)));
        register(GamePrefabs.SoldierSquad, root => Finish(root, GamePrefabs.SoldierSquad, Squad(root)));
        register(GamePrefabs.Tank, root => Finish(root, GamePrefabs.Tank, Tank(root)));
        register(GamePrefabs.Humvee, root => Finish(root, GamePrefabs.Humvee, Humvee(root)));
        register(GamePrefabs.Patriot, root => Finish(root, GamePrefabs.Patriot, Patriot(root)));
    }

    private static void Finish(SceneObject root, string kind, UnitParts parts)
    {
        GroundUnit unit = kind switch
        {
            GamePrefabs.Soldier => root.AddComponent<Soldier>(),
            GamePrefabs.SoldierSquad => root.AddComponent<SoldierSquad>(),
            GamePrefabs.Tank => root.AddComponent<Tank>(),
            GamePrefabs.Humvee => root.AddComponent<Humvee>(),
            GamePrefabs.Patriot => root.AddComponent<Patriot>(),
            _ => throw new ArgumentException($"No troop kind is named \"{kind}\".", nameof(kind)),
        };
        Wire(unit, GamePrefabs.TroopOf(kind), parts);
        unit._AimMark = AimMark(root.Transform, parts.StatusAnchor.Transform.LocalPosition);
        switch (unit)
        {
            case SoldierUnit soldier:
                soldier._Arms = parts.Arms;
                soldier._HitParticle = parts.HitParticle;
                soldier._ArmIndex = soldier._ActiveArmIndex = 0;
                break;
            case VehicleUnit vehicle:
                vehicle._Smokes = parts.Smokes;
                break;
        }
    }

    /// <summary>The fields every troop component takes from its model: troop, parts, layers and the faction looks.</summary>
    internal static void Wire(GroundUnit unit, int troop, UnitParts parts)
    {
        unit._ActorData.UnitType = troop;
        unit._RotTransform = parts.RotTransform;
        unit._Animator = parts.Animator;
        unit._ArmsAnchor = parts.ArmsAnchor;
        unit._ArmyUnlock = parts.RecruitPoint;
        unit._UIAnchor = parts.StatusAnchor;
        unit._UpgradeParticle = parts.UpgradeParticle;
        unit._AttackableLayer = GameLayers.AttackableMask;
        unit._ObstacleLayer = GameLayers.SightBlockingMask;
        unit._MaterialList = new MaterialGroup[parts.Looks.Length];
        unit._SwitcherGroups = new MaterialSwitcherGroup[parts.Looks.Length];
        for (var i = 0; i < parts.Looks.Length; i++)
        {
            var look = parts.Looks[i];
            unit._MaterialList[i] = new MaterialGroup(look.Materials);
            unit._SwitcherGroups[i] = new MaterialSwitcherGroup(look.Renderer, look.Slot);
        }
    }

    /// <summary>One rifleman.</summary>
    public static UnitParts Soldier(SceneObject root)
    {
        var body = Capsule(root, 0.45f, 1.8f);
        var rot = Node(root.Transform, "Rot");
        var model = Node(rot, "Model");
        var rig = Figure.Build(model, Faction.Neutral);
        var animator = Animate(model, FigureClips.Single);
        var (arms, muzzles) = Rifles(rig.Body);
        return Infantry(root, body, rot, animator, arms, muzzles, rig.Looks, 2.4f);
    }

    /// <summary>Three riflemen acting as one unit; their weapons switch together.</summary>
    public static UnitParts Squad(SceneObject root)
    {
        var body = Capsule(root, 1.2f, 2f);
        var rot = Node(root.Transform, "Rot");
        var model = Node(rot, "Model");
        var looks = new List<LookSlot>();
        var holders = new Transform[3][];
        for (var i = 0; i < 3; i++) holders[i] = new Transform[SquadSlots.Length];
        var groups = new Transform[3];
        for (var i = 0; i < 3; i++) groups[i] = Node(model, $"Arms{i}");
        for (var f = 0; f < SquadSlots.Length; f++)
        {
            var (name, at) = SquadSlots[f];
            looks.AddRange(Figure.Build(Node(model, name, at), Faction.Neutral).Looks);
            // Weapons hang in per-hold groups placed like each figure's body, so one switch shows a hold on all three.
            for (var i = 0; i < 3; i++) holders[i][f] = Node(groups[i], name, at + new Vector3(0, Figure.HipHeight, 0));
        }
        var muzzles = new Transform[3];
        for (var i = 0; i < 3; i++)
            for (var f = 0; f < SquadSlots.Length; f++)
            {
                var mounted = Weapons.MountRifle(holders[i][f], (Weapons.Hold)i, "Rifle");
                if (f == 0) muzzles[i] = mounted.Muzzle;
            }
        for (var i = 1; i < 3; i++) groups[i].SceneObject.SetActive(false);
        var animator = Animate(model, squadClips ??= FigureClips.Controller(["A/", "B/", "C/"], commander: false, "Arms0", "Arms1", "Arms2"));
        return Infantry(root, body, rot, animator, [.. groups.Select(g => g.SceneObject)], muzzles, looks, 2.6f);
    }

    /// <summary>Hull with tracks, a turret that turns and a long barrel that kicks back.</summary>
    public static UnitParts Tank(SceneObject root)
    {
        var rig = new VehicleRig(root, new Vector3(1.9f, 1.9f, 2.4f), 1.4f); // up to the turret: level shots from a rifle hit it
        // The hull as the first renderer check composed it, with tracks and guards added.
        rig.Hull("Tank/Hull",
            Part(PrimitiveShape.Cube, new Vector3(0, 0.4f, 0), new Vector3(1.0f, 0.42f, 1.6f), 0),
            Part(PrimitiveShape.Cube, new Vector3(-0.56f, 0.24f, 0), new Vector3(0.3f, 0.4f, 1.75f), 1),
            Part(PrimitiveShape.Cube, new Vector3(0.56f, 0.24f, 0), new Vector3(0.3f, 0.4f, 1.75f), 1),
            Part(PrimitiveShape.Cube, new Vector3(-0.56f, 0.47f, 0), new Vector3(0.34f, 0.06f, 1.8f), 2),
            Part(PrimitiveShape.Cube, new Vector3(0.56f, 0.47f, 0), new Vector3(0.34f, 0.06f, 1.8f), 2));
        var turret = Node(rig.Pose, "Turret", new Vector3(0, 0.62f, -0.1f));
        rig.Trimmed(turret, "Tank/Turret",
            Part(PrimitiveShape.Cylinder, new Vector3(0, 0.16f, 0), new Vector3(0.8f, 0.32f, 0.8f), 0),
            Part(PrimitiveShape.Cylinder, new Vector3(0, 0.34f, -0.15f), new Vector3(0.22f, 0.08f, 0.22f), 1));
        var recoil = Node(turret, "Recoil");
        rig.Trimmed(recoil, "Tank/Barrel",
            Part(PrimitiveShape.Cube, new Vector3(0, 0.18f, 0.85f), new Vector3(0.16f, 0.16f, 1.2f), 0),
            Part(PrimitiveShape.Cube, new Vector3(0, 0.18f, 1.45f), new Vector3(0.22f, 0.22f, 0.16f), 0));
        var muzzle = Node(recoil, "Muzzle", new Vector3(0, 0.18f, 1.55f));
        return rig.Finish(turret, muzzle, tankClips ??= VehicleClips.Controller("Pose", "Pose/Turret/Recoil", 0.3f),
            new Vector3(-0.3f, 0.7f, -0.5f), new Vector3(0.35f, 0.7f, 0.3f));
    }

    /// <summary>A box on four wheels with a cabin and a roof gun that turns.</summary>
    public static UnitParts Humvee(SceneObject root)
    {
        var rig = new VehicleRig(root, new Vector3(1.7f, 1.6f, 2.6f), 1.35f);
        rig.Hull("Humvee/Body", [
            Part(PrimitiveShape.Cube, new Vector3(0, 0.55f, 0), new Vector3(1.1f, 0.45f, 1.8f), 0),
            Part(PrimitiveShape.Cube, new Vector3(0, 0.95f, -0.2f), new Vector3(1.0f, 0.38f, 0.95f), 2),
            Part(PrimitiveShape.Cube, new Vector3(0, 0.95f, 0.28f), new Vector3(0.9f, 0.28f, 0.03f), 3),
            Part(PrimitiveShape.Cube, new Vector3(0, 0.62f, 0.92f), new Vector3(0.9f, 0.18f, 0.06f), 1),
            .. Wheels(0.3f, 0.56f, [-0.58f, 0.58f])]);
        var gun = Node(rig.Pose, "Gun", new Vector3(0, 1.14f, -0.2f));
        Solid(gun, "Mount", Mesh.Compose("Humvee/Mount",
                Part(PrimitiveShape.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(0.5f, 0.1f, 0.5f), 0),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.22f, -0.05f), new Vector3(0.4f, 0.25f, 0.06f), 0)),
            Vector3.Zero, Vector3.One, Palette.MetalMat);
        var recoil = Node(gun, "Recoil");
        Solid(recoil, "Barrel", Mesh.Compose("Humvee/Barrel",
                Part(PrimitiveShape.Cube, new Vector3(0, 0.24f, 0.15f), new Vector3(0.16f, 0.16f, 0.4f), 0),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.24f, 0.55f), new Vector3(0.07f, 0.07f, 0.6f), 0)),
            Vector3.Zero, Vector3.One, Palette.MetalMat);
        var muzzle = Node(recoil, "Muzzle", new Vector3(0, 0.24f, 0.88f));
        return rig.Finish(gun, muzzle, carClips ??= VehicleClips.Controller("Pose", "Pose/Gun/Recoil", 0.12f),
            new Vector3(0, 0.8f, 0.7f), new Vector3(0.3f, 1.1f, -0.5f));
    }

    /// <summary>A truck with a cab and, on its bed, a launcher of four tubes tilted up that turns.</summary>
    public static UnitParts Patriot(SceneObject root)
    {
        var rig = new VehicleRig(root, new Vector3(1.8f, 1.8f, 3f), 1.3f);
        rig.Hull("Patriot/Truck", [
            Part(PrimitiveShape.Cube, new Vector3(0, 0.45f, -0.15f), new Vector3(1.1f, 0.25f, 2.1f), 1),
            Part(PrimitiveShape.Cube, new Vector3(0, 0.8f, 0.7f), new Vector3(1.05f, 0.5f, 0.55f), 0),
            Part(PrimitiveShape.Cube, new Vector3(0, 0.9f, 0.98f), new Vector3(0.9f, 0.25f, 0.03f), 3),
            Part(PrimitiveShape.Cube, new Vector3(0, 0.62f, -0.45f), new Vector3(1.1f, 0.1f, 1.4f), 2),
            .. Wheels(0.27f, 0.5f, [-0.85f, -0.2f, 0.7f])]);
        var launcher = Node(rig.Pose, "Launcher", new Vector3(0, 0.72f, -0.45f));
        Solid(launcher, "Turntable", Mesh.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(0.7f, 0.12f, 0.7f), Palette.MetalMat);
        var recoil = Node(launcher, "Recoil");
        var tubes = new List<MeshPart>();
        foreach (var x in new[] { -0.19f, 0.19f })
            foreach (var y in new[] { 0.34f, 0.7f })
                tubes.Add(Part(PrimitiveShape.Cube, new Vector3(x, y, 0.1f), new Vector3(0.34f, 0.34f, 1.5f), 0, new Vector3(-25, 0, 0)));
        tubes.Add(Part(PrimitiveShape.Cube, new Vector3(0, 0.18f, -0.3f), new Vector3(0.2f, 0.36f, 0.2f), 1));
        rig.Trimmed(recoil, "Patriot/Tubes", [.. tubes]);
        var muzzle = Node(recoil, "Muzzle", new Vector3(0, 0.95f, 0.9f));
        return rig.Finish(launcher, muzzle, launcherClips ??= VehicleClips.Controller("Pose", "Pose/Launcher/Recoil", 0.15f),
            new Vector3(0, 1f, 0.7f), new Vector3(-0.3f, 0.8f, -0.6f));
    }

    // Wheels on both sides at each of zs, turned to roll along Z.
    private static IEnumerable<MeshPart> Wheels(float y, float size, float[] zs)
    {
        foreach (var x in new[] { -0.55f, 0.55f })
            foreach (var z in zs)
                yield return Part(PrimitiveShape.Cylinder, new Vector3(x, y, z), new Vector3(size, size * 0.46f, size), 1, new Vector3(0, 0, 90));
    }

    /// <summary>A vehicle under construction: its collider, "Model" (scaled, animated) and "Pose" (what the clips move), and its looks.</summary>
    private sealed class VehicleRig
    {
        private readonly SceneObject root;
        private readonly Collider body;
        private readonly Transform model;
        private readonly List<LookSlot> looks = new();

        public VehicleRig(SceneObject root, Vector3 size, float scale)
        {
            this.root = root;
            body = Box(root, size);
            model = Node(root.Transform, "Model");
            model.LocalScale = new Vector3(scale);
            Pose = Node(model, "Pose");
        }

        public Transform Pose { get; }

        /// <summary>The body: slot 0 the side's colour, 1 metal, 2 the side's trim, 3 glass.</summary>
        public void Hull(string name, params MeshPart[] parts)
        {
            var hull = Solid(Pose, "Hull", Mesh.Compose(name, parts), Vector3.Zero, Vector3.One,
                Palette.Body[Faction.Neutral], Palette.MetalMat, Palette.Trim[Faction.Neutral], Palette.InkMat);
            looks.Add(new LookSlot(hull, 0, Palette.Body));
            looks.Add(new LookSlot(hull, 2, Palette.Trim));
        }

        /// <summary>A part in the side's trim (slot 0) and metal (slot 1).</summary>
        public void Trimmed(Transform parent, string name, params MeshPart[] parts)
        {
            var r = Solid(parent, name[(name.IndexOf('/') + 1)..], Mesh.Compose(name, parts), Vector3.Zero, Vector3.One, Palette.Trim[Faction.Neutral], Palette.MetalMat);
            looks.Add(new LookSlot(r, 0, Palette.Trim));
        }

        public UnitParts Finish(Transform rot, Transform muzzle, AnimatorController clips, Vector3 smoke0, Vector3 smoke1)
        {
            var animator = Animate(model, clips);
            var shadow = Node(root.Transform, "Shadow", new Vector3(0, 0.02f, 0)).SceneObject.AddComponent<BlobShadow>();
            shadow.Radius = 1.5f;
            var barHeight = ((BoxCollider)body).Size.Y + 1.4f;
            return Parts(root, body, rot, animator, [], [muzzle], looks, barHeight,
                smokes: [Smoke(Pose, "Smoke0", smoke0), Smoke(Pose, "Smoke1", smoke1)], hit: null);
        }
    }

    // Slung, carried and raised rifles on a body: the arms of a soldier.
    private static (SceneObject[] Arms, Transform[] Muzzles) Rifles(Transform body)
    {
        var arms = new SceneObject[3];
        var muzzles = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            (arms[i], muzzles[i]) = Weapons.MountRifle(body, (Weapons.Hold)i, $"Arm{i}");
            arms[i].SetActive(i == 0);
        }
        return (arms, muzzles);
    }

    private static UnitParts Infantry(SceneObject root, Collider body, Transform rot, Animator animator, SceneObject[] arms,
        Transform[] muzzles, List<LookSlot> looks, float barHeight) =>
        Parts(root, body, rot, animator, arms, muzzles, looks, barHeight, smokes: [],
            hit: Burst(root.Transform, "HitParticle", new Vector3(0, 1.2f, 0), new ColorRange(Palette.Red, Palette.White), 12, new FloatRange(2, 4), new FloatRange(0.12f, 0.2f), 0.4f, 1));

    // The parts every troop shares: status bar, recruitment point, charge particle.
    internal static UnitParts Parts(SceneObject root, Collider body, Transform rot, Animator? animator, SceneObject[] arms, Transform[] muzzles,
        List<LookSlot> looks, float barHeight, ParticleSystem[] smokes, ParticleSystem? hit)
    {
        var t = root.Transform;
        var (anchor, bar) = StatusBar(t, barHeight);
        var (recruit, missing, level) = RecruitPoint(t);
        return new UnitParts
        {
            RotTransform = rot,
            Animator = animator,
            Arms = arms,
            ArmsAnchor = muzzles,
            Smokes = smokes,
            HitParticle = hit,
            UpgradeParticle = Upgrade(t),
            StatusAnchor = anchor,
            StatusBar = bar,
            RecruitPoint = recruit,
            PriceMissing = missing,
            PriceLevel = level,
            Looks = [.. looks],
            Body = body,
        };
    }

    private static Animator Animate(Transform model, AnimatorController controller)
    {
        var animator = model.SceneObject.AddComponent<Animator>();
        animator.Controller = controller;
        animator.ApplyRootMotion = false;
        return animator;
    }

    private static Collider Capsule(SceneObject root, float radius, float height)
    {
        root.Layer = GameLayers.Units;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = Math.Max(height, 2 * radius);
        capsule.Center = new Vector3(0, capsule.Height / 2, 0);
        var shadow = Node(root.Transform, "Shadow", new Vector3(0, 0.02f, 0)).SceneObject.AddComponent<BlobShadow>();
        shadow.Radius = radius + 0.2f;
        return capsule;
    }

    internal static Collider Box(SceneObject root, Vector3 size)
    {
        root.Layer = GameLayers.Units;
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2, 0);
        return box;
    }

    private static ParticleSystem Upgrade(Transform t) =>
        Burst(t, "UpgradeParticle", new Vector3(0, 0.2f, 0), new ColorRange(Palette.Gold, Palette.White), 24, new FloatRange(2, 3.5f), new FloatRange(0.15f, 0.3f), 0.8f, -0.2f, EmitterShape.Cone);

    private static (UIAnchor, ProgressBar) StatusBar(Transform t, float height)
    {
        var ui = Node(t, "StatusUI", new Vector3(0, height, 0));
        var anchor = ui.SceneObject.AddComponent<UIAnchor>();
        var bar = Widgets.Bar(ui, "StatusBar", Vector3.Zero, Palette.Health, 100);
        anchor._Target = bar.SceneObject;
        // The anchor locks the bar before the first frame; the unit then shows it (by enabling the
        // anchor) while it is hurt, firing or led (blue) or hurt (red), and hides it otherwise.
        return (anchor, bar);
    }

    // The mark over the status bar that says the commander is in the unit's sights; hidden until it is.
    private static SceneObject AimMark(Transform t, Vector3 statusBarAt)
    {
        var mark = Widgets.AimMark(t, "AimMark", statusBarAt);
        mark.SetActive(false);
        return mark;
    }

    /// <summary>Where the commander stands to recruit the army: in front of it as the camera sees it.</summary>
    public static readonly Vector3 RecruitOffset = new(0, 0, -2.6f);

    public static readonly Vector3 RecruitSize = new(2.4f, 2f, 2f);

    private static (ArmyUnlock, Text, Text) RecruitPoint(Transform t)
    {
        var point = Node(t, "RecruitPoint", RecruitOffset);
        point.SceneObject.Layer = GameLayers.Triggers;
        var box = point.SceneObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = RecruitSize;
        box.Center = new Vector3(0, RecruitSize.Y / 2, 0);
        var pad = GroundRing(point, "Pad", "Recruit/Pad", new Vector2(2f, 1.6f), new Vector2(1.7f, 1.3f), Palette.GoldMat, Palette.GrassDarkMat);
        var ui = Node(point, "DialogUI", new Vector3(0, 1.6f, 0));
        var anchor = ui.SceneObject.AddComponent<UIAnchor>();
        var (bubble, missing, level) = Widgets.PriceBubble(ui, Vector3.Zero);
        anchor._Target = bubble.SceneObject;
        var unlock = point.SceneObject.AddComponent<ArmyUnlock>();
        unlock._TriggerLayer = GameLayers.CommanderMask;
        unlock._Ring = pad.Transform;
        unlock._DialogAnchor = anchor;
        unlock._CollectGold = GameTemplates.FlyIn(point, new Vector3(0, 1, 0));
        point.SceneObject.SetActive(false);
        return (unlock, missing, level);
    }
}
