/*
 * An anchor ties an overhead widget to a world object, and these tests compare the widget's place
 * on the canvas with the camera's projection of the object. BattleLayer supplies the canvas and
 * camera through UIManager, NewUnit builds an anchored unit, and stepping Host lets the anchor
 * start and follow. Widgets come either from an existing child object or from a template copied by
 * DoLock. Hiding, destruction, release and a UI that appears late are covered as well.
 */
using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.UI.Widgets;

[Collection(GlobalState.Name)]
public class UIAnchorTests : HostedTest
{
    private static readonly Template Bubble = Templates.Register<RectTransform>("Prefabs/Game/Tests/Widgets/Bubble", root =>
    {
        ((RectTransform)root.Transform).SizeDelta = new Vector2(80, 30);
        // The ProgressBar marks the copies, so a listener can tell that the widget it was handed
        // was really built from this template.
        root.AddComponent<ProgressBar>();
    });

    /// <summary>
    /// Half of a 540 by 960 screen.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(270, 480);

    private Canvas canvas = null!;
    /// <summary>
    /// Both fields are null until BattleLayer runs, so AnchorOnScreen can be used only after it.
    /// </summary>
    private Camera camera = null!;

    /// <summary>The battle's DEFAULT layer: an overlay canvas, and a camera above and behind the origin looking at it.</summary>
    private void BattleLayer()
    {
        canvas = SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>();
        var view = new SceneObject("BattleCamera");
        view.Transform.Position = new Vector3(0, 10, -10);
        view.Transform.LookAt(Vector3.Zero);
        camera = view.AddComponent<Camera>();
        // The layer's number is the index into both arrays. Canvas and camera go in together
        // because the anchor needs one as parent and the other for projecting.
        UIManager.Instance._CanvasRefs[(int)UILayer.DEFAULT] = canvas;
        UIManager.Instance._CameraRefs[(int)UILayer.DEFAULT] = camera;
    }

    /// <summary>A unit at the origin whose template built its overhead widget as its own child.</summary>
    private static UIAnchor NewUnit(out SceneObject widget, Vector3 at = default)
    {
        var unit = new SceneObject("Unit");
        unit.Transform.Position = at;
        widget = SceneObject.Create<RectTransform>("HealthBar", unit.Transform);
        // Inactive while _Target is assigned, so the anchor is not enabled without its widget.
        unit.SetActive(false);
        var anchor = unit.AddComponent<UIAnchor>();
        anchor._Target = widget;
        unit.SetActive(true);
        return anchor;
    }

    private static Vector2 WidgetOnScreen(SceneObject widget)
    {
        // On an overlay canvas a widget's world position is its position in screen pixels, so X
        // and Y can be compared directly with WorldToScreenPoint.
        var p = widget.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private Vector2 AnchorOnScreen(UIAnchor anchor)
    {
        var s = camera.WorldToScreenPoint(anchor.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheWidgetMovesOntoTheCanvasAndFollowsItsObjectAcrossTheScreen()
    {
        BattleLayer();
        var anchor = NewUnit(out var widget);
        var started = 0;
        // The unit is already active, yet the listener still hears the start, because the anchor
        // starts in the step that follows.
        anchor.OnStart += () => started++;
        Host.Step();

        Assert.Equal(1, started);
        Assert.Same(widget, anchor.Reference);
        Assert.Same(canvas.Transform, widget.Transform.Parent);
        Near(ScreenCentre, WidgetOnScreen(widget)); // the camera looks straight at the unit

        Vector2 before = WidgetOnScreen(widget);
        for (int i = 1; i <= 5; i++)
        {
            // Moving along +X goes right on the screen and +Z goes up, since the camera looks down
            // from behind. Each step must therefore increase both coordinates, which a widget
            // frozen in place would not do.
            anchor.Transform.Position = new Vector3(i, 0, i * 0.5f);
            Host.Step();
            var now = WidgetOnScreen(widget);
            Assert.True(now.X > before.X && now.Y > before.Y, $"step {i}: {before} -> {now}");
            Near(AnchorOnScreen(anchor), now);
            before = now;
        }
        Assert.True(widget.ActiveSelf);
    }

    [Fact]
    public void DisablingHidesTheWidgetAndEnablingShowsItAgainWhereTheObjectIsNow()
    {
        BattleLayer();
        var anchor = NewUnit(out var widget);
        var trace = new List<string>();
        // The listeners are added after NewUnit has activated the anchor, so that first enabling
        // is not in the trace.
        anchor.OnEnabled += () => trace.Add("enabled");
        anchor.OnDisabled += () => trace.Add("disabled");
        Host.Step();

        anchor.Enabled = false;
        Assert.False(widget.ActiveSelf);
        // The object moves while its widget is hidden; the frame that follows must neither show
        // the widget nor raise an event.
        anchor.Transform.Position = new Vector3(3, 0, 2);
        Host.Step();
        Assert.False(widget.ActiveSelf);

        anchor.Enabled = true;
        Assert.True(widget.ActiveSelf);
        // No frame has run since enabling, so the anchor has to place the widget at once, not wait
        // for its next update.
        Near(AnchorOnScreen(anchor), WidgetOnScreen(widget));

        // Deactivating the whole object raises the same event as disabling the component, which
        // gives the second "disabled" in the trace.
        anchor.SceneObject.SetActive(false); // a unit going back to its pool
        Assert.False(widget.ActiveSelf);
        Assert.Equal(["disabled", "enabled", "disabled"], trace);
    }

    [Fact]
    public void TheWidgetHidesWhileItsObjectIsBehindTheCamera()
    {
        BattleLayer();
        var anchor = NewUnit(out var widget);
        Host.Step();

        // The camera is at (0, 10, -10) facing the origin, so this point, ten units further back,
        // lies behind it. A projection from there would still give screen coordinates, so the
        // anchor must hide the widget instead of placing it.
        anchor.Transform.Position = new Vector3(0, 10, -20);
        Host.Step();
        Assert.False(widget.ActiveSelf);

        anchor.Transform.Position = new Vector3(1, 0, 1);
        Host.Step();
        Assert.True(widget.ActiveSelf);
        Near(AnchorOnScreen(anchor), WidgetOnScreen(widget));
    }

    [Fact]
    public void DestroyingTheAnchorDestroysItsWidgetUnlessTheLockWasRevoked()
    {
        BattleLayer();
        var anchor = NewUnit(out var widget);
        var kept = NewUnit(out var keptWidget);
        // This frame moves both widgets onto the canvas. Before that they are children of their
        // units and would be destroyed with them, whatever the lock says.
        Host.Step();

        // Revoking clears Reference and ends the anchor's ownership, so the widget stays on the
        // canvas after its unit is gone and someone else has to destroy it.
        kept.RevokeLock();
        Assert.Null(kept.Reference);
        SceneObject.Destroy(anchor.SceneObject);
        SceneObject.Destroy(kept.SceneObject);
        Host.Step();

        Assert.True(widget.IsDestroyed);
        Assert.False(keptWidget.IsDestroyed);
    }

    [Fact]
    public void ATemplateIsCopiedOntoTheCanvasOnceAndEachAnchorGetsItsOwn()
    {
        BattleLayer();
        var anchors = new List<UIAnchor>();
        for (int i = 0; i < 2; i++)
        {
            var unit = new SceneObject($"Army{i}");
            unit.Transform.Position = new Vector3(i * 2, 0, 0);
            unit.SetActive(false);
            var anchor = unit.AddComponent<UIAnchor>();
            anchor._IsTemplate = true;
            anchor._TargetTemplate = Bubble;
            // Without auto start nothing is copied when the unit is activated or stepped;
            // Reference stays null until DoLock.
            anchor._AutoStart = false;
            unit.SetActive(true);
            anchors.Add(anchor);
        }
        Host.Step();
        Assert.All(anchors, a => Assert.Null(a.Reference));

        ProgressBar? seen = null;
        // The handler reads Reference, so the copy has to be assigned before OnStart is raised.
        anchors[0].OnStart += () => seen = anchors[0].Reference!.GetComponent<ProgressBar>();
        anchors[0].DoLock();
        anchors[1].DoLock();
        var first = anchors[0].Reference!;
        anchors[0].DoLock(); // locking again keeps the copy it has

        Assert.Same(first, anchors[0].Reference);
        Assert.NotNull(seen);
        Assert.NotSame(first, anchors[1].Reference);
        Assert.All(anchors, a => Assert.Same(canvas.Transform, a.Reference!.Transform.Parent));
        // Three DoLock calls leave two children, one for each anchor, because the repeated call
        // makes no copy.
        Assert.Equal(2, canvas.Transform.ChildCount);
        Host.Step();
        Assert.All(anchors, a => Near(AnchorOnScreen(a), WidgetOnScreen(a.Reference!)));
    }

    [Fact]
    public void WithoutAUiTheWidgetIsStillLockedAndTheOwnerToldSoTheBattleRuns()
    {
        // No BattleLayer call yet, so there is neither canvas nor camera. The anchor still starts
        // and sets Reference, and the widget stays a child of its unit.
        var anchor = NewUnit(out var widget);
        var started = false;
        anchor.OnStart += () => started = true;
        Host.Step(3);

        Assert.True(started);
        Assert.Same(widget, anchor.Reference);
        Assert.Same(anchor.Transform, widget.Transform.Parent);

        // The UI comes up after the battle: the widget goes onto its canvas then.
        BattleLayer();
        anchor.Transform.Position = new Vector3(2, 0, 1);
        // A single frame is enough to move the widget onto the new canvas and place it, without
        // another DoLock.
        Host.Step();
        Assert.Same(canvas.Transform, widget.Transform.Parent);
        Near(AnchorOnScreen(anchor), WidgetOnScreen(widget));
    }
}
