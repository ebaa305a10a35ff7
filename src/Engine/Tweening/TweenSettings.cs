namespace Engine;

/// <summary>
/// Settings, callbacks and control of tweens and sequences, chained on their handles. On a handle
/// whose tween has ended they do nothing (and the queries answer false). Timing settings change
/// only before the tween starts and before it joins a sequence; the tweens inside a sequence are
/// played, paused and killed through their sequence.
/// </summary>
public static class TweenSettings
{
    /// <summary>Waits this many seconds before starting (once, not on every loop).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : struct, ITweenHandle
    {
        Tween.CheckDuration(seconds, nameof(seconds));
        if (Unstarted(tween) is { } core) core.Delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: without end).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : struct, ITweenHandle
    {
        if (loops != -1 && loops < 1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are 1 or more, or -1 for without end.");
        if (Unstarted(tween) is not { } core) return tween;
        if (type == LoopType.Incremental && core is SequenceCore)
            throw new ArgumentException("Incremental loops are for single tweens, not sequences.", nameof(type));
        core.Loops = loops;
        core.LoopType = type;
        return tween;
    }

    /// <summary>With true the tween runs on real time, untouched by the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : struct, ITweenHandle
    {
        if (Unstarted(tween) is { } core) core.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>The id <see cref="Tween.Kill(object, bool)"/> looks for; tweens made for a target already carry it.</summary>
    public static T SetId<T>(this T tween, object? id) where T : struct, ITweenHandle
    {
        if (tween.Core is { } core) core.Id = id;
        return tween;
    }

    /// <summary>With false the tween stays alive (and its handle active) after completing, until killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : struct, ITweenHandle
    {
        if (tween.Core is { } core) core.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Once, when the delay has passed and the tween first moves.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : struct, ITweenHandle =>
        On(tween, TweenEvent.Start, action);

    /// <summary>After every move that changed the tween's values.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : struct, ITweenHandle =>
        On(tween, TweenEvent.Update, action);

    /// <summary>At the end of every loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : struct, ITweenHandle =>
        On(tween, TweenEvent.StepComplete, action);

    /// <summary>When the tween reaches its end (for a tween in a looping sequence, on each pass).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : struct, ITweenHandle =>
        On(tween, TweenEvent.Complete, action);

    /// <summary>When the tween is killed, by a call or after completing; once.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : struct, ITweenHandle =>
        On(tween, TweenEvent.Kill, action);

    /// <summary>Alive: running, waiting, paused, or complete and kept by <see cref="SetAutoKill{T}"/>.</summary>
    public static bool IsActive<T>(this T tween) where T : struct, ITweenHandle => tween.Core != null;

    /// <summary>Alive, not paused and not yet at its end.</summary>
    public static bool IsPlaying<T>(this T tween) where T : struct, ITweenHandle => tween.Core is { IsPlaying: true };

    /// <summary>Stops the tween where it stands, or at its end with <paramref name="complete"/>.</summary>
    public static void Kill<T>(this T tween, bool complete = false) where T : struct, ITweenHandle
    {
        if (Own(tween, "killed") is not { } core) return;
        if (complete) core.Complete();
        core.Kill();
    }

    /// <summary>Jumps to the end, firing on the way what lies between. A tween looping without end is left alone.</summary>
    public static void Complete<T>(this T tween) where T : struct, ITweenHandle => Own(tween, "completed")?.Complete();

    public static T Pause<T>(this T tween) where T : struct, ITweenHandle
    {
        if (Own(tween, "paused") is { } core) core.Paused = true;
        return tween;
    }

    public static T Play<T>(this T tween) where T : struct, ITweenHandle
    {
        if (Own(tween, "played") is { } core) core.Paused = false;
        return tween;
    }

    /// <summary>Rewinds to before the delay, values back to their start (no callbacks), and plays.</summary>
    public static T Restart<T>(this T tween) where T : struct, ITweenHandle
    {
        Own(tween, "restarted")?.Restart();
        return tween;
    }

    public static Tween SetEase(this Tween tween, Ease ease)
    {
        Tween.CheckEase(ease);
        if (Unstarted(tween) is not { } core) return tween;
        if (core is not Tweener tweener)
            throw new InvalidOperationException("A sequence has no ease; ease the tweens in it.");
        tweener.Ease = ease;
        return tween;
    }

    /// <summary>Makes the end value an offset from the value at the start.</summary>
    public static Tween SetRelative(this Tween tween, bool relative = true)
    {
        if (Unstarted(tween) is { } core) ValueTween(core, "made relative").SetRelative(relative);
        return tween;
    }

    /// <summary>
    /// Plays from the end value to the current one: the property jumps to the end value now (to
    /// current + end if set relative before) and tweens back to where it was.
    /// </summary>
    public static Tween From(this Tween tween)
    {
        if (Unstarted(tween) is { } core) ValueTween(core, "reversed").ApplyFrom();
        return tween;
    }

    private static T On<T>(T tween, TweenEvent when, Action? action) where T : struct, ITweenHandle
    {
        tween.Core?.SetCallback(when, action);
        return tween;
    }

    private static TweenCore? Unstarted<T>(T tween) where T : struct, ITweenHandle
    {
        var core = tween.Core;
        if (core != null && (core.Started || !core.IsRoot))
            throw new InvalidOperationException("Tween settings can change only before it starts and before it joins a sequence.");
        return core;
    }

    private static TweenCore? Own<T>(T tween, string action) where T : struct, ITweenHandle
    {
        var core = tween.Core;
        if (core != null && !core.IsRoot)
            throw new InvalidOperationException($"A tween inside a sequence is {action} through its sequence.");
        return core;
    }

    private static IEndValueTween ValueTween(TweenCore core, string action) =>
        core as IEndValueTween
        ?? throw new InvalidOperationException($"Only tweens to an end value can be {action}; punches, shakes and sequences have none.");
}
