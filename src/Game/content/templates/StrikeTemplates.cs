using System.Numerics;
using Data.RuntimeData;
using Engine;
using Modules.AI;
using Modules.Rendering;
using static Runtime.ModelKit;

namespace Runtime;

/// <summary>
/// The strike unit templates: "Bomber" (a wide-winged jet on its landing gear with a bomb bay,
/// engine flame, shadow and its bombing path) and "Nuclear" (a round silo with a hatch that swings
/// open and a warhead in its seat). Both carry a countdown tag over the status bar and an aim
/// marker that the unit sets down on the field.
/// </summary>
public static class StrikeTemplates
{
    /// <summary>
    /// The default bombing run, relative to the path root over the target (+z towards it from the
    /// bomber): a straight approach, the drop right over the target at point 3, and a climbing
    /// turn away. Mission files give each bomber its own.
    /// </summary>
    public static readonly Vector3[] DefaultPath =
        [new(0, 0, -16), new(0, 0, -9), new(0, 0, -4), new(0, 0, 0), new(0, 2, 7), new(6, 4, 12), new(12, 6, 12)];

    /// <summary>
    /// The battle camera hangs about 10 units over the field: the bomber cruises and the warhead
    /// stands ready low enough to be seen under it (the exit and the warhead's arc climb out of view).
    /// </summary>
    public const float CruiseRise = 5.5f;

    public static readonly Vector3 WarheadRise = new(0, 4.5f, 0);

    /// <summary>The silo's warhead is drawn larger than the template's, to read as the big one it is.</summary>
    public const float WarheadLook = 1.5f;

    /// <summary>Where the warhead sits, deep enough under the closed hatch to be out of sight.</summary>
    public static readonly Vector3 SeatPosition = new(0, -2.3f, 0);

    /// <summary>The silo's hit box, up to the commander's and the riflemen's line of fire.</summary>
    public const float SiloBoxHeight = 1.8f;

    private static readonly Material Concrete = Palette.Solid("Concrete", 0xB9B4A8);

    public static void Register(Func<string, Action<SceneObject>, Template> register)
    {
        register(GamePrefabs.Bomber, root => Bomber(root));
        register(GamePrefabs.Nuclear, root => Nuclear(root));
    }

    /// <summary>The bomber, parked facing +z.</summary>
    public static Bomber Bomber(SceneObject root)
    {
        var (body, t, rot, model) = Frame(root, new Vector3(5.6f, 1.8f, 4.8f));
        var hull = Solid(model, "Hull", Mesh.Compose("Bomber/Hull",
                // fuselage, nose and tail cone
                Part(PrimitiveShape.Cylinder, new Vector3(0, 1.05f, 0), new Vector3(0.9f, 3.6f, 0.9f), 0, new Vector3(90, 0, 0)),
                Part(PrimitiveShape.Cone, new Vector3(0, 1.05f, 2.2f), new Vector3(0.9f, 0.8f, 0.9f), 0, new Vector3(90, 0, 0)),
                Part(PrimitiveShape.Cone, new Vector3(0, 1.1f, -2.05f), new Vector3(0.8f, 0.6f, 0.6f), 0, new Vector3(-90, 0, 0)),
                // wide swept wings and the tailplane
                Part(PrimitiveShape.Cube, new Vector3(-1.7f, 1.0f, 0.05f), new Vector3(2.8f, 0.14f, 1.3f), 0, new Vector3(0, -12, 0)),
                Part(PrimitiveShape.Cube, new Vector3(1.7f, 1.0f, 0.05f), new Vector3(2.8f, 0.14f, 1.3f), 0, new Vector3(0, 12, 0)),
                Part(PrimitiveShape.Cube, new Vector3(0, 1.15f, -1.75f), new Vector3(2.2f, 0.1f, 0.6f), 0),
                // trim: wing tips, fin, nose band
                Part(PrimitiveShape.Cube, new Vector3(-3.05f, 1.0f, -0.25f), new Vector3(0.3f, 0.18f, 1.0f), 2, new Vector3(0, -12, 0)),
                Part(PrimitiveShape.Cube, new Vector3(3.05f, 1.0f, -0.25f), new Vector3(0.3f, 0.18f, 1.0f), 2, new Vector3(0, 12, 0)),
                Part(PrimitiveShape.Cube, new Vector3(0, 1.75f, -1.8f), new Vector3(0.12f, 1.1f, 0.8f), 2, new Vector3(-15, 0, 0)),
                Part(PrimitiveShape.Cylinder, new Vector3(0, 1.05f, 1.55f), new Vector3(0.94f, 0.2f, 0.94f), 2, new Vector3(90, 0, 0)),
                // engines under the wings, landing gear
                Part(PrimitiveShape.Cylinder, new Vector3(-1.5f, 0.78f, 0.25f), new Vector3(0.42f, 1.1f, 0.42f), 1, new Vector3(90, 0, 0)),
                Part(PrimitiveShape.Cylinder, new Vector3(1.5f, 0.78f, 0.25f), new Vector3(0.42f, 1.1f, 0.42f), 1, new Vector3(90, 0, 0)),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.3f, 1.5f), new Vector3(0.1f, 0.6f, 0.1f), 1),
                Part(PrimitiveShape.Cube, new Vector3(-0.7f, 0.3f, -0.2f), new Vector3(0.1f, 0.6f, 0.1f), 1),
                Part(PrimitiveShape.Cube, new Vector3(0.7f, 0.3f, -0.2f), new Vector3(0.1f, 0.6f, 0.1f), 1),
                Part(PrimitiveShape.Cylinder, new Vector3(0, 0.12f, 1.5f), new Vector3(0.24f, 0.1f, 0.24f), 1, new Vector3(0, 0, 90)),
                Part(PrimitiveShape.Cylinder, new Vector3(-0.7f, 0.12f, -0.2f), new Vector3(0.24f, 0.12f, 0.24f), 1, new Vector3(0, 0, 90)),
                Part(PrimitiveShape.Cylinder, new Vector3(0.7f, 0.12f, -0.2f), new Vector3(0.24f, 0.12f, 0.24f), 1, new Vector3(0, 0, 90)),
                // cockpit glass and the bomb bay doors
                Part(PrimitiveShape.Sphere, new Vector3(0, 1.38f, 1.75f), new Vector3(0.55f, 0.4f, 0.8f), 3),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.6f, 0), new Vector3(0.56f, 0.04f, 1.3f), 3)),
            Vector3.Zero, Vector3.One, Palette.Body[Faction.Neutral], Palette.MetalMat, Palette.Trim[Faction.Neutral], Palette.InkMat);
        var bay = Node(model, "BombBay", new Vector3(0, 0.45f, 0));

        var jet = Burst(model, "JetEffect", new Vector3(0, 1.1f, -2.4f), new ColorRange(Palette.Hex(0xFFE27A), Palette.Hex(0xFF7A1F)), 0,
            new FloatRange(5, 8), new FloatRange(0.35f, 0.6f), 0.35f, 0, EmitterShape.Cone);
        jet.Transform.LocalRotation = Rotations.Euler(0, 180, 0);
        jet.Looping = true;
        jet.EmissionRate = 90;
        jet.MaxParticles = 60;
        jet.ShapeRadius = 0.2f;
        jet.ConeAngle = 8;
        jet.SizeOverLifetime = (1f, 0.1f);

        var shadow = Node(t, "Shadow", new Vector3(0, 0.02f, 0));
        shadow.SceneObject.AddComponent<BlobShadow>().Radius = 2.8f;

        var landing = Node(t, "LandingAnchor");
        var path = Node(t, "BombingPath").SceneObject.AddComponent<SimplePath>();
        path._PathPoint = SimplePathPoint.TransformSelection;
        path._Points = new List<Transform>(Runtime.Bomber.PathPointCount);
        for (int i = 0; i < Runtime.Bomber.PathPointCount; i++) path._Points.Add(Node(path.Transform, $"Point{i}", DefaultPath[i]));

        var parts = UnitTemplates.Parts(root, body, rot, null, [], [bay], [new LookSlot(hull, 0, Palette.Body), new LookSlot(hull, 2, Palette.Trim)],
            2.6f, smokes: [Smoke(model, "Smoke0", new Vector3(-1.5f, 1.1f, 0.2f)), Smoke(model, "Smoke1", new Vector3(1.2f, 1.3f, -0.8f))], hit: null);
        parts.RecruitPoint.Transform.LocalPosition = new Vector3(0, 0, -3.6f); // clear of the nose

        var bomber = root.AddComponent<Bomber>();
        // The countdown well over the status bar (2.6): with the bar's health label showing, a
        // tag just above it read as one jumble of digits.
        Wire(bomber, TroopIds.Bomber, parts, t, new Vector3(0, 4.4f, 0));
        bomber._LandingAnchor = landing;
        bomber._BombingPath = path;
        bomber._JetEffect = jet;
        bomber._Shadow = shadow;
        bomber._GroundLayer = GameLayers.GroundMask;
        bomber._CruiseRise = CruiseRise;
        // Parked, the flame is out.
        jet.Stop(clear: true);
        return bomber;
    }

    /// <summary>The silo: a concrete drum sunk in the field, its hatch hinged on the left.</summary>
    public static Nuclear Nuclear(SceneObject root)
    {
        // The box stands taller than the drum: rifles fire at shoulder height, and a silo whose box
        // stayed under their line would be aimed at and never hit.
        var (body, t, rot, model) = Frame(root, new Vector3(3.4f, SiloBoxHeight, 3.4f));
        var drum = Solid(model, "Drum", Mesh.Compose("Silo/Drum",
                Part(PrimitiveShape.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(3.4f, 0.6f, 3.4f), 0),
                Part(PrimitiveShape.Cylinder, new Vector3(0, 0.62f, 0), new Vector3(2.5f, 0.06f, 2.5f), 1),
                Part(PrimitiveShape.Cylinder, new Vector3(0, 0.64f, 0), new Vector3(2.1f, 0.05f, 2.1f), 2),
                // hazard stripes round the rim, and a warning lamp
                Part(PrimitiveShape.Cube, new Vector3(0, 0.45f, 1.66f), new Vector3(1.2f, 0.2f, 0.1f), 3),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.45f, -1.66f), new Vector3(1.2f, 0.2f, 0.1f), 3),
                Part(PrimitiveShape.Cube, new Vector3(1.66f, 0.45f, 0), new Vector3(0.1f, 0.2f, 1.2f), 3),
                Part(PrimitiveShape.Cube, new Vector3(-1.66f, 0.45f, 0), new Vector3(0.1f, 0.2f, 1.2f), 3),
                Part(PrimitiveShape.Cylinder, new Vector3(1.3f, 0.75f, 1.0f), new Vector3(0.25f, 0.3f, 0.25f), 4)),
            Vector3.Zero, Vector3.One, Concrete, Palette.Trim[Faction.Neutral], Palette.InkMat, Palette.HazardMat, Palette.ShadowlessRed);

        // The hatch swings about its hinge on the rim (local z axis) to 110°.
        var cover = Node(model, "Cover", new Vector3(-1.0f, 0.66f, 0));
        var hatch = Solid(cover, "Hatch", Mesh.Compose("Silo/Hatch",
                Part(PrimitiveShape.Cylinder, new Vector3(1.0f, 0.06f, 0), new Vector3(2.0f, 0.12f, 2.0f), 0),
                Part(PrimitiveShape.Cube, new Vector3(1.0f, 0.13f, 0), new Vector3(1.5f, 0.04f, 0.3f), 1),
                Part(PrimitiveShape.Cube, new Vector3(1.0f, 0.13f, 0), new Vector3(0.3f, 0.04f, 1.5f), 1)),
            Vector3.Zero, Vector3.One, Palette.Body[Faction.Neutral], Palette.HazardMat);

        var seat = Node(model, "WarheadSeat", SeatPosition);
        var warhead = Templates.Instantiate(GameTemplates.Get(GamePrefabs.NuclearBullet), t).GetComponent<NuclearBullet>()!;
        warhead.Transform.LocalPosition = SeatPosition;
        warhead._Visuals!.LocalScale = new Vector3(WarheadLook); // its blast stays the template's
        MushroomCloud(warhead._BlastParticle!.Transform);

        var parts = UnitTemplates.Parts(root, body, rot, null, [], [seat], [new LookSlot(drum, 1, Palette.Trim), new LookSlot(hatch, 0, Palette.Body)],
            1.9f, smokes: [Smoke(model, "Smoke0", new Vector3(-0.9f, 0.8f, 0.9f)), Smoke(model, "Smoke1", new Vector3(1.0f, 0.8f, -0.7f))], hit: null);

        // The bar and the countdown sit in front of the silo, clear of the warhead rising over it.
        parts.StatusAnchor.Transform.LocalPosition = new Vector3(0, 0.3f, -2.1f);
        var silo = root.AddComponent<Nuclear>();
        Wire(silo, TroopIds.NuclearSilo, parts, t, new Vector3(0, 0.3f, -2.7f));
        silo._LaunchAnchor = Node(t, "LaunchAnchor", new Vector3(0, 0.7f, 0));
        silo._Cover = cover;
        silo._Bullet = warhead;
        silo._GroundLayer = GameLayers.GroundMask;
        silo.SiloOffset = WarheadRise;
        return silo;
    }

    // The unit-layer box, and the "Rot" (what turns) holding the "Model".
    private static (Collider Body, Transform Root, Transform Rot, Transform Model) Frame(SceneObject root, Vector3 size)
    {
        var body = UnitTemplates.Box(root, size);
        var rot = Node(root.Transform, "Rot");
        return (body, root.Transform, rot, Node(rot, "Model"));
    }

    // The fields every strike unit takes from its model, and the countdown tag at `timerAt`.
    private static void Wire(StrikeUnit unit, int troop, UnitParts parts, Transform t, Vector3 timerAt)
    {
        UnitTemplates.Wire(unit, troop, parts);
        unit._Smokes = parts.Smokes;
        var ui = Node(t, "TimerUI", timerAt);
        var anchor = ui.SceneObject.AddComponent<UIAnchor>();
        var timer = Widgets.Tag(ui, "Timer", Vector3.Zero, "00:00");
        anchor._Target = timer.Transform.Parent!.SceneObject;
        unit._Timer = timer;
        unit._AimVFX = AimMarker(t);
    }

    /// <summary>A red ring with a cross on the ground and sparks rising from it: where the strike will land.</summary>
    private static ParticleSystem AimMarker(Transform t)
    {
        var marker = Burst(t, "AimVFX", Vector3.Zero, new ColorRange(Palette.Red, Palette.Hex(0xFFB0A0)), 0,
            new FloatRange(1, 2.5f), new FloatRange(0.15f, 0.3f), 0.8f, 0, EmitterShape.Cone);
        marker.Looping = true;
        marker.EmissionRate = 24;
        marker.MaxParticles = 30;
        marker.ShapeRadius = 2f;
        marker.ConeAngle = 5;
        var ring = Solid(marker.Transform, "Ring", Mesh.Compose("Strike/AimRing",
                Part(PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(4.4f, 0.04f, 4.4f), 0),
                Part(PrimitiveShape.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(3.8f, 0.04f, 3.8f), 1),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.03f, 0), new Vector3(3.2f, 0.04f, 0.25f), 0),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.03f, 0), new Vector3(0.25f, 0.04f, 3.2f), 0)),
            new Vector3(0, 0, -0.95f), Vector3.One, Palette.ShadowlessRed, Palette.InkMat);
        // Under the emitter's turn (forward up), the ring lies flat on the ground, just clear of it.
        ring.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        ring.CastShadows = false;
        marker.SceneObject.SetActive(false);
        return marker;
    }

    /// <summary>The warhead's burst grows a mushroom: a rising column, a cap, and a ring of dust along the ground.</summary>
    private static void MushroomCloud(Transform blast)
    {
        var column = Burst(blast, "Column", Vector3.Zero, new ColorRange(Palette.Hex(0xFF9A2E), Palette.Hex(0xFFE9A8)), 40,
            new FloatRange(8, 14), new FloatRange(1.2f, 2.2f), 1.8f, -0.5f, EmitterShape.Cone);
        column.ConeAngle = 8;
        column.Transform.LocalRotation = Quaternion.Identity;
        var cap = Burst(column.Transform, "Cap", new Vector3(0, 0, 14), new ColorRange(new Color(0.55f, 0.45f, 0.4f, 0.9f), Palette.Hex(0xFFB347)), 40,
            new FloatRange(3, 6), new FloatRange(2f, 3.5f), 2.4f, -0.05f);
        cap.Transform.LocalRotation = Quaternion.Identity;
        var ring = Burst(blast, "Shockwave", Vector3.Zero, new ColorRange(new Color(0.85f, 0.8f, 0.7f, 0.9f), new Color(0.6f, 0.55f, 0.5f, 0.7f)), 60,
            new FloatRange(12, 16), new FloatRange(1f, 1.8f), 1.2f, 0, EmitterShape.Cone);
        ring.ConeAngle = 88;
        ring.Transform.LocalRotation = Quaternion.Identity;
    }
}
