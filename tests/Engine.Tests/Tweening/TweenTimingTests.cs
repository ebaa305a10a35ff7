/*
 * Checks the value a tween has at a given time: the shape of each ease, delays, loop kinds,
 * relative and reversed ends, and scaled against real time. Tests let box.F or box.G run for an
 * exact number of seconds and compare it with the value worked out by hand. Values in mid-flight
 * are compared to four places, but end values exactly, because a finished tween has to land on its
 * end without rounding error.
 */
using Engine;

[Collection(TweenCollection.Name)]
public sealed class TweenTimingTests : TweenTest
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 2.5f)]
    [InlineData(Ease.InQuad, 0.5f, 2.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 7.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 1.25f)]
    [InlineData(Ease.InCubic, 0.5f, 1.25f)]
    [InlineData(Ease.OutCubic, 0.5f, 8.75f)]
    [InlineData(Ease.InOutCubic, 0.75f, 9.375f)]
    [InlineData(Ease.OutSine, 0.5f, 7.0710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 1.4644661f)]
    [InlineData(Ease.InBack, 0.5f, -0.876975f)]
    [InlineData(Ease.OutBack, 0.5f, 10.876975f)]
    [InlineData(Ease.Flash, 1f / 3f, 10f)]
    [InlineData(Ease.Flash, 0.5f, 5f)]
    public void ValueAtAFractionOfTheDurationFollowsTheEase(Ease ease, float fraction, float expected)
    {
        // F runs from 0 to 10, so the expected value is ten times the eased fraction: InQuad at
        // 0.5 gives 0.25, hence 2.5. The back eases leave the range, below 0 or above 10.
        Tween.To(box, static b => b.F, static (b, v) => b.F = v, 10f, 2f).SetEase(ease);
        Tick(2f * fraction);
        Assert.Equal(expected, box.F, 4);
    }

    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory, MemberData(nameof(AllEases))]
    public void EveryEaseLandsExactlyOnTheEndValue(Ease ease)
    {
        box.F = 0.1f;
        var tween = Tween.To(box, static b => b.F, static (b, v) => b.F = v, 0.7f, 0.3f).SetEase(ease);
        // 0.3 s is 13.5 of these frames, so no frame falls on the end and the last one overshoots
        // it.
        Run(1f, 1f / 45f);
        Assert.Equal(0.7f, box.F);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void TheDefaultEaseIsOutQuadAndCanBeChangedForLaterTweens()
    {
        var before = Tween.To(box, static b => b.F, static (b, v) => b.F = v, 10f, 1f);
        // The default is taken when a tween is made: the first keeps OutQuad and reads 7.5
        // halfway, the second is linear and reads 5.
        Tween.DefaultEase = Ease.Linear;
        Tween.To(box, static b => b.G, static (b, v) => b.G = v, 10f, 1f);
        Tick(0.5f);
        Assert.Equal(7.5f, box.F, 4);
        Assert.Equal(5f, box.G, 4);
        Assert.True(before.IsActive());
    }

    [Fact]
    public void DelayHoldsTheStartOnceThenTheLoopsPlay()
    {
        box.F = 2f;
        FloatTo(10f, 1f).SetDelay(1f).SetLoops(2).OnStart(Note("start")).OnComplete(Note("complete"));
        Tick(0.5f);
        Assert.Equal(2f, box.F);
        Assert.Empty(log);
        // 1.5 s in all, less the 1 s delay, is halfway from 2 to 10. One more second gives 6
        // again, because the second loop starts without another delay.
        Tick(1f);
        Assert.Equal(6f, box.F, 4);
        Assert.Equal(["start"], log);
        Tick(1f);
        Assert.Equal(6f, box.F, 4);
        Tick(0.5f);
        Assert.Equal(10f, box.F);
        Assert.Equal(["start", "complete"], log);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 2.5f, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.25f, 2.5f, 10f)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 25f, 30f)]
    public void LoopsPlayTheirCountAndEndWhereTheirKindSays(LoopType type, int loops, float probe, float atProbe, float final)
    {
        int steps = 0, completes = 0;
        FloatTo(10f, 1f).SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(() => completes++);
        // For example, Yoyo at 2.25 s is a quarter into its third, forward pass and reads 2.5,
        // while Incremental at 2.5 s has two finished loops worth 20 plus half of the third, 25.
        Run(probe, 0.25f);
        Assert.Equal(atProbe, box.F, 4);
        // Runs on to one second past the last loop, so an extra step or completion would be
        // counted.
        Run(loops + 1 - probe, 0.25f);
        Assert.Equal(final, box.F);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteAndCompleteLeavesThemRunning()
    {
        int steps = 0;
        var tween = FloatTo(10f, 1f).SetLoops(-1).OnStepComplete(() => steps++).OnComplete(Note("complete"));
        Run(10.5f, 0.25f);
        Assert.Equal(5f, box.F, 4);
        Assert.Equal(10, steps);
        tween.Complete();
        Assert.True(tween.IsPlaying());
        Assert.Empty(log);
    }

    [Fact]
    public void ScaledTweensReadGameTimeAndRealTimeTweensIgnoreTheScale()
    {
        FloatTo(1f, 1f);
        var real = Float2To(1f, 1f).SetUpdate(true);
        // The first argument is game time and the second real time: F moves a quarter of the way,
        // while G finishes its full second.
        TweenManager.Tick(0.25f, 1f);
        Assert.Equal(0.25f, box.F, 4);
        Assert.Equal(1f, box.G);
        Assert.False(real.IsActive());
    }

    [Fact]
    public void ATweenMadeInATweenCallbackFirstMovesOnTheNextTick()
    {
        FloatTo(1f, 0.5f).OnComplete(() => Float2To(10f, 1f));
        Tick(0.5f);
        Assert.Equal(1f, box.F);
        // The new tween must not use any of the tick that created it; the next half second takes
        // it halfway, to 5.
        Assert.Equal(0f, box.G);
        Tick(0.5f);
        Assert.Equal(5f, box.G, 4);
    }

    [Fact]
    public void AZeroLengthTweenSetsItsEndOnItsFirstTick()
    {
        FloatTo(4f, 0f).OnComplete(Note("complete"));
        Tick(0f);
        Assert.Equal(4f, box.F);
        Assert.Equal(["complete"], log);
    }

    [Fact]
    public void RelativeEndsAreOffsetsFromTheStartAndFromJumpsAtOnce()
    {
        box.F = 3f;
        FloatTo(2f, 1f).SetRelative();
        Run(1f, 0.25f);
        Assert.Equal(5f, box.F);

        // From makes 9 the starting value and the current 5 the end, and writes the 9 at once.
        // Halfway the value is 7.
        var from = FloatTo(9f, 1f).From();
        Assert.Equal(9f, box.F);
        Assert.Throws<InvalidOperationException>(() => from.SetRelative());
        Tick(0.5f);
        Assert.Equal(7f, box.F, 4);
        Tick(0.5f);
        Assert.Equal(5f, box.F);

        // Relative has to be set before From, as shown above. The start is then 5 - 1 = 4.
        FloatTo(-1f, 1f).SetRelative().From();
        Assert.Equal(4f, box.F);
    }
}
