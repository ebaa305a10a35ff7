using System.Globalization;
using System.Numerics;
using Engine;

namespace Flagfall.Bench.Render;

/// <summary>Scenes the renderer benchmark and the orientation check draw, built with the engine's own render model.</summary>
internal static class BenchScenes
{
    public const int Objects = 300;

    public static readonly Color Blue = Hex("3D7BFF");
    public static readonly Color Red = Hex("E2453C");
    public static readonly Color Neutral = Hex("A7B0A0");
    public static readonly Color Grass = Hex("7CC46A");
    public static readonly Color Skin = Hex("F2C9A0");
    public static readonly Color Gold = Hex("FFC83D");

    /// <summary>A soldier: faction-coloured body (slot 0) and head (slot 1).</summary>
    public static readonly Mesh Soldier = Mesh.Compose("Bench/Soldier",
        new MeshPart(PrimitiveShape.Capsule, new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f)),
        new MeshPart(PrimitiveShape.Sphere, new Vector3(0, 1.25f, 0), new Vector3(0.5f), 1));

    /// <summary>
    /// The battle of the benchmark: <see cref="Objects"/> lit objects in the three faction
    /// colours on grass, seen by the battle camera (pitched 60°, field of view 30) with the sun
    /// casting shadows. Every fifth object is a two-part soldier, the rest cycle through the
    /// other primitives; each stands on the ground.
    /// </summary>
    public static Camera Battle()
    {
        AddSun();
        var camera = AddCamera(Vector3.Zero, new Vector3(60, 0, 0), 30);
        Ground(new Vector3(80, 1, 80));

        Material[] factions = [Faction("Blue", Blue), Faction("Red", Red), Faction("Neutral", Neutral)];
        var skin = new Material("Bench/Skin", Skin);
        PrimitiveShape[] shapes = [PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Capsule];
        const int columns = 12;
        const float spacingX = 1.8f, spacingZ = 1.4f;
        for (var i = 0; i < Objects; i++)
        {
            var obj = new SceneObject($"Object{i}");
            var x = (i % columns - (columns - 1) / 2f) * spacingX;
            var z = (i / columns - (Objects / columns - 1) / 2f) * spacingZ;
            var renderer = obj.AddComponent<MeshRenderer>();
            var faction = factions[i % 3];
            if (i % 5 == 4)
            {
                renderer.Mesh = Soldier;
                renderer.SharedMaterials = [faction, skin];
                obj.Transform.Position = new Vector3(x, 0.25f, z);
            }
            else
            {
                var shape = shapes[(i + i / columns) % 5];
                renderer.Mesh = Mesh.Of(shape);
                renderer.SharedMaterial = faction;
                var height = shape == PrimitiveShape.Capsule ? 1.6f : 0.8f;
                obj.Transform.Position = new Vector3(x, height / 2, z);
                obj.Transform.LocalScale = new Vector3(0.8f);
                obj.Transform.EulerAngles = new Vector3(0, i * 37 % 90, 0);
            }
        }
        Frame(camera, new Vector3(columns * spacingX / 2, 1.5f, Objects / columns * spacingZ / 2));
        return camera;
    }

    /// <summary>Backs the camera away along its view through the origin until the box of half size <paramref name="half"/> around the origin is wholly in view.</summary>
    private static void Frame(Camera camera, Vector3 half)
    {
        var t = camera.Transform;
        for (var distance = 5f; distance < 500; distance += 0.5f)
        {
            t.Position = -t.Forward * distance;
            var inView = true;
            for (var c = 0; c < 8 && inView; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? 0 : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                var v = camera.WorldToViewportPoint(corner);
                inView = v.X is > 0.02f and < 0.98f && v.Y is > 0.02f and < 0.98f;
            }
            if (inView) return;
        }
    }

    /// <summary>
    /// The orientation check: a red cube at +X, a blue one at +Z and a green one at +Y around a
    /// white one at the origin, seen from behind (−Z) and above. Red must show right of the
    /// centre, blue beyond it (higher on screen), green above it.
    /// </summary>
    public static Camera Axes()
    {
        AddSun();
        var camera = AddCamera(new Vector3(0, 5, -9), new Vector3(25, 0, 0), 40);
        Ground(new Vector3(12, 1, 12));
        Cube("Origin", Vector3.Zero, new Color(0.95f, 0.95f, 0.95f, 1));
        Cube("PlusX", new Vector3(2.5f, 0, 0), new Color(0.9f, 0.15f, 0.1f, 1));
        Cube("PlusZ", new Vector3(0, 0, 2.5f), new Color(0.15f, 0.35f, 0.95f, 1));
        Cube("PlusY", new Vector3(0, 2.5f, 0), new Color(0.15f, 0.8f, 0.2f, 1));
        return camera;
    }

    /// <summary>Frames the effects scene runs before its picture, so its particles are in flight.</summary>
    public const int EffectFrames = 20;

    /// <summary>
    /// Everything beside plain solids: units with blob shadows instead of real ones, a glass
    /// sphere in front of a cube, an additive glow, an emissive gold bar, a world-space burst of
    /// sparks and a soft smoke column, and a preview camera drawing a soldier into a render
    /// texture (returned) from a layer the main camera leaves out.
    /// </summary>
    public static RenderTexture Effects()
    {
        AddSun();
        AddCamera(new Vector3(0, 9, -11), new Vector3(38, 0, 0), 40).CullingMask = ~(1 << PreviewLayer);
        Ground(new Vector3(20, 1, 30));
        Material[] factions = [Faction("Blue", Blue), Faction("Red", Red), Faction("Neutral", Neutral)];
        var skin = new Material("Bench/Skin", Skin);
        for (var i = 0; i < 6; i++)
        {
            var unit = new SceneObject($"Unit{i}");
            unit.Transform.Position = new Vector3(-4 + i * 1.6f, 0, -1);
            var renderer = unit.AddComponent<MeshRenderer>();
            renderer.Mesh = Soldier;
            renderer.SharedMaterials = [factions[i % 3], skin];
            renderer.CastShadows = false;
            var blob = unit.AddComponent<BlobShadow>();
            blob.Radius = 0.45f;
            blob.Opacity = 0.55f;
        }

        Solid("Behind glass", PrimitiveShape.Cube, new Vector3(-2.5f, 0.6f, 4), new Vector3(1.2f), Faction("Red", Red));
        Solid("Glass", PrimitiveShape.Sphere, new Vector3(-2.5f, 0.8f, 2.6f), new Vector3(1.6f), new Material("Bench/Glass", new Color(0.4f, 0.7f, 1, 0.4f)) { Blend = BlendMode.Transparent });
        Solid("Glow", PrimitiveShape.Sphere, new Vector3(0.5f, 1.2f, 3), new Vector3(1.2f), new Material("Bench/Glow", new Color(1, 0.6f, 0.2f, 0.6f)) { Blend = BlendMode.Additive });
        Solid("Gold bar", PrimitiveShape.Cube, new Vector3(3, 0.25f, 2.5f), new Vector3(1.4f, 0.5f, 0.7f), new Material("Bench/Gold", Gold) { EmissionColor = new Color(0.25f, 0.18f, 0, 1) });
        Solid("Silo", PrimitiveShape.Cylinder, new Vector3(3.5f, 1, 6), new Vector3(1.5f, 2, 1.5f), Faction("Neutral", Neutral));
        Solid("Tent", PrimitiveShape.Cone, new Vector3(-4.5f, 0.75f, 7), new Vector3(1.5f), Faction("Blue", Blue));
        Solid("Post", PrimitiveShape.Capsule, new Vector3(0, 1, 7), new Vector3(0.6f, 1, 0.6f), Faction("Red", Red));

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(1.5f, 0.5f, 0.5f);
        sparks.Transform.Rotation = Rotations.LookRotation(Vector3.UnitY);
        var burst = sparks.AddComponent<ParticleSystem>();
        burst.SimulationSpace = SimulationSpace.World;
        burst.BurstCount = 40;
        burst.EmissionRate = 0;
        burst.ConeAngle = 40;
        burst.StartSpeed = new FloatRange(2, 5);
        burst.StartSize = new FloatRange(0.15f, 0.3f);
        burst.StartLifetime = 2;
        burst.Looping = true;
        burst.Duration = 1.5f;
        burst.GravityModifier = 0.6f;
        burst.StartColor = new ColorRange(Gold, new Color(1, 0.95f, 0.6f, 1));
        burst.Material = new Material("Bench/Spark", new Color(1, 1, 1, 1)) { Blend = BlendMode.Additive };
        burst.Play();

        var smoke = new SceneObject("Smoke");
        smoke.Transform.Position = new Vector3(3.5f, 2, 6);
        smoke.Transform.Rotation = Rotations.LookRotation(Vector3.UnitY);
        var column = smoke.AddComponent<ParticleSystem>();
        column.Looping = true;
        column.EmissionRate = 30;
        column.ConeAngle = 12;
        column.StartSpeed = 1.2f;
        column.StartSize = new FloatRange(0.6f, 0.9f);
        column.SizeOverLifetime = (0.6f, 1.6f);
        column.ColorOverLifetime = (new Color(1, 1, 1, 0.7f), new Color(1, 1, 1, 0));
        column.StartColor = new Color(0.35f, 0.35f, 0.38f, 1);
        column.StartLifetime = 1.5f;
        column.Play();

        return Preview(factions[0], skin);
    }

    /// <summary>A soldier on layer 8 at (50, 0, 0), seen by a camera that draws only that layer into a 256x256 texture.</summary>
    private const int PreviewLayer = 8;

    private static RenderTexture Preview(Material body, Material skin)
    {
        const int layer = PreviewLayer;
        var texture = new RenderTexture("Bench/Preview", 256, 256);
        var model = new SceneObject("PreviewModel") { Layer = layer };
        model.Transform.Position = new Vector3(50, 0, 0);
        model.Transform.LocalScale = new Vector3(1.5f);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = Soldier;
        renderer.SharedMaterials = [body, skin];
        var eye = new SceneObject("PreviewCamera") { Layer = layer };
        eye.Transform.Position = new Vector3(50, 1.6f, -4);
        eye.Transform.LookAt(new Vector3(50, 1.1f, 0));
        var camera = eye.AddComponent<Camera>();
        camera.CullingMask = 1 << layer;
        camera.TargetTexture = texture;
        camera.Depth = -1;
        camera.FieldOfView = 35;
        camera.ClearColor = new Color(0.14f, 0.2f, 0.29f, 1);
        return texture;
    }

    private static void Solid(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Of(shape);
        renderer.SharedMaterial = material;
    }

    private static void Cube(string name, Vector3 centre, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = centre + new Vector3(0, 0.5f, 0);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.SharedMaterial = new Material("Bench/" + name, color);
    }

    /// <summary>A sun from the upper left behind the camera, bright enough that a lit top shows its colour at about its own value.</summary>
    private static void AddSun()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(0.4f, -1f, 0.3f));
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.7f;
        RenderSettings.AmbientIntensity = RenderSettings.DefaultAmbientIntensity;
    }

    private static Camera AddCamera(Vector3 position, Vector3 euler, float fieldOfView)
    {
        var obj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.ClearColor = Hex("9FD3F0");
        return camera;
    }

    private static void Ground(Vector3 size)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -size.Y / 2, 0);
        ground.Transform.LocalScale = size;
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.CastShadows = false;
        renderer.SharedMaterial = new Material("Bench/Grass", Grass);
    }

    private static Material Faction(string name, Color color) => new("Bench/" + name, color);

    private static Color Hex(string rgb) => new(
        int.Parse(rgb.AsSpan(0, 2), NumberStyles.HexNumber) / 255f,
        int.Parse(rgb.AsSpan(2, 2), NumberStyles.HexNumber) / 255f,
        int.Parse(rgb.AsSpan(4, 2), NumberStyles.HexNumber) / 255f,
        1);
}
