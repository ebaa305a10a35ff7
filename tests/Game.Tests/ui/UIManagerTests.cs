/*
 * Runs UIManager through a hosted scene and checks what players and callers would notice: windows,
 * transitions, warnings, buttons, render textures and scenes. The constructor swaps in an
 * in-memory settings store and registers stub templates for three windows, and Dispose undoes the
 * shared static state. A test typically acts through the UI accessor, advances frames with Host,
 * then reads the stub's counters or the manager's queries. Assertions made before a step check
 * what happens at once; those made after one check work that needs frames, such as fades,
 * destruction and scene loading.
 */
using System.Numerics;
using Data.DBCollection;
using Engine;
using Game.Tests.Core;
using Modules.ResourcePool;
using Runtime;

namespace Game.Tests.UI;

[Collection(GlobalState.Name)]
public class UIManagerTests : HostedTest
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the store that was current
    /// before the test put its own in place.
    /// </summary>
    private readonly ISettingsStore savedStore = SettingsStore.Current;

    public UIManagerTests()
    {
        SettingsStore.Current = new MemorySettingsStore();
        Vibration.ResetForTests();
        StubWindow.Register(WindowID.MenuView, WindowID.HomeView, WindowID.MapView);
    }

    public override void Dispose()
    {
        // The base teardown runs while the in-memory store is still current, so a setting written
        // during it does not reach the saved store.
        base.Dispose();
        SettingsStore.Current = savedStore;
        Vibration.ResetForTests();
    }

    private static UIManager UI => UIManager.Instance;

    /// <summary>
    /// The cast makes a test fail at once if the pool hands back a window of another type. A null
    /// result passes the cast and fails at its first use instead.
    /// </summary>
    private static StubWindow Open(string id, UILayer layer = UILayer.OVERLAY) => (StubWindow)UI.OpenWindow(id, layer)!;

    [Fact]
    public void An_unbound_click_runs_no_more_and_another_binding_stays()
    {
        var listener = new SceneObject("Tap").AddComponent<UIClickEventListener>();
        int first = 0, second = 0;
        // The handlers are kept in variables because unbinding has to pass the same delegate that
        // was bound; a second lambda with the same body would not compare equal.
        Action one = () => first++, two = () => second++;
        UIManager.BindClickEvent(listener, one);
        UIManager.BindClickEvent(listener, two);
        UIManager.UnbindClickEvent(listener, one);

        listener.OnPointerClick(new PointerEventData());

        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void OpeningAnOpenWindowBuildsNoSecondCopyAndDoesNotOpenItAgain()
    {
        var menu = Open(WindowID.MenuView);
        Assert.Same(menu, UI.OpenWindow(WindowID.MenuView, UILayer.OVERLAY));
        // Inactive objects are searched too, so a hidden second copy would also be found.
        Assert.Single(SceneObject.FindObjectsOfType<StubWindow>(includeInactive: true));
        Assert.Equal(1, menu.Opens);
        Assert.Same(UI.GetCanvas(UILayer.OVERLAY)!.Transform, menu.Transform.Parent);
        Assert.True(menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AClosedWindowStopsTakingInputAtOnceAndHidesWhenItHasTurnedOff()
    {
        var menu = Open(WindowID.MenuView);
        Host.RunSeconds(0.5f);
        var group = menu.GetComponent<CanvasGroup>()!;
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));

        UI.CloseWindow(WindowID.MenuView);
        // No frame has run since the close. The callback and the input lock are therefore
        // immediate, while the object stays active for the turn-off that follows.
        Assert.Equal((1, false, false, true), (menu.Closes, group.Interactable, group.BlocksRaycasts, menu.SceneObject.ActiveSelf));
        Assert.False(UI.IsOpen(WindowID.MenuView));
        Host.RunSeconds(0.5f);
        Assert.False(menu.SceneObject.ActiveSelf);
        // An ordinary close only hides the window: it stays loaded for the next open.
        Assert.True(UI.IsWindowLoaded(WindowID.MenuView));
    }

    [Fact]
    public void AWindowReopenedWhileItTurnsOffStaysShown()
    {
        var menu = Open(WindowID.MenuView);
        Host.RunSeconds(0.5f);
        UI.CloseWindow(WindowID.MenuView);
        // One frame lets the turn-off get under way, so the reopen has to overtake it rather than
        // merely precede it.
        Host.Step();
        Open(WindowID.MenuView);
        Host.RunSeconds(0.5f);
        Assert.True(menu.SceneObject.ActiveSelf);
        // Alpha and scale must both be back at full, which fails if the interrupted turn-off goes
        // on changing them or leaves them partway.
        Assert.Equal(1f, menu.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(Vector3.One, menu.Transform.LocalScale);
    }

    [Fact]
    public void ClosingAWindowThatIsNotOpenDoesNothingEvenWhenForced()
    {
        var menu = Open(WindowID.MenuView);
        UI.CloseWindow(WindowID.MenuView);
        // The window is already closed here, so even the forced close is ignored. The force flag
        // therefore cannot be used to unload a hidden window.
        UI.CloseWindow(WindowID.MenuView, forceClear: true);
        // Destruction may wait for the end of a frame, so without this step the check below could
        // pass too early.
        Host.Step();
        Assert.False(menu.IsDestroyed);
        Assert.Equal(1, menu.Closes);
        Assert.True(UI.IsWindowLoaded(WindowID.MenuView));
    }

    [Fact]
    public void AForcedCloseDestroysTheWindowAndTheNextOpenBuildsItAfresh()
    {
        var first = Open(WindowID.MenuView, UILayer.UI_TOP);
        UI.CloseWindow(WindowID.MenuView, forceClear: true);
        Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.False(UI.IsWindowLoaded(WindowID.MenuView));

        // The forced close also forgot the layer: the new copy goes to the one asked for now, and
        // its open count starts again at 1.
        var second = Open(WindowID.MenuView, UILayer.OVERLAY);
        Assert.NotSame(first, second);
        Assert.Equal(1, second.Opens);
        Assert.True(UI.IsOpenAtLayer(WindowID.MenuView, UILayer.OVERLAY));
    }

    [Fact]
    public void AWindowKeepsTheLayerItWasFirstBuiltOn()
    {
        var map = Open(WindowID.MapView, UILayer.OVERLAY_UPPER);
        UI.CloseWindow(WindowID.MapView);
        // The window was only hidden, so this reopens the existing object under its first canvas
        // and the layer argument has no effect.
        Open(WindowID.MapView, UILayer.UI_TOP);
        Assert.Same(UI.GetCanvas(UILayer.OVERLAY_UPPER)!.Transform, map.Transform.Parent);
        Assert.True(UI.IsOpenAtLayer(WindowID.MapView, UILayer.OVERLAY_UPPER));
        Assert.False(UI.IsOpenAtLayer(WindowID.MapView, UILayer.UI_TOP));
        // Two opens on one stub show that the same object was reused.
        Assert.Equal(2, map.Opens);
    }

    [Fact]
    public void OnlyWindowsCountForIsOpenOnlyNotTheToastOrTheClouds()
    {
        Open(WindowID.HomeView);
        UI.ShowToast(ToastID.NO_ADS);
        UI.DisplayTransition(null, null);
        Host.Step();
        // Checks the precondition: both extras really are showing, otherwise the next assertion
        // would prove nothing.
        Assert.True(UI.IsSceneObjectOpen(WindowID.Toast) && UI.IsSceneObjectOpen(WindowID.CloudTransition));
        Assert.True(UI.IsOpenOnly(WindowID.HomeView));

        Open(WindowID.MapView, UILayer.OVERLAY_UPPER);
        // With two windows open, neither is the only one, whichever layer each is on.
        Assert.False(UI.IsOpenOnly(WindowID.HomeView));
        Assert.False(UI.IsOpenOnly(WindowID.MapView));
    }

    [Fact]
    public void AWindowWithoutATemplateIsReportedAndNothingIsKept()
    {
        using var log = Log.Capture();
        Assert.Null(UI.OpenWindow(WindowID.OfflineView, UILayer.OVERLAY_UPPER));
        // The log must name the full template path, which tells a maintainer what failed to load.
        Assert.Contains(log.Lines, l => l.Text.Contains(ResourcePool.WINDOW_TEMPLATE_DIR + WindowID.OfflineView));
        Assert.False(UI.IsWindowLoaded(WindowID.OfflineView));
        Assert.False(UI.IsOpen(WindowID.OfflineView));
        Assert.Null(UI.GetOpenedWindowComponent<StubWindow>(WindowID.OfflineView));
    }

    [Fact]
    public void TheSwapRunsUnderFullCloudsAndTheCloudsCloseBeforeTheCallerHearsTheEnd()
    {
        // Both values are nullable so that null means "callback not run yet", apart from a real
        // cover of 0 or a real false.
        float? coverAtSwap = null;
        bool? cloudsShownAtEnd = null;
        UI.DisplayTransition(
            onComplete: () => cloudsShownAtEnd = UI.IsSceneObjectOpen(WindowID.CloudTransition),
            onInterval: () => coverAtSwap = UI.GetSceneObject(WindowID.CloudTransition).GetComponent<CloudTransition>()!.Closed);

        // The swap is not run inside the DisplayTransition call; it waits for the clouds to close
        // over the screen.
        Assert.Null(coverAtSwap);
        Assert.True(Host.RunUntil(() => coverAtSwap != null, 120));
        Assert.Equal(1f, coverAtSwap!.Value, 3);
        Assert.Null(cloudsShownAtEnd);
        Assert.True(Host.RunUntil(() => cloudsShownAtEnd != null, 120));
        // The callback itself read this value, so false means the clouds were already marked
        // closed when the caller was told.
        Assert.False(cloudsShownAtEnd);
        // The cloud object is kept for reuse, not destroyed.
        Assert.True(UI.IsSceneObjectOpen(WindowID.CloudTransition) == false && !UI.GetSceneObject(WindowID.CloudTransition).IsDestroyed);
    }

    [Fact]
    public void ASecondTransitionWhileTheCloudsShowIsDroppedWholeAndALaterOneRuns()
    {
        var calls = new List<string>();
        UI.DisplayTransition(() => calls.Add("first end"), () => calls.Add("first swap"));
        Host.Step(3);
        UI.DisplayTransition(() => calls.Add("second end"), () => calls.Add("second swap"));
        Host.RunSeconds(3);
        // Neither callback of the second call ran, even after three seconds: it was discarded, not
        // queued. A caller cannot count on its onComplete while clouds are showing.
        Assert.Equal(["first swap", "first end"], calls);

        UI.DisplayTransition(() => calls.Add("third end"), () => calls.Add("third swap"));
        Host.RunSeconds(3);
        Assert.Equal(["first swap", "first end", "third swap", "third end"], calls);
    }

    [Fact]
    public void TheWarningPulseRisesToItsPeakAndFadesAndIgnoresCallsWhileItRuns()
    {
        var vignette = UI._GlobalVolume!;
        UI.ShowWarning(0.3f, 1);
        Host.RunSeconds(0.1f);
        UI.ShowWarning(10f, 1); // dropped: the first pulse is still running
        var peak = 0f;
        // The condition doubles as a sampler: each check folds the current intensity into peak.
        // Since peak starts at 0 and only grows, the first half holds and IsWarningShown alone
        // ends the wait.
        Host.RunUntil(() => (peak = Math.Max(peak, vignette.Intensity)) >= 0 && !UI.IsWarningShown, 60);
        Assert.InRange(peak, 0.3f, UIManager.WarningPeak);
        Assert.Equal(0f, vignette.Intensity);

        UI.ShowWarning(1f, 2);
        Assert.True(UI.IsWarningShown);
        // A pulse started with 1f and 2 is over within 1.2 seconds, so the second argument does
        // not stretch it to two seconds.
        Host.RunSeconds(1.2f);
        Assert.False(UI.IsWarningShown);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ABoundButtonBuzzesBeforeItsHandlerOnlyWithVibrationOn(bool vibrationOn, int buzzes)
    {
        CommonDataCollection.VibrationOn = vibrationOn;
        var button = SceneObject.Create<RectTransform>("Button").AddComponent<Button>();
        int? buzzesSeenByHandler = null;
        // The handler notes the request count as it runs. Reading 1 there proves the buzz came
        // first; a buzz after the handler would leave it at 0.
        UIManager.BindBtnEvent(button, () => buzzesSeenByHandler = Vibration.Requests);

        ((IPointerClickHandler)button).OnPointerClick(new PointerEventData());

        Assert.Equal(buzzes, buzzesSeenByHandler);
        Assert.Equal(vibrationOn ? Vibration.WEAK : 0, Vibration.LastMilliseconds);
        UIManager.Vibrate(Vibration.LONG);
        // With vibration on, the button and the direct call make 1 + 1 = 2 requests. With it off
        // both are suppressed, giving 0.
        Assert.Equal(buzzes * 2, Vibration.Requests);
    }

    [Fact]
    public void RenderTextureObjectsCloseUpTheRowWhenOneIsCleared()
    {
        foreach (var name in new[] { "RtA", "RtB", "RtC", "RtD" })
            Templates.Register(ResourcePool.WINDOW_ITEMS_TEMPLATE_DIR + name, _ => { });
        var a = UI.OpenRenderTexture("RtA")!;
        var b = UI.OpenRenderTexture("RtB")!;
        var c = UI.OpenRenderTexture("RtC")!;
        // Each new object stands 50 units further along x than the one before.
        Assert.Equal([0f, 50f, 100f], new[] { a, b, c }.Select(o => o.Transform.LocalPosition.X));

        UI.CloseRenderTexture("RtA", forceClear: true);
        // RtD opens before the frame in which RtA is destroyed has run, so a count that still
        // included RtA would place it at 150. Instead RtB moves to 0, RtC to 50, and RtD takes
        // 100.
        var d = UI.OpenRenderTexture("RtD")!;
        Host.Step();

        Assert.True(a.IsDestroyed);
        Assert.Equal([0f, 50f, 100f], new[] { b, c, d }.Select(o => o.Transform.LocalPosition.X));
        Assert.Same(UI._RTGroup, d.Transform.Parent);
    }

    /// <summary>Notes its wake and its end, by the frame, into the test's trace.</summary>
    private sealed class Stall : Component
    {
        /// <summary>
        /// Static because the scene's builder creates the components, out of the test's reach. It
        /// outlives each test and so has to be cleared before use.
        /// </summary>
        public static readonly List<string> Trace = new();

        private void Note(string call) => Trace.Add($"{Time.FrameCount}:{call}");
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    private static void RegisterShop()
    {
        Stall.Trace.Clear();
        SceneManager.Register("Shop", _ => new SceneObject("Stall").AddComponent<Stall>());
    }

    /// <summary>
    /// Runs one frame and returns the calls noted, then empties the trace. Only the prefix of the
    /// frame just run is stripped: in frame 12 "12:Awake" becomes "Awake", while a call made early
    /// stays "11:Awake" and fails the comparison.
    /// </summary>
    private List<string> StepAndTakeTrace()
    {
        var frame = Time.FrameCount + 1;
        Host.Step();
        var trace = Stall.Trace.Select(t => t.Replace($"{frame}:", "")).ToList();
        Stall.Trace.Clear();
        return trace;
    }

    [Fact]
    public void AScenesOpenReloadAndCloseEachRunItsObjectsLifeCycleAtTheFramesEnd()
    {
        RegisterShop();
        UI.OpenScene("Shop");
        UI.OpenScene("Shop"); // recorded already: no second copy
        // OpenScene only requests the load; the scene does not exist until the frame ends.
        Assert.Null(SceneManager.GetSceneByName("Shop"));
        Assert.Equal(["Awake", "OnEnable"], StepAndTakeTrace());
        var first = SceneManager.GetSceneByName("Shop")!;
        Assert.Equal(1, first.RootCount);
        // The manager's own object lives in the persistent scene, so closing a loaded scene does
        // not take it along.
        Assert.Same(UI.SceneObject.Scene, SceneManager.PersistentScene);

        UI.ReloadScene("Shop");
        // The old copy is fully torn down before the new one wakes, so the two never overlap.
        Assert.Equal(["OnDisable", "OnDestroy", "Awake", "OnEnable"], StepAndTakeTrace());
        Assert.False(first.IsLoaded);
        Assert.Single(SceneManager.LoadedScenes, s => s.Name == "Shop");

        UI.CloseScene("Shop");
        Assert.Equal(["OnDisable", "OnDestroy"], StepAndTakeTrace());
        Assert.Null(SceneManager.GetSceneByName("Shop"));

        // Forgotten once closed: closing or reloading it again does nothing.
        using var log = Log.Capture();
        UI.CloseScene("Shop");
        UI.ReloadScene("Shop");
        Assert.Empty(StepAndTakeTrace());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AReloadInTheFrameThatOpenedASceneLeavesOneCopy()
    {
        RegisterShop();
        UI.OpenScene("Shop");
        UI.ReloadScene("Shop");
        // The open is not cancelled by the reload: the first copy wakes, is torn down and is
        // replaced, all within one frame.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy", "Awake", "OnEnable"], StepAndTakeTrace());
        Assert.Single(SceneManager.LoadedScenes, s => s.Name == "Shop");
    }

    [Fact]
    public void ASceneTheEngineLoadedByOtherMeansIsNeitherOpenedNorClosedByTheManager()
    {
        RegisterShop();
        // Loading directly bypasses the manager, which therefore has no record of this scene.
        SceneManager.LoadScene("Shop", LoadSceneMode.Additive);
        // Drops the load's own Awake and OnEnable so that the later empty trace speaks only for
        // the manager's calls.
        StepAndTakeTrace();

        UI.OpenScene("Shop");
        UI.ReloadScene("Shop");
        UI.CloseScene("Shop");
        Assert.Empty(StepAndTakeTrace());
        Assert.NotNull(SceneManager.GetSceneByName("Shop"));
    }
}
