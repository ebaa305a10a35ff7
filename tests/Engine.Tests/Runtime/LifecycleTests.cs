/*
 * Pins the order and timing of the life-cycle calls, from waking to destruction. The tests build
 * small hierarchies of Probe components, step the host and compare the shared trace, whose entries
 * start with the frame number; 0 means before the first step. TakeCalls empties the trace as it
 * returns it, so each comparison covers only what happened since the last one. LifecycleTests
 * deals with creation, activation and failing or vanishing components, DestroyTests with deferred
 * and immediate destruction.
 */
using Engine;

[Collection(EngineState.Name)]
public class LifecycleTests : EngineTest
{
    // One physics step per frame keeps the trace readable.
    public LifecycleTests() : base(frameSeconds: Time.DefaultFixedDeltaTime) { }

    /// <summary>
    /// Awake and OnEnable run inside AddComponent, before it returns, while Start waits for the
    /// next frame. That is why B, made in frame 2, gets no LateUpdate in that frame although the
    /// phase is still to come.
    /// </summary>
    [Fact]
    public void CallsRunInEngineOrderFromCreationToDestruction()
    {
        var a = new SceneObject("A");
        SceneObject? b = null;
        a.AddComponent<Probe>().OnUpdate = _ =>
        {
            // The inner assignment stores the object before the probe is added, so b can be
            // checked after the run.
            if (Time.FrameCount == 2) (b = new SceneObject("B")).AddComponent<Probe>();
            if (Time.FrameCount == 3) SceneObject.Destroy(a);
        };
        Assert.Equal(["0:A.Awake", "0:A.OnEnable"], TakeCalls());

        Host.Step(4);

        Assert.Equal(
        [
            "1:A.Start", "1:A.FixedUpdate", "1:A.Update", "1:A.LateUpdate",
            // B is made during A's Update: awake at once, started at the next frame.
            "2:A.FixedUpdate", "2:A.Update", "2:B.Awake", "2:B.OnEnable", "2:A.LateUpdate",
            // A asks to be destroyed during its Update: the frame finishes first.
            "3:B.Start", "3:A.FixedUpdate", "3:B.FixedUpdate", "3:A.Update", "3:B.Update",
            "3:A.LateUpdate", "3:B.LateUpdate", "3:A.OnDisable", "3:A.OnDestroy",
            "4:B.FixedUpdate", "4:B.Update", "4:B.LateUpdate",
        ], TakeCalls());
        Assert.True(a.IsDestroyed);
        Assert.False(b!.IsDestroyed);
    }

    /// <summary>
    /// An object is active in the hierarchy only if it and all its parents are. G is switched off
    /// itself, so waking P reaches C but stops there; switching G on under an inactive P changes
    /// only its own flag. Each parent finishes Awake and OnEnable before its child begins.
    /// </summary>
    [Fact]
    public void ActivationChangesInTheHierarchyEnableAndDisableEveryComponentBelow()
    {
        var p = new SceneObject("P");
        p.SetActive(false);
        p.AddComponent<Probe>();
        var c = new SceneObject("C", p.Transform);
        c.AddComponent<Probe>();
        var g = new SceneObject("G", c.Transform);
        g.SetActive(false);
        g.AddComponent<Probe>();
        Assert.Empty(TakeCalls());

        p.SetActive(true);
        Assert.Equal(["0:P.Awake", "0:P.OnEnable", "0:C.Awake", "0:C.OnEnable"], TakeCalls());
        Assert.False(g.ActiveInHierarchy);

        p.SetActive(false);
        Assert.Equal(["0:P.OnDisable", "0:C.OnDisable"], TakeCalls());

        g.SetActive(true);
        Assert.Empty(TakeCalls());
        Assert.True(g.ActiveSelf);
        Assert.False(g.ActiveInHierarchy);

        p.SetActive(true);
        // P and C woke earlier and only get OnEnable again; G wakes here for the first time.
        Assert.Equal(["0:P.OnEnable", "0:C.OnEnable", "0:G.Awake", "0:G.OnEnable"], TakeCalls());

        Host.Step();
        // Start comes once per component, although P and C have been enabled twice by now.
        Assert.Equal(["1:P.Start", "1:C.Start", "1:G.Start"], TakeCalls().Where(s => s.EndsWith("Start")));
    }

    /// <summary>
    /// Awake depends on the object being active, OnEnable also on the component's own flag. Setting
    /// Enabled calls OnEnable or OnDisable at once, so these entries carry the number of the frame
    /// already finished. Switching off and on after frame 2 brings no second Start.
    /// </summary>
    [Fact]
    public void DisabledComponentIsAwakeButNotEnabledAndStartsOnceWhenEnabled()
    {
        var e = new SceneObject("E");
        e.SetActive(false);
        var probe = e.AddComponent<Probe>();
        probe.Enabled = false;
        e.SetActive(true);
        Host.Step();
        Assert.Equal(["0:E.Awake"], TakeCalls());
        Assert.False(probe.IsActiveAndEnabled);

        probe.Enabled = true;
        Host.Step();
        probe.Enabled = false;
        probe.Enabled = true;
        Host.Step();

        Assert.Equal(
        [
            "1:E.OnEnable",
            "2:E.Start", "2:E.FixedUpdate", "2:E.Update", "2:E.LateUpdate",
            "2:E.OnDisable", "2:E.OnEnable",
            "3:E.FixedUpdate", "3:E.Update", "3:E.LateUpdate",
        ], TakeCalls());
    }

    [Fact]
    public void OnlyTypesThatOverrideAFrameCallJoinItsList()
    {
        var obj = new SceneObject("O");
        obj.AddComponent<Inert>();
        obj.AddComponent<Probe>();
        Host.Step();
        // Inert overrides no frame call, so only the Probe is counted.
        Assert.Equal(1, Lifecycle.UpdateCount);
    }

    /// <summary>
    /// Second comes after First in the same update pass, so its component is removed while the pass
    /// is still under way. Its missing "2:Second.Update" shows that a removed entry is skipped at
    /// once, not from the next frame.
    /// </summary>
    [Fact]
    public void ComponentsRemovedDuringAnUpdateAreNotCalledAfterwards()
    {
        var first = new SceneObject("First");
        var second = new SceneObject("Second");
        Probe? victim = null;
        first.AddComponent<Probe>().OnUpdate = _ =>
        {
            // The lambda reads the variable when it runs, so it finds the probe assigned below,
            // after the callback was set.
            if (Time.FrameCount == 2) SceneObject.DestroyImmediate(victim);
        };
        victim = second.AddComponent<Probe>();
        Host.Step(3);
        // "Update" is also part of FixedUpdate and LateUpdate, so both must be filtered out by
        // name.
        var updates = TakeCalls().Where(s => s.Contains("Update") && !s.Contains("Fixed") && !s.Contains("Late")).ToList();
        Assert.Equal(["1:First.Update", "1:Second.Update", "2:First.Update", "3:First.Update"], updates);
    }

    private sealed class Remover : Component
    {
        /// <summary>
        /// Removes a component from the object while that object's components are being woken.
        /// </summary>
        protected override void Awake() => SceneObject.DestroyImmediate(GetComponent<Inert>());
    }

    /// <summary>
    /// The object is inactive while it is filled, so all three components wake in one pass.
    /// Removing Inert moves Probe one place forward; a loop that simply went on to the next index
    /// would step over it.
    /// </summary>
    [Fact]
    public void AnAwakeThatRemovesAComponentDoesNotMakeItsNeighbourMissItsCalls()
    {
        var obj = new SceneObject("O");
        obj.SetActive(false);
        obj.AddComponent<Inert>();
        obj.AddComponent<Remover>();
        obj.AddComponent<Probe>();
        obj.SetActive(true);
        Assert.Equal(["0:O.Awake", "0:O.OnEnable"], TakeCalls());
        Assert.Null(obj.GetComponent<Inert>());
    }

    /// <summary>
    /// The exception costs only the rest of that one call: Good, which comes later, is still
    /// updated, and Bad itself still gets its LateUpdate in the same frame. The log entry names the
    /// component type, the call and the object.
    /// </summary>
    [Fact]
    public void AFailingUpdateIsLoggedAndTheRestOfTheFrameRuns()
    {
        using var log = Log.Capture();
        new SceneObject("Bad").AddComponent<Probe>().OnUpdate = _ => throw new InvalidOperationException("boom");
        new SceneObject("Good").AddComponent<Probe>();
        Host.Step();
        Assert.Contains("1:Good.Update", Probe.Calls);
        Assert.Contains("1:Bad.LateUpdate", Probe.Calls);
        Assert.Contains(log.Errors, e => e.Contains("Probe.Update on \"Bad\"") && e.Contains("boom"));
    }
}

/// <summary>
/// Destroy marks its target and leaves it usable until the end of the frame; DestroyImmediate
/// finishes before it returns.
/// </summary>
[Collection(EngineState.Name)]
public class DestroyTests : EngineTest
{
    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameForTheWholeHierarchy()
    {
        var parent = new SceneObject("Parent");
        parent.AddComponent<Probe>();
        var child = new SceneObject("Child", parent.Transform);
        child.AddComponent<Probe>();
        TakeCalls();

        SceneObject.Destroy(parent);
        SceneObject.Destroy(parent); // asking twice changes nothing
        Assert.False(parent.IsDestroyed);
        Assert.Same(parent, SceneObject.Find("Parent"));

        Host.Step();

        var calls = TakeCalls().Where(s => s.Contains("OnDisable") || s.Contains("OnDestroy"));
        // The whole hierarchy is disabled before anything is destroyed, parent first in both
        // rounds. Each call appears once in spite of the double request.
        Assert.Equal(["1:Parent.OnDisable", "1:Child.OnDisable", "1:Parent.OnDestroy", "1:Child.OnDestroy"], calls);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Null(SceneObject.Find("Child"));
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
        Assert.Empty(SceneObject.FindObjectsOfType<Probe>(includeInactive: true));
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var obj = new SceneObject("O");
        var probe = obj.AddComponent<Probe>();
        var other = obj.AddComponent<Inert>();
        SceneObject.Destroy(probe);
        Assert.Same(probe, obj.GetComponent<Probe>());

        Host.Step();

        Assert.Null(obj.GetComponent<Probe>());
        Assert.Same(other, obj.GetComponent<Inert>());
        Assert.True(probe.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        // The probe still lives through its complete first frame, Start included, because the
        // removal waits for the frame's end.
        Assert.Equal(["0:O.Awake", "0:O.OnEnable", "1:O.Start", "1:O.FixedUpdate", "1:O.Update", "1:O.LateUpdate", "1:O.OnDisable", "1:O.OnDestroy"], TakeCalls());
    }

    /// <summary>
    /// OnDisable and OnDestroy answer an earlier OnEnable and Awake; a component that had neither
    /// gets neither.
    /// </summary>
    [Fact]
    public void AComponentThatNeverWokeIsDestroyedWithoutCalls()
    {
        var obj = new SceneObject("Sleeper");
        obj.SetActive(false);
        obj.AddComponent<Probe>();
        SceneObject.DestroyImmediate(obj);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(TakeCalls());
    }

    [Fact]
    public void DestroyImmediateActsAtOnceAndTransformsCannotBeDestroyedAlone()
    {
        var obj = new SceneObject("Now");
        obj.AddComponent<Probe>();
        TakeCalls();
        // The refused call must leave the object intact, as the next line still destroys it
        // normally.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Destroy(obj.Transform));
        SceneObject.DestroyImmediate(obj);
        Assert.Equal(["0:Now.OnDisable", "0:Now.OnDestroy"], TakeCalls());
        Assert.True(obj.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Inert>());
    }
}
