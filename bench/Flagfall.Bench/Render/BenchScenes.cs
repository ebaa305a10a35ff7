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
