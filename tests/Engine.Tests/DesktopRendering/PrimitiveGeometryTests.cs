using System.Numerics;
using Engine;
using Engine.Desktop;

public class PrimitiveGeometryTests
{
    /// <summary>Every shape (or every closed one) at every detail.</summary>
    public static TheoryData<PrimitiveShape, int, int> Details(bool solidsOnly)
    {
        var data = new TheoryData<PrimitiveShape, int, int>();
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            if (solidsOnly && shape == PrimitiveShape.Plane) continue;
            data.Add(shape, PrimitiveGeometry.RoundSegments, PrimitiveGeometry.SphereRings);
            data.Add(shape, PrimitiveGeometry.ShadowSegments, PrimitiveGeometry.ShadowRings);
            data.Add(shape, PrimitiveGeometry.TinySegments, PrimitiveGeometry.TinyRings);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Details), false)]
    public void FillsTheBoxTheEngineGivesTheShape(PrimitiveShape shape, int segments, int rings)
    {
        var g = PrimitiveGeometry.Of(shape, segments, rings);
        var min = g.Positions.Aggregate(Vector3.Min);
        var max = g.Positions.Aggregate(Vector3.Max);
        var expected = Mesh.BoundsOf(shape);
        Assert.True(Vector3.Distance(expected.Min, min) < 1e-4f && Vector3.Distance(expected.Max, max) < 1e-4f,
            $"{shape} spans {min}..{max}, the engine says {expected.Min}..{expected.Max}");
    }

    /// <summary>
    /// Every edge of a closed solid is shared by exactly two triangles running it in opposite
    /// directions: no holes, and every triangle wound the same way as its neighbours.
    /// </summary>
    [Theory]
    [MemberData(nameof(Details), true)]
    public void SolidsAreClosedAndConsistentlyWound(PrimitiveShape shape, int segments, int rings)
    {
        var g = PrimitiveGeometry.Of(shape, segments, rings);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < g.Indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var from = Snap(g.Positions[g.Indices[t + k]]);
                var to = Snap(g.Positions[g.Indices[t + (k + 1) % 3]]);
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        }
        foreach (var ((from, to), count) in edges)
        {
            Assert.True(count == 1, $"{shape}: edge {from}->{to} is run {count} times");
            Assert.True(edges.ContainsKey((to, from)), $"{shape}: edge {from}->{to} has no neighbour running it back");
        }
    }

    /// <summary>
    /// Through a camera that looks along +Z, a triangle facing it runs counter-clockwise on screen,
    /// so back-face culling keeps the outside of every shape.
    /// </summary>
    [Theory]
    [MemberData(nameof(Details), false)]
    public void OutsideFacesRunCounterClockwiseSeenFromOutside(PrimitiveShape shape, int segments, int rings)
    {
        var g = PrimitiveGeometry.Of(shape, segments, rings);
        Assert.NotEmpty(g.Indices);
        for (var t = 0; t < g.Indices.Length; t += 3)
        {
            Vector3 a = g.Positions[g.Indices[t]], b = g.Positions[g.Indices[t + 1]], c = g.Positions[g.Indices[t + 2]];
            var outward = g.Normals[g.Indices[t]] + g.Normals[g.Indices[t + 1]] + g.Normals[g.Indices[t + 2]];
            // Look at the triangle from outside along -outward: turn that view onto +Z, then read the winding in x right, y up.
            var view = Quaternion.Inverse(Rotations.LookRotation(-outward, MathF.Abs(outward.Y) > 0.9f * outward.Length() ? Vector3.UnitZ : Vector3.UnitY));
            Vector3 sa = Vector3.Transform(a, view), sb = Vector3.Transform(b, view), sc = Vector3.Transform(c, view);
            var signedArea = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
            Assert.True(signedArea > 0, $"{shape}: triangle {t / 3} runs clockwise seen from outside");
        }
    }

    [Theory]
    [MemberData(nameof(Details), false)]
    public void NormalsAreUnitAndIndicesInRange(PrimitiveShape shape, int segments, int rings)
    {
        var g = PrimitiveGeometry.Of(shape, segments, rings);
        Assert.All(g.Normals, n => Assert.InRange(n.Length(), 0.9999f, 1.0001f));
        Assert.All(g.Indices, i => Assert.InRange(i, 0, g.Positions.Length - 1));
        Assert.Equal(g.Positions.Length, g.Normals.Length);
        Assert.Equal(g.Positions.Length, g.Uvs.Length);
    }

    private static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4) + 0f, MathF.Round(p.Z, 4) + 0f);
}
