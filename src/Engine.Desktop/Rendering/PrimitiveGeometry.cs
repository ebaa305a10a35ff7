using System.Numerics;

namespace Engine.Desktop;

/// <summary>How finely a round primitive is drawn, by how large it shows.</summary>
public enum Detail { Full, Coarse, Tiny }

/// <summary>
/// Triangles of one primitive, ready to upload: positions, unit normals, texture coordinates and
/// 16-bit indices.
/// <para>Winding: the engine's world is left-handed (+X right, +Y up, +Z forward) and the
/// renderer projects it through the engine camera's own matrices, which do not mirror. A
/// triangle seen from outside must then run counter-clockwise on screen (GL's front face), and
/// that means the cross product of its edges (b − a) × (c − a), taken with the usual formula,
/// points <em>into</em> the solid. <see cref="Builder.Triangle"/> orders every triangle that
/// way, so no mesh needs its culling turned round.</para>
/// </summary>
public sealed class PrimitiveGeometry
{
    /// <summary>
    /// Segments around the round primitives: enough to read as round (and chunky) from the battle
    /// camera, few enough to draw hundreds; the software GL these machines run shades vertices on
    /// one thread, so triangles are what a full battle costs.
    /// </summary>
    public const int RoundSegments = 12;

    /// <summary>Rings from pole to pole of the sphere (the capsule's caps take half each); even.</summary>
    public const int SphereRings = 8;

    /// <summary>The coarser round primitives of the sun's depth pass and of parts that show small: a shadow a few texels wide shows no facets.</summary>
    public const int ShadowSegments = 8, ShadowRings = 4;

    /// <summary>The coarsest: a part a few pixels or texels across, whose outline cannot show more (a sphere becomes two pyramids).</summary>
    public const int TinySegments = 8, TinyRings = 2;

    private PrimitiveGeometry(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// The geometry of <paramref name="shape"/>, sized and centred as <see cref="PrimitiveShape"/>
    /// describes, with <paramref name="segments"/> around its round parts and
    /// <paramref name="rings"/> (even) from pole to pole of a sphere.
    /// </summary>
    public static PrimitiveGeometry Of(PrimitiveShape shape, int segments = RoundSegments, int rings = SphereRings)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A round primitive needs at least 3 segments.");
        if (rings < 2 || rings % 2 != 0) throw new ArgumentOutOfRangeException(nameof(rings), rings, "A sphere needs an even number of rings, at least 2.");
        var b = new Builder(segments);
        switch (shape)
        {
            case PrimitiveShape.Cube: Cube(b); break;
            case PrimitiveShape.Sphere: Sphere(b, rings); break;
            case PrimitiveShape.Cylinder: Cylinder(b); break;
            case PrimitiveShape.Capsule: Capsule(b, rings); break;
            case PrimitiveShape.Plane: Plane(b); break;
            case PrimitiveShape.Cone: Cone(b); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a primitive shape.");
        }
        return b.Build();
    }

    /// <summary>The geometry of <paramref name="shape"/> as finely as <paramref name="detail"/> asks (boxes and planes are the same at every detail).</summary>
    public static PrimitiveGeometry Of(PrimitiveShape shape, Detail detail) => detail switch
    {
        Detail.Full => Of(shape),
        Detail.Coarse => Of(shape, ShadowSegments, ShadowRings),
        Detail.Tiny => Of(shape, TinySegments, TinyRings),
        _ => throw new ArgumentOutOfRangeException(nameof(detail), detail, "Not a detail."),
    };

    /// <summary>A 1x1 square in the XY plane facing −Z, towards a camera that looks along +Z: the quad of billboards.</summary>
    public static PrimitiveGeometry Billboard()
    {
        var b = new Builder(RoundSegments);
        b.Quad(new Vector3(-0.5f, 0.5f, 0), new Vector3(1, 0, 0), new Vector3(0, -1, 0), -Vector3.UnitZ);
        return b.Build();
    }

    private static void Cube(Builder b)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                b.Quad(n * 0.5f - (u + v) * 0.5f, u, v, n);
            }
        }
    }

    private static void Plane(Builder b) =>
        b.Quad(new Vector3(-0.5f, 0, 0.5f), new Vector3(1, 0, 0), new Vector3(0, 0, -1), Vector3.UnitY);

    private static void Sphere(Builder b, int rings) =>
        b.Lathe(rings + 1, i =>
        {
            var a = MathF.PI * i / rings - MathF.PI / 2;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            return (n * 0.5f, n);
        });

    private static void Capsule(Builder b, int rings)
    {
        var half = rings / 2;
        // Bottom cap's rings, then the top cap's: the band between the two equators is the body.
        b.Lathe(2 * (half + 1), i =>
        {
            var top = i > half;
            var a = MathF.PI * (top ? i - 1 : i) / rings - MathF.PI / 2;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            return (n * 0.5f + new Vector2(0, top ? 0.5f : -0.5f), n);
        });
    }

    private static void Cylinder(Builder b)
    {
        b.Lathe(2, i => (new Vector2(0.5f, i == 0 ? -0.5f : 0.5f), new Vector2(1, 0)));
        b.Disc(-0.5f, -1);
        b.Disc(0.5f, 1);
    }

    private static void Cone(Builder b)
    {
        // The side leans in by the ratio of radius to height, so its normal leans up by the same.
        var n = Vector2.Normalize(new Vector2(1, 0.5f));
        b.Lathe(2, i => (i == 0 ? new Vector2(0.5f, -0.5f) : new Vector2(0, 0.5f), n));
        b.Disc(-0.5f, -1);
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>Collects vertices and triangles; every triangle comes out wound for the engine (see the class summary).</summary>
    private sealed class Builder(int segments)
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<ushort> indices = new();

        public PrimitiveGeometry Build() => new(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());

        private int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            if (positions.Count > ushort.MaxValue) throw new InvalidOperationException("A primitive outgrew 16-bit indices.");
            positions.Add(position);
            normals.Add(Vector3.Normalize(normal));
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>
        /// Adds the triangle, ordered so its edge cross product points against its vertices'
        /// normals (inwards); a triangle with no area (at a pole) is left out.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (cross.LengthSquared() < 1e-12f) return;
            var outward = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(cross, outward) > 0) (b, c) = (c, b);
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }

        /// <summary>A flat square from <paramref name="corner"/> along <paramref name="u"/> and <paramref name="v"/> (unit edges), facing <paramref name="normal"/>; uv (0,0) at the corner.</summary>
        public void Quad(Vector3 corner, Vector3 u, Vector3 v, Vector3 normal)
        {
            var a = Vertex(corner, normal, new Vector2(0, 0));
            var b = Vertex(corner + u, normal, new Vector2(1, 0));
            var c = Vertex(corner + u + v, normal, new Vector2(1, 1));
            var d = Vertex(corner + v, normal, new Vector2(0, 1));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// A surface of revolution about Y through <paramref name="rings"/> profile points, bottom
        /// to top; each gives (radius, height) and its outward normal as (radial, up).
        /// </summary>
        public void Lathe(int rings, Func<int, (Vector2 Point, Vector2 Normal)> profile)
        {
            var first = positions.Count;
            var columns = segments + 1; // the seam is doubled so uv wraps cleanly
            for (var i = 0; i < rings; i++)
            {
                var (p, n) = profile(i);
                for (var j = 0; j < columns; j++)
                {
                    var a = MathF.Tau * j / segments;
                    var (sin, cos) = MathF.SinCos(a);
                    Vertex(new Vector3(p.X * sin, p.Y, p.X * cos), new Vector3(n.X * sin, n.Y, n.X * cos),
                        new Vector2(j / (float)segments, 1 - i / (float)(rings - 1)));
                }
            }
            for (var i = 0; i + 1 < rings; i++)
            {
                for (var j = 0; j < segments; j++)
                {
                    var a = first + i * columns + j;
                    var c = a + columns;
                    Triangle(a, a + 1, c + 1);
                    Triangle(a, c + 1, c);
                }
            }
        }

        /// <summary>A flat round cap of radius 0.5 at height <paramref name="y"/>, facing up (+1) or down (−1).</summary>
        public void Disc(float y, int facing)
        {
            var normal = new Vector3(0, facing, 0);
            var centre = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            var rim = positions.Count;
            for (var j = 0; j < segments; j++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * j / segments);
                Vertex(new Vector3(0.5f * sin, y, 0.5f * cos), normal, new Vector2(0.5f + 0.5f * sin, 0.5f + 0.5f * cos));
            }
            for (var j = 0; j < segments; j++)
                Triangle(centre, rim + j, rim + (j + 1) % segments);
        }
    }
}
