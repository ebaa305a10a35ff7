namespace Engine;

/// <summary>
/// A timeline of tweens and callbacks. Moving it sweeps a playhead over the timeline in steps
/// that stop at every start and end of an item, so whatever a move crosses happens in time order,
/// however long the frame. Items with the same start run in the order they were added.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private const double BeforeStart = -1;

    private struct Item
    {
        public double Start;
        public TweenCore? Tween;
        public Action? Callback;
        public readonly double End => Tween == null ? Start : Start + Tween.FullDuration;
    }

    // Room for the longest sequences a game builds at play (a bombing run of a dozen steps), so a
    // pooled sequence taken up by a longer one than before does not grow its list mid-play.
    private const int ReservedItems = 16;

    private readonly List<Item> items = new(ReservedItems);
    private double lastStart;
    private double playhead = BeforeStart;
    private int playLoop;

    internal void Add(double start, TweenCore tween)
    {
        tween.Parent = this;
        Insert(new Item { Start = start, Tween = tween });
        lastStart = start;
    }

    internal void AddCallback(double at, Action callback) => Insert(new Item { Start = at, Callback = callback });

    /// <summary>Where <c>Join</c> places a tween: with the last one added by append, join or insert.</summary>
    internal double LastStart => lastStart;

    internal void Prepend(double seconds)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.Start += seconds;
            items[i] = item;
        }
        lastStart += seconds;
        Duration += seconds;
    }

    private void Insert(Item item)
    {
        int at = items.Count;
        while (at > 0 && items[at - 1].Start > item.Start) at--;
        items.Insert(at, item);
        Duration = Math.Max(Duration, item.End);
    }

    protected override void Begin()
    {
        playhead = BeforeStart;
        playLoop = 0;
    }

    protected override void Render(int loop, double position, bool silent)
    {
        // A rewind jumps straight there; playing walks through every loop boundary it crosses.
        if (silent) playLoop = loop;
        while (playLoop < loop)
        {
            if (!Sweep(LoopEnd(playLoop), silent)) return;
            playLoop++;
            if (LoopType == LoopType.Restart && !Sweep(BeforeStart, silent: true)) return;
        }
        while (playLoop > loop)
        {
            if (!Sweep(LoopStart(playLoop), silent)) return;
            playLoop--;
            if (LoopType == LoopType.Restart && !Sweep(Duration, silent: true)) return;
        }
        Sweep(position < 0 ? BeforeStart : PlayheadAt(loop, position), silent);
    }

    private bool Mirrored(int loop) => LoopType == LoopType.Yoyo && loop % 2 == 1;
    private double PlayheadAt(int loop, double position) => Mirrored(loop) ? Duration - position : position;
    private double LoopEnd(int loop) => Mirrored(loop) ? 0 : Duration;
    private double LoopStart(int loop) => Mirrored(loop) ? Duration : BeforeStart;

    /// <summary>Moves the playhead to <paramref name="target"/>; false when a callback killed the sequence.</summary>
    private bool Sweep(double target, bool silent)
    {
        if (playhead == target) return true;
        bool forward = target > playhead;
        while (true)
        {
            double next = NextStop(target, forward);
            if (!ReachAll(next, forward, silent)) return false;
            playhead = next;
            if (forward ? next >= target : next <= target) return true;
        }
    }

    /// <summary>
    /// Brings every item to the next stop. Forward, items go in timeline order, so a callback runs
    /// after the tweens before it and before those placed after it at the same time. Backward
    /// (a yoyo on its way back), the tweens are moved first and the callbacks met run after them.
    /// A callback runs when the playhead arrives at it from either side, never on a rewind.
    /// </summary>
    private bool ReachAll(double next, bool forward, bool silent)
    {
        if (forward)
        {
            for (int i = 0; i < items.Count; i++)
                if (!Reach(items[i], next, forward, silent, tweens: true, callbacks: true)) return false;
            return true;
        }
        for (int i = items.Count - 1; i >= 0; i--)
            if (!Reach(items[i], next, forward, silent, tweens: true, callbacks: false)) return false;
        for (int i = items.Count - 1; i >= 0; i--)
            if (!Reach(items[i], next, forward, silent, tweens: false, callbacks: true)) return false;
        return true;
    }

    private bool Reach(in Item item, double next, bool forward, bool silent, bool tweens, bool callbacks)
    {
        if (item.Tween != null)
        {
            if (!tweens) return true;
            item.Tween.Goto(next - item.Start, silent);
            return Root.Alive;
        }
        if (!callbacks || silent) return true;
        bool crossed = forward
            ? playhead < item.Start && item.Start <= next
            : next <= item.Start && item.Start < playhead;
        return !crossed || Fire(item.Callback);
    }

    /// <summary>
    /// The first start or end of an item between the playhead and the target, or the target. A stop
    /// a hair past the target counts as reached, as frame times add up a hair short of round times.
    /// </summary>
    private double NextStop(double target, bool forward)
    {
        double sign = forward ? 1 : -1;
        double nearest = double.PositiveInfinity;
        for (int i = 0; i < items.Count; i++)
        {
            double start = (items[i].Start - playhead) * sign, end = (items[i].End - playhead) * sign;
            if (start > 0 && start < nearest) nearest = start;
            if (end > 0 && end < nearest) nearest = end;
        }
        double toTarget = (target - playhead) * sign;
        return nearest <= toTarget + EndTolerance ? playhead + nearest * sign : target;
    }

    protected override void KillChildren(bool runCallbacks)
    {
        for (int i = 0; i < items.Count; i++) items[i].Tween?.Kill(runCallbacks);
    }

    internal override void Clear()
    {
        base.Clear();
        for (int i = 0; i < items.Count; i++) items[i].Tween?.ReturnToPool();
        items.Clear();
        lastStart = 0;
        playhead = BeforeStart;
        playLoop = 0;
    }

    internal override void ReturnToPool() => TweenPool<SequenceCore>.Return(this);
}
