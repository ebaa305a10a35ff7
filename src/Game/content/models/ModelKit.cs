using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>A renderer slot that a faction look replaces, with the material of each side (neutral, blue, red).</summary>
public readonly record struct LookSlot(MeshRenderer Renderer, int Slot, Material[] Materials);

/// <summary>The small pieces every model is put together with: placed nodes, solids, rods, particle bursts.</summary>
public static class ModelKit
{
    /// <summary>An empty child, placed and turned (Euler degrees).</summary>
    public static Transform Node(Transform parent, string name, Vector3 position = default, Vector3 euler = default)
    {
        var node = new SceneObject(name, parent).Transform;
        node.LocalPosition = position;
        if (euler != default) node.LocalRotation = Rotations.Euler(euler);
        return node;
    }

    /// <summary>A child drawing <paramref name="mesh"/> in <paramref name="materials"/>, one per slot.</summary>
    public static MeshRenderer Solid(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, params Material[] materials)
    {
        var renderer = Node(parent, name, position).SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
        renderer.Transform.LocalScale = scale;
        return renderer;
    }

    /// <summary>
    /// A ring lying on the ground that marks where to stand: a flat disc of <paramref name="outer"/>
    /// (across x and z) in <paramref name="ring"/>, under one of <paramref name="inner"/> in
    /// <paramref name="inside"/>. It casts no shadow.
    /// </summary>
    public static MeshRenderer GroundRing(Transform parent, string name, string mesh, Vector2 outer, Vector2 inner, Material ring, Material inside)
    {
        var pad = Solid(parent, name, Mesh.Compose(mesh,
                Part(PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(outer.X, 0.04f, outer.Y), 0),
                Part(PrimitiveShape.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(inner.X, 0.04f, inner.Y), 1)),
            new Vector3(0, 0.03f, 0), Vector3.One, ring, inside);
        pad.CastShadows = false;
        return pad;
    }

    /// <summary>A part of a composed mesh: a primitive of <paramref name="size"/> at <paramref name="at"/>, turned by Euler degrees.</summary>
    public static MeshPart Part(PrimitiveShape shape, Vector3 at, Vector3 size, int slot = 0, Vector3 euler = default) =>
        new(shape, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler)) * Matrix4x4.CreateTranslation(at), slot);

    /// <summary>A thin cylinder from <paramref name="a"/> to <paramref name="b"/> (ropes, tubes, trunks).</summary>
    public static MeshPart Rod(Vector3 a, Vector3 b, float thickness, int slot = 0)
    {
        var along = b - a;
        var length = along.Length();
        var turn = NuclearBullet.UpTo(along / length);
        return new MeshPart(PrimitiveShape.Cylinder,
            Matrix4x4.CreateScale(thickness, length, thickness) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((a + b) / 2), slot);
    }

    /// <summary>Shows the side <paramref name="faction"/> on every slot of <paramref name="looks"/>.</summary>
    public static void ApplyLook(IReadOnlyList<LookSlot> looks, int faction)
    {
        var side = Palette.Side(faction);
        foreach (var look in looks) look.Renderer.SetMaterial(look.Slot, look.Materials[side]);
    }

    /// <summary>A burst of particles that plays when told (hits, heals, dust), in world space so it stays where it happened.</summary>
    public static ParticleSystem Burst(Transform parent, string name, Vector3 position, ColorRange color, int count,
        FloatRange speed, FloatRange size, float lifetime, float gravity = 0, EmitterShape shape = EmitterShape.Sphere)
    {
        var p = Node(parent, name, position, new Vector3(-90, 0, 0)).SceneObject.AddComponent<ParticleSystem>();
        p.Duration = lifetime;
        p.BurstCount = count;
        p.EmissionRate = 0;
        p.MaxParticles = Math.Max(count, 1);
        p.StartLifetime = new FloatRange(lifetime * 0.6f, lifetime);
        p.StartSpeed = speed;
        p.StartSize = size;
        p.StartColor = color;
        p.SizeOverLifetime = (1f, 0.2f);
        p.GravityModifier = gravity;
        p.Shape = shape;
        p.ShapeRadius = 0.3f;
        p.ConeAngle = 35;
        p.SimulationSpace = SimulationSpace.World;
        return p;
    }

    /// <summary>A rising smoke plume that runs until stopped (vehicle damage).</summary>
    public static ParticleSystem Smoke(Transform parent, string name, Vector3 position)
    {
        var p = Burst(parent, name, position, new ColorRange(new Color(0.18f, 0.18f, 0.2f, 0.9f), new Color(0.4f, 0.4f, 0.42f, 0.8f)),
            0, new FloatRange(0.8f, 1.5f), new FloatRange(0.5f, 0.8f), 1.6f, -0.1f, EmitterShape.Cone);
        p.Looping = true;
        p.EmissionRate = 12;
        p.MaxParticles = 24;
        p.SizeOverLifetime = (0.7f, 2f);
        p.ConeAngle = 15;
        return p;
    }

    /// <summary>
    /// Repaints a whole built object in side <paramref name="faction"/>'s colours: every slot that
    /// shows a side's body or trim material takes the same kind for the new side. For objects
    /// without their look slots at hand (a mission's set pieces, a preview).
    /// </summary>
    public static void ShowSide(SceneObject root, int faction)
    {
        var side = Palette.Side(faction);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            for (var slot = 0; slot < r.MaterialCount; slot++)
            {
                var m = r.GetMaterial(slot);
                if (Array.IndexOf(Palette.Body, m) >= 0) r.SetMaterial(slot, Palette.Body[side]);
                else if (Array.IndexOf(Palette.Trim, m) >= 0) r.SetMaterial(slot, Palette.Trim[side]);
            }
    }
}
