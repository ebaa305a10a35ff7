using System.Numerics;

namespace Engine;

/// <summary>
/// How a tweened type interpolates. <c>Add</c> makes a relative end (start + by); <c>Shift</c>
/// moves a value on by <c>loops</c> times the distance from start to end (incremental loops).
/// Lerp extrapolates outside 0..1, for the back eases.
/// </summary>
internal interface ITweenSpace<TValue, TSpace>
{
    static abstract TSpace ToSpace(TValue value);
    static abstract TValue FromSpace(TSpace value);
    static abstract TSpace Lerp(TSpace a, TSpace b, float t);
    static abstract TSpace Add(TSpace a, TSpace b);
    static abstract TSpace Shift(TSpace value, TSpace start, TSpace end, int loops);
}

/// <summary>Types that interpolate component by component, carried in a <see cref="Vector4"/>.</summary>
internal interface ILinearSpace<TValue> : ITweenSpace<TValue, Vector4>
{
    static Vector4 ITweenSpace<TValue, Vector4>.Lerp(Vector4 a, Vector4 b, float t) => a * (1f - t) + b * t;
    static Vector4 ITweenSpace<TValue, Vector4>.Add(Vector4 a, Vector4 b) => a + b;
    static Vector4 ITweenSpace<TValue, Vector4>.Shift(Vector4 value, Vector4 start, Vector4 end, int loops) =>
        value + (end - start) * loops;
}

internal struct FloatSpace : ILinearSpace<float>
{
    public static Vector4 ToSpace(float value) => new(value, 0f, 0f, 0f);
    public static float FromSpace(Vector4 value) => value.X;
}

internal struct Vector2Space : ILinearSpace<Vector2>
{
    public static Vector4 ToSpace(Vector2 value) => new(value, 0f, 0f);
    public static Vector2 FromSpace(Vector4 value) => new(value.X, value.Y);
}

internal struct Vector3Space : ILinearSpace<Vector3>
{
    public static Vector4 ToSpace(Vector3 value) => new(value, 0f);
    public static Vector3 FromSpace(Vector4 value) => new(value.X, value.Y, value.Z);
}

/// <summary>Colours: r, g, b, a from 0 to 1.</summary>
internal struct Vector4Space : ILinearSpace<Vector4>
{
    public static Vector4 ToSpace(Vector4 value) => value;
    public static Vector4 FromSpace(Vector4 value) => value;
}

/// <summary>Rotations through Euler angles in degrees: every degree between start and end is travelled.</summary>
internal struct EulerRotationSpace : ILinearSpace<Quaternion>
{
    public static Vector4 ToSpace(Quaternion value) => new(Rotations.ToEuler(value), 0f);
    public static Quaternion FromSpace(Vector4 value) => Rotations.Euler(new Vector3(value.X, value.Y, value.Z));
}

/// <summary>Rotations along the shortest arc; a relative end turns by the given rotation in local axes.</summary>
internal struct ShortestRotationSpace : ITweenSpace<Quaternion, Quaternion>
{
    public static Quaternion ToSpace(Quaternion value) => value;
    public static Quaternion FromSpace(Quaternion value) => value;
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    public static Quaternion Add(Quaternion a, Quaternion b) => a * b;

    public static Quaternion Shift(Quaternion value, Quaternion start, Quaternion end, int loops)
    {
        Quaternion step = end * Quaternion.Inverse(start);
        return Quaternion.Normalize(Power(step, loops) * value);
    }

    private static Quaternion Power(Quaternion q, int n)
    {
        float half = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float sin = MathF.Sin(half);
        if (MathF.Abs(sin) < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / sin;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }
}
