namespace Engine;

/// <summary>
/// The clock of one tween or sequence: delay, loops, start and completion, callbacks, kill.
/// Everything is driven through <see cref="Goto"/>, which moves the tween to a local time (delay
/// included) and fires what that move crosses. Roots are advanced by <see cref="TweenManager"/>;
/// a tween inside a sequence is moved by its sequence and has no clock of its own.
/// Instances are pooled: <see cref="Version"/> changes on kill, so stale handles go inert.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Summed frame times fall a hair short of round durations; this much short still ends.</summary>
    internal const double EndTolerance = 1e-6;

    internal int Version;
    internal bool Alive;
    internal SequenceCore? Parent;
    internal object? Id;

    internal float Delay;
    internal double Duration;
    internal int Loops;
    internal LoopType LoopType;
    internal bool IgnoreTimeScale;
    internal bool AutoKill;
    internal bool Paused;

    internal bool Started;
    internal bool AtEnd;
    internal double Elapsed;
    private bool beforeStart;
    private int completedLoops;
    private bool busy;

    private readonly Action?[] callbacks = new Action?[(int)TweenEvent.Kill + 1];

    /// <summary>A tween of no length plays once, whatever its loops say.</summary>
    internal int LoopCount => Duration > 0 ? Loops : 1;
    internal double FullDuration => LoopCount < 0 ? double.PositiveInfinity : Delay + Duration * LoopCount;
    internal bool IsRoot => Parent == null;
    internal bool IsPlaying => Alive && !Paused && !AtEnd;

    internal TweenCore Root
    {
        get
        {
            var core = this;
            while (core.Parent != null) core = core.Parent;
            return core;
        }
    }

    /// <summary>Takes the tween from the pool: fresh state, the given duration, the manager's defaults.</summary>
    internal void Spawn(double duration)
    {
        Alive = true;
        Duration = duration;
        Loops = 1;
        LoopType = LoopType.Restart;
        AutoKill = true;
    }

    /// <summary>Clears everything a pooled instance must not carry over; the version stays.</summary>
    internal virtual void Clear()
    {
        Alive = false;
        Parent = null;
        Id = null;
        Delay = 0;
        Duration = 0;
        IgnoreTimeScale = Paused = Started = AtEnd = beforeStart = busy = false;
        Elapsed = 0;
        completedLoops = 0;
        Array.Clear(callbacks);
    }

    /// <summary>Called once, when the tween first leaves its delay: tweeners read their start value.</summary>
    protected abstract void Begin();

    /// <summary>Shows the tween at a position of a loop; a negative position means before the start.</summary>
    protected abstract void Render(int loop, double position, bool silent);

    /// <summary>Frame step of a root: scaled or real seconds, as the tween asked.</summary>
    internal void Advance(double seconds)
    {
        if (Paused || AtEnd) return;
        RunGuarded(Elapsed + seconds);
        if (Alive && AtEnd && AutoKill) Kill();
    }

    /// <summary>Jumps a root to its end, firing on the way what lies between; endless loops have no end.</summary>
    internal void Complete()
    {
        if (LoopCount < 0) return;
        RunGuarded(FullDuration);
        if (Alive && AtEnd && AutoKill) Kill();
    }

    /// <summary>Rewinds a root to before its delay (values back to their start, no callbacks) and plays it.</summary>
    internal void Restart()
    {
        RunGuarded(-1, silent: true);
        Paused = false;
    }

    private void RunGuarded(double time, bool silent = false)
    {
        if (busy)
            throw new InvalidOperationException("A tween cannot be completed or restarted from its own callbacks.");
        busy = true;
        try { Goto(time, silent); }
        finally { busy = false; }
    }

    /// <summary>
    /// Moves to local time <paramref name="t"/> (delay included; below 0 is before the start).
    /// Forward moves fire start, update, step and completion callbacks; backward moves fire only the
    /// update.
    /// A silent move is a rewind: it changes values and fires nothing.
    /// </summary>
    internal void Goto(double t, bool silent)
    {
        double full = FullDuration;
        bool toEnd = t >= full - EndTolerance;
        bool before = !toEnd && t < Delay;
        double time = toEnd ? full : Math.Max(t, 0);
        if (time == Elapsed && toEnd == AtEnd && before == beforeStart && Started) return;

        bool forward = time > Elapsed || (toEnd && !AtEnd);
        Elapsed = time;
        beforeStart = before;
        if (!Started)
        {
            if (before || silent) return;
            Started = true;
            Begin();
            if (!Fire(TweenEvent.Start)) return;
        }

        int loop;
        double position;
        if (toEnd) { loop = LoopCount - 1; position = Duration; }
        else if (before) { loop = 0; position = -1; }
        else if (Duration <= 0) { loop = 0; position = 0; }
        else
        {
            double played = time - Delay;
            loop = (int)Math.Floor(played / Duration);
            position = played - loop * Duration;
        }

        bool completing = toEnd && !AtEnd;
        AtEnd = toEnd;
        Render(loop, position, silent);
        if (!Root.Alive) return;

        int done = toEnd ? LoopCount : loop;
        if (silent)
        {
            completedLoops = done;
            return;
        }
        if (!Fire(TweenEvent.Update)) return;
        if (!forward)
        {
            completedLoops = done;
            return;
        }
        while (completedLoops < done)
        {
            completedLoops++;
            if (!Fire(TweenEvent.StepComplete)) return;
        }
        if (completing) Fire(TweenEvent.Complete);
    }

    internal void SetCallback(TweenEvent when, Action? action) => callbacks[(int)when] = action;

    private bool Fire(TweenEvent when) => Fire(callbacks[(int)when]);

    /// <summary>Runs a callback; false when it killed the tween (the move must stop there).</summary>
    protected bool Fire(Action? action)
    {
        if (action == null) return true;
        action();
        return Root.Alive;
    }

    /// <summary>Ends the tween where it stands; handles go inert at once, the pool takes it on the next tick.</summary>
    /// <remarks>A sequence kills its tweens first, then runs its own kill callback.</remarks>
    internal void Kill(bool runCallbacks = true)
    {
        if (!Alive) return;
        Alive = false;
        Version++;
        KillChildren(runCallbacks);
        if (runCallbacks) callbacks[(int)TweenEvent.Kill]?.Invoke();
    }

    protected virtual void KillChildren(bool runCallbacks) { }

    /// <summary>Clears the instance and hands it to the pool of its kind (a sequence takes its tweens along).</summary>
    internal abstract void ReturnToPool();
}

/// <summary>The moments a tween calls back; <see cref="Kill"/> stays last (it sizes the callback table).</summary>
internal enum TweenEvent { Start, Update, StepComplete, Complete, Kill }
