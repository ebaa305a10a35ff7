using System.Numerics;

namespace Engine;

/// <summary>
/// The primitive solids the render backend can draw. Each is centred on the origin: the cube,
/// sphere, cylinder and cone fit the unit box (size 1 on every axis; the cylinder and cone stand
/// along +Y, the cone's tip up); the plane is a 1x1 square in the XZ plane facing +Y; the capsule
/// has a diameter of 1 and a height of 2 along Y, like a default capsule collider.
/// </summary>
public enum PrimitiveShape { Cube, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>One primitive of a mesh, placed by <see cref="Local"/> (row-vector matrix) and coloured by material slot <see cref="Slot"/>.</summary>
public readonly record struct MeshPart(PrimitiveShape Shape, Matrix4x4 Local, int Slot = 0)
{
    public MeshPart(PrimitiveShape shape, Vector3 position, Vector3 scale, int slot = 0)
        : this(shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position), slot)
    {
    }
}

/// <summary>
/// A shape to draw: one primitive (the shared <see cref="Cube"/>, <see cref="Sphere"/>, ...) or
/// several placed together (<see cref="Compose"/>), each part taking its colour from one material
/// slot of the renderer. The desktop backend holds the geometry of the primitives and draws the
/// parts of all renderers instanced by shape; headless a mesh is only its parts and bounds.
/// </summary>
public sealed class Mesh
{
    private readonly MeshPart[] parts;

    public static readonly Mesh Cube = Primitive(PrimitiveShape.Cube);
    public static readonly Mesh Sphere = Primitive(PrimitiveShape.Sphere);
    public static readonly Mesh Cylinder = Primitive(PrimitiveShape.Cylinder);
    public static readonly Mesh Capsule = Primitive(PrimitiveShape.Capsule);
    public static readonly Mesh Plane = Primitive(PrimitiveShape.Plane);
    public static readonly Mesh Cone = Primitive(PrimitiveShape.Cone);

    private Mesh(string name, MeshPart[] parts)
    {
        Name = name;
        this.parts = parts;
        var bounds = BoundsOf(parts[0].Shape).TransformedBy(parts[0].Local);
        var slots = parts[0].Slot;
        for (var i = 1; i < parts.Length; i++)
        {
            bounds = bounds.Encapsulate(BoundsOf(parts[i].Shape).TransformedBy(parts[i].Local));
            slots = Math.Max(slots, parts[i].Slot);
        }
        Bounds = bounds;
        SlotCount = slots + 1;
    }

    /// <summary>The shared mesh of one primitive.</summary>
    public static Mesh Of(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Cone => Cone,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a primitive shape."),
    };

    /// <summary>A mesh of several primitives, e.g. a soldier's torso (slot 0, the faction colour) and head (slot 1, skin).</summary>
    public static Mesh Compose(string name, params MeshPart[] parts)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0) throw new ArgumentException($"Mesh \"{name}\" needs at least one part.", nameof(parts));
        foreach (var part in parts)
        {
            if (!Enum.IsDefined(part.Shape)) throw new ArgumentException($"Mesh \"{name}\" has a part of unknown shape {part.Shape}.", nameof(parts));
            if (part.Slot < 0) throw new ArgumentException($"Mesh \"{name}\" has a part on material slot {part.Slot}; slots count from 0.", nameof(parts));
        }
        return new Mesh(name, (MeshPart[])parts.Clone());
    }

    /// <summary>The local box around a primitive (see <see cref="PrimitiveShape"/>).</summary>
    public static Bounds BoundsOf(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule => new Bounds(Vector3.Zero, new Vector3(0.5f, 1, 0.5f)),
        PrimitiveShape.Plane => new Bounds(Vector3.Zero, new Vector3(0.5f, 0, 0.5f)),
        _ => new Bounds(Vector3.Zero, new Vector3(0.5f)),
    };

    public string Name { get; }

    public ReadOnlySpan<MeshPart> Parts => parts;

    /// <summary>Material slots the parts use: one more than the highest slot.</summary>
    public int SlotCount { get; }

    /// <summary>The local box around every part.</summary>
    public Bounds Bounds { get; }

    public override string ToString() => Name;

    private static Mesh Primitive(PrimitiveShape shape) => new(shape.ToString(), [new MeshPart(shape, Matrix4x4.Identity)]);
}
