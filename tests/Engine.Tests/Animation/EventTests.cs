using Engine;

[Collection(EngineState.Name)]
public sealed class EventTests : AnimatorTest
{
    public EventTests() => Use(new AnimatorController()
        .State("Loop", new AnimationClip("Loop", 1f, loop: true).Event(0, "Start").Event(0.25f, "Quarter").Event(1f, "End"))
        .State("Dig", new AnimationClip("Dig", 0.5f).Event(0.25f, "OnDigHit"))
        .State("FastDig", new AnimationClip("Dig2", 0.5f).Event(0.25f, "OnDigHit"), speed: 2f)
        .State("Burst", new AnimationClip("Burst", 1f).Event(0.3f, "Shot", intParameter: 3).Event(0.1f, "Shot", intParameter: 1).Event(0.2f, "Shot", intParameter: 2)));

    [Fact]
    public void ALoopFiresEachEventOncePerPassIncludingTheStartAndTheWrap()
    {
        Animator.Play("Loop");
        Host.Step(20); // 2.5 s: the end point at 1 and 2, the start point at 0, 1 and 2.

        Assert.Equal(["1:Start", "2:Quarter", "8:End", "8:Start", "10:Quarter", "16:End", "16:Start", "18:Quarter"], Events.Heard);
    }

    [Fact]
    public void AWrapInTheMiddleOfAFrameFiresThePointsOnBothSidesOfIt()
    {
        Host.FrameSeconds = 0.3f;
        Animator.Play("Loop");
        Host.Step(34); // 10.2 s: past ten ends and eleven starts, no frame ending on a wrap

        Assert.Equal(11, Events.Heard.Count(e => e.EndsWith(":Start")));
        Assert.Equal(10, Events.Heard.Count(e => e.EndsWith(":Quarter")));
        Assert.Equal(10, Events.Heard.Count(e => e.EndsWith(":End")));
        // From 0.9 to 1.2: the end of the first pass, then the start of the second, in the same frame.
        Assert.Equal(["1:Start", "1:Quarter", "4:End", "4:Start", "5:Quarter"], Events.Heard.Take(5));
    }

    [Fact]
    public void ALongFrameDeliversEverythingItJumpedOverInTimeOrder()
    {
        Animator.Play("Burst");
        Host.FrameSeconds = 0.5f;
        Host.Step();
        Assert.Equal(["1:Shot#1", "1:Shot#2", "1:Shot#3"], Events.Heard);

        Events.Heard.Clear();
        Animator.Play("Loop");
        Host.FrameSeconds = 2.5f;
        Host.Step();
        Assert.Equal(["2:Start", "2:Quarter", "2:End", "2:Start", "2:Quarter", "2:End", "2:Start", "2:Quarter"], Events.Heard);
    }

    [Fact]
    public void AtSpeedZeroNothingFiresNotEvenTheStart()
    {
        Animator.Speed = 0;
        Animator.Play("Loop");
        Host.Step(40);
        Assert.Empty(Events.Heard);

        // Moving again, the state starts where it stood, start point included.
        Animator.Speed = 1;
        Host.Step(2);
        Assert.Equal(["41:Start", "42:Quarter"], Events.Heard);
    }

    [Fact]
    public void SpeedTwoReachesTheEventInHalfTheTime()
    {
        Animator.Play("Dig");
        Host.Step(4);
        Animator.Speed = 2;
        Animator.Play("Dig");
        Host.Step(4);
        // The state's own speed multiplies the animator's.
        Animator.Speed = 1;
        Animator.Play("FastDig");
        Host.Step(4);

        Assert.Equal(["2:OnDigHit", "5:OnDigHit", "9:OnDigHit"], Events.Heard);
    }

    [Fact]
    public void APointIsPassedOnceEvenWhenAFrameEndsExactlyOnIt()
    {
        Animator.Play("Dig");
        Host.Step(2); // the second frame ends at 0.25, on the hit
        Host.Step(10);
        Assert.Equal(["2:OnDigHit"], Events.Heard);

        // Played again, the point is passed again.
        Animator.Play("Dig");
        Host.Step(2);
        Assert.Equal(["2:OnDigHit", "14:OnDigHit"], Events.Heard);
    }

    [Fact]
    public void AStatePlayedFromAnEventEndsTheOldStatesDelivery()
    {
        // The cloud-transition pattern: "Open" plays "Close" at its midpoint; "Close" switches the animator off at its end.
        Use(new AnimatorController()
            .State("Open", new AnimationClip("Open", 1f).Event(0.5f, "OnInterval").Event(0.5f, "Late").Event(0.75f, "Late"))
            .State("Close", new AnimationClip("Close", 0.5f).Event(0.5f, "OnComplete")));
        Animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0;
        Events.Then = e =>
        {
            if (e.FunctionName == "OnInterval") Animator.Play("Close");
            if (e.FunctionName == "OnComplete") Animator.Enabled = false;
        };
        Animator.Play("Open");
        Host.FrameSeconds = 1f; // one frame runs past both of Open's later points
        Host.Step(3);

        Assert.Equal(["1:OnInterval", "2:OnComplete"], Events.Heard);
        Assert.True(Animator.IsInState("Close"));
        Assert.Equal(["enter Open", "exit Open@1", "enter Close"], States);
    }

    [Fact]
    public void OnlyEnabledReceiversHearAndAnEventNobodyHearsIsReportedOnce()
    {
        var second = Unit.AddComponent<EventLog>();
        second.Enabled = false;
        Animator.Play("Dig");
        Host.Step(4);
        Assert.Single(Events.Heard);
        Assert.Empty(second.Heard);

        SceneObject.DestroyImmediate(Events);
        using var log = Log.Capture();
        Animator.Play("Dig");
        Host.Step(4);
        Animator.Play("Dig");
        Host.Step(4);
        Assert.Single(log.Errors, e => e.Contains("\"OnDigHit\""));
    }

    [Fact]
    public void AReceiverThatThrowsIsReportedAndTheOthersStillHear()
    {
        var second = Unit.AddComponent<EventLog>();
        Events.Then = _ => throw new InvalidOperationException("broken");
        using var log = Log.Capture();
        Animator.Play("Dig");
        Host.Step(4);
        Assert.Single(second.Heard);
        Assert.Single(log.Errors, e => e.Contains("broken"));
    }
}
