using System.Numerics;
using Engine;
using Modules.AI;
using Modules.Patterns;
using static Runtime.ModelKit;

namespace Runtime;

/// <summary>
/// The battle's moving decoration: the small blue soldiers that trail the commander as a flock,
/// and the four birds of the bird effect with the controller that sends them across the view.
/// Birds face +Z and beat their wings about the body's sides; each kind has its own size,
/// colours and head, so a crow, an eagle, a seagull and a vulture tell apart at a glance.
/// </summary>
public static class FlockTemplates
{
    /// <summary>How much smaller than a troop a follower stands.</summary>
    public const float FollowerScale = 0.55f;

    /// <summary>How many followers trail the commander in a battle.</summary>
    public const int FollowerCount = 6;

    /// <summary>Seconds between two beats of the bird effect.</summary>
    public const float BirdBeatSeconds = 3f;

    /// <summary>
    /// Where birds set off and land, in the space of the battle camera's rig (the camera looks
    /// along its +Z): high up the view, above the commander and the fighting round it, farther
    /// out than before so they read small, and just off both sides, so a flock crosses the whole
    /// screen under the top bar and is in sight for most of its flight.
    /// </summary>
    public static readonly Vector3 BirdStart = new(-8.5f, 4.2f, 20), BirdEnd = new(8.5f, 4.2f, 20);

    /// <summary>How much of its natural size a bird is drawn at: decoration, not a unit to read.</summary>
    public const float BirdScale = 0.6f;


    private static readonly Material CrowBlack = Palette.Solid("Crow", 0x23252B);
    private static readonly Material CrowBeak = Palette.Solid("CrowBeak", 0x4A4D55);
    private static readonly Material EagleBrown = Palette.Solid("Eagle", 0x7A4A22);
    private static readonly Material EagleDark = Palette.Solid("EagleDark", 0x4E2E14);
    private static readonly Material BeakYellow = Palette.Solid("BeakYellow", 0xF2B51C);
    private static readonly Material GullGrey = Palette.Solid("GullGrey", 0xA9B4C2);
    private static readonly Material VultureBrown = Palette.Solid("Vulture", 0x3E3128);
    private static readonly Material VultureHead = Palette.Solid("VultureHead", 0xD98C86);
    private static readonly Material Ruff = Palette.Solid("Ruff", 0xE9E2D0);


    /// <summary>One bird's look: body length and wingspan in metres, and slots 0 body, 1 wings, 2 head, 3 beak, 4 wing tips.</summary>
    private readonly record struct BirdLook(string Kind, float Length, float Span, float Rate, Material[] Slots);

    private static readonly BirdLook CrowLook = new("Crow", 0.45f * BirdScale, 0.9f * BirdScale, 4.5f, [CrowBlack, CrowBlack, CrowBlack, CrowBeak, CrowBlack]);
    private static readonly BirdLook EagleLook = new("Eagle", 0.8f * BirdScale, 1.9f * BirdScale, 1.8f, [EagleBrown, EagleBrown, Palette.WhiteMat, BeakYellow, EagleDark]);
    private static readonly BirdLook GullLook = new("SeaGull", 0.55f * BirdScale, 1.3f * BirdScale, 3f, [Palette.WhiteMat, GullGrey, Palette.WhiteMat, BeakYellow, Palette.InkMat]);
    private static readonly BirdLook VultureLook = new("Vulture", 0.75f * BirdScale, 2.1f * BirdScale, 1.4f, [VultureBrown, VultureBrown, VultureHead, Ruff, Palette.InkMat]);

    public static void Register(Func<string, Action<SceneObject>, Template> register)
    {
        register(GamePrefabs.BoidFollower, BuildFollower);
        register(GamePrefabs.Crow, root => Bird<Crow>(root, CrowLook));
        register(GamePrefabs.Eagle, root => Bird<Eagle>(root, EagleLook));
        register(GamePrefabs.SeaGull, root => Bird<SeaGull>(root, GullLook));
        register(GamePrefabs.Vulture, root => Bird<Vulture>(root, VultureLook));
        register(GamePrefabs.ModelEffectController, BuildBirdEffect);
    }

    /// <summary>
    /// Tuning for a flock of small soldiers around a commander walking 5 m/s: they keep up with
    /// it, stand 1.4 to 3.4 m off, keep an arm's length apart and treat walls, rocks and blocks as obstacles.
    /// </summary>
    public static AIProperties FollowerProperties() => new()
    {
        FlockCenteringLimit = 1.5f,
        FlockCenteringAmt = 0.3f,
        OtherAvoidanceLimit = 0.7f,
        OtherAvoidanceAmt = -1.5f,
        MaxVelocity = 6.5f,
        MinVelocity = 0.4f,
        CursorAtrractionAmt = 5.5f,
        CursorFollowOuterRadius = 3.4f,
        CursorFollowInnerRadius = 1.4f,
        CursorFollowPathFindingLimit = 2f,
        PathFindingStopDistance = 0.2f,
        GroundLayers = GameLayers.GroundMask,
        ObstacleLayers = GameLayers.SightBlockingMask,
    };

    /// <summary>
    /// Makes the commander <paramref name="leader"/> lead a flock of <paramref name="count"/>
    /// followers, born around its own spot. The followers walk the field on their own, so they
    /// live at the scene root rather than under the commander.
    /// </summary>
    public static BoidManager AddFollowers(SceneObject leader, int count)
    {
        var flock = leader.AddComponent<BoidManager>();
        flock._Template = GameTemplates.Get(GamePrefabs.BoidFollower);
        flock._DefaultParent = PoolObjectDefaultParent.World;
        flock._AIProperties = FollowerProperties();
        flock._BoidsNum = count;
        var births = new Transform[4];
        for (var i = 0; i < births.Length; i++)
        {
            var angle = MathF.PI * (0.25f + 0.5f * i);
            births[i] = Node(leader.Transform, "FollowerBirth" + i, new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 2f);
        }
        flock._BirthPoints = births;
        return flock;
    }

    private static void BuildFollower(SceneObject root)
    {
        var body = root.AddComponent<SphereCollider>();
        body.Radius = 0.25f;
        body.Center = new Vector3(0, 0.25f, 0);
        // The body is only probed, never simulated: nothing shoots, bumps or triggers on a follower.
        body.Enabled = false;
        root.AddComponent<PathSeeker>();
        var boid = root.AddComponent<Boid>();

        var rot = Node(root.Transform, "Rot");
        var model = Node(rot, "Model");
        model.LocalScale = new Vector3(FollowerScale);
        var rig = Figure.Build(model, Faction.Blue);
        Weapons.MountRifle(rig.Body, Weapons.Hold.Carried, "Rifle");
        var animator = model.SceneObject.AddComponent<Animator>();
        animator.Controller = FigureClips.Single;
        boid._RotTransform = rot;
        root.AddComponent<BoidWalkAnimation>()._Animator = animator;

        var blob = Node(root.Transform, "Shadow", new Vector3(0, 0.02f, 0)).SceneObject.AddComponent<BlobShadow>();
        blob.Radius = 0.4f;
        blob.Opacity = 0.45f;
    }

    private static void Bird<T>(SceneObject root, BirdLook look) where T : Component, new()
    {
        root.AddComponent<T>();
        var s = look.Slots;
        var l = look.Length;
        var bodyMesh = Mesh.Compose("Bird/" + look.Kind + "/Body",
            Part(PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.3f * l, 0.25f * l, 0.6f * l), 0, new Vector3(90, 0, 0)),
            Part(PrimitiveShape.Sphere, new Vector3(0, 0.08f * l, 0.5f * l), new Vector3(0.32f * l), 2),
            Part(PrimitiveShape.Cone, new Vector3(0, 0.06f * l, 0.72f * l), new Vector3(0.12f * l, 0.2f * l, 0.12f * l), 3, new Vector3(90, 0, 0)),
            Part(PrimitiveShape.Cube, new Vector3(0, 0, -0.5f * l), new Vector3(0.26f * l, 0.04f * l, 0.3f * l), 1, new Vector3(0, 45, 0)));
        Solid(root.Transform, "Body", bodyMesh, Vector3.Zero, Vector3.One, s[0], s[1], s[2], s[3]);
        if (look.Kind == "Vulture")
            Solid(root.Transform, "Ruff", Mesh.Sphere, new Vector3(0, 0.05f * l, 0.33f * l), new Vector3(0.34f * l, 0.3f * l, 0.2f * l), s[3]);

        var half = look.Span / 2;
        var flap = root.AddComponent<WingFlap>();
        flap._Rate = look.Rate;
        flap._LeftWing = Wing(root.Transform, "WingL", -1, half, l, look);
        flap._RightWing = Wing(root.Transform, "WingR", 1, half, l, look);
    }

    /// <summary>A wing hinged at the body's side, reaching <paramref name="half"/> out along <paramref name="side"/> x, its tip darker.</summary>
    private static Transform Wing(Transform body, string name, int side, float half, float length, BirdLook look)
    {
        var root = Node(body, name, new Vector3(side * 0.12f * length, 0.04f * length, 0.05f * length));
        var mesh = Mesh.Compose("Bird/" + look.Kind + "/" + name,
            // Broad at the root and swept back to the tip, so the bird reads from above as a bird, not a cross.
            Part(PrimitiveShape.Cube, new Vector3(side * half * 0.3f, 0, 0), new Vector3(half * 0.6f, 0.03f, 0.6f * length), 0),
            Part(PrimitiveShape.Cube, new Vector3(side * half * 0.78f, 0, -0.1f * length), new Vector3(half * 0.44f, 0.025f, 0.4f * length), 1, new Vector3(0, side * 20, 0)));
        Solid(root, "Mesh", mesh, Vector3.Zero, Vector3.One, look.Slots[1], look.Slots[4]);
        return root;
    }

    /// <summary>The bird effect: a pool per kind, the beat and the two anchors; off until the battle turns it on.</summary>
    private static void BuildBirdEffect(SceneObject root)
    {
        var birds = root.AddComponent<ModelEffectController>();
        birds._CrowPool = Pool<CrowPool, Crow>(root, GamePrefabs.Crow);
        birds._EaglePool = Pool<EaglePool, Eagle>(root, GamePrefabs.Eagle);
        birds._SeaGullPool = Pool<SeaGullPool, SeaGull>(root, GamePrefabs.SeaGull);
        birds._VulturePool = Pool<VulturePool, Vulture>(root, GamePrefabs.Vulture);
        var timer = root.AddComponent<Timer>();
        timer._Interval = BirdBeatSeconds;
        timer._RepeatCount = 0;
        timer._AutoDestory = false;
        birds._Timer = timer;
        birds._BirdStartAnchor = Node(root.Transform, "BirdStart", BirdStart);
        birds._BirdEndAnchor = Node(root.Transform, "BirdEnd", BirdEnd);
        birds._YRange = 0.6f;
        birds._ZRange = 3f;
    }

    // Birds in flight belong to the sky, not to the camera rig the effect rides on.
    private static TPool Pool<TPool, TBird>(SceneObject root, string bird)
        where TPool : ObjectPool<TBird>, new() where TBird : Component, PoolableObject
    {
        var pool = Node(root.Transform, typeof(TPool).Name).SceneObject.AddComponent<TPool>();
        pool._Template = GameTemplates.Get(bird);
        pool._DefaultParent = PoolObjectDefaultParent.World;
        return pool;
    }
}
