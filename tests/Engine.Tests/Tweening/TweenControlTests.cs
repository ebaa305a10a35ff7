/*
 * Checks what can be done to a tween from outside and from its own callbacks: kill, complete,
 * pause, restart, pooling, and the refusal of bad settings. A Tween is a handle to a pooled
 * TweenCore, so several tests look behind the handle with Core, or count idle objects with IdleOf,
 * to see reuse that the handle itself hides. Callback order is read from the shared log. Failures
 * inside a tween are read from a log capture, since they do not reach the caller of Tick.
 */
using System.Numerics;
using Engine;

[Collection(TweenCollection.Name)]
public sealed class TweenControlTests : TweenTest
{
    [Theory]
    [InlineData(false, 5f, "kill")]
    [InlineData(true, 10f, "complete,kill")]
    public void KillStopsWhereTheTweenStandsOrAtItsEnd(bool complete, float value, string callbacks)
    {
        var tween = FloatTo(10f, 1f).OnComplete(Note("complete")).OnKill(Note("kill"));
        Tick(0.5f);
        // Both cases stand at 5 after half a second. Kill(false) leaves F there, while Kill(true)
        // first writes the end value 10 and runs the completion callback, then the kill callback.
        tween.Kill(complete);
        Assert.False(tween.IsActive());
        Tick(0.5f);
        Assert.Equal(value, box.F, 4);
        Assert.Equal(callbacks.Split(','), log);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweensAndSequences()
    {
        var other = new Box();
        FloatTo(10f, 1f);
        // The sequence has no target of its own; the id set here is what makes Kill(box) find it.
        Tween.Sequence().Append(Float2To(10f, 1f)).SetId(box);
        var kept = Tween.To(other, static b => b.F, static (b, v) => b.F = v, 10f, 1f);
        Tween.To(() => 0f, _ => { }, 1f, 1f);

        // Two are counted: the F tween and the sequence. The G tween inside the sequence is not
        // counted separately, and it stops along with its owner.
        Assert.Equal(2, Tween.Kill(box));
        Tick(0.5f);
        Assert.Equal((0f, 0f), (box.F, box.G));
        Assert.True(kept.IsPlaying());
        // What remains is the tween on the other box and the one made from plain delegates, which
        // has no target to match.
        Assert.Equal(2, TweenManager.ActiveCount);
    }

    [Fact]
    public void CallbacksComeInOrderAndStartCompleteAndKillOnce()
    {
        FloatTo(1f, 1f).SetLoops(2)
            .OnStart(Note("start")).OnUpdate(Note("update")).OnStepComplete(Note("step"))
            .OnComplete(Note("complete")).OnKill(Note("kill"));
        // Two loops of 1 s take four frames of 0.5 s. The two frames after that show that nothing
        // more is raised once the tween has ended.
        Run(3f, 0.5f);
        Assert.Equal(["start", "update", "update", "step", "update", "update", "step", "complete", "kill"], log);
    }

    [Fact]
    public void APausedTweenHoldsUntilPlayed()
    {
        var tween = FloatTo(10f, 1f);
        Tick(0.25f);
        tween.Pause();
        Tick(0.5f);
        Assert.Equal(2.5f, box.F, 4);
        Assert.True(tween.IsActive());
        Assert.False(tween.IsPlaying());
        tween.Play();
        // The half second spent paused does not count: 0.25 + 0.5 = 0.75 s played gives 7.5.
        Tick(0.5f);
        Assert.Equal(7.5f, box.F, 4);
    }

    [Fact]
    public void AKeptTweenCanRestartFromItsStartWithoutStartingTwice()
    {
        box.F = 1f;
        var tween = FloatTo(3f, 1f).SetAutoKill(false).OnStart(Note("start")).OnComplete(Note("complete"));
        // With automatic kill off, the tween reaches its end but stays active, which keeps the
        // handle valid for Restart.
        Run(1f, 0.5f);
        Assert.True(tween.IsActive());
        Assert.False(tween.IsPlaying());
        // Restart writes the start value at once, before any tick. The log then shows a second
        // "complete" but no second "start".
        tween.Restart();
        Assert.Equal(1f, box.F);
        Run(1f, 0.5f);
        Assert.Equal(3f, box.F);
        Assert.Equal(["start", "complete", "complete"], log);
    }

    [Fact]
    public void AStaleHandleCannotTouchThePooledTweenNowServingAnother()
    {
        var first = FloatTo(10f, 1f);
        var pooled = Core(first);
        first.Kill();
        // A tick of no length lets the manager clear away the killed tween without moving time.
        // The new tween must then get the same pooled object, or the stale calls below would prove
        // nothing.
        Tick(0f);
        var second = Float2To(10f, 1f);
        Assert.Same(pooled, Core(second));

        // These calls go through the old handle to an object that now serves another tween. The
        // second tween must still reach 10, and "stale" must not be logged when it completes.
        first.Kill();
        first.OnComplete(Note("stale"));
        Assert.False(first.IsActive());
        Run(1f, 0.5f);
        Assert.Equal(10f, box.G);
        Assert.Empty(log);
    }

    [Fact]
    public void PoolsKeepIdleTweensUpToTheCapacity()
    {
        Tween.SetCapacity(2, 1);
        var made = new List<TweenCore>();
        for (int i = 0; i < 5; i++) made.Add(Core(FloatTo(1f, 1f)));
        Tween.Kill(box);
        Tick(0f);
        // Five tweens were killed, but the capacity lets only two stay in the pool. The next tween
        // takes one of them, which leaves one idle.
        Assert.Equal(2, TweenPool<ValueTweener<float, Vector4, FloatSpace>>.IdleCount);

        var reused = Core(FloatTo(1f, 1f));
        Assert.Contains(reused, made);
        Assert.Equal(1, TweenPool<ValueTweener<float, Vector4, FloatSpace>>.IdleCount);
    }

    /// <summary>
    /// Built from the enum, so a new kind is tested without being listed here.
    /// </summary>
    public static TheoryData<TweenKind> Kinds => new(Enum.GetValues<TweenKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AReserveWaitsInItsKindsPoolUpToTheCapacityAndServesTheNextTweenOfThatKind(TweenKind kind)
    {
        Tween.SetCapacity(3, 3);
        // The request for five is cut to the capacity of three, and asking again adds nothing.
        // Starting a tween of the kind must then draw from that same pool, leaving two.
        Tween.Reserve(kind, 5);
        Assert.Equal(3, IdleOf(kind));
        Tween.Reserve(kind, 1);
        Assert.Equal(3, IdleOf(kind));

        Start(kind);
        Assert.Equal(2, IdleOf(kind));
    }

    /// <summary>
    /// Pools are separate for each closed generic type, so every kind has to be matched with its
    /// exact tweener. Shake takes the default arm: a new kind needs its own arm here and its own
    /// case in Start, or the shake pool would be counted for it.
    /// </summary>
    private static int IdleOf(TweenKind kind) => kind switch
    {
        TweenKind.Sequence => TweenPool<SequenceCore>.IdleCount,
        TweenKind.Float => TweenPool<ValueTweener<float, Vector4, FloatSpace>>.IdleCount,
        TweenKind.Vector2 => TweenPool<ValueTweener<Vector2, Vector4, Vector2Space>>.IdleCount,
        TweenKind.Vector3 => TweenPool<ValueTweener<Vector3, Vector4, Vector3Space>>.IdleCount,
        TweenKind.Vector4 => TweenPool<ValueTweener<Vector4, Vector4, Vector4Space>>.IdleCount,
        TweenKind.Rotation => TweenPool<ValueTweener<Quaternion, Quaternion, ShortestRotationSpace>>.IdleCount,
        TweenKind.MultiTurnRotation => TweenPool<ValueTweener<Quaternion, Vector4, EulerRotationSpace>>.IdleCount,
        TweenKind.Punch => TweenPool<PunchTweener>.IdleCount,
        _ => TweenPool<ShakeTweener>.IdleCount,
    };

    // The public way to each kind, so a reserve filed under the wrong pool shows.
    private static void Start(TweenKind kind)
    {
        switch (kind)
        {
            case TweenKind.Sequence: Tween.Sequence(); break;
            case TweenKind.Float: Tween.To(() => 0f, _ => { }, 1f, 1f); break;
            case TweenKind.Vector2: Tween.To(() => Vector2.Zero, _ => { }, Vector2.One, 1f); break;
            case TweenKind.Vector3: Tween.To(() => Vector3.Zero, _ => { }, Vector3.One, 1f); break;
            case TweenKind.Vector4: Tween.To(() => Vector4.Zero, _ => { }, Vector4.One, 1f); break;
            // Called without a mode, Rotate takes the short way and draws from a different pool
            // than the MultiTurn call below, although both tween a quaternion.
            case TweenKind.Rotation: Tween.Rotate(() => Quaternion.Identity, _ => { }, new Vector3(0, 90, 0), 1f); break;
            case TweenKind.MultiTurnRotation: Tween.Rotate(() => Quaternion.Identity, _ => { }, new Vector3(0, 720, 0), 1f, RotateMode.MultiTurn); break;
            case TweenKind.Punch: Tween.Punch(() => Vector3.Zero, _ => { }, Vector3.One, 1f, 1, 1f); break;
            case TweenKind.Shake: Tween.Shake(() => Vector3.Zero, _ => { }, Vector3.One, 1f, 1, 90f, true); break;
        }
    }

    [Fact]
    public void ATweenThatThrowsIsKilledAndLoggedWhileTheOthersRunOn()
    {
        using var capture = Log.Capture();
        // The setter throws on the first tick. The manager has to catch that, log it and drop the
        // tween while the F tween still advances; the empty log shows that the kill callback is
        // not run in this case.
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("target is gone"), 1f, 1f).OnKill(Note("kill"));
        FloatTo(10f, 1f);
        Tick(0.5f);
        Assert.False(broken.IsActive());
        Assert.Equal(5f, box.F, 4);
        Assert.Contains(capture.Errors, e => e.Contains("target is gone"));
        Assert.Empty(log);
    }

    [Fact]
    public void ATweenCannotCompleteItselfFromItsOwnCallback()
    {
        using var capture = Log.Capture();
        Tween self = default;
        // Complete throws when called from the tween's own update callback, and that exception is
        // handled like any other failure in a tween: it is logged and the tween is killed.
        self = FloatTo(10f, 1f).OnUpdate(() => self.Complete());
        Tick(0.5f);
        Assert.False(self.IsActive());
        Assert.Contains(capture.Errors, e => e.Contains("own callbacks"));
    }

    [Fact]
    public void BadSettingsAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(1f, float.NaN));
        Assert.Throws<ArgumentNullException>(() => Tween.To(null!, _ => { }, 1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(1f, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(1f, 1f).SetDelay(-0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenManager.Tick(-0.1f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.SetCapacity(-1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.DefaultEase = (Ease)99);
        Assert.Throws<ArgumentNullException>(() => Tween.Random = null!);
        Assert.Throws<InvalidOperationException>(() => Tween.Punch(() => Vector3.Zero, _ => { }, Vector3.One, 1f, 1, 1f).From());

        // Ease and loop count are fixed once the tween has been ticked.
        var started = FloatTo(1f, 1f);
        Tick(0.1f);
        Assert.Throws<InvalidOperationException>(() => started.SetEase(Ease.InQuad));
        Assert.Throws<InvalidOperationException>(() => started.SetLoops(2));
    }

    [Fact]
    public void HandlesToNothingAreInert()
    {
        // A default handle refers to no tween, so queries answer false, while settings and control
        // calls do nothing and can still be chained.
        Tween none = default;
        Assert.False(none.IsActive());
        Assert.False(none.IsPlaying());
        none.Kill(complete: true);
        none.SetEase(Ease.InBack).SetDelay(1f).Complete();
        Assert.False(new Sequence().IsActive());
    }

    /// <summary>
    /// Reads the pooled object behind a handle through the interface. Call it while the handle is
    /// live, as the callers here do right after making the tween; the null-forgiving mark relies on
    /// that.
    /// </summary>
    private static TweenCore Core(Tween tween) => ((ITweenHandle)tween).Core!;
}
