/*
 * Checks how sequences lay tweens, callbacks, pauses and nested sequences on one timeline, and how
 * that timeline plays, loops, completes and dies. Tests build a sequence, advance it with Tick or
 * Run, then compare box.F and box.G with values worked out from the elapsed time, and the shared
 * log with the expected order of callbacks. The float tweens from the helpers are linear, so a
 * value shows directly how far along its tween is. The last test covers the building steps that
 * must throw.
 */
using Engine;

[Collection(TweenCollection.Name)]
public sealed class SequenceTests : TweenTest
{
    /// <summary>
    /// A: F 0→1 (0..1 s); callback; B: F →3 (1..2 s) joined by C: G 0→1 (1..1.5 s); a 0.5 s pause;
    /// a callback at the end and one inserted at 0.25 s.
    /// </summary>
    private Sequence Build() => Tween.Sequence()
        .Append(FloatTo(1f, 1f).OnStart(Note("A start")).OnComplete(Note("A complete")))
        .AppendCallback(Note("after A"))
        .Append(FloatTo(3f, 1f).OnStart(() => log.Add($"B start at {box.F}")).OnComplete(Note("B complete")))
        .Join(Float2To(1f, 0.5f).OnStart(Note("C start")).OnComplete(Note("C complete")))
        .AppendInterval(0.5f)
        .AppendCallback(Note("last"))
        .InsertCallback(0.25f, Note("early"))
        .OnComplete(Note("sequence complete"));

    /// <summary>
    /// "B start at 1" carries a value on purpose: it shows that A had written its end value before
    /// B's start callback ran, even when one long frame covers both.
    /// </summary>
    private static readonly string[] Order =
    [
        "A start", "early", "A complete", "after A", "B start at 1", "C start",
        "C complete", "B complete", "last", "sequence complete",
    ];

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(10f)]
    public void EverythingHappensOnceInTimeOrderWhateverTheFrameLength(float step)
    {
        var sequence = Build();
        // The timeline lasts 1 + 1 + 0.5 = 2.5 s. A step of 0.05 gives 50 frames, while a step of
        // 10 gives a single frame that has to run the whole timeline in the same order.
        Run(step >= 2.5f ? step : 2.5f, step);
        Assert.Equal(Order, log);
        Assert.Equal(3f, box.F);
        Assert.Equal(1f, box.G);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void ItemsPlayAtTheirPlaceOnTheTimeline()
    {
        Build();
        Run(0.5f, 0.25f);
        Assert.Equal(0.5f, box.F, 4);
        // Now at 1.25 s: B is a quarter of the way from 1 to 3, so F is 1.5, and C is halfway
        // through its 0.5 s.
        Run(0.75f, 0.25f);
        Assert.Equal(1.5f, box.F, 4);
        Assert.Equal(0.5f, box.G, 4);
        // Now at 1.75 s: F is 1 + 2 * 0.75 = 2.5, and G stays at 1 because C ended at 1.5 s.
        Run(0.5f, 0.25f);
        Assert.Equal(2.5f, box.F, 4);
        Assert.Equal(1f, box.G);
        // Now at 2.25 s, inside the closing pause: B is done, but the callback placed after the
        // pause must still wait.
        Run(0.5f, 0.25f);
        Assert.Equal(3f, box.F);
        Assert.DoesNotContain("last", log);
        Run(0.25f, 0.25f);
        Assert.Equal("sequence complete", log[^1]);
    }

    [Fact]
    public void CompleteRunsWhatIsLeftInOrder()
    {
        var sequence = Build();
        Run(0.5f, 0.25f);
        // "A start" and "early" are already in the log, so matching the full Order shows that
        // Complete runs the remaining callbacks without repeating those two.
        sequence.Complete();
        Assert.Equal(Order, log);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void InsertPlacesATweenAtATimeAndPrependIntervalDelaysEverything()
    {
        Tween.Sequence()
            .Append(FloatTo(1f, 1f))
            .Insert(0.5f, Float2To(1f, 1f))
            .PrependInterval(1f)
            .OnComplete(Note("complete"));
        // The prepended second shifts both tweens: F runs from 1 to 2 s and G from 1.5 to 2.5 s.
        // At 1.75 s that gives 0.75 and 0.25, at 2.25 s G is at 0.75, and the sequence ends at 2.5
        // s.
        Tick(1f);
        Assert.Equal((0f, 0f), (box.F, box.G));
        Tick(0.75f);
        Assert.Equal(0.75f, box.F, 4);
        Assert.Equal(0.25f, box.G, 4);
        Tick(0.5f);
        Assert.Equal(0.75f, box.G, 4);
        Assert.Empty(log);
        Tick(0.25f);
        Assert.Equal(["complete"], log);
    }

    [Fact]
    public void ALaterTweenStartsFromWhereTheEarlierOneLeftTheValue()
    {
        box.F = 5f;
        Tween.Sequence().Append(FloatTo(10f, 1f)).Append(FloatTo(0f, 1f));
        // Halfway through the second tween, F is midway between 10 and 0. Had that tween taken its
        // start value when it was built, it would run from 5 and read 2.5 here.
        Tick(1.5f);
        Assert.Equal(5f, box.F, 4);
    }

    [Fact]
    public void RestartLoopsReplayTheTimelineFromTheCapturedStart()
    {
        // The warning pulse: up to 0.35 and back to 0, twice.
        int calls = 0, steps = 0;
        Tween.Sequence()
            .Append(FloatTo(0.35f, 0.5f))
            .Append(FloatTo(0f, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(2)
            .OnStepComplete(() => steps++)
            .OnComplete(Note("complete"));
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            Tick(0.25f);
            seen.Add(MathF.Round(box.F, 4));
        }
        // Each pass lasts 1 s, or four ticks. The second pass repeats the same four values because
        // the first tween starts again from the captured 0.
        Assert.Equal([0.175f, 0.35f, 0.175f, 0f, 0.175f, 0.35f, 0.175f, 0f], seen);
        Assert.Equal((2, 2), (calls, steps));
        Assert.Equal(["complete"], log);
    }

    [Fact]
    public void YoyoPlaysTheTimelineBackAndMeetsCallbacksOnBothWays()
    {
        Tween.Sequence()
            .Append(FloatTo(1f, 1f))
            .InsertCallback(0.5f, () => log.Add($"middle at {box.F}"))
            .SetLoops(2, LoopType.Yoyo);
        // 1.25 s is a quarter of a second into the way back, so F is 1 - 0.25 = 0.75. The callback
        // is met at 0.5 s and again at 1.5 s, both times with F at 0.5.
        Run(1.25f, 0.25f);
        Assert.Equal(0.75f, box.F, 4);
        Run(0.75f, 0.25f);
        Assert.Equal(0f, box.F);
        Assert.Equal(["middle at 0.5", "middle at 0.5"], log);
    }

    [Fact]
    public void SequencesNestAndTheirItemsPopInOneAfterAnother()
    {
        Sequence Item(string name, Func<TweenTest.Box, float> read, Action<TweenTest.Box, float> write) =>
            Tween.Sequence()
                .AppendCallback(Note(name + " shown"))
                .Append(Tween.To(box, read, write, 1f, 0.3f).SetEase(Ease.InFlash).OnComplete(Note(name + " full")));
        box.F = box.G = 0.5f;
        Tween.Sequence()
            .Append(Item("first", static b => b.F, static (b, v) => b.F = v))
            .Append(Item("second", static b => b.G, static (b, v) => b.G = v));
        // The second item starts exactly where the first ends, at 0.3 s, so its "shown" callback
        // belongs to the same frame as "first full".
        Run(0.3f, 0.1f);
        Assert.Equal(["first shown", "first full", "second shown"], log);
        Run(0.3f, 0.1f);
        Assert.Equal("second full", log[^1]);
        Assert.Equal((1f, 1f), (box.F, box.G));
    }

    [Fact]
    public void ALoopingTweenTakesItsWholeLengthOnTheTimeline()
    {
        Tween.Sequence()
            .Append(FloatTo(1f, 0.5f).SetLoops(2, LoopType.Yoyo).SetDelay(0.5f))
            .Append(Float2To(1f, 1f));
        // The first item takes 0.5 s of delay plus two loops of 0.5 s, 1.5 s in all. At 1.25 s it
        // is halfway back down, and G may not move before 1.5 s.
        Run(1.25f, 0.25f);
        Assert.Equal(0.5f, box.F, 4);
        Assert.Equal(0f, box.G);
        Run(0.5f, 0.25f);
        Assert.Equal(0f, box.F);
        Assert.Equal(0.25f, box.G, 4);
    }

    [Fact]
    public void KillingTheSequenceFromItsOwnCallbackStopsItThere()
    {
        Sequence sequence = default;
        // The variable is assigned before the lambda captures it, and the lambda reads it only
        // when it runs, by which time it holds the finished sequence.
        sequence = Tween.Sequence()
            .AppendCallback(Note("first"))
            .AppendCallback(() => sequence.Kill())
            .AppendCallback(Note("never"))
            .Append(FloatTo(1f, 1f))
            .OnComplete(Note("complete"))
            .OnKill(Note("kill"));
        // The tick is longer than the whole timeline, so only the kill can keep the later
        // callback, the tween and the completion from running within it.
        Tick(2f);
        Assert.Equal(["first", "kill"], log);
        Assert.Equal(0f, box.F);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void ADelayedSequenceStartsLate()
    {
        Tween.Sequence().Append(FloatTo(1f, 1f)).SetDelay(0.5f);
        // This tick uses up exactly the delay, so F is still 0 and the next half second is the
        // first that moves it.
        Tick(0.5f);
        Assert.Equal(0f, box.F);
        Tick(0.5f);
        Assert.Equal(0.5f, box.F, 4);
    }

    [Fact]
    public void BuildingMistakesAreRefused()
    {
        // Items can be added only until the sequence has started; one tick is enough to close it.
        // In the same way, a tween that has already run on its own cannot be appended.
        var started = Tween.Sequence().Append(FloatTo(1f, 1f));
        Tick(0.1f);
        Assert.Throws<InvalidOperationException>(() => started.Append(Float2To(1f, 1f)));

        var running = Float2To(1f, 1f);
        Tick(0.1f);
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(running));

        // Once appended, a tween belongs to its sequence: it cannot join a second one, be killed
        // through its own handle, or take new settings. A sequence cannot contain itself either.
        var inner = FloatTo(1f, 1f);
        var owner = Tween.Sequence().Append(inner);
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(inner));
        Assert.Throws<ArgumentException>(() => owner.Append(owner));
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
        Assert.Throws<InvalidOperationException>(() => inner.SetDelay(1f));

        // An endless tween has no finite length, so there would be no time at which a following
        // item could start.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(FloatTo(1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(default));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Sequence().AppendInterval(-1f));
        Assert.Throws<ArgumentException>(() => Tween.Sequence().SetLoops(2, LoopType.Incremental));
        Assert.Throws<InvalidOperationException>(() => ((Tween)Tween.Sequence()).SetEase(Ease.Linear));

        var ended = Tween.Sequence();
        ended.Kill();
        Assert.Throws<InvalidOperationException>(() => ended.AppendInterval(1f));
    }
}
