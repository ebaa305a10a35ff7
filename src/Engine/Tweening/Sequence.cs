namespace Engine;

/// <summary>
/// A handle to a sequence: tweens, pauses and callbacks on one timeline, played as one tween.
/// It is built before it starts (in the frame it is created); a tween placed in it stops running
/// on its own and plays when the sequence reaches it, reading its start value only then.
/// </summary>
public readonly struct Sequence : ITweenHandle
{
    private readonly Tween handle;

    internal Sequence(SequenceCore core) => handle = new Tween(core);

    TweenCore? ITweenHandle.Core => handle.Core;

    public static implicit operator Tween(Sequence sequence) => sequence.handle;

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        var timeline = Open();
        timeline.Add(timeline.Duration, Adopt(tween));
        return this;
    }

    /// <summary>Adds the tween alongside the last one appended, joined or inserted (at 0 if none).</summary>
    public Sequence Join(Tween tween)
    {
        var timeline = Open();
        timeline.Add(timeline.LastStart, Adopt(tween));
        return this;
    }

    /// <summary>Adds the tween at a time of the timeline; the timeline grows if it ends later.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Tween.CheckDuration(atTime, nameof(atTime));
        Open().Add(atTime, Adopt(tween));
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Tween.CheckDuration(seconds, nameof(seconds));
        Open().Duration += seconds;
        return this;
    }

    /// <summary>Adds a pause at the start, moving everything already placed later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Tween.CheckDuration(seconds, nameof(seconds));
        Open().Prepend(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timeline = Open();
        timeline.AddCallback(timeline.Duration, callback);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        Tween.CheckDuration(atTime, nameof(atTime));
        ArgumentNullException.ThrowIfNull(callback);
        Open().AddCallback(atTime, callback);
        return this;
    }

    private SequenceCore Open()
    {
        if (handle.Core is not SequenceCore core)
            throw new InvalidOperationException("The sequence has ended; build a new one.");
        if (core.Started || !core.IsRoot)
            throw new InvalidOperationException("A sequence can only be built before it starts and before it joins another sequence.");
        return core;
    }

    private TweenCore Adopt(Tween tween)
    {
        var child = tween.Core
            ?? throw new ArgumentException("The tween has ended or was never made.", nameof(tween));
        if (child == handle.Core)
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (!child.IsRoot)
            throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (child.Started)
            throw new ArgumentException("The tween has already started playing on its own.", nameof(tween));
        if (double.IsInfinity(child.FullDuration))
            throw new ArgumentException("A tween that loops without end cannot be placed in a sequence.", nameof(tween));
        return child;
    }
}
