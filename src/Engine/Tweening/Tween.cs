using System.Numerics;

namespace Engine;

// Tweening: values that change over time — moves, turns, scales, fades, punches and shakes, and
// sequences of them with callbacks and pauses.
//
// Every tween works on a property through a getter and a setter. Shortcuts for scene types
// (TransformTweens: DOMove, DORotate, DOPunchScale, ...) are one-liners over the target form: it
// takes static lambdas (so starting a tween allocates nothing) and makes the target the tween's
// id, so Tween.Kill(target) stops them all.
//
// Then, as the game writes it:
//
//   if (!goldsTween.IsActive()) goldsTween = goldText.DOPunchScale(new Vector3(0.1f), 0.1f, 1, 1);
//   sequence = Tween.Sequence()
//       .Append(wheel.DORotate(new Vector3(0, 0, 2160 + sector * 45), 3, RotateMode.MultiTurn).SetEase(Ease.InOutSine))
//       .AppendCallback(StopSpinSound)
//       .AppendInterval(1.5f)
//       .OnComplete(() => sequence = default);
//
// A handle (Tween, Sequence) stays safe to keep after its tween has ended: it then answers
// IsActive() false and ignores settings and kills, even once the pooled tween object serves
// another tween. default is a handle to nothing.

/// <summary>The kinds of pooled tween, each with its own pool of idle ones (see <see cref="Tween.Reserve"/>).</summary>
public enum TweenKind
{
    Sequence,
    Float,
    Vector2,
    Vector3,

    /// <summary>Colours and other four-component values.</summary>
    Vector4,

    /// <summary>Rotations the short way round.</summary>
    Rotation,

    /// <summary>Rotations through every degree of their Euler angles (<see cref="RotateMode.MultiTurn"/>).</summary>
    MultiTurnRotation,

    Punch,
    Shake,
}

/// <summary>Which way a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The short way round to the end orientation; angles past a half turn are not travelled.</summary>
    Shortest,
    /// <summary>Through the Euler angles from start to end: a tween to 1800 degrees turns five times.</summary>
    MultiTurn,
}

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start.</summary>
    Restart,
    /// <summary>Plays back to the start, then forward again.</summary>
    Yoyo,
    /// <summary>Carries on from the end by the same change again (tweeners only).</summary>
    Incremental,
}

/// <summary>Implemented by <see cref="Tween"/> and <see cref="Sequence"/>; the settings in <see cref="TweenSettings"/> take either.</summary>
public interface ITweenHandle
{
    /// <summary>The tween this handle names while it is alive, otherwise nothing.</summary>
    internal TweenCore? Core { get; }
}

/// <summary>
/// A handle to a running tween or sequence, and the factory of tweens. Tweens start playing at
/// once (on the next tick), use <see cref="DefaultEase"/> and read scaled time; settings are
/// chained on the handle before the tween starts (see <see cref="TweenSettings"/>).
/// </summary>
public readonly struct Tween : ITweenHandle
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    /// <summary>
    /// The tween while it is alive. Read straight, not through the interface: a cast of the handle
    /// to <see cref="ITweenHandle"/> boxes it in code not yet optimised, so a sequence built now
    /// and then (a strike, a flight home) would leave garbage each time it is built.
    /// </summary>
    internal TweenCore? Core => core != null && core.Version == version ? core : null;

    TweenCore? ITweenHandle.Core => Core;

    private static Ease defaultEase = Ease.OutQuad;
    private static Random random = EngineRandom.Shared;

    /// <summary>The ease of value tweens created from now on; <see cref="Ease.OutQuad"/> unless changed.</summary>
    public static Ease DefaultEase
    {
        get => defaultEase;
        set => defaultEase = CheckEase(value);
    }

    /// <summary>Where shakes draw their points: the engine's generator, which a host's seed fixes.</summary>
    public static Random Random
    {
        get => random;
        set => random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// How many tweeners and sequences the game expects at once: the run list is sized for them,
    /// and each pool keeps that many idle objects for reuse. More still work; they cost allocations.
    /// </summary>
    public static void SetCapacity(int tweeners, int sequences) => TweenManager.SetCapacity(tweeners, sequences);

    /// <summary>
    /// Makes idle tweens of <paramref name="kind"/> until <paramref name="count"/> wait in their
    /// pool (no more than the capacity), so a scene that may run that many at once makes none
    /// while it plays.
    /// </summary>
    public static void Reserve(TweenKind kind, int count)
    {
        switch (kind)
        {
            case TweenKind.Sequence: TweenPool<SequenceCore>.Reserve(count); break;
            case TweenKind.Float: TweenPool<ValueTweener<float, Vector4, FloatSpace>>.Reserve(count); break;
            case TweenKind.Vector2: TweenPool<ValueTweener<Vector2, Vector4, Vector2Space>>.Reserve(count); break;
            case TweenKind.Vector3: TweenPool<ValueTweener<Vector3, Vector4, Vector3Space>>.Reserve(count); break;
            case TweenKind.Vector4: TweenPool<ValueTweener<Vector4, Vector4, Vector4Space>>.Reserve(count); break;
            case TweenKind.Rotation: TweenPool<ValueTweener<Quaternion, Quaternion, ShortestRotationSpace>>.Reserve(count); break;
            case TweenKind.MultiTurnRotation: TweenPool<ValueTweener<Quaternion, Vector4, EulerRotationSpace>>.Reserve(count); break;
            case TweenKind.Punch: TweenPool<PunchTweener>.Reserve(count); break;
            case TweenKind.Shake: TweenPool<ShakeTweener>.Reserve(count); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown tween kind.");
        }
    }

    /// <summary>Kills every tween and sequence whose id is <paramref name="target"/> (tweens inside sequences are the sequence's), completing them first if asked; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenManager.Kill(target, complete);

    public static Sequence Sequence() => new(TweenManager.Spawn<SequenceCore>(0));

    public static Tween To(Func<float> get, Action<float> set, float end, float duration) =>
        Value<float, Vector4, FloatSpace>(Accessor<float>.Of(get, set), FloatSpace.ToSpace(end), duration);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, float> get, Action<TTarget, float> set, float end, float duration) where TTarget : class =>
        Value<float, Vector4, FloatSpace>(Accessor<float>.Of(target, get, set), FloatSpace.ToSpace(end), duration);

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Value<Vector2, Vector4, Vector2Space>(Accessor<Vector2>.Of(get, set), Vector2Space.ToSpace(end), duration);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> get, Action<TTarget, Vector2> set, Vector2 end, float duration) where TTarget : class =>
        Value<Vector2, Vector4, Vector2Space>(Accessor<Vector2>.Of(target, get, set), Vector2Space.ToSpace(end), duration);

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Value<Vector3, Vector4, Vector3Space>(Accessor<Vector3>.Of(get, set), Vector3Space.ToSpace(end), duration);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> get, Action<TTarget, Vector3> set, Vector3 end, float duration) where TTarget : class =>
        Value<Vector3, Vector4, Vector3Space>(Accessor<Vector3>.Of(target, get, set), Vector3Space.ToSpace(end), duration);

    /// <summary>A colour (r, g, b, a from 0 to 1) or any four-component value.</summary>
    public static Tween To(Func<Vector4> get, Action<Vector4> set, Vector4 end, float duration) =>
        Value<Vector4, Vector4, Vector4Space>(Accessor<Vector4>.Of(get, set), end, duration);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector4> get, Action<TTarget, Vector4> set, Vector4 end, float duration) where TTarget : class =>
        Value<Vector4, Vector4, Vector4Space>(Accessor<Vector4>.Of(target, get, set), end, duration);

    /// <summary>A rotation to an orientation, the short way round.</summary>
    public static Tween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        Value<Quaternion, Quaternion, ShortestRotationSpace>(Accessor<Quaternion>.Of(get, set), end, duration);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, Quaternion> get, Action<TTarget, Quaternion> set, Quaternion end, float duration) where TTarget : class =>
        Value<Quaternion, Quaternion, ShortestRotationSpace>(Accessor<Quaternion>.Of(target, get, set), end, duration);

    /// <summary>A rotation to Euler angles in degrees; with <see cref="RotateMode.MultiTurn"/> every degree on the way is turned.</summary>
    public static Tween Rotate(Func<Quaternion> get, Action<Quaternion> set, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotate(Accessor<Quaternion>.Of(get, set), endEuler, duration, mode);

    public static Tween Rotate<TTarget>(TTarget target, Func<TTarget, Quaternion> get, Action<TTarget, Quaternion> set, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) where TTarget : class =>
        Rotate(Accessor<Quaternion>.Of(target, get, set), endEuler, duration, mode);

    /// <summary>
    /// Springs the value out by <paramref name="strength"/> and back; it swings past its start
    /// <paramref name="vibrato"/> times, the swings past the start scaled by
    /// <paramref name="elasticity"/> (0 to 1). Ends exactly at the start. Linear unless eased.
    /// </summary>
    public static Tween Punch(Func<Vector3> get, Action<Vector3> set, Vector3 strength, float duration, int vibrato, float elasticity) =>
        Punch(Accessor<Vector3>.Of(get, set), strength, duration, vibrato, elasticity);

    public static Tween Punch<TTarget>(TTarget target, Func<TTarget, Vector3> get, Action<TTarget, Vector3> set, Vector3 strength, float duration, int vibrato, float elasticity) where TTarget : class =>
        Punch(Accessor<Vector3>.Of(target, get, set), strength, duration, vibrato, elasticity);

    /// <summary>
    /// Jolts the value between <paramref name="vibrato"/> random points within
    /// <paramref name="strength"/> (per axis; a zero axis stays still), each roughly opposite the
    /// last, turned off that line by up to <paramref name="randomness"/> degrees (0 to 180); with
    /// <paramref name="fadeOut"/> the jolts shrink towards the end. Ends exactly at the start.
    /// Linear unless eased; the points come from <see cref="Random"/>.
    /// </summary>
    public static Tween Shake(Func<Vector3> get, Action<Vector3> set, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut) =>
        Shake(Accessor<Vector3>.Of(get, set), strength, duration, vibrato, randomness, fadeOut);

    public static Tween Shake<TTarget>(TTarget target, Func<TTarget, Vector3> get, Action<TTarget, Vector3> set, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut) where TTarget : class =>
        Shake(Accessor<Vector3>.Of(target, get, set), strength, duration, vibrato, randomness, fadeOut);

    private static Tween Rotate(Accessor<Quaternion> accessor, Vector3 endEuler, float duration, RotateMode mode) => mode switch
    {
        RotateMode.Shortest => Value<Quaternion, Quaternion, ShortestRotationSpace>(accessor, Rotations.Euler(endEuler), duration),
        RotateMode.MultiTurn => Value<Quaternion, Vector4, EulerRotationSpace>(accessor, new Vector4(endEuler, 0f), duration),
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown rotate mode."),
    };

    private static Tween Value<TValue, TSpace, TOps>(Accessor<TValue> accessor, TSpace end, float duration)
        where TOps : ITweenSpace<TValue, TSpace>
    {
        CheckDuration(duration);
        var core = TweenManager.Spawn<ValueTweener<TValue, TSpace, TOps>>(duration);
        core.Setup(accessor, end);
        core.Ease = DefaultEase;
        core.Id = accessor.Target;
        return new Tween(core);
    }

    private static Tween Punch(Accessor<Vector3> accessor, Vector3 strength, float duration, int vibrato, float elasticity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        if (!(elasticity >= 0 && elasticity <= 1))
            throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "Elasticity runs from 0 to 1.");
        var core = Offset<PunchTweener>(accessor, strength, duration, vibrato);
        core.Elasticity = elasticity;
        return new Tween(core);
    }

    private static Tween Shake(Accessor<Vector3> accessor, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(vibrato, 1);
        if (!(randomness >= 0 && randomness <= 180))
            throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "Randomness runs from 0 to 180 degrees.");
        var core = Offset<ShakeTweener>(accessor, strength, duration, vibrato);
        core.Randomness = randomness;
        core.FadeOut = fadeOut;
        return new Tween(core);
    }

    /// <summary>Punches and shakes: their motion is their own shape, so they run linear in time.</summary>
    private static T Offset<T>(Accessor<Vector3> accessor, Vector3 strength, float duration, int vibrato) where T : OffsetTweener, new()
    {
        CheckDuration(duration);
        var core = TweenManager.Spawn<T>(duration);
        core.Accessor = accessor;
        core.Strength = strength;
        core.Vibrato = vibrato;
        core.Ease = Ease.Linear;
        core.Id = accessor.Target;
        return core;
    }

    internal static Ease CheckEase(Ease ease) =>
        Enum.IsDefined(ease) ? ease : throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");

    internal static void CheckDuration(float seconds, string name = "duration")
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "Must be a finite number of seconds, 0 or more.");
    }
}
