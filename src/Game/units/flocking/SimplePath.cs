using System.Numerics;
using Engine;

namespace Modules.AI;

public enum SimplePathPoint
{
    /// <summary>The points are the children of <see cref="SimplePath._PathRoot"/>, in order.</summary>
    TransformChildren = 0,

    /// <summary>The points are <see cref="SimplePath._Points"/>.</summary>
    TransformSelection = 1,
}

/// <summary>
/// A polyline through scene points, open or looped, optionally smoothed into a cubic curve with
/// <see cref="_Smoothing"/> generated points per segment. Points are read from the scene on every
/// call, so moving a point moves the path.
/// </summary>
public sealed class SimplePath : Component
{
    public const string TooFewPointsError = "You need a minimum of 2 points to draw the line.";

    public Transform? _PathRoot;
    public List<Transform>? _Points;
    public SimplePathPoint _PathPoint = SimplePathPoint.TransformChildren;
    public bool _Loop;
    public int _Smoothing = 1;

    /// <summary>Direction from the nearer end of the closest segment to the point found, written by the closest-point queries.</summary>
    public static Vector3 lastWorldNormal = Vector3.UnitZ;

    /// <summary>Number of scene points.</summary>
    /// <summary>How many scene points the path has.</summary>
    public int Count => RawCount;

    private int RawCount => _PathPoint == SimplePathPoint.TransformChildren
        ? _PathRoot?.ChildCount ?? 0
        : _Points?.Count ?? 0;

    private Transform RawTransform(int index) => _PathPoint == SimplePathPoint.TransformChildren
        ? _PathRoot!.GetChild(index)
        : _Points![index];

    /// <summary>Every point of the path, smoothed as set.</summary>
    public Vector3[] GetPoints()
    {
        var points = new Vector3[GetPointCount(-1)];
        for (var k = 0; k < points.Length; k++) points[k] = GetPoint(k);
        return points;
    }

    /// <summary>
    /// How many points <paramref name="smoothing"/> generated points per segment make (a negative
    /// smoothing: <see cref="_Smoothing"/>); 0 below two scene points. A looped path ends on its first point again.
    /// </summary>
    public int GetPointCount(int smoothing)
    {
        if (smoothing < 0) smoothing = _Smoothing;
        var n = RawCount;
        if (smoothing <= 0 || n < 2) return 0;
        return _Loop ? smoothing * n + 1 : smoothing * (n - 1) + 1;
    }

    /// <summary>Point <paramref name="index"/> of the path; with a smoothing of 1, exactly scene point <paramref name="index"/>.</summary>
    public Vector3 GetPoint(int index)
    {
        var n = RawCount;
        if (n < 2) throw new InvalidOperationException(TooFewPointsError);
        return _Smoothing <= 0 ? GetPointRaw(index, n) : GetSmoothedPoint(index / (float)_Smoothing);
    }

    /// <summary>The curve at <paramref name="index"/> scene points along: through each point, cubic between them.</summary>
    public Vector3 GetSmoothedPoint(float index)
    {
        var n = RawCount;
        var i = (int)index;
        var t = MathF.Abs(index - i);
        var a = GetPointRaw(i - 1, n);
        var b = GetPointRaw(i, n);
        var c = GetPointRaw(i + 1, n);
        var d = GetPointRaw(i + 2, n);
        return new Vector3(
            CubicInterpolate(a.X, b.X, c.X, d.X, t),
            CubicInterpolate(a.Y, b.Y, c.Y, d.Y, t),
            CubicInterpolate(a.Z, b.Z, c.Z, d.Z, t));
    }

    /// <summary>World position of scene point <paramref name="index"/>: wrapped on a looped path, clamped to the ends on an open one.</summary>
    public Vector3 GetPointRaw(int index, int count)
    {
        index = _Loop ? Mod(index, count) : Math.Clamp(index, 0, count - 1);
        return RawTransform(index).Position;
    }

    /// <summary>The remainder of <paramref name="a"/> by <paramref name="b"/>, made non-negative.</summary>
    public static int Mod(int a, int b)
    {
        var r = a % b;
        return r < 0 ? r + b : r;
    }

    /// <summary>The cubic through b (at t = 0) and c (at t = 1) shaped by the neighbours a and d.</summary>
    public static float CubicInterpolate(float a, float b, float c, float d, float t)
    {
        var e = a - b;
        var g = (d - c) - e;
        var h = e - g;
        return g * t * t * t + h * t * t + (c - a) * t + b;
    }

    /// <summary>The point of the path nearest <paramref name="position"/>; false below two points.</summary>
    public bool TryGetClosest(Vector3 position, out Vector3 closest) => TryGetClosest(position, out closest, out _, out _);

    /// <summary>As <see cref="TryGetClosest(Vector3, out Vector3)"/>, with the indices of the segment's two ends.</summary>
    public bool TryGetClosest(Vector3 position, out Vector3 closest, out int fromIndex, out int toIndex)
    {
        closest = default;
        fromIndex = toIndex = -1;
        var count = GetPointCount(-1);
        if (count < 2) return false;
        var best = float.PositiveInfinity;
        var previous = GetPoint(0);
        for (var k = 1; k < count; k++)
        {
            var point = GetPoint(k);
            var onSegment = ClosestOnSegment(previous, point, position);
            var d = Vector3.DistanceSquared(onSegment, position);
            if (d < best)
            {
                best = d;
                closest = onSegment;
                (fromIndex, toIndex) = (k - 1, k);
                lastWorldNormal = Normalized(onSegment - point);
            }
            previous = point;
        }
        return true;
    }

    /// <summary>The point of the path nearest the ray, and its distance from the ray; false below two points.</summary>
    public bool TryGetClosest(Ray ray, out Vector3 closest, out float distance)
    {
        closest = default;
        distance = float.PositiveInfinity;
        var count = GetPointCount(-1);
        if (count < 2) return false;
        var previous = GetPoint(0);
        for (var k = 1; k < count; k++)
        {
            var point = GetPoint(k);
            var (onSegment, onRay) = ClosestToRay(previous, point, ray);
            var d = Vector3.Distance(onSegment, onRay);
            if (d < distance)
            {
                distance = d;
                closest = onSegment;
                lastWorldNormal = Normalized(onSegment - point);
            }
            previous = point;
        }
        return true;
    }

    /// <summary>
    /// Moves <paramref name="current"/> towards the path's point nearest the ray by at most
    /// <paramref name="maxStep"/>, then onto the path; false below two points, with it unchanged.
    /// </summary>
    public bool TryGetClosest(Ray ray, float maxStep, ref Vector3 current)
    {
        if (!TryGetClosest(ray, out var target, out _)) return false;
        var towards = target - current;
        var length = towards.Length();
        var moved = length > maxStep && length > 0 ? current + towards * (maxStep / length) : target;
        return TryGetClosest(moved, out current);
    }

    /// <summary>The point of the path nearest <paramref name="position"/>; the position itself below two points.</summary>
    public Vector3 GetClosestPoint(Vector3 position) => TryGetClosest(position, out var closest) ? closest : position;

    /// <summary>Distance from <paramref name="position"/> to the path; infinite below two points.</summary>
    public float GetClosestDistance(Vector3 position) =>
        TryGetClosest(position, out var closest) ? Vector3.Distance(closest, position) : float.PositiveInfinity;

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared <= 0) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The nearest pair of points between segment a–b and the ray.</summary>
    private static (Vector3 OnSegment, Vector3 OnRay) ClosestToRay(Vector3 a, Vector3 b, Ray ray)
    {
        var along = b - a;
        var r = a - ray.Origin;
        var d = ray.Direction;
        var segmentSquared = along.LengthSquared();
        var f = Vector3.Dot(d, r);
        float s, t;
        if (segmentSquared <= 1e-12f)
        {
            s = 0;
            t = MathF.Max(0, f);
        }
        else
        {
            var c = Vector3.Dot(along, r);
            var bb = Vector3.Dot(along, d);
            var denominator = segmentSquared - bb * bb;
            s = denominator > 1e-12f ? Math.Clamp((bb * f - c) / denominator, 0f, 1f) : 0f;
            t = bb * s + f;
            if (t < 0)
            {
                t = 0;
                s = Math.Clamp(-c / segmentSquared, 0f, 1f);
            }
        }
        return (a + along * s, ray.GetPoint(t));
    }

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 0 ? Vector3.Normalize(v) : Vector3.Zero;
}
