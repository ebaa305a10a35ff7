/*
 * Checks in which frame each step of a routine runs, how waits follow scaled or real time, and
 * what ends a routine early. The tests start iterators on Inert or Probe components, move the
 * clock through Host and compare what the iterators recorded. Frames writes its tag and the frame
 * number into the shared steps list, so one list comparison checks order and timing together.
 * StartRoutine runs the first step inside the call, which is why entries made before the first
 * Host.Step carry frame 0.
 */
using System.Collections;
using Engine;

[Collection(EngineState.Name)]
public class RoutineTests : EngineTest
{
    // A frame time that floats hold exactly, so end times can be compared exactly.
    public RoutineTests() : base(frameSeconds: 0.125f) { }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> steps = new();

    private Inert MakeOwner(string name = "Owner") => new SceneObject(name).AddComponent<Inert>();

    /// <summary>
    /// Takes count + 1 steps: count steps that log and yield, then one that logs the end. With
    /// count 0 it logs only the end entry and finishes in its first step.
    /// </summary>
    private IEnumerator Frames(string tag, int count)
    {
        for (var i = 0; i < count; i++)
        {
            steps.Add($"{tag}{Time.FrameCount}");
            yield return null;
        }
        steps.Add($"{tag}-end{Time.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsAtOnceThenOneStepAFrame()
    {
        var routine = MakeOwner().StartRoutine(Frames("r", 2));
        Assert.Equal(["r0"], steps);
        Host.Step(3);
        // Frames 1 and 2 take the second and third steps. The third Host.Step finds the routine
        // done and must add nothing.
        Assert.Equal(["r0", "r1", "r-end2"], steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void ARoutineStartedDuringUpdateTakesItsNextStepNextFrame()
    {
        var owner = new SceneObject("Owner");
        owner.AddComponent<Probe>().OnUpdate = p =>
        {
            // The first step logs r1 inside this update. If the routine were stepped again later
            // in the same frame, the end entry would read r-end1 instead of r-end2.
            if (Time.FrameCount == 1) p.StartRoutine(Frames("r", 1));
        };
        Host.Step(2);
        Assert.Equal(["r1", "r-end2"], steps);
    }

    /// <summary>
    /// A scaled wait lasts 2 / time scale real seconds, so 0.5 gives 4 and 2 gives 1. A real-time
    /// wait lasts 2 s at any scale, even 0, where a scaled wait would not end.
    /// </summary>
    public static TheoryData<bool, float, float> Waits => new()
    {
        // scaled?, time scale, real seconds until a 2 s wait ends
        { true, 1f, 2f },
        { true, 0.5f, 4f },
        { true, 2f, 1f },
        { false, 0.5f, 2f },
        { false, 2f, 2f },
        { false, 0f, 2f },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitsEndAfterTheirSecondsInScaledOrRealTime(bool scaled, float timeScale, float expectedRealSeconds)
    {
        Time.TimeScale = timeScale;
        double? endedAt = null;
        IEnumerator Wait()
        {
            yield return scaled ? new WaitForSeconds(2) : new WaitForSecondsRealtime(2);
            endedAt = Time.RealTimeSinceStartAsDouble;
        }
        MakeOwner().StartRoutine(Wait());
        // Ten seconds leaves room for the longest row, 4 s. If the wait never ended, endedAt would
        // still be null and the comparison would fail.
        Host.RunSeconds(10);
        Assert.Equal(expectedRealSeconds, endedAt);
    }

    [Fact]
    public void AScaledWaitAtHalfSpeedEndsInTheFrameThatReachesFourRealSeconds()
    {
        // At half speed each frame adds 1/90 s of scaled time, so the 2 s wait needs 180 frames,
        // which is 4 real seconds.
        Host.FrameSeconds = 1f / 45;
        Time.TimeScale = 0.5f;
        double? endedAt = null;
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(2);
            endedAt = Time.RealTimeSinceStartAsDouble;
        }
        MakeOwner().StartRoutine(Wait());
        Host.RunSeconds(5);
        // 1/45 has no exact binary form, so the summed frame times can land just beside 4 s. The
        // range allows a rounding error below it and one whole frame above it.
        Assert.InRange(endedAt!.Value, 4 - 1e-6, 4 + 1.0 / 45);
    }

    [Fact]
    public void AScaledWaitStandsStillWhileTheClockIsStopped()
    {
        Time.TimeScale = 0;
        var routine = MakeOwner().StartRoutine(WaitScaled(0.5f));
        Host.RunSeconds(10);
        Assert.False(routine.IsDone);
        Time.TimeScale = 1;
        // Four frames of 0.125 s make up the whole 0.5 s, so the ten seconds spent at scale 0
        // counted for nothing and the wait was still intact.
        Host.RunSeconds(0.5f);
        Assert.True(routine.IsDone);
    }

    private static IEnumerator WaitScaled(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    [Fact]
    public void OneCachedWaitCanBeYieldedAgainAndAgain()
    {
        // All three yields share this one object, so each must time its half second from the
        // moment it is yielded. A start time kept from the first yield would end the later waits
        // too soon.
        var halfSecond = new WaitForSeconds(0.5f);
        var ends = new List<double>();
        IEnumerator Loop()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return halfSecond;
                ends.Add(Time.RealTimeSinceStartAsDouble);
            }
        }
        MakeOwner().StartRoutine(Loop());
        Host.RunSeconds(2);
        Assert.Equal([0.5, 1.0, 1.5], ends);
    }

    [Fact]
    public void ConditionsAreCheckedOnceAFrameAfterTheUpdates()
    {
        var open = false;
        var busy = true;
        var owner = new SceneObject("Owner");
        owner.AddComponent<Probe>().OnUpdate = _ =>
        {
            // The flags flip during the updates of frames 3 and 5, and Gate logs in those same
            // frames. Checking conditions before the updates would give open4 and free6.
            if (Time.FrameCount == 3) open = true;
            if (Time.FrameCount == 5) busy = false;
        };
        IEnumerator Gate()
        {
            yield return new WaitUntil(() => open);
            steps.Add($"open{Time.FrameCount}");
            yield return new WaitWhile(() => busy);
            steps.Add($"free{Time.FrameCount}");
        }
        owner.GetComponent<Probe>()!.StartRoutine(Gate());
        Host.Step(6);
        Assert.Equal(["open3", "free5"], steps);
    }

    [Fact]
    public void ANestedRoutineRunsToItsEndAndHandsBackInTheSameFrame()
    {
        IEnumerator Outer()
        {
            steps.Add($"outer{Time.FrameCount}");
            // The nested iterator takes its first step at once, hence inner0, and its last in
            // frame 2. Outer goes on in that frame too, which gives outer-after2.
            yield return Frames("inner", 2);
            steps.Add($"outer-after{Time.FrameCount}");
            yield return Frames("sync", 0); // ends at once: no frame is lost
            steps.Add($"outer-end{Time.FrameCount}");
        }
        var outer = MakeOwner().StartRoutine(Outer());
        Host.Step(3);
        Assert.Equal(["outer0", "inner0", "inner1", "inner-end2", "outer-after2", "sync-end2", "outer-end2"], steps);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void YieldingARoutineWaitsForItsEnd()
    {
        var worker = MakeOwner("Worker").StartRoutine(Frames("w", 3));
        IEnumerator Waiter()
        {
            yield return worker;
            steps.Add($"waited{Time.FrameCount}");
        }
        MakeOwner("Waiter").StartRoutine(Waiter());
        Host.Step(5);
        // The worker logs w0, w1, w2 and w-end3, so the waiter resumes in frame 3. Reading the
        // last entry also proves that it resumes after the worker's end entry.
        Assert.Equal("waited3", steps[^1]);
    }

    [Fact]
    public void RoutinesEndWithTheirOwner()
    {
        var calls = 0;
        IEnumerator Delayed()
        {
            yield return new WaitForSeconds(1);
            calls++;
        }

        // Each owner has its own routine, one frame into a 1 s wait when the owner is destroyed,
        // deactivated or disabled. Only the disabled owner's routine may reach the counter.
        var destroyed = MakeOwner("Destroyed");
        var onDestroyed = destroyed.StartRoutine(Delayed());
        var deactivated = MakeOwner("Deactivated");
        var onDeactivated = deactivated.StartRoutine(Delayed());
        var disabled = MakeOwner("Disabled");
        var onDisabled = disabled.StartRoutine(Delayed());

        Host.Step();
        SceneObject.Destroy(destroyed);
        deactivated.SceneObject.SetActive(false);
        disabled.Enabled = false; // disabling alone does not stop routines
        Host.Step();
        deactivated.SceneObject.SetActive(true); // and reactivation does not restart them
        Host.RunSeconds(2);

        Assert.True(onDestroyed.IsDone);
        Assert.True(onDeactivated.IsDone);
        Assert.True(onDisabled.IsDone);
        // IsDone is true for stopped and finished routines alike, so the counter is what tells the
        // one that finished from the two that were stopped.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void StoppingARoutineEndsItAndRunsItsFinallyBlocks()
    {
        var cleaned = 0;
        IEnumerator Guarded()
        {
            // The finally block of an iterator suspended at a yield runs when the iterator is
            // disposed, so cleaned counts the routines that were really disposed and not just
            // dropped.
            try
            {
                while (true) yield return null;
            }
            finally
            {
                cleaned++;
            }
        }
        var owner = MakeOwner();
        var one = owner.StartRoutine(Guarded());
        var two = owner.StartRoutine(Guarded());
        var three = owner.StartRoutine(Guarded());
        Host.Step();
        owner.StopRoutine(one);
        Assert.True(one.IsDone);
        Assert.False(two.IsDone);
        owner.StopAllRoutines();
        Host.Step();
        Assert.True(two.IsDone && three.IsDone);
        Assert.Equal(3, cleaned);
    }

    [Fact]
    public void AnInactiveObjectCannotStartRoutines()
    {
        using var log = Log.Capture();
        var owner = MakeOwner("Asleep");
        owner.SceneObject.SetActive(false);
        var routine = owner.StartRoutine(Frames("never", 1));
        // A refused start still returns a routine, already done, so callers need no null check.
        // The iterator body never runs, which leaves steps empty.
        Assert.True(routine.IsDone);
        Assert.Empty(steps);
        Assert.Contains(log.Errors, e => e.Contains("\"Asleep\""));
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEndsWhileOthersGoOn()
    {
        using var log = Log.Capture();
        IEnumerator Failing()
        {
            // Yielding first moves the exception to frame 1, so it is raised while Host steps the
            // routines and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("broken");
        }
        var owner = MakeOwner();
        var failing = owner.StartRoutine(Failing());
        var other = owner.StartRoutine(Frames("ok", 3));
        Host.Step(4);
        Assert.True(failing.IsDone);
        Assert.True(other.IsDone);
        // The failure comes in frame 1, so reaching ok-end3 shows that the other routine of the
        // same owner was still stepped in frames 2 and 3.
        Assert.Contains("ok-end3", steps);
        Assert.Contains(log.Errors, e => e.Contains("broken"));
    }
}
