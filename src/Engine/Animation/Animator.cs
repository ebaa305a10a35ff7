using System.Numerics;

namespace Engine;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game seconds: slow motion and pauses of the time scale slow or stop it.</summary>
    Normal,

    /// <summary>Real seconds, whatever the time scale (screen transitions).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays the states of its <see cref="Controller"/> on this object's children. One layer (0).
/// <para>Each frame, after the tweens and before LateUpdate, an enabled animator on an active
/// object moves its state on by the frame's seconds × <see cref="Speed"/> × the state's speed,
/// poses the children its clip animates, moves the object by the clip's root motion when
/// <see cref="ApplyRootMotion"/> is on, delivers the events whose points it passed to the
/// <see cref="IAnimationEventReceiver"/>s on this object, and at the end of a clip that does not
/// loop goes on to the state's follower, if it has one.</para>
/// <para>An event fires once each time playback passes its point: across a loop's wrap, several in
/// one long frame, in time order; one at the very start of a state fires on the state's first
/// frame; at speed 0 none fire. A state played, or a change of enabled or active, from inside an
/// event ends that frame's delivery.</para>
/// <para>State behaviours (<see cref="AddBehaviour{T}"/>) hear every state enter and exit as it
/// happens (a restart is an exit and an enter), and a move each frame root motion moved the object.
/// A disabled animator keeps its state and resumes where it stopped.</para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Most passes of a looping state one frame plays through; a longer frame drops its earliest passes.</summary>
    public const int MaxPassesPerFrame = 100;

    private readonly List<StateMachineBehaviour> behaviours = new();
    private readonly Dictionary<AnimationClip, ClipBinding> bindings = new();
    private readonly List<IAnimationEventReceiver> receivers = new();
    private AnimatorController? controller;
    private AnimatorState? state;
    private ClipBinding? binding;
    // Clip seconds played in the current state, from its start, across loops.
    private double time;
    private bool entered, startPending, poseDirty;
    // Moves on with every state change, so a loop can tell when a callback changed the state under it.
    private int serial;
    private float speed = 1f;
    internal int driverSlot = -1;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (value == controller) return;
            value?.Validate();
            var left = CurrentInfo();
            var wasIn = entered;
            controller = value;
            state = null;
            binding = null;
            entered = false;
            bindings.Clear();
            serial++;
            if (wasIn) NotifyStateExit(left, 0);
        }
    }

    /// <summary>Playback speed multiplier; 1 is normal speed, 0 freezes the pose.</summary>
    public float Speed
    {
        get => speed;
        set => speed = CheckSpeed(value, nameof(value));
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>
    /// While on, the position and rotation curves of the object itself ("" in a clip) move it by
    /// how much they change each frame, read in the object's own frame (forward is its forward),
    /// added to wherever code has put it. While off, those curves are ignored and the object stays
    /// where code puts it. Children are posed either way.
    /// </summary>
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>FNV-1a of the name: the same number in every run, unlike string hash codes.</summary>
    public static int StringToHash(string? name)
    {
        if (name == null) return 0;
        var hash = 2166136261u;
        foreach (var c in name) hash = (hash ^ c) * 16777619u;
        return (int)hash;
    }

    /// <summary>Plays <paramref name="stateName"/> from its start, restarting it if it is the state playing.</summary>
    public void Play(string stateName) => Play(stateName, -1, 0f);

    /// <summary>
    /// Plays <paramref name="stateName"/> from <paramref name="normalizedTime"/> (0 its start, 1 the
    /// end of its first pass). Layer -1 or 0; an unknown state or layer is logged and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!(normalizedTime >= 0) || float.IsInfinity(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "A state plays from a finite normalized time of 0 or more.");
        if (layer is not (-1 or 0))
        {
            Log.Error($"\"{Name}\" animates one layer; layer {layer} cannot play \"{stateName}\".");
            return;
        }
        var next = controller?.Find(stateName);
        if (next == null)
        {
            Log.Error($"\"{Name}\" has no animator state \"{stateName}\".");
            return;
        }
        Enter(next, (double)normalizedTime * next.Clip.Length);
    }

    /// <summary>The state playing on <paramref name="layer"/> (only 0 exists), or <see cref="AnimatorStateInfo.None"/>.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (layer == 0) return CurrentInfo();
        Log.Error($"\"{Name}\" animates one layer; it has no layer {layer}.");
        return AnimatorStateInfo.None;
    }

    public bool IsInState(string stateName) => state != null && state.Name == stateName;

    /// <summary>Finds the animated children again (after the hierarchy under the object changed).</summary>
    public void Rebind()
    {
        bindings.Clear();
        if (state != null) binding = Bind(state.Clip);
        poseDirty = true;
    }

    /// <summary>Adds a behaviour that hears the enter, exit and move of every state.</summary>
    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var behaviour = new T();
        behaviours.Add(behaviour);
        return behaviour;
    }

    /// <summary>Playback call: a state of layer <paramref name="layer"/> was entered.</summary>
    public void NotifyStateEnter(AnimatorStateInfo state, int layer) => Notify(StateEvent.Enter, state, layer);

    /// <summary>Playback call: a state of layer <paramref name="layer"/> was left.</summary>
    public void NotifyStateExit(AnimatorStateInfo state, int layer) => Notify(StateEvent.Exit, state, layer);

    /// <summary>Playback call: a state of layer <paramref name="layer"/> moved the object (root motion).</summary>
    public void NotifyStateMove(AnimatorStateInfo state, int layer) => Notify(StateEvent.Move, state, layer);

    protected override void OnEnable() => AnimatorDriver.Add(this);

    protected override void OnDisable() => AnimatorDriver.Remove(this);

    internal static float CheckSpeed(float value, string parameter)
    {
        if (!(value >= 0) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(parameter, value, "An animation speed is a finite number of 0 or more.");
        return value;
    }

    /// <summary>One frame of playback; the driver calls it for each live animator.</summary>
    internal void Tick(float scaledDelta, float realDelta)
    {
        if (state == null)
        {
            var first = controller?.DefaultState;
            if (first == null) return;
            Enter(first, 0);
            if (state == null || !IsActiveAndEnabled) return;
        }
        var delta = UpdateMode == AnimatorUpdateMode.UnscaledTime ? realDelta : scaledDelta;
        var step = (double)delta * speed * state.Speed;
        if (step > 0) Advance(step);
        else if (poseDirty) Pose(time);
    }

    private void Enter(AnimatorState next, double startTime)
    {
        var left = CurrentInfo();
        var wasIn = entered;
        state = next;
        binding = Bind(next.Clip);
        time = startTime;
        startPending = poseDirty = true;
        entered = false;
        var mine = ++serial;
        if (wasIn)
        {
            NotifyStateExit(left, 0);
            // An exit handler that played another state has already announced it.
            if (serial != mine) return;
        }
        entered = true;
        NotifyStateEnter(CurrentInfo(), 0);
    }

    private void Advance(double step)
    {
        var current = state!;
        var b = binding!;
        var clip = current.Clip;
        double from = time, to = from + step;
        var includeFrom = startPending;
        startPending = false;
        time = to;
        if (!clip.Loop && from >= clip.Length && !includeFrom)
        {
            // Done: the last pose holds.
            if (poseDirty) Pose(to);
            return;
        }

        var mine = serial;
        Pose(to);
        if (ApplyRootMotion && clip.HasRootMotion)
        {
            MoveRoot(b, from, to);
            NotifyStateMove(CurrentInfo(), 0);
        }
        if (!StillPlaying(mine) || !FireEvents(b, from, to, includeFrom, mine)) return;
        if (!clip.Loop && to >= clip.Length && current.Next != null) Enter(controller!.Find(current.Next)!, 0);
    }

    /// <summary>No callback changed the state, disabled the animator or deactivated its object.</summary>
    private bool StillPlaying(int mine) => serial == mine && IsActiveAndEnabled;

    private void Pose(double at)
    {
        poseDirty = false;
        var b = binding!;
        var sample = ClipTime(b.Clip, at);
        var curves = b.Curves;
        var targets = b.Targets;
        for (var i = 0; i < curves.Length; i++)
        {
            var target = targets[i];
            if (target != null && !curves[i].IsRootMotion) curves[i].Apply(target, sample);
        }
    }

    private static float ClipTime(AnimationClip clip, double at) =>
        (float)(clip.Loop ? at % clip.Length : Math.Min(at, clip.Length));

    /// <summary>Delivers each event whose point lies in (from, to] (or [from, to] at a state's start), pass by pass.</summary>
    private bool FireEvents(ClipBinding b, double from, double to, bool includeFrom, int mine)
    {
        var events = b.Events;
        if (events.Length == 0) return true;
        double length = b.Clip.Length;
        long firstPass = 0, lastPass = 0;
        if (b.Clip.Loop)
        {
            firstPass = (long)Math.Floor(from / length);
            lastPass = (long)Math.Floor(to / length);
            if (lastPass - firstPass >= MaxPassesPerFrame) firstPass = lastPass - MaxPassesPerFrame + 1;
        }
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var offset = pass * length;
            for (var i = 0; i < events.Length; i++)
            {
                var at = offset + events[i].Time;
                if (at > to) break;
                if (at < from || (at == from && !includeFrom)) continue;
                Dispatch(b, in events[i]);
                if (!StillPlaying(mine)) return false;
            }
        }
        return true;
    }

    private void Dispatch(ClipBinding b, in AnimationEvent e)
    {
        receivers.Clear();
        SceneObject.GetComponents(receivers);
        var heard = false;
        for (var i = 0; i < receivers.Count; i++)
        {
            var receiver = receivers[i];
            if (receiver is Component { Enabled: false }) continue;
            heard = true;
            try
            {
                receiver.OnAnimationEvent(in e);
            }
            catch (Exception ex)
            {
                Lifecycle.Report(ex, $"{receiver.GetType().Name}.OnAnimationEvent(\"{e.FunctionName}\") on \"{Name}\"");
            }
        }
        receivers.Clear();
        if (!heard && !b.ReportedUnheard)
        {
            b.ReportedUnheard = true;
            Log.Error($"\"{Name}\": event \"{e.FunctionName}\" of clip \"{b.Clip.Name}\" has no receiver on the object.");
        }
    }

    /// <summary>Moves the object by the change of its root curves over (from, to], pass by pass for a loop.</summary>
    private void MoveRoot(ClipBinding b, double from, double to)
    {
        var clip = b.Clip;
        float length = clip.Length;
        var move = Vector3.Zero;
        var turn = Quaternion.Identity;
        if (!clip.Loop)
        {
            RootSegment(b, ClipTime(clip, from), ClipTime(clip, to), ref move, ref turn);
        }
        else
        {
            var firstPass = (long)Math.Floor(from / length);
            var lastPass = (long)Math.Floor(to / length);
            var start = (float)(from - firstPass * (double)length);
            var end = (float)(to - lastPass * (double)length);
            if (firstPass == lastPass)
            {
                RootSegment(b, start, end, ref move, ref turn);
            }
            else
            {
                RootSegment(b, start, length, ref move, ref turn);
                var whole = Math.Min(lastPass - firstPass - 1, MaxPassesPerFrame);
                for (var i = 0L; i < whole; i++) RootSegment(b, 0f, length, ref move, ref turn);
                RootSegment(b, 0f, end, ref move, ref turn);
            }
        }
        var t = Transform;
        t.LocalPosition += Vector3.Transform(move, t.LocalRotation);
        t.LocalRotation *= turn;
    }

    private static void RootSegment(ClipBinding b, float start, float end, ref Vector3 move, ref Quaternion turn)
    {
        // Each piece of movement is read in the frame the object has turned to by then.
        if (b.RootPosition != null) move += Vector3.Transform(b.RootPosition.Sample(end) - b.RootPosition.Sample(start), turn);
        if (b.RootRotation != null) turn *= Quaternion.Inverse(b.RootRotation.Sample(start)) * b.RootRotation.Sample(end);
    }

    private AnimatorStateInfo CurrentInfo() =>
        state == null ? AnimatorStateInfo.None : new(state.Name, (float)(time / state.Clip.Length), state.Clip.Length, state.Clip.Loop);

    private ClipBinding Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var found)) return found;
        clip.Seal();
        var b = new ClipBinding(clip);
        for (var i = 0; i < b.Curves.Length; i++)
        {
            var curve = b.Curves[i];
            var at = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
            var target = at == null ? null : curve.Resolve(at);
            if (target == null)
            {
                Log.Error(at == null
                    ? $"\"{Name}\": clip \"{clip.Name}\" animates \"{curve.Path}\", which is not below it."
                    : $"\"{Name}\": clip \"{clip.Name}\" animates a {curve.Kind} of \"{curve.Path}\", which has nothing to take it.");
                continue;
            }
            b.Targets[i] = target;
            if (curve.IsRootMotion)
            {
                if (curve is VectorCurve position) b.RootPosition ??= position;
                else b.RootRotation ??= (RotationCurve)curve;
            }
        }
        bindings.Add(clip, b);
        return b;
    }

    private void Notify(StateEvent kind, AnimatorStateInfo state, int layer)
    {
        foreach (var b in behaviours)
        {
            try
            {
                switch (kind)
                {
                    case StateEvent.Enter: b.OnStateEnter(this, state, layer); break;
                    case StateEvent.Exit: b.OnStateExit(this, state, layer); break;
                    case StateEvent.Move: b.OnStateMove(this, state, layer); break;
                }
            }
            catch (Exception e)
            {
                Lifecycle.Report(e, $"{b.GetType().Name}.OnState{kind} on \"{Name}\"");
            }
        }
    }

    private enum StateEvent { Enter, Exit, Move }

    /// <summary>A clip as this animator plays it: the object each curve writes to (null when missing).</summary>
    private sealed class ClipBinding
    {
        public ClipBinding(AnimationClip clip)
        {
            Clip = clip;
            Curves = [.. clip.Curves];
            Events = [.. clip.Events];
            Targets = new object?[Curves.Length];
        }

        public readonly AnimationClip Clip;
        public readonly AnimationCurve[] Curves;
        public readonly AnimationEvent[] Events;
        public readonly object?[] Targets;
        public VectorCurve? RootPosition;
        public RotationCurve? RootRotation;
        public bool ReportedUnheard;
    }
}
