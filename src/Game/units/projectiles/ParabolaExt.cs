using System.Numerics;

namespace Modules.Physics;

public static class ParabolaExt
{
    /// <summary>The quadratic Bezier point at <paramref name="t"/> from start over center to end.</summary>
    public static Vector3 GetBezierPoint(float t, Vector3 start, Vector3 center, Vector3 end)
    {
        var u = 1 - t;
        return u * u * start + 2 * t * u * center + t * t * end;
    }
}
