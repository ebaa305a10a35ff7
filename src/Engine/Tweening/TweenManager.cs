namespace Engine;

/// <summary>
/// Runs every tween. The frame loop calls <see cref="Tick"/> once per frame, after the routines.
/// Tweens advance in the order they were created. A tween created during a tick (in a tween
/// callback) first moves on the next tick; one created anywhere else in a frame moves in that
/// frame's tick, by the whole frame time. Tweens live on the main thread only.
/// </summary>
public static class TweenManager
{
    private const int DefaultTweenerCapacity = 200;
    private const int DefaultSequenceCapacity = 50;

    private static readonly List<TweenCore> active = new(DefaultTweenerCapacity + DefaultSequenceCapacity);
    private static readonly List<TweenCore> ended = new();
    private static readonly List<Action> poolTrims = new();
    private static bool ticking;

    internal static int TweenerCapacity { get; private set; } = DefaultTweenerCapacity;
    internal static int SequenceCapacity { get; private set; } = DefaultSequenceCapacity;

    /// <summary>Tweens and sequences running or waiting, not counting those inside sequences.</summary>
    public static int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < active.Count; i++)
                if (active[i].Alive && active[i].IsRoot) count++;
            return count;
        }
    }

    /// <summary>
    /// Advances every running tween by the frame's scaled seconds, or its real seconds for tweens
    /// set to ignore the time scale. A tween whose property or callback throws is killed (without
    /// its kill callback, which may fail the same way) and the error logged; the others run on.
    /// </summary>
    public static void Tick(float scaledDelta, float realDelta)
    {
        if (!(scaledDelta >= 0) || float.IsInfinity(scaledDelta))
            throw new ArgumentOutOfRangeException(nameof(scaledDelta), scaledDelta, "Frame time must be a finite number of seconds, 0 or more.");
        if (!(realDelta >= 0) || float.IsInfinity(realDelta))
            throw new ArgumentOutOfRangeException(nameof(realDelta), realDelta, "Frame time must be a finite number of seconds, 0 or more.");
        if (ticking) throw new InvalidOperationException("Tweens are already being ticked.");

        ticking = true;
        try
        {
            int count = active.Count;
            for (int i = 0; i < count; i++)
            {
                var core = active[i];
                if (!core.Alive || !core.IsRoot) continue;
                try
                {
                    core.Advance(core.IgnoreTimeScale ? realDelta : scaledDelta);
                }
                catch (Exception e)
                {
                    Log.Error($"A tween failed and was killed: {e}");
                    core.Kill(runCallbacks: false);
                }
            }
        }
        finally
        {
            ticking = false;
            Collect();
        }
    }

    /// <summary>Drops killed tweens and those taken into sequences from the run list; pools the killed.</summary>
    private static void Collect()
    {
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var core = active[i];
            if (!core.IsRoot) continue;
            if (core.Alive) active[kept++] = core;
            else ended.Add(core);
        }
        active.RemoveRange(kept, active.Count - kept);
        // Only now, with every entry of a sequence's tweens gone from the run list, pool them.
        for (int i = 0; i < ended.Count; i++) ended[i].ReturnToPool();
        ended.Clear();
    }

    internal static T Spawn<T>(double duration) where T : TweenCore, new()
    {
        var core = TweenPool<T>.Take();
        core.Spawn(duration);
        active.Add(core);
        return core;
    }

    internal static int Kill(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var core = active[i];
            if (!core.Alive || !core.IsRoot || !Equals(core.Id, target)) continue;
            if (complete) core.Complete();
            core.Kill();
            killed++;
        }
        return killed;
    }

    internal static void SetCapacity(int tweeners, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweeners);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        TweenerCapacity = tweeners;
        SequenceCapacity = sequences;
        active.Capacity = Math.Max(active.Capacity, tweeners + sequences);
        foreach (var trim in poolTrims) trim();
    }

    internal static void RegisterPool(Action trim) => poolTrims.Add(trim);

    /// <summary>Kills every tween without callbacks and restores the defaults (engine reset).</summary>
    internal static void Reset()
    {
        foreach (var core in active) core.Kill(runCallbacks: false);
        ticking = false;
        Collect();
        Tween.DefaultEase = Ease.OutQuad;
        Tween.Random = EngineRandom.Shared;
        SetCapacity(DefaultTweenerCapacity, DefaultSequenceCapacity);
    }
}
