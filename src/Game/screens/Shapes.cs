using System.Numerics;

namespace Runtime;

/// <summary>The shape tests the painted sprites are built from; points run from -1 to 1, y up.</summary>
internal static class Shapes
{
    /// <summary>Signed distance to a box of half size <paramref name="half"/> round <paramref name="centre"/>, its corners rounded by <paramref name="radius"/>; negative inside.</summary>
    public static float BoxDistance(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public static bool InBox(Vector2 p, Vector2 centre, Vector2 half, float radius) => BoxDistance(p, centre, half, radius) <= 0;

    /// <summary>A box turned <paramref name="degrees"/> anticlockwise about its centre.</summary>
    public static bool InTurnedBox(Vector2 p, Vector2 centre, Vector2 half, float radius, float degrees)
    {
        var a = -degrees * MathF.PI / 180;
        var d = p - centre;
        var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        return InBox(local, Vector2.Zero, half, radius);
    }

    public static bool InDisc(Vector2 p, Vector2 centre, float radius) => (p - centre).LengthSquared() <= radius * radius;

    public static bool InRing(Vector2 p, Vector2 centre, float inner, float outer)
    {
        var d = (p - centre).Length();
        return d >= inner && d <= outer;
    }

    /// <summary>Inside a five-pointed star, one point up, its tips at <paramref name="outer"/> from the centre and its notches at <paramref name="inner"/>.</summary>
    public static bool InStar(Vector2 p, Vector2 centre, float outer, float inner)
    {
        var d = p - centre;
        var length = d.Length();
        if (length > outer) return false;
        // Folded into one half-point: the edge runs from the tip (angle 0) to the notch (36°).
        const float sector = MathF.Tau / 5;
        var a = MathF.Atan2(d.X, d.Y);
        a = MathF.Abs(a - sector * MathF.Round(a / sector));
        var local = new Vector2(MathF.Sin(a), MathF.Cos(a)) * length;
        var tip = new Vector2(0, outer);
        var notch = new Vector2(MathF.Sin(sector / 2), MathF.Cos(sector / 2)) * inner;
        var edge = notch - tip;
        return edge.X * (local.Y - tip.Y) - edge.Y * (local.X - tip.X) <= 0;
    }

    /// <summary>Distance from <paramref name="p"/> to the segment <paramref name="a"/>-<paramref name="b"/>.</summary>
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return (p - (a + ab * t)).Length();
    }
}
