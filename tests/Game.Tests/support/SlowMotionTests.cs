/*
 * Checks how SlowMotion lowers the time scale and the fixed step, then puts both back. The tests
 * take the shared SlowMotion.Instance, change the static Time values and step the host in
 * quarter-second frames to see when callbacks fire. Durations count real seconds, so the slowed
 * clock does not stretch them.
 */
using Engine;
using Modules.Utilities;

namespace Game.Tests.Support;

[Collection(GlobalState.Name)]
public class SlowMotionTests : HostedTest
{
    private const float NormalStep = Time.DefaultFixedDeltaTime;

    /// <summary>
    /// Quarter-second frames are exact in binary, so sums such as 0.75 s + 0.25 s land on the
    /// deadline without rounding drift.
    /// </summary>
    public SlowMotionTests() => Host.FrameSeconds = 0.25f;

    [Fact]
    public void RunForSlowsTheClockAndRestoresItAfterOneRealSecond()
    {
        var done = 0;
        SlowMotion.Instance.RunFor(1f, 0.2f, () => done++);

        Assert.Equal(0.2f, Time.TimeScale);
        Assert.Equal(0.2f * NormalStep, Time.FixedDeltaTime);
        Assert.Equal(0.2f, SlowMotion.Instance.SlowdownFactor);
        Host.RunSeconds(0.75f);
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.Equal(0, done);

        Host.RunSeconds(0.25f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(NormalStep, Time.FixedDeltaTime);
        Assert.False(SlowMotion.Instance.IsScaled());
        Host.RunSeconds(2f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ASecondRunForKeepsTheNormalValuesAndTheFirstToEndRestoresThem()
    {
        var ends = new List<string>();
        SlowMotion.Instance.RunFor(1f, 0.2f, () => ends.Add("first"));
        Host.RunSeconds(0.5f);
        SlowMotion.Instance.RunFor(1f, 0.5f, () => ends.Add("second"));
        // The step is 0.5 of the normal one, not 0.5 of the already slowed 0.2, so the first run's
        // saved values survive.
        Assert.Equal(0.5f * NormalStep, Time.FixedDeltaTime);

        // The first run ends at 1 s and restores normal speed, even though the second lasts until
        // 1.5 s.
        Host.RunSeconds(0.5f);
        Assert.Equal(["first"], ends);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(NormalStep, Time.FixedDeltaTime);

        Host.RunSeconds(0.5f);
        Assert.Equal(["first", "second"], ends);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(NormalStep, Time.FixedDeltaTime);
    }

    [Fact]
    public void StopNeedsSavedValuesAndForceStopAlwaysWritesThemBack()
    {
        var slow = SlowMotion.Instance;
        Assert.True(slow.IsScaled()); // saved on creation
        slow.ForceStop();
        Assert.False(slow.IsScaled());

        Time.TimeScale = 0.7f;
        Time.FixedDeltaTime = 0.01f;
        // With nothing saved, Stop leaves 0.7 and 0.01 alone.
        slow.Stop();
        Assert.Equal(0.7f, Time.TimeScale);
        Assert.Equal(0.01f, Time.FixedDeltaTime);

        slow.ForceStop();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(NormalStep, Time.FixedDeltaTime);
    }

    [Fact]
    public void DelayFuncWaitsInRealTimeWhateverTheScale()
    {
        Time.TimeScale = 0.25f;
        var calls = 0;
        var slow = SlowMotion.Instance;
        slow.StartRoutine(slow.DelayFunc(2f, () => calls++));

        // Waiting in scaled time would take 8 real seconds here; real waiting ends on the eighth
        // frame.
        Host.RunSeconds(1.75f);
        Assert.Equal(0, calls);
        Host.RunSeconds(0.25f);
        Assert.Equal(1, calls);
    }
}
