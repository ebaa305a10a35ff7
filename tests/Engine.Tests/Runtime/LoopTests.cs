using System.Collections;
using Engine;

[Collection(EngineState.Name)]
public class LoopTests : EngineTest
{
    /// <summary>
    /// Plays three roles and writes to whichever list it is given; handed Probe.Calls, its entries
    /// fall between those of the components. Times are rounded to three decimals, so 1/45 reads as
    /// 0.022.
    /// </summary>
    private sealed class Recorder : IFrameTicker, IPhysicsStepper, IRenderBackend
    {
        public readonly List<string> Calls;
        public Recorder(List<string> calls) => Calls = calls;
        public void Tick(float scaledDelta, float realDelta) => Calls.Add($"tick {scaledDelta:0.###}/{realDelta:0.###}");
        public void Step(float fixedDeltaTime) => Calls.Add($"physics {fixedDeltaTime:0.###}");
        public void Render() => Calls.Add("render");
    }

    /// <summary>
    /// Time.DeltaTime is read in both updates because its meaning changes with the phase: the fixed
    /// step in FixedUpdate, the scaled frame time in Update.
    /// </summary>
    private sealed class Phases : Component
    {
        protected override void FixedUpdate() => Probe.Calls.Add($"FixedUpdate dt={Time.DeltaTime:0.###}");
        protected override void Update() => Probe.Calls.Add($"Update dt={Time.DeltaTime:0.###}");
        protected override void LateUpdate() => Probe.Calls.Add("LateUpdate");
        protected override void OnDestroy() => Probe.Calls.Add("OnDestroy");
    }

    private static IEnumerator Routine()
    {
        while (true)
        {
            // Yielding first keeps the routine silent when it is started; it writes only when the
            // loop resumes it.
            yield return null;
            Probe.Calls.Add("routine");
        }
    }

    [Fact]
    public void AFrameRunsItsPhasesInOrder()
    {
        var recorder = new Recorder(Probe.Calls);
        EngineLoop.Physics = recorder;
        EngineLoop.AddTicker(recorder);
        Platform.Renderer = recorder;
        Time.TimeScale = 0.5f;
        var phases = new SceneObject("P").AddComponent<Phases>();
        phases.StartRoutine(Routine());
        Host.Step(); // start-up frame
        // Drops the entries of the first frame, so the trace below holds exactly one frame.
        TakeCalls();

        Host.FrameSeconds = 0.08f; // 0.04 game seconds: two physics steps
        // Requested before the step, so OnDestroy lands inside the traced frame and shows its
        // place after LateUpdate and before rendering.
        SceneObject.Destroy(phases.SceneObject);
        Host.Step();

        Assert.Equal(
        [
            "FixedUpdate dt=0.02", "physics 0.02", "FixedUpdate dt=0.02", "physics 0.02",
            "Update dt=0.04", "routine", "tick 0.04/0.08", "LateUpdate", "OnDestroy", "render",
        ], TakeCalls());
    }

    /// <summary>
    /// The expected count is the time scale divided by the step: 0.5 / 0.02 = 25 and 0.2 / 0.004 =
    /// 50. Frames of 1/45 s do not divide evenly into steps, so the remainder has to carry over to
    /// reach 50 in 45 frames. Frames of 0.1 s need five steps each, so a cap below five would break
    /// that row.
    /// </summary>
    public static TheoryData<float, float, float, int> StepCounts => new()
    {
        // frame seconds, time scale, physics step, steps in one real second
        { 1f / 45, 1f, 0.02f, 50 },
        { 1f / 60, 1f, 0.02f, 50 },
        { 0.1f, 1f, 0.02f, 50 },
        { 1f / 45, 0.5f, 0.02f, 25 },
        { 1f / 45, 1f, 0.01f, 100 },
        { 1f / 45, 0.2f, 0.004f, 50 }, // slow motion that scales the step keeps the step rate
        { 1f / 45, 0f, 0.02f, 0 },
    };

    [Theory]
    [MemberData(nameof(StepCounts))]
    public void PhysicsStepsFollowTheElapsedGameTime(float frameSeconds, float timeScale, float step, int expected)
    {
        Host.FrameSeconds = frameSeconds;
        Time.TimeScale = timeScale;
        Time.FixedDeltaTime = step;
        var counter = new StepCounter();
        EngineLoop.Physics = counter;
        Host.RunSeconds(1);
        Assert.Equal(expected, counter.Steps);
    }

    private sealed class StepCounter : IPhysicsStepper
    {
        public int Steps;
        public void Step(float fixedDeltaTime) => Steps++;
    }

    /// <summary>
    /// One second at the default step of 0.02 asks for 50 steps. The short frame afterwards takes
    /// exactly one, which shows that the steps beyond the cap were discarded and not saved up.
    /// </summary>
    [Fact]
    public void ALongFrameTakesAtMostTheCappedNumberOfStepsAndDropsTheRest()
    {
        var counter = new StepCounter();
        EngineLoop.Physics = counter;
        Host.FrameSeconds = 1f;
        Host.Step();
        Assert.Equal(EngineLoop.DefaultMaxFixedStepsPerFrame, counter.Steps);

        Host.FrameSeconds = 0.02f;
        Host.Step();
        Assert.Equal(1, EngineLoop.LastFixedSteps);
    }

    /// <summary>
    /// The removal in frame 1 takes effect from frame 2: the second ticker still gets its tick in
    /// the frame that removes it. Removing it again in frame 2 does no harm.
    /// </summary>
    [Fact]
    public void TickersCanBeAddedAndRemovedWhileTheyRun()
    {
        var calls = new List<string>();
        var second = new Recorder(calls);
        var first = new Remover(calls, second);
        EngineLoop.AddTicker(first);
        EngineLoop.AddTicker(first); // once only
        EngineLoop.AddTicker(second);
        Host.Step(2);
        Assert.Equal(["remover", "tick 0.022/0.022", "remover"], calls);
    }

    private sealed class Remover(List<string> calls, IFrameTicker other) : IFrameTicker
    {
        public void Tick(float scaledDelta, float realDelta)
        {
            calls.Add("remover");
            EngineLoop.RemoveTicker(other);
        }
    }

    /// <summary>
    /// Negative and NaN values throw, but a fixed step of exactly 0 is raised to the minimum, since
    /// a step of no length could never use up the elapsed time.
    /// </summary>
    [Fact]
    public void BadClockSettingsAreRejected()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = -0.02f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.Advance(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Application.TargetFrameRate = 0);
        Time.FixedDeltaTime = 0; // slow motion at factor 0
        Assert.Equal(Time.MinFixedDeltaTime, Time.FixedDeltaTime);
    }

    /// <summary>
    /// The second listener was active when added and is switched off before the events, so being
    /// awake is not enough to hear them.
    /// </summary>
    [Fact]
    public void ApplicationEventsReachLiveListeners()
    {
        var listener = new SceneObject("L").AddComponent<Listener>();
        var asleep = new SceneObject("Asleep").AddComponent<Listener>();
        asleep.SceneObject.SetActive(false);
        Application.NotifyPause(true);
        Application.NotifyFocus(false);
        Application.NotifyQuit();
        Assert.Equal(["pause True", "focus False", "quit"], listener.Heard);
        Assert.Empty(asleep.Heard);
    }

    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        protected override void OnApplicationPause(bool paused) => Heard.Add($"pause {paused}");
        protected override void OnApplicationFocus(bool focused) => Heard.Add($"focus {focused}");
        protected override void OnApplicationQuit() => Heard.Add("quit");
    }
}
