using System.Numerics;

namespace Engine;

/// <summary>
/// A named piece of motion: keyframe curves that move, turn, scale and show or hide the children
/// of an animator's object, found by their path of names from it ("Body/ArmL"; "" is the object
/// itself), and events at points of it. Built in code, fluently:
/// <code>new AnimationClip("Dig", 0.8f).Rotation("ArmR", (0, up), (0.4f, down), (0.8f, up)).Event(0.45f, "OnDigHit")</code>
/// Keys are (seconds from the start, value), in time order, within the clip. A clip is complete
/// once an animator plays it; adding to it after that is an error.
/// <para>Root motion: a position or rotation curve of the object itself ("") is not applied as a
/// pose; it moves the object by how much it changes, and only while the animator's
/// <see cref="Animator.ApplyRootMotion"/> is on (see there).</para>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurve> curves = new();
    private readonly List<AnimationEvent> events = new();
    private bool sealedForPlay;

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip \"{name}\" must last a positive, finite time.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }

    /// <summary>Starts over at the end; otherwise it holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>The events, in time order (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>True when a position or rotation curve drives the object itself (see root motion above).</summary>
    public bool HasRootMotion { get; private set; }

    internal IReadOnlyList<AnimationCurve> Curves => curves;

    /// <summary>Local position keys.</summary>
    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => Position(path, Ease.Linear, keys);

    public AnimationClip Position(string path, Ease ease, params (float Time, Vector3 Value)[] keys)
    {
        var (times, values) = Split(path, keys);
        return Add(new VectorCurve(path, CurveKind.Position, times, values, ease));
    }

    /// <summary>Local rotation keys as Euler angles in degrees, blended angle by angle (0 to 360 is a whole turn).</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Euler)[] keys) => Rotation(path, Ease.Linear, keys);

    public AnimationClip Rotation(string path, Ease ease, params (float Time, Vector3 Euler)[] keys)
    {
        var (times, values) = Split(path, keys);
        return Add(new RotationCurve(path, times, values, ease));
    }

    /// <summary>Local rotation keys as quaternions, blended along the shorter arc.</summary>
    public AnimationClip Rotation(string path, params (float Time, Quaternion Value)[] keys) => Rotation(path, Ease.Linear, keys);

    public AnimationClip Rotation(string path, Ease ease, params (float Time, Quaternion Value)[] keys)
    {
        var (times, values) = Split(path, keys);
        for (var i = 0; i < values.Length; i++) values[i] = Quaternion.Normalize(values[i]);
        return Add(new RotationCurve(path, times, values, ease));
    }

    /// <summary>Local scale keys.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Scale(path, Ease.Linear, keys);

    public AnimationClip Scale(string path, Ease ease, params (float Time, Vector3 Value)[] keys)
    {
        var (times, values) = Split(path, keys);
        return Add(new VectorCurve(path, CurveKind.Scale, times, values, ease));
    }

    /// <summary>Shows or hides the object at the path; each key holds until the next.</summary>
    public AnimationClip Active(string path, params (float Time, bool Value)[] keys)
    {
        var (times, values) = Split(path, keys);
        return Add(new ActiveCurve(path, times, values));
    }

    /// <summary>
    /// A float of the <typeparamref name="T"/> on the object at the path (a canvas group's alpha),
    /// written through <paramref name="set"/>; pass a static lambda so playing allocates nothing.
    /// </summary>
    public AnimationClip Property<T>(string path, Action<T, float> set, params (float Time, float Value)[] keys) where T : class =>
        Property(path, set, Ease.Linear, keys);

    public AnimationClip Property<T>(string path, Action<T, float> set, Ease ease, params (float Time, float Value)[] keys) where T : class
    {
        ArgumentNullException.ThrowIfNull(set);
        var (times, values) = Split(path, keys);
        return Add(new PropertyCurve<T>(path, set, times, values, ease));
    }

    /// <summary>An event at <paramref name="time"/> seconds (0 to <see cref="Length"/>).</summary>
    public AnimationClip Event(float time, string functionName, float floatParameter = 0f, int intParameter = 0, string? stringParameter = null)
    {
        CheckOpen();
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        CheckTime(time, nameof(time));
        var at = events.Count;
        while (at > 0 && events[at - 1].Time > time) at--;
        events.Insert(at, new AnimationEvent(time, functionName, floatParameter, intParameter, stringParameter));
        return this;
    }

    public override string ToString() => $"{Name} ({Length}s{(Loop ? ", loop" : "")})";

    /// <summary>Called when an animator first binds the clip: from then on it no longer changes.</summary>
    internal void Seal() => sealedForPlay = true;

    private AnimationClip Add(AnimationCurve curve)
    {
        curves.Add(curve);
        if (curve.IsRootMotion) HasRootMotion = true;
        return this;
    }

    private (float[] Times, T[] Values) Split<T>(string path, (float Time, T Value)[] keys)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(path);
        if (keys == null || keys.Length == 0) throw new ArgumentException($"Clip \"{Name}\": a curve of \"{path}\" needs at least one key.", nameof(keys));
        var times = new float[keys.Length];
        var values = new T[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            CheckTime(keys[i].Time, nameof(keys));
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"Clip \"{Name}\": the keys of \"{path}\" are not in time order ({keys[i - 1].Time}s before {keys[i].Time}s).", nameof(keys));
            times[i] = keys[i].Time;
            values[i] = keys[i].Value;
        }
        return (times, values);
    }

    private void CheckTime(float time, string parameter)
    {
        if (!(time >= 0 && time <= Length))
            throw new ArgumentOutOfRangeException(parameter, time, $"Clip \"{Name}\" runs from 0 to {Length}s.");
    }

    private void CheckOpen()
    {
        if (sealedForPlay) throw new InvalidOperationException($"Clip \"{Name}\" is already played by an animator and can no longer change.");
    }
}
