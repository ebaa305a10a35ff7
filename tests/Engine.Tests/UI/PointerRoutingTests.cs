/*
 * Checks which UI element a pointer event reaches, by building small canvases and then either
 * driving simulated input or asking EventSystem.Raycast directly. Input goes in through Host.Tap,
 * or through Host.Input followed by Host.Step, which lets the event system process what was
 * queued. PointerLog and the click listeners write "name:event" lines into the shared trace list,
 * so the tests can compare both which handlers ran and their order. All positions are screen
 * points with the origin at the bottom left, which on an overlay canvas are also canvas points.
 * The class shares the EngineState collection because canvases and EventSystem settings are static
 * state.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class PointerRoutingTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list starts empty without any
    /// cleanup.
    /// </summary>
    private readonly List<string> trace = new();

    /// <summary>A button behind a panel that covers it, the panel under a canvas group.</summary>
    private (Button Button, CanvasGroup Group) ButtonUnderPanel()
    {
        var canvas = Ui.Canvas();
        var button = Ui.Image(canvas.Transform, "Button", new Vector2(100, 100), new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => trace.Add("Button:clicked"));
        // The panel is added after the button and so draws over it. The button spans (100..300,
        // 100..200), which puts the taps at (150, 150) and (160, 150) inside both.
        var panel = Ui.Image(canvas.Transform, "Panel", new Vector2(0, 0), new Vector2(540, 960));
        // Only the panel is logged. The button reports nothing but its click, so hover and press
        // lines in the trace come from the panel.
        PointerLog.On(panel, trace);
        return (button, panel.SceneObject.AddComponent<CanvasGroup>());
    }

    [Fact]
    public void APanelWhoseGroupBlocksTheRaycastTakesThePointerAndOneThatDoesNotLetsItThrough()
    {
        var (_, group) = ButtonUnderPanel();

        Host.Tap(new Vector2(150, 150));
        Assert.Equal(["Panel:enter", "Panel:down", "Panel:up", "Panel:click"], trace);

        // This empties the log but not the event system, which still has the pointer over the
        // panel from the first tap. That is why the second tap opens with "Panel:exit".
        trace.Clear();
        group.BlocksRaycasts = false;
        Host.Tap(new Vector2(160, 150));
        Assert.Equal(["Panel:exit", "Button:clicked"], trace);
    }

    [Fact]
    public void AGroupThatIsNotInteractableStillStopsThePointerButGetsNoEvents()
    {
        var (_, group) = ButtonUnderPanel();
        group.Interactable = false;

        Host.Tap(new Vector2(150, 150));

        // The empty trace proves two things: the panel got no events, and the button below it did
        // not get the click instead. IsPointerOverUI stays true because the panel still counts as
        // hit.
        Assert.Empty(trace);
        Assert.True(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void AButtonThatIsNotInteractableOrSitsInAGroupThatIsNotDoesNotClick()
    {
        var (button, panelGroup) = ButtonUnderPanel();
        // Takes the panel out of the pointer's way. Otherwise it would swallow the taps and the
        // trace would stay empty whatever the button's own state was.
        panelGroup.BlocksRaycasts = false;
        button.Interactable = false;
        Host.Tap(new Vector2(150, 150));
        Assert.Empty(trace);

        button.Interactable = true;
        // The button's own flag is on again here, so this tap is stopped by the group alone.
        // IsInteractable combines the flag with the groups above and on the button.
        var own = button.SceneObject.AddComponent<CanvasGroup>();
        own.Interactable = false;
        Host.Tap(new Vector2(150, 150));
        Assert.Empty(trace);
        Assert.False(button.IsInteractable());

        own.Interactable = true;
        Host.Tap(new Vector2(150, 150));
        Assert.Equal(["Button:clicked"], trace);
    }

    [Fact]
    public void AGroupThatIgnoresItsParentsIsNotHeldBackByThem()
    {
        var canvas = Ui.Canvas();
        var window = Ui.Element(canvas.Transform, "Window", Vector2.Zero, new Vector2(540, 960));
        var closed = window.SceneObject.AddComponent<CanvasGroup>();
        closed.Interactable = false;
        closed.Alpha = 0.5f;
        var badge = Ui.Image(window, "Badge", new Vector2(10, 10), new Vector2(50, 50));
        PointerLog.On(badge, trace);
        var own = badge.SceneObject.AddComponent<CanvasGroup>();

        // The badge's own group is untouched, so the 0.5 alpha and the false interactable flag
        // come from the window's group. The last value, blocking raycasts, is true because neither
        // group turned it off.
        Assert.Equal(new GroupState(0.5f, false, true), CanvasGroup.EffectiveAt(badge.Transform));
        own.IgnoreParentGroups = true;
        Assert.Equal(GroupState.Open, CanvasGroup.EffectiveAt(badge.Transform));
        // The badge spans (10..60, 10..60). A click there shows that the event routing obeys
        // IgnoreParentGroups, not just the state that EffectiveAt reports.
        Host.Tap(new Vector2(20, 20));
        Assert.Contains("Badge:click", trace);
    }

    [Fact]
    public void TheTopMostGraphicWinsAcrossCanvasesByLayerThenSortOrder()
    {
        var top = Ui.Canvas("Top", sortOrder: 5);
        var bottom = Ui.Canvas("Bottom", sortOrder: 1);
        // Both images cover the same square, (100..200, 100..200), so nothing but the canvas order
        // can decide who gets the tap.
        PointerLog.On(Ui.Image(top.Transform, "TopButton", new Vector2(100, 100), new Vector2(100, 100)), trace);
        PointerLog.On(Ui.Image(bottom.Transform, "BottomButton", new Vector2(100, 100), new Vector2(100, 100)), trace);
        // Canvases are listed in drawing order, lowest first, and not in the order they were made:
        // "Top" was created before "Bottom".
        Assert.Equal([bottom, top], Canvas.AllCanvases.ToArray());

        Host.Tap(new Vector2(150, 150));
        Assert.Contains("TopButton:click", trace);
        Assert.DoesNotContain("BottomButton:click", trace);

        trace.Clear();
        bottom.LayerIndex = 1; // a higher window layer draws above any sort order of a lower one
        Host.Tap(new Vector2(150, 150));
        Assert.Contains("BottomButton:click", trace);
        Assert.DoesNotContain("TopButton:click", trace);
    }

    [Fact]
    public void WithinACanvasTheLastDrawnWinsAndGraphicsThatAreNoTargetOrInactiveAreSkipped()
    {
        var canvas = Ui.Canvas();
        var first = Ui.Image(canvas.Transform, "First", new Vector2(0, 0), new Vector2(200, 200));
        var second = Ui.Image(canvas.Transform, "Second", new Vector2(50, 50), new Vector2(200, 200));
        // A new rect is 100x100 and centred on its parent. Second spans 50..250 on both axes, so
        // the label spans 100..200 and the point (120, 120) lies in First, Second and the label at
        // once.
        var label = SceneObject.Create<RectTransform>("Label", second.Transform).AddComponent<Text>();
        PointerLog.On(first, trace);
        PointerLog.On(second, trace);

        Assert.True(EventSystem.Raycast(new Vector2(120, 120), out var hit));
        Assert.Same(label, hit.Graphic); // a child draws after its parent

        label.RaycastTarget = false;
        Assert.True(EventSystem.Raycast(new Vector2(120, 120), out hit));
        Assert.Same(second, hit.Graphic);

        // Switching off Second's object takes it out of the raycast, which leaves First, spanning
        // 0..200, as the remaining graphic under the point.
        second.SceneObject.SetActive(false);
        Assert.True(EventSystem.Raycast(new Vector2(120, 120), out hit));
        Assert.Same(first, hit.Graphic);
        Assert.False(EventSystem.Raycast(new Vector2(300, 300), out _));
    }

    [Fact]
    public void AMaskClipsThePointerToItsRectAndACutoutTakesItOnlyOutside()
    {
        var canvas = Ui.Canvas();
        var viewport = Ui.Element(canvas.Transform, "Viewport", new Vector2(100, 100), new Vector2(100, 100));
        viewport.SceneObject.AddComponent<Mask>();
        // The content is taller than the viewport: on screen it spans y from -100 to 400 while the
        // mask shows 100..200. The point (150, 50) is therefore inside the content's rect but
        // clipped away.
        var content = Ui.Image(viewport, "Content", new Vector2(0, -200), new Vector2(100, 500));

        Assert.True(EventSystem.Raycast(new Vector2(150, 150), out var hit));
        Assert.Same(content, hit.Graphic);
        Assert.False(EventSystem.Raycast(new Vector2(150, 50), out _)); // content scrolled out below the viewport

        // The cover fills the screen from (0, 0) and is drawn after the content. Without the hole
        // it would win at (150, 150) as well.
        var cover = Ui.Image(viewport, "Cover", new Vector2(-100, -100), new Vector2(540, 960));
        cover.ShowsOutsideMask = true;
        Assert.True(EventSystem.Raycast(new Vector2(50, 50), out hit));
        Assert.Same(cover, hit.Graphic);
        Assert.True(EventSystem.Raycast(new Vector2(150, 150), out hit));
        Assert.Same(content, hit.Graphic); // through the hole
    }

    [Fact]
    public void ADragIsBegunDroppedAndEndedOnceAndTheReleaseIsNoClick()
    {
        var canvas = Ui.Canvas();
        var source = Ui.Image(canvas.Transform, "Source", new Vector2(0, 0), new Vector2(100, 100));
        var target = Ui.Image(canvas.Transform, "Target", new Vector2(300, 0), new Vector2(100, 100));
        PointerLog.On(source, trace);
        PointerLog.On(target, trace);

        // Each input change is followed by a step, so that every move is seen as its own frame.
        // The drag deltas expected below depend on this.
        Host.Input.PressPointer(new Vector2(50, 50));
        Host.Step();
        Host.Input.MovePointer(new Vector2(55, 50)); // within the drag threshold
        Host.Step();
        // The pointer is now 20 from the press point, past the threshold, and the drag begins. Its
        // first delta is 15,0, measured from the previous position (55, 50) and not from the press
        // at (50, 50).
        Host.Input.MovePointer(new Vector2(70, 50));
        Host.Step();
        Host.Step(); // no movement: no drag event
        Host.Input.MovePointer(new Vector2(350, 60));
        Host.Step();
        Host.Input.ReleasePointer();
        Host.Step();

        // Hover changes come before the drag event of the same frame. On release the source gets
        // its up first, then the target gets the drop, and the source's end comes last, with no
        // click for either.
        Assert.Equal(
        [
            "Source:enter", "Source:down",
            "Source:begin", "Source:drag 15,0",
            "Source:exit", "Target:enter", "Source:drag 280,10",
            "Source:up", "Target:drop", "Source:end",
        ], trace);
    }

    [Fact]
    public void ADragTakenByAParentCancelsTheClickOfTheButtonItStartedOn()
    {
        var canvas = Ui.Canvas();
        var scroll = Ui.Image(canvas.Transform, "Scroll", Vector2.Zero, new Vector2(540, 500));
        // The scroll area logs to a list of its own, so that trace holds nothing but the item's
        // clicks.
        var scrolled = new List<string>();
        PointerLog.On(scroll, scrolled);
        var item = Ui.Image(scroll.Transform, "Item", new Vector2(0, 0), new Vector2(540, 100)).SceneObject.AddComponent<Button>();
        item.OnClick.AddListener(() => trace.Add("Item:clicked"));

        // The press lands on the item, which spans y 0..100, and the pointer stays over it through
        // the release. The click is therefore lost to the drag, not to the pointer leaving the
        // button.
        Host.Input.PressPointer(new Vector2(100, 50));
        Host.Step();
        Host.Input.MovePointer(new Vector2(100, 80));
        Host.Step();
        Host.Input.MovePointer(new Vector2(100, 60));
        Host.Step();
        Host.Input.ReleasePointer();
        Host.Step();

        Assert.Empty(trace);
        // Hover events are filtered out as they are not what is tested. The deltas follow the
        // moves: 50 to 80 gives 30, and 80 back to 60 gives -20.
        Assert.Equal(["Scroll:down", "Scroll:begin", "Scroll:drag 0,30", "Scroll:drag 0,-20", "Scroll:up", "Scroll:drop", "Scroll:end"], scrolled.FindAll(s => !s.EndsWith("enter") && !s.EndsWith("exit")));

        Host.Tap(new Vector2(100, 50)); // without a drag it clicks
        Assert.Equal(["Item:clicked"], trace);
    }

    [Fact]
    public void PressingOnOneElementAndReleasingOnAnotherClicksNeither()
    {
        var canvas = Ui.Canvas();
        PointerLog.On(Ui.Image(canvas.Transform, "A", new Vector2(0, 0), new Vector2(100, 100)), trace);
        PointerLog.On(Ui.Image(canvas.Transform, "B", new Vector2(200, 0), new Vector2(100, 100)), trace);
        // The slide is 200 long, so a threshold of 1000 keeps it an ordinary press. The setting is
        // static, hence the finally block: left at 1000, it would stop drags in tests that run
        // later.
        EventSystem.DragThreshold = 1000; // a long slide that is not a drag
        try
        {
            Host.Input.PressPointer(new Vector2(50, 50));
            Host.Step();
            Host.Input.MovePointer(new Vector2(250, 50));
            Host.Step();
            Host.Input.ReleasePointer();
            Host.Step();
        }
        finally
        {
            EventSystem.DragThreshold = EventSystem.DefaultDragThreshold;
        }

        // The up goes to A, where the press began, although the pointer is over B by then. B sees
        // the pointer enter and nothing more.
        Assert.Equal(["A:enter", "A:down", "A:exit", "B:enter", "A:up"], trace);
    }

    [Fact]
    public void AHandlerThatThrowsIsReportedAndTheOthersStillRun()
    {
        var canvas = Ui.Canvas();
        var button = Ui.Image(canvas.Transform, "Button", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        // The throwing listener and the logger sit on the same object, so "Button:click" in the
        // trace shows that the exception did not end the delivery of the event.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        PointerLog.On(button, trace);
        using var log = Log.Capture();

        Host.Tap(new Vector2(50, 50));

        Assert.Contains("Button:click", trace);
        Assert.Contains(log.Errors, line => line.Contains("boom") && line.Contains("\"Button\""));
    }

    [Fact]
    public void AGraphicOrCanvasWithoutARectTransformSaysSoAndStaysOutOfTheWay()
    {
        using var log = Log.Capture();
        // An object made with new SceneObject has a plain Transform, while
        // SceneObject.Create<RectTransform> gives it a RectTransform. The error must name the
        // object, so the quoted name is checked too.
        new SceneObject("PlainCanvas").AddComponent<Canvas>();
        var canvas = Ui.Canvas();
        var plain = new SceneObject("Plain", canvas.Transform).AddComponent<Image>();

        Host.Tap(new Vector2(270, 480));

        Assert.Contains(log.Errors, e => e.Contains("\"PlainCanvas\"") && e.Contains("RectTransform"));
        Assert.Contains(log.Errors, e => e.Contains("\"Plain\"") && e.Contains("RectTransform"));
        Assert.Equal([canvas], Canvas.AllCanvases.ToArray());
        Assert.False(EventSystem.Raycast(new Vector2(270, 480), out _));
        Assert.Null(plain.RectTransform);
    }
}
