/*
 * Builds the battle's short-lived objects and the pools that hand them out. Register pairs each
 * prefab name with a builder; the projectile builders share Shot for the body, contact trigger and
 * common settings, then add their own collision mask and, for blasting kinds, a BlastBox.
 * BuildController later creates one child object per pool and gives each the template found under
 * the matching name, so the names in the two methods must agree. The nuclear bullet is registered
 * as a template but gets no pool here. Meshes and the tracer material are static and shared
 * between builds.
 */
using System.Numerics;
using Engine;
using Modules.Patterns;
using static Runtime.ModelKit;

namespace Runtime;

/// <summary>
/// The objects shown many times a second, each kept in a pool of the battle's
/// <see cref="OPController"/>: the five projectiles, gold bars for the pile, the dig particles.
/// Projectiles carry a small trigger box for contact and, for the blasting kinds, a wider
/// "Blast" box; all sit on the projectiles layer so no query of theirs finds another shot.
/// </summary>
public static class PooledTemplates
{
    /// <summary>A gold bar (slot 0 gold, slot 1 its darker rim), 0.6 long, lying flat with its base at 0.</summary>
    public static readonly Mesh Bar = Mesh.Compose("Gold/Bar",
        Part(PrimitiveShape.Cube, new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.2f, 0.3f), 0),
        Part(PrimitiveShape.Cube, new Vector3(0, 0.03f, 0), new Vector3(0.64f, 0.06f, 0.34f), 1));

    /// <summary>Three bars in a heap: loose gold on the field.</summary>
    public static readonly Mesh BarHeap = Mesh.Compose("Gold/Heap",
        Part(PrimitiveShape.Cube, new Vector3(-0.2f, 0.1f, 0), new Vector3(0.6f, 0.2f, 0.3f), 0, new Vector3(0, 80, 0)),
        Part(PrimitiveShape.Cube, new Vector3(0.2f, 0.1f, 0.05f), new Vector3(0.6f, 0.2f, 0.3f), 0, new Vector3(0, 100, 0)),
        Part(PrimitiveShape.Cube, new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.2f, 0.3f), 0, new Vector3(0, 20, 0)),
        Part(PrimitiveShape.Cube, new Vector3(0, 0.02f, 0), new Vector3(0.9f, 0.04f, 0.7f), 1));

    /// <summary>
    /// A capsule stands along Y, so the turn of 90 degrees about X lays it along Z, with its former
    /// top facing +Z. The shell and missile below are laid down the same way.
    /// </summary>
    private static readonly Mesh Round = Mesh.Compose("Shot/Round",
        Part(PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.14f, 0.22f, 0.14f), 0, new Vector3(90, 0, 0)));

    private static readonly Mesh Shell = Mesh.Compose("Shot/Shell",
        Part(PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.26f, 0.3f, 0.26f), 0, new Vector3(90, 0, 0)));

    /// <summary>
    /// The body spans -0.4 to 0.4 along Z. The nose cone starts at 0.38, overlapping it slightly so
    /// no gap shows, and the two crossed fins end flush with the tail at -0.4. Nose and fins share
    /// slot 1.
    /// </summary>
    private static readonly Mesh Missile = Mesh.Compose("Shot/Missile",
        Part(PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.22f, 0.8f, 0.22f), 0, new Vector3(90, 0, 0)),
        Part(PrimitiveShape.Cone, new Vector3(0, 0, 0.5f), new Vector3(0.22f, 0.24f, 0.22f), 1, new Vector3(90, 0, 0)),
        Part(PrimitiveShape.Cube, new Vector3(0, 0, -0.32f), new Vector3(0.5f, 0.04f, 0.16f), 1),
        Part(PrimitiveShape.Cube, new Vector3(0, 0, -0.32f), new Vector3(0.04f, 0.5f, 0.16f), 1));

    // Bombs and warheads point up in their own space: the warhead turns its up towards its flight.
    private static readonly Mesh Bomb = Mesh.Compose("Shot/Bomb",
        Part(PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.4f, 0.35f, 0.4f), 0),
        Part(PrimitiveShape.Cube, new Vector3(0, 0.4f, 0), new Vector3(0.5f, 0.12f, 0.06f), 1),
        Part(PrimitiveShape.Cube, new Vector3(0, 0.4f, 0), new Vector3(0.06f, 0.12f, 0.5f), 1));

    /// <summary>
    /// The nose cone sits on top, from 1.1 to 1.9, and the fins are at the bottom around -1. The
    /// bomb above has its fins at +0.4 instead, so the two meshes cannot be swapped without turning
    /// one over.
    /// </summary>
    private static readonly Mesh Warhead = Mesh.Compose("Shot/Warhead",
        Part(PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.7f, 2.2f, 0.7f), 0),
        Part(PrimitiveShape.Cone, new Vector3(0, 1.5f, 0), new Vector3(0.7f, 0.8f, 0.7f), 1),
        Part(PrimitiveShape.Cube, new Vector3(0, -1f, 0), new Vector3(1.4f, 0.5f, 0.1f), 1),
        Part(PrimitiveShape.Cube, new Vector3(0, -1f, 0), new Vector3(0.1f, 0.5f, 1.4f), 1));

    /// <summary>
    /// The emission adds orange on top of the yellow base colour whatever the lighting, so a round
    /// stays bright in shade.
    /// </summary>
    private static readonly Material Tracer = new("Game/Tracer", Palette.Hex(0xFFE27A)) { EmissionColor = Palette.Hex(0xFFB020) };

    /// <summary>What rifle rounds and shells burst on: troops, the commander, walls, rocks and blocks.</summary>
    public static LayerMask ShotMask => GameLayers.AttackableMask | GameLayers.SightBlockingMask;

    /// <summary>What arcing and falling shots also burst on: the ground.</summary>
    public static LayerMask FallingShotMask => ShotMask | GameLayers.GroundMask;

    /// <summary>
    /// In each projectile builder the burst is an argument to Shot, so it is created before Shot's
    /// own body runs and becomes a child of the root ahead of "Visuals". The blast box comes last.
    /// </summary>
    public static void Register(Func<string, Action<SceneObject>, Template> register)
    {
        register(GamePrefabs.RifleBullet, root =>
        {
            // Rifle rounds get no blast box, so _BlastCollider is not set for them: they have only
            // the small contact trigger.
            var b = Shot<RifleBullet>(root, Round, [Tracer], new Vector3(0.3f), 30, 0.4f, Spark(root.Transform, 1f));
            b._CollisionMask = ShotMask;
        });
        register(GamePrefabs.TankBullet, root =>
        {
            var b = Shot<TankBullet>(root, Shell, [Palette.MetalMat], new Vector3(0.5f), 20, 1.2f, Blast(root.Transform, 1.4f));
            b._CollisionMask = ShotMask;
            b._BlastCollider = BlastBox(root, 3);
        });
        register(GamePrefabs.MissileBullet, root =>
        {
            var b = Shot<MissileBullet>(root, Missile, [Palette.WhiteMat, Palette.Body[Faction.Red]], new Vector3(0.5f), 16, 1.2f, Blast(root.Transform, 1.6f));
            b._CollisionMask = FallingShotMask;
            b._BlastCollider = BlastBox(root, 3.5f);
        });
        register(GamePrefabs.BomberBullet, root =>
        {
            var b = Shot<BomberBullet>(root, Bomb, [Palette.MetalMat, Palette.HazardMat], new Vector3(0.7f), 14, 1.5f, Blast(root.Transform, 2f));
            b._CollisionMask = FallingShotMask;
            // A narrower mask than _CollisionMask, which adds the sight-blocking and ground layers
            // to these. Only the bomber's bullet is given both.
            b._AttackableMask = GameLayers.AttackableMask;
            b._BlastCollider = BlastBox(root, 5);
        });
        register(GamePrefabs.NuclearBullet, root =>
        {
            var pointer = Node(root.Transform, "Pointer");
            var b = Shot<NuclearBullet>(root, Warhead, [Palette.WhiteMat, Palette.HazardMat], new Vector3(1.2f), 20, 3f, Blast(root.Transform, 4f));
            b._CollisionMask = FallingShotMask;
            b._BlastCollider = BlastBox(root, 14);
            b._Pointer = pointer;
        });
        register(GamePrefabs.GoldBar, root =>
        {
            Solid(root.Transform, "Mesh", Bar, Vector3.Zero, Vector3.One, Palette.GoldMat, Palette.GoldDarkMat).CastShadows = false;
            root.AddComponent<GoldBar>();
        });
        register(GamePrefabs.GoldParticle, root => Dust<GoldParticle>(root, new ColorRange(Palette.Gold, Palette.White)));
        register(GamePrefabs.RockParticle, root => Dust<RockParticle>(root, new ColorRange(Palette.Rock, Palette.RockDark)));
    }

    /// <summary>The holder of the battle's pools, each copying its template from <paramref name="templates"/>.</summary>
    public static void BuildController(SceneObject root, Func<string, Template> templates)
    {
        // The lookup is called straight away for each of the seven pools, so it must be able to
        // answer for these names by the time the controller is built.
        var op = root.AddComponent<OPController>();
        op._OPRockParticle = Pool<OPRockParticle, RockParticle>(root, "RockParticles", templates(GamePrefabs.RockParticle));
        op._OPGoldParticle = Pool<OPGoldParticle, GoldParticle>(root, "GoldParticles", templates(GamePrefabs.GoldParticle));
        op._OPGoldBar = Pool<OPGoldBar, GoldBar>(root, "GoldBars", templates(GamePrefabs.GoldBar));
        op._OPRifleBullet = Pool<OPRifleBullet, RifleBullet>(root, "RifleBullets", templates(GamePrefabs.RifleBullet));
        op._OPTankBullet = Pool<OPTankBullet, TankBullet>(root, "TankBullets", templates(GamePrefabs.TankBullet));
        op._OPMissileBullet = Pool<OPMissileBullet, MissileBullet>(root, "MissileBullets", templates(GamePrefabs.MissileBullet));
        op._OPBomberBullet = Pool<OPBomberBullet, BomberBullet>(root, "BomberBullets", templates(GamePrefabs.BomberBullet));
    }

    /// <summary>
    /// The constraints make the compiler check that a pool type fits its item type, but not that
    /// the template holds such an item: passing the rock template to the gold pool would still
    /// compile. The template is assigned after AddComponent returns, so the pool cannot use it
    /// while being added.
    /// </summary>
    private static TPool Pool<TPool, TItem>(SceneObject root, string name, Template template)
        where TPool : ObjectPool<TItem>, new() where TItem : Component, PoolableObject
    {
        var pool = new SceneObject(name, root.Transform).AddComponent<TPool>();
        pool._Template = template;
        return pool;
    }

    /// <summary>
    /// Sets up what the projectiles have in common and returns the component for the caller to
    /// finish; _CollisionMask is left unset here, and each caller fills it in. The look array has
    /// to match the mesh's slots: one material for the round and shell, two for the missile, bomb
    /// and warhead.
    /// </summary>
    private static T Shot<T>(SceneObject root, Mesh mesh, Material[] look, Vector3 contact, float speed, float deathPeriod, ParticleSystem blast)
        where T : Bullet, new()
    {
        root.Layer = GameLayers.Projectiles;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = contact;
        // The mesh gets a node of its own beside the burst, so it can be hidden on impact while
        // the burst, which hangs from the root, goes on playing.
        var visuals = Node(root.Transform, "Visuals");
        Solid(visuals, "Mesh", mesh, Vector3.Zero, Vector3.One, look).CastShadows = false;
        var bullet = root.AddComponent<T>();
        bullet._Collider = box;
        bullet._Visuals = visuals;
        bullet._Speed = speed;
        bullet._DeathPeriod = deathPeriod;
        bullet._BlastParticle = blast;
        return bullet;
    }

    /// <summary>
    /// Puts the wide box on a child, apart from the contact box on the root, so the two can be
    /// referred to and switched separately. The size is the full edge, not a radius: 3 reaches 1.5
    /// m each way from the shot's centre and 14 reaches 7 m. The child is a new object and so is
    /// given the projectiles layer itself.
    /// </summary>
    private static Collider BlastBox(SceneObject root, float size)
    {
        var blast = new SceneObject("Blast", root.Transform) { Layer = GameLayers.Projectiles };
        var box = blast.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size);
        return box;
    }

    /// <summary>
    /// Only the two ranges grow with the scale; the remaining numbers are the same at any size.
    /// </summary>
    private static ParticleSystem Spark(Transform t, float scale) =>
        Burst(t, "BlastParticle", Vector3.Zero, new ColorRange(Palette.Hex(0xFFE27A), Palette.White), 10,
            new FloatRange(2 * scale, 4 * scale), new FloatRange(0.08f * scale, 0.16f * scale), 0.3f, 0.5f);

    // A fireball of orange and yellow with dark smoke around it.
    private static ParticleSystem Blast(Transform t, float scale)
    {
        // The scale stretches the ranges but not the other numbers: the tank shell's 1.4 turns the
        // first range into 2.1 to 4.2, the warhead's 4 into 6 to 12.
        var fire = Burst(t, "BlastParticle", Vector3.Zero, new ColorRange(Palette.Hex(0xFF9A2E), Palette.Hex(0xFFE27A)), 24,
            new FloatRange(1.5f * scale, 3 * scale), new FloatRange(0.35f * scale, 0.6f * scale), 0.6f, -0.2f);
        // The smoke hangs under the fire and its own reference is dropped, so a caller holding the
        // returned fire reaches it only through that parent.
        Burst(fire.Transform, "Smoke", Vector3.Zero, new ColorRange(new Color(0.3f, 0.3f, 0.32f, 0.8f), new Color(0.5f, 0.5f, 0.5f, 0.6f)), 12,
            new FloatRange(0.5f * scale, 1.2f * scale), new FloatRange(0.5f * scale, 0.9f * scale), 1.2f, -0.15f);
        return fire;
    }

    // A dig puff that plays each time its pool hands it out (the item becomes active).
    private static void Dust<T>(SceneObject root, ColorRange color) where T : DigParticle, new()
    {
        // Gold and rock puffs share all these settings and differ only in colour range and
        // component type, so a change here alters both.
        var puff = Burst(root.Transform, "Puff", Vector3.Zero, color, 16, new FloatRange(2, 4), new FloatRange(0.15f, 0.3f), 0.7f, 1.2f, EmitterShape.Cone);
        puff.PlayOnAwake = true;
        root.AddComponent<T>();
    }
}
