using System.Numerics;

namespace Engine;

/// <summary>A tween of one property: turns the clock's loop position into eased progress.</summary>
internal abstract class Tweener : TweenCore
{
    internal Ease Ease;

    protected sealed override void Render(int loop, double position, bool silent)
    {
        float fraction = position < 0 ? 0f
            : Duration > 0 ? (float)(position / Duration)
            : AtEnd ? 1f : 0f;
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) fraction = 1f - fraction;
        Apply(Easing.Evaluate(Ease, fraction), loop);
    }

    /// <summary>Writes the property for eased progress (0 at the start, 1 at the end; back eases overshoot).</summary>
    protected abstract void Apply(float progress, int loop);
}

/// <summary>A tween to an end value, which can be made relative or played from.</summary>
internal interface IEndValueTween
{
    void SetRelative(bool relative);
    void ApplyFrom();
}

/// <summary>
/// Tweens a property of type <typeparamref name="TValue"/> by interpolating in
/// <typeparamref name="TSpace"/>: the value itself for numbers and vectors, Euler angles for
/// rotations that may turn more than once.
/// </summary>
internal sealed class ValueTweener<TValue, TSpace, TOps> : Tweener, IEndValueTween where TOps : ITweenSpace<TValue, TSpace>
{
    internal Accessor<TValue> Accessor;
    private TSpace endArgument = default!;
    private TSpace start = default!;
    private TSpace end = default!;
    private bool relative;
    private bool fromApplied;

    internal void Setup(Accessor<TValue> accessor, TSpace endValue)
    {
        Accessor = accessor;
        endArgument = endValue;
    }

    public void SetRelative(bool value)
    {
        if (fromApplied)
            throw new InvalidOperationException("Set a tween relative before From: From has already placed the value.");
        relative = value;
    }

    /// <summary>Plays backwards from the end value: the property jumps there now and tweens back to where it was.</summary>
    public void ApplyFrom()
    {
        TSpace now = TOps.ToSpace(Accessor.Read());
        start = relative ? TOps.Add(now, endArgument) : endArgument;
        end = now;
        fromApplied = true;
        Accessor.Write(TOps.FromSpace(start));
    }

    protected override void Begin()
    {
        if (fromApplied) return;
        start = TOps.ToSpace(Accessor.Read());
        end = relative ? TOps.Add(start, endArgument) : endArgument;
    }

    protected override void Apply(float progress, int loop)
    {
        TSpace a = start, b = end;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            a = TOps.Shift(start, start, end, loop);
            b = TOps.Shift(end, start, end, loop);
        }
        TSpace value = progress == 0f ? a : progress == 1f ? b : TOps.Lerp(a, b, progress);
        Accessor.Write(TOps.FromSpace(value));
    }

    internal override void Clear()
    {
        base.Clear();
        Accessor = default;
        endArgument = start = end = default!;
        relative = fromApplied = false;
    }

    internal override void ReturnToPool() => TweenPool<ValueTweener<TValue, TSpace, TOps>>.Return(this);
}

/// <summary>Moves a vector property away from its start and back, ending exactly where it began.</summary>
internal abstract class OffsetTweener : Tweener
{
    internal Accessor<Vector3> Accessor;
    internal Vector3 Strength;
    internal int Vibrato;
    private Vector3 origin;

    protected override void Begin() => origin = Accessor.Read();

    protected sealed override void Apply(float progress, int loop) =>
        Accessor.Write(progress == 0f || progress == 1f ? origin : origin + Offset(progress));

    protected abstract Vector3 Offset(float progress);

    internal override void Clear()
    {
        base.Clear();
        Accessor = default;
        Strength = origin = default;
        Vibrato = 0;
    }
}

/// <summary>
/// A punch: the value springs out by the strength and swings back, passing its start
/// <see cref="OffsetTweener.Vibrato"/> times with a linearly fading swing; elasticity scales the
/// swings past the start (0: it only springs out and back, 1: it swings as far the other way).
/// </summary>
internal sealed class PunchTweener : OffsetTweener
{
    internal float Elasticity;

    protected override Vector3 Offset(float progress)
    {
        float swing = MathF.Sin(MathF.PI * (Vibrato + 1) * progress);
        if (swing < 0) swing *= Elasticity;
        return Strength * (swing * (1f - progress));
    }

    internal override void Clear()
    {
        base.Clear();
        Elasticity = 0;
    }

    internal override void ReturnToPool() => TweenPool<PunchTweener>.Return(this);
}

/// <summary>
/// A shake: the value jumps between <see cref="OffsetTweener.Vibrato"/> random points on the
/// ellipsoid of the strength (only along the axes the strength names), then home. Each point lies
/// roughly opposite the previous one, turned off that line by up to the randomness in degrees; with
/// fade-out the points shrink linearly towards the end. The points are drawn from
/// <see cref="Tween.Random"/> when the shake starts.
/// </summary>
internal sealed class ShakeTweener : OffsetTweener
{
    internal float Randomness;
    internal bool FadeOut;
    private Vector3[] points = new Vector3[8];

    protected override void Begin()
    {
        base.Begin();
        if (points.Length < Vibrato) points = new Vector3[Math.Max(Vibrato, points.Length * 2)];
        var random = Tween.Random;
        Vector3 direction = OnStrengthAxes(RandomDirection(random), Vector3.UnitY);
        for (int i = 0; i < Vibrato; i++)
        {
            if (i > 0) direction = OnStrengthAxes(Deviate(-direction, random), -direction);
            float size = FadeOut ? 1f - (float)i / Vibrato : 1f;
            points[i] = direction * Strength * size;
        }
    }

    protected override Vector3 Offset(float progress)
    {
        int legs = Vibrato + 1;
        float u = progress * legs;
        int leg = Math.Min((int)u, legs - 1);
        Vector3 from = leg == 0 ? Vector3.Zero : points[leg - 1];
        Vector3 to = leg == Vibrato ? Vector3.Zero : points[leg];
        float t = u - leg;
        return from * (1f - t) + to * t;
    }

    /// <summary>The direction with the axes the strength leaves out removed, made unit again.</summary>
    private Vector3 OnStrengthAxes(Vector3 direction, Vector3 fallback)
    {
        var kept = new Vector3(
            Strength.X == 0 ? 0 : direction.X,
            Strength.Y == 0 ? 0 : direction.Y,
            Strength.Z == 0 ? 0 : direction.Z);
        float length = kept.Length();
        return length > 1e-4f ? kept / length : fallback;
    }

    private static Vector3 RandomDirection(Random random)
    {
        float z = (float)(random.NextDouble() * 2 - 1);
        float angle = (float)(random.NextDouble() * 2 * Math.PI);
        float r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    /// <summary>Turns a unit direction by a random angle of up to the randomness about a random perpendicular axis.</summary>
    private Vector3 Deviate(Vector3 direction, Random random)
    {
        Vector3 axis = Vector3.Cross(direction, RandomDirection(random));
        if (axis.LengthSquared() < 1e-8f) return direction;
        float degrees = (float)(random.NextDouble() * Randomness);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        return Vector3.Transform(direction, turn);
    }

    internal override void Clear()
    {
        base.Clear();
        Randomness = 0;
        FadeOut = false;
    }

    internal override void ReturnToPool() => TweenPool<ShakeTweener>.Return(this);
}
