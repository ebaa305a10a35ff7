using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>A character's capsule collider in world space: the centres of its end balls and its radius.</summary>
public static class CharacterCapsule
{
    public static (Vector3 P1, Vector3 P2, float R) World(CapsuleCollider capsule)
    {
        var axis = capsule.Direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        var half = MathF.Max(capsule.Height / 2 - capsule.Radius, 0);
        var own = capsule.Transform;
        var p1 = own.TransformPoint(capsule.Center - axis * half);
        var p2 = own.TransformPoint(capsule.Center + axis * half);
        // Scale only: the radius must not grow or shrink as the character turns.
        var s = Vector3.Abs(own.LossyScale) * capsule.Radius;
        var r = capsule.Direction switch
        {
            0 => MathF.Max(s.Y, s.Z),
            1 => MathF.Max(s.X, s.Z),
            _ => MathF.Max(s.X, s.Y),
        };
        return (p1, p2, r);
    }

    /// <summary>(grounded, near ground): the capsule overlaps the ground; with its bottom lowered by <paramref name="band"/> along <paramref name="down"/> it does.</summary>
    public static (bool Grounded, bool NearGround) Ground(CapsuleCollider capsule, int groundLayers, float band, Vector3 down, List<Collider> scratch)
    {
        var (p1, p2, r) = World(capsule);
        if (Physics.OverlapCapsule(p1, p2, r, scratch, groundLayers) > 0) return (true, true);
        return (false, Physics.OverlapCapsule(p1 + down * band, p2, r, scratch, groundLayers) > 0);
    }
}
