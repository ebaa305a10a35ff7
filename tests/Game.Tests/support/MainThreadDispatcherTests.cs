/*
 * Checks the dispatcher that takes actions and routines from any thread and runs them on the
 * thread that steps the host. Tests queue work, call Host.Step to let a frame drain the queue,
 * then read the list that Record's actions wrote to. The dispatcher keeps static state, so it is
 * reset before and after each test, and the collection keeps these tests from running beside
 * others that use global state.
 */
using System.Collections;
using Engine;
using Modules.Utilities;

namespace Game.Tests.Support;

[Collection(GlobalState.Name)]
public class MainThreadDispatcherTests : HostedTest
{
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly List<string> ran = new();

    public MainThreadDispatcherTests() => MainThreadDispatcher.ResetForTests();

    /// <summary>
    /// The reset comes after the base teardown, so whatever that teardown leaves in the
    /// dispatcher's static state is cleared as well.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        MainThreadDispatcher.ResetForTests();
    }

    private static MainThreadDispatcher NewDispatcher() => new SceneObject("Dispatcher").AddComponent<MainThreadDispatcher>();

    /// <summary>
    /// The thread is compared when the action runs, not when Record is called, so the text tells
    /// where the dispatcher executed it.
    /// </summary>
    private Action Record(string name) => () => ran.Add($"{name} on {(Environment.CurrentManagedThreadId == mainThread ? "main" : "other")}");

    [Fact]
    public void WorkFromTwoThreadsRunsInEnqueueOrderOnTheMainThreadInTheNextFrame()
    {
        NewDispatcher();
        var a = new Thread(() => MainThreadDispatcher.Instance().Enqueue(Record("A")));
        a.Start();
        // Joining A before B starts fixes the enqueue order. Without it the two threads would race
        // and the expected order could fail.
        a.Join();
        var b = new Thread(() => MainThreadDispatcher.Instance().Enqueue(Record("B")));
        b.Start();
        b.Join();
        Assert.Empty(ran);

        Host.Step();
        Assert.Equal(["A on main", "B on main"], ran);
        Host.Step();
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void ManyThreadsLoseNothing()
    {
        var dispatcher = NewDispatcher();
        var count = 0;
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            // The increment needs no lock because the actions run one after another on the
            // stepping thread; just the enqueueing is concurrent. 8 threads times 500 actions
            // gives the 4000 expected below.
            for (var i = 0; i < 500; i++) dispatcher.Enqueue(() => count++);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Host.Step();
        Assert.Equal(4000, count);
    }

    [Fact]
    public void EnqueuedRoutinesRunOnTheDispatcherOverFrames()
    {
        var dispatcher = NewDispatcher();
        IEnumerator TwoFrames()
        {
            ran.Add($"first {Time.FrameCount}");
            yield return null;
            ran.Add($"second {Time.FrameCount}");
        }
        dispatcher.Enqueue(TwoFrames());
        Host.Step(2);
        Assert.Equal(["first 1", "second 2"], ran);
    }

    [Fact]
    public async Task EnqueueAsyncCompletesAfterTheActionOrCarriesItsError()
    {
        var dispatcher = NewDispatcher();
        var ok = dispatcher.EnqueueAsync(Record("ok"));
        // The exception must not escape from Host.Step. It is kept in the returned task and
        // surfaces when that task is awaited.
        var failing = dispatcher.EnqueueAsync(() => throw new InvalidDataException("reward lost"));
        Assert.False(ok.IsCompleted);

        Host.Step();

        Assert.True(await ok);
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => failing);
        Assert.Equal("reward lost", e.Message);
        Assert.Equal(["ok on main"], ran);
    }

    [Fact]
    public void WorkQueuedByQueuedWorkWaitsForTheNextFrame()
    {
        var dispatcher = NewDispatcher();
        // The action queues itself again while the queue is being drained. A drain that ran until
        // the queue was empty would never finish the frame, so each step may take just the work
        // that was there when it began.
        void Again() { ran.Add($"frame {Time.FrameCount}"); dispatcher.Enqueue(Again); }
        dispatcher.Enqueue(Again);

        Host.Step(3);
        Assert.Equal(["frame 1", "frame 2", "frame 3"], ran);
    }

    [Fact]
    public void WithoutADispatcherInstanceFailsAndQueuedWorkWaitsForTheNextOne()
    {
        Assert.False(MainThreadDispatcher.Exists());
        var e = Assert.Throws<InvalidOperationException>(() => MainThreadDispatcher.Instance());
        Assert.Contains("No MainThreadDispatcher", e.Message);

        var first = NewDispatcher();
        Assert.True(MainThreadDispatcher.Exists());
        Assert.Same(first, MainThreadDispatcher.Instance());
        SceneObject.Destroy(first.SceneObject);
        Host.Step();
        Assert.False(MainThreadDispatcher.Exists());

        // The queue outlives the component: work given to the destroyed first dispatcher stays
        // waiting through a frame, then runs once a second dispatcher exists.
        first.Enqueue(Record("late"));
        Host.Step();
        Assert.Empty(ran);
        var second = NewDispatcher();
        Host.Step();
        Assert.Equal(["late on main"], ran);
        Assert.Same(second, MainThreadDispatcher.Instance());
    }

    [Fact]
    public void TheDispatcherSurvivesSceneLoads()
    {
        SceneManager.Register("Battle", _ => { });
        var dispatcher = NewDispatcher();
        SceneManager.LoadScene("Battle");
        Host.Step();

        Assert.False(dispatcher.IsDestroyed);
        Assert.Same(dispatcher, MainThreadDispatcher.Instance());
        dispatcher.Enqueue(Record("after load"));
        Host.Step();
        Assert.Equal(["after load on main"], ran);
    }
}
