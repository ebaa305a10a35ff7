/*
 * Builds tweens that drive a transform's position, rotation or scale in world or local terms. Each
 * shortcut hands a getter and setter for one property to the factories on Tween, which check the
 * arguments, take a pooled tweener and return its handle. Nothing moves during the call: the start
 * value is read when the tween first leaves its delay, and the setter then writes the property as
 * the tween is moved. Tweens that write the same property do not blend, so the last write in a
 * tick is the one that stays.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Tween shortcuts on transforms. The transform is each tween's id, so <c>Tween.Kill(transform)</c>
/// stops them all; the static lambdas keep starting a tween free of allocations.
/// </summary>
public static class TransformTweens
{
    public static Tween DOMove(this Transform t, Vector3 end, float duration) =>
        Tween.To(t, static t => t.Position, static (t, v) => t.Position = v, end, duration);

    /// <summary>
    /// The setter reads the position afresh on each write and replaces only X, so tweens on Y and Z
    /// can run beside this one; a DOMove at the same time writes all three axes and would clash
    /// with it.
    /// </summary>
    public static Tween DOMoveX(this Transform t, float x, float duration) =>
        Tween.To(t, static t => t.Position.X, static (t, x) => t.Position = t.Position with { X = x }, x, duration);

    public static Tween DOMoveY(this Transform t, float y, float duration) =>
        Tween.To(t, static t => t.Position.Y, static (t, y) => t.Position = t.Position with { Y = y }, y, duration);

    public static Tween DOMoveZ(this Transform t, float z, float duration) =>
        Tween.To(t, static t => t.Position.Z, static (t, z) => t.Position = t.Position with { Z = z }, z, duration);

    public static Tween DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Tween.To(t, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, end, duration);

    public static Tween DOLocalMoveX(this Transform t, float x, float duration) =>
        Tween.To(t, static t => t.LocalPosition.X, static (t, x) => t.LocalPosition = t.LocalPosition with { X = x }, x, duration);

    public static Tween DOLocalMoveY(this Transform t, float y, float duration) =>
        Tween.To(t, static t => t.LocalPosition.Y, static (t, y) => t.LocalPosition = t.LocalPosition with { Y = y }, y, duration);

    public static Tween DOLocalMoveZ(this Transform t, float z, float duration) =>
        Tween.To(t, static t => t.LocalPosition.Z, static (t, z) => t.LocalPosition = t.LocalPosition with { Z = z }, z, duration);

    /// <summary>
    /// Angles are in degrees. From 0, a Z of 2250 turns six and a quarter times with MultiTurn, but
    /// Shortest keeps only the end orientation and turns 90.
    /// </summary>
    public static Tween DORotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tween.Rotate(t, static t => t.Rotation, static (t, q) => t.Rotation = q, euler, duration, mode);

    public static Tween DOLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tween.Rotate(t, static t => t.LocalRotation, static (t, q) => t.LocalRotation = q, euler, duration, mode);

    public static Tween DOScale(this Transform t, Vector3 end, float duration) =>
        Tween.To(t, static t => t.LocalScale, static (t, v) => t.LocalScale = v, end, duration);

    public static Tween DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    /// <summary>
    /// The punch is an offset from the current scale, not an end value. One begun while another
    /// still runs takes the displaced scale as its start and settles there. A negative vibrato or
    /// an elasticity outside 0 to 1 throws.
    /// </summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(t, static t => t.LocalScale, static (t, v) => t.LocalScale = v, punch, duration, vibrato, elasticity);

    public static Tween DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(t, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Duration comes before strength here, the reverse of Tween.Shake. Vibrato must be at least 1
    /// and randomness from 0 to 180, or the call throws.
    /// </summary>
    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(t, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, strength, duration, vibrato, randomness, fadeOut);

    public static Tween DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(t, static t => t.LocalScale, static (t, v) => t.LocalScale = v, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>Kills every tween on the transform, completing them first if asked.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Tween.Kill(t, complete);
}
