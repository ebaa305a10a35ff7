using System.Numerics;

namespace Engine;

/// <summary>What a curve of a clip drives on the object it is bound to.</summary>
internal enum CurveKind { Position, Rotation, Scale, Active, Property }

/// <summary>
/// One animated value of a clip: keys at clip times, read at any time by linear interpolation
/// (shaped by the curve's ease) between the keys around it, or held before the first and after
/// the last. A curve is bound once per animator to the object at its <see cref="Path"/>.
/// </summary>
internal abstract class AnimationCurve
{
    protected readonly float[] times;
    private readonly Ease ease;

    protected AnimationCurve(string path, CurveKind kind, float[] times, Ease ease)
    {
        Path = path;
        Kind = kind;
        this.times = times;
        this.ease = ease;
    }

    /// <summary>Child names from the animator's object, slash-separated; empty for the object itself.</summary>
    public string Path { get; }

    public CurveKind Kind { get; }

    /// <summary>A position or rotation of the animator's own object: moves it only as root motion.</summary>
    public bool IsRootMotion => Path.Length == 0 && Kind is CurveKind.Position or CurveKind.Rotation;

    /// <summary>What <see cref="Apply"/> writes to, found from the transform at the path; null when it has none.</summary>
    public virtual object? Resolve(Transform target) => target;

    public abstract void Apply(object target, float time);

    /// <summary>
    /// The key at or before <paramref name="time"/> and the eased fraction of the way to the next
    /// one (0 at or past the last key).
    /// </summary>
    protected int Locate(float time, out float fraction)
    {
        fraction = 0f;
        var last = times.Length - 1;
        if (time <= times[0]) return 0;
        if (time >= times[last]) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        fraction = Easing.Evaluate(ease, (time - times[lo]) / (times[hi] - times[lo]));
        return lo;
    }
}

/// <summary>Local position or local scale.</summary>
internal sealed class VectorCurve(string path, CurveKind kind, float[] times, Vector3[] values, Ease ease)
    : AnimationCurve(path, kind, times, ease)
{
    public Vector3 Sample(float time)
    {
        var i = Locate(time, out var f);
        return f == 0f ? values[i] : Vector3.Lerp(values[i], values[i + 1], f);
    }

    public override void Apply(object target, float time)
    {
        var t = (Transform)target;
        if (Kind == CurveKind.Position) t.LocalPosition = Sample(time);
        else t.LocalScale = Sample(time);
    }
}

/// <summary>
/// Local rotation. Euler keys are blended angle by angle, so a key of 360 after 0 is a whole turn;
/// quaternion keys are blended along the shorter arc.
/// </summary>
internal sealed class RotationCurve : AnimationCurve
{
    private readonly Vector3[]? euler;
    private readonly Quaternion[]? quaternions;

    public RotationCurve(string path, float[] times, Vector3[] euler, Ease ease)
        : base(path, CurveKind.Rotation, times, ease) => this.euler = euler;

    public RotationCurve(string path, float[] times, Quaternion[] quaternions, Ease ease)
        : base(path, CurveKind.Rotation, times, ease) => this.quaternions = quaternions;

    public Quaternion Sample(float time)
    {
        var i = Locate(time, out var f);
        if (euler != null) return Rotations.Euler(f == 0f ? euler[i] : Vector3.Lerp(euler[i], euler[i + 1], f));
        return f == 0f ? quaternions![i] : Quaternion.Slerp(quaternions![i], quaternions[i + 1], f);
    }

    public override void Apply(object target, float time) => ((Transform)target).LocalRotation = Sample(time);
}

/// <summary>The active flag of the object at the path; it steps at each key, it does not blend.</summary>
internal sealed class ActiveCurve(string path, float[] times, bool[] values)
    : AnimationCurve(path, CurveKind.Active, times, Ease.Linear)
{
    public override object? Resolve(Transform target) => target.SceneObject;

    // The key at or before the time wins; before the first key, the first one holds.
    public override void Apply(object target, float time) => ((SceneObject)target).SetActive(values[Locate(time, out _)]);
}

/// <summary>A float of a component on the object at the path, written through a setter given once.</summary>
internal sealed class PropertyCurve<T>(string path, Action<T, float> set, float[] times, float[] values, Ease ease)
    : AnimationCurve(path, CurveKind.Property, times, ease) where T : class
{
    public override object? Resolve(Transform target) => target.SceneObject.GetComponent<T>();

    public override void Apply(object target, float time)
    {
        var i = Locate(time, out var f);
        set((T)target, f == 0f ? values[i] : values[i] + (values[i + 1] - values[i]) * f);
    }
}
