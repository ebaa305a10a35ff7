/*
 * Checks when the timer fires, what it reports and when it removes itself. Most tests feed time by
 * hand through AddInterval; the last one lets the host's physics step do it. NewTimer hooks both
 * events to a shared list that also takes the callbacks, so the list shows their order.
 */
using Engine;
using TimerCallback = Modules.Utilities.TimerCallback;
using Timer = Modules.Utilities.Timer;

namespace Game.Tests.Core;

[Collection(GlobalState.Name)]
public class TimerTests : HostedTest
{
    private readonly List<string> calls = new();

    /// <summary>
    /// Auto start is off by default, so nothing runs until a test calls SwitchOn.
    /// </summary>
    private Timer NewTimer(bool autoStart = false)
    {
        var obj = new SceneObject("Clock");
        var timer = obj.AddComponent<Timer>();
        timer._AutoStart = autoStart;
        timer.OnIntervalEvent += () => calls.Add("interval event");
        timer.OnCompleteEvent += () => calls.Add("complete event");
        return timer;
    }

    /// <summary>
    /// Records the time since the last firing. The callback comes before the event, so one interval
    /// leaves two entries in the list.
    /// </summary>
    private void OnInterval(Timer t) => calls.Add($"interval {t.DeltaTime}");
    private void OnComplete(Timer t) => calls.Add($"complete {t.DeltaTime}");

    [Fact]
    public void ARepeatCountOfOneCompletesOnTheFirstFiringWithoutAnIntervalCall()
    {
        var timer = NewTimer();
        timer.SwitchOn(OnInterval, null);

        timer.AddInterval(0.5f);
        Assert.Empty(calls);
        timer.AddInterval(0.5f);

        // The single firing is the last one too, so it counts as completion and OnInterval stays
        // silent.
        Assert.Equal(["complete event"], calls);
        Assert.False(timer.Enabled);
        Assert.False(timer._AutoStart);
        // Completion switches the timer off at once, but the component is gone only after a frame.
        Host.Step();
        Assert.True(timer.IsDestroyed);
    }

    [Fact]
    public void ACountedTimerCallsTheIntervalThenCompletes()
    {
        var timer = NewTimer();
        timer.SwitchOn(1f, 3, OnInterval, OnComplete);

        // Of three firings the first two are intervals and the third only completes.
        for (var i = 0; i < 3; i++) timer.AddInterval(1f);

        Assert.Equal(["interval 1", "interval event", "interval 1", "interval event", "complete 1", "complete event"], calls);
    }

    [Fact]
    public void TheDelayCountsIntoTheFirstDeltaTime()
    {
        var timer = NewTimer();
        timer._Delay = 2f;
        timer.SwitchOn(1f, 0, OnInterval, null);

        timer.AddInterval(1f);
        Assert.Empty(calls);
        // Brings the total to 2 s, where the first firing reports 2. The delay stands in for the
        // first interval rather than adding to it, or this would come at 3 s.
        timer.AddInterval(1f);
        timer.AddInterval(1f);

        Assert.Equal(["interval 2", "interval event", "interval 1", "interval event"], calls);
    }

    [Fact]
    public void AStepLongerThanSeveralIntervalsFiresOnceForTheWholeSpan()
    {
        var timer = NewTimer();
        timer.SwitchOn(1f, 0, OnInterval, null);
        // Missed intervals are not made up: 3.5 s gives one call carrying 3.5, not three calls of
        // 1.
        timer.AddInterval(3.5f);
        Assert.Equal(["interval 3.5", "interval event"], calls);
    }

    [Fact]
    public void ACompletionThatSwitchesOnAgainKeepsTheComponent()
    {
        var timer = NewTimer();
        var rounds = 0;
        // Assigned first so that the lambda below can refer to itself.
        TimerCallback again = null!;
        // The first completion switches on again, which must cancel the removal; the second does
        // not, so the component goes.
        again = t => { if (++rounds < 2) t.SwitchOn(1f, again); };
        timer.SwitchOn(1f, again);

        timer.AddInterval(1f);
        Host.Step();
        Assert.False(timer.IsDestroyed);
        Assert.True(timer.Enabled);

        timer.AddInterval(1f);
        Host.Step();
        Assert.Equal(2, rounds);
        Assert.True(timer.IsDestroyed);
    }

    [Fact]
    public void SwitchingBackOnContinuesTheClockAndRestartStartsOver()
    {
        var timer = NewTimer();
        timer.SwitchOn(1f, 0, OnInterval, null);
        timer.AddInterval(0.75f);
        timer.SwitchOff();
        Assert.False(timer.Enabled);

        timer.SwitchOn();
        // 0.75 s from before the switch-off plus 0.25 s makes the full interval, so the pause kept
        // the elapsed time.
        timer.AddInterval(0.25f);
        Assert.Equal(["interval 1", "interval event"], calls);

        timer.AddInterval(0.75f);
        // Drops the 0.75 s just added; had it been kept, the next step would reach 1.5 s and fire.
        timer.Restart();
        timer.AddInterval(0.75f);
        Assert.Equal(2, calls.Count); // 0.75 since the restart: not yet an interval
        timer.AddInterval(0.25f);
        Assert.Equal("interval 1", calls[2]);
    }

    [Fact]
    public void ItCountsOnThePhysicsStepOnlyWhileSwitchedOn()
    {
        Time.FixedDeltaTime = 0.25f;
        Host.FrameSeconds = 0.25f;
        var idle = NewTimer(autoStart: false);
        var ticking = NewTimer(autoStart: true);
        ticking._Interval = 0.5f;
        ticking._RepeatCount = 0;
        var ticks = new List<float>();
        idle.SwitchOn(0.25f, 0, _ => ticks.Add(-1), null);
        idle.SwitchOff(); // switched off before its first frame: stays off
        ticking.SwitchOn(t => ticks.Add(t.DeltaTime), null);

        // Four steps of 0.25 s make 1 s, so an interval of 0.5 s fires twice. The idle timer would
        // add -1 if it ran.
        Host.Step(4);

        Assert.False(idle.Enabled);
        Assert.Equal([0.5f, 0.5f], ticks);
    }
}
