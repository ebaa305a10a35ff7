using System.Numerics;

namespace Engine;

/// <summary>A half line from <see cref="Origin"/> along <see cref="Direction"/> (of length 1).</summary>
public readonly struct Ray
{
    /// <param name="direction">Any non-zero vector; it is normalised.</param>
    public Ray(Vector3 origin, Vector3 direction)
    {
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
            throw new ArgumentException($"A ray needs a finite, non-zero direction, not {direction}.", nameof(direction));
        Origin = origin;
        Direction = direction / length;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Distance along the ray to <paramref name="plane"/>, or null when the ray runs parallel to it
    /// or the plane lies behind the origin.
    /// </summary>
    public float? DistanceTo(Plane plane)
    {
        var facing = Vector3.Dot(plane.Normal, Direction);
        if (MathF.Abs(facing) < 1e-9f) return null;
        var distance = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / facing;
        return distance >= 0 ? distance : null;
    }

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
