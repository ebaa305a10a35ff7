/*
 * Checks the layout arithmetic of RectTransform, and the conversion between screen points and
 * local points that pointer handling relies on. The layout tests build a parent and child without
 * a canvas and compare the computed rect with numbers worked out by hand. The conversion tests use
 * an overlay canvas, a turned and scaled element, and a canvas placed in front of a camera. Rects
 * are expressed in the parent's space with the origin at the parent's pivot, so a centred parent
 * gives negative lower left corners. The last class checks that templates with a rect root keep
 * this layout when they are instantiated under a canvas.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class RectTransformTests : EngineTest
{
    /// <summary>A 200x100 parent centred on its pivot: its own rect runs from (-100, -50) to (100, 50).</summary>
    private static RectTransform Parent()
    {
        var parent = (RectTransform)SceneObject.Create<RectTransform>("Parent").Transform;
        parent.SizeDelta = new Vector2(200, 100);
        return parent;
    }

    /// <summary>
    /// The cast is needed because SceneObject.Transform is typed as the base class.
    /// Create&lt;RectTransform&gt; is what makes the object carry a rect.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name = "Child") => (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;

    /// <summary>
    /// Columns are name, anchor min, anchor max, pivot, size delta, anchored position and expected
    /// rect. In the last row the anchors span x 0..100 and y -50..50, so the size is (100 - 10, 100
    /// + 0) = (90, 100). The pivot's reference point within the anchors is (50, 50), moved by (0,
    /// -5) to (50, 45). Taking off half the width and the full height puts the lower left corner at
    /// (5, -55).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        { "centred, fixed size", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 20), Vector2.Zero, new Rect(-25, -10, 50, 20) },
        { "stretched with a margin", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -10), Vector2.Zero, new Rect(-90, -45, 180, 90) },
        { "lower left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30, 30), new(5, 5), new Rect(-95, -45, 30, 30) },
        { "upper right corner", Vector2.One, Vector2.One, Vector2.One, new(40, 10), new(-5, -5), new Rect(55, 35, 40, 10) },
        { "across the middle, raised", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, 20), new(0, 10), new Rect(-100, 0, 200, 20) },
        { "right half, pivot at the top", new(0.5f, 0), new(1, 1), new(0.5f, 1), new(-10, 0), new(0, -5), new Rect(5, -55, 90, 100) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotSizeAndPositionPlaceTheRectInItsParent(string layout, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored, Rect expected)
    {
        var child = Child(Parent());
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchored;

        // Assert.True with a message is used so that a failure names the layout along with both
        // rects.
        Assert.True(expected == child.RectInParent, $"{layout}: expected {expected}, got {child.RectInParent}");
        Assert.Equal(anchored, child.AnchoredPosition);
        // Rect is in the element's own space, with its origin at the pivot, so its position
        // differs from RectInParent and the size is what can be compared.
        Assert.Equal(expected.Size, child.Rect.Size);
    }

    [Fact]
    public void OffsetsSetTheCornersFromTheAnchorsAndReadBack()
    {
        var child = Child(Parent());
        // An off-centre pivot makes the test stricter: setting a corner has to adjust both size
        // and position by the pivot's share, and a mistake there would not cancel out.
        child.Pivot = new Vector2(0.25f, 0.75f);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 5);
        child.OffsetMax = new Vector2(-30, -15);

        // The corners are (-100 + 10, -50 + 5) = (-90, -45) and (100 - 30, 50 - 15) = (70, 35),
        // which gives 160x80. The size delta is that size minus the 200x100 anchor span: (-40,
        // -20).
        Assert.Equal(new Rect(-90, -45, 160, 80), child.RectInParent);
        Assert.Equal(new Vector2(10, 5), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -15), child.OffsetMax);
        Assert.Equal(new Vector2(-40, -20), child.SizeDelta);
    }

    [Fact]
    public void WhenAParentResizesItsChildrenKeepTheirAnchoredPlacesAndStretchedOnesFollow()
    {
        var parent = Parent();
        var corner = Child(parent, "Corner");
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(20, 20);
        corner.AnchoredPosition = new Vector2(-5, -5);
        var fill = Child(parent, "Fill");
        fill.Stretch();
        // A grandchild that is anchored to the right edge of Fill. It can move only if the resize
        // passes through Fill and on to its own children.
        var inner = Child(fill, "Inner");
        inner.AnchorMin = inner.AnchorMax = new Vector2(1, 0.5f);
        inner.SizeDelta = new Vector2(10, 10);

        // The resize comes after all children are placed, so the rects below show recalculation
        // and not first-time layout.
        parent.SizeDelta = new Vector2(400, 300);

        // The parent's upper right corner is now (200, 150). The corner's pivot sits 5 inside it
        // at (195, 145), and taking off the 20x20 size gives (175, 125).
        Assert.Equal(new Rect(175, 125, 20, 20), corner.RectInParent);
        Assert.Equal(new Rect(-200, -150, 400, 300), fill.RectInParent);
        Assert.Equal(new Rect(195, -5, 10, 10), inner.RectInParent);
        Assert.Equal(new Vector2(-5, -5), corner.AnchoredPosition);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPositionAndChangingThePivotKeepsIt()
    {
        var child = Child(Parent());
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.AnchoredPosition = new Vector2(30, 40);

        child.LocalPosition += new Vector3(5, -10, 0); // as a tween does
        Assert.Equal(new Vector2(35, 30), child.AnchoredPosition);

        // The anchored position is the distance from anchor to pivot, so it stays while the rect
        // shifts. The pivot point is at (-100 + 35, -50 + 30) = (-65, -20), which becomes the
        // lower left corner instead of the centre of the default 100x100 size.
        child.Pivot = Vector2.Zero;
        Assert.Equal(new Vector2(35, 30), child.AnchoredPosition);
        Assert.Equal(new Rect(-65, -20, 100, 100), child.RectInParent);
    }

    [Fact]
    public void AnOverlayCanvasIsTheLogicalScreenSoScreenPointsAreCanvasPoints()
    {
        var canvas = Ui.Canvas();
        var button = Ui.Element(canvas.Transform, "Button", new Vector2(20, 30), new Vector2(100, 50));

        // The canvas's own rect is centred on its pivot, and the pivot stands at (270, 480). The
        // two cancel out, so the canvas's lower left corner is the screen's (0, 0).
        Assert.Equal(new Rect(-270, -480, 540, 960), canvas.RectTransform.Rect);
        Assert.Equal(new Vector3(270, 480, 0), canvas.Transform.Position);
        // An overlay canvas has no camera, so null is passed. The local point is (70 - 20, 55 -
        // 30) = (50, 25), counted from the element's pivot at its lower left corner.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(button, new Vector2(70, 55), null, out var local));
        Assert.Equal(new Vector2(50, 25), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(button, new Vector2(21, 31), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(button, new Vector2(19, 31), null));
        // The corner order matters to callers: index 0 is the lower left and index 2 the upper
        // right.
        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetWorldCorners(corners);
        Assert.Equal(new Vector3(20, 30, 0), corners[0]);
        Assert.Equal(new Vector3(120, 80, 0), corners[2]);
    }

    [Fact]
    public void ATurnedAndScaledElementConvertsScreenPointsThroughItsTransform()
    {
        var canvas = Ui.Canvas();
        var dial = Ui.Element(canvas.Transform, "Dial", new Vector2(200, 300), new Vector2(100, 40));
        dial.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        dial.LocalScale = new Vector3(2, 2, 1);

        // Turned a quarter left about its lower left corner and doubled: local +x points up the screen.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(dial, new Vector2(180, 400), null, out var local));
        // A local (x, y) shows at (200 - 2y, 300 + 2x), so the screen point (180, 400) leads back
        // to (50, 10). The comparison has a tolerance because a rotation by a float quarter turn
        // is not exact.
        Assert.True(Vector2.Distance(new Vector2(50, 10), local) < 1e-3f, $"got {local}");
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(dial, new Vector2(180, 400), null));
        // By the same formula x = 220 gives a local y of -10, which is below the element's lower
        // edge.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(dial, new Vector2(220, 400), null));
    }

    [Fact]
    public void ACameraCanvasFillsItsCamerasViewSoScreenPointsLandWhereTheyShow()
    {
        var cameraObject = new SceneObject("UICamera");
        // The camera is moved and tilted so that an error in applying its position or rotation
        // cannot go unnoticed, as it could with a camera at the origin.
        cameraObject.Transform.Position = new Vector3(10, 5, -20);
        cameraObject.Transform.EulerAngles = new Vector3(20, 30, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40;
        var canvas = Ui.Canvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 50;
        // Places the canvas by the new mode, camera and distance at once, without a frame being
        // stepped. It has to follow those three settings, and the conversions below depend on it.
        canvas.UpdatePlacement();
        var corner = Ui.Element(canvas.Transform, "Corner", new Vector2(400, 800), new Vector2(100, 100));

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(corner, new Vector2(450, 850), camera, out var local));
        Assert.True(Vector2.Distance(new Vector2(50, 50), local) < 0.05f, $"got {local}");
        // Goes the opposite way, from the element's local point to world space to the screen, and
        // must land on the point the first conversion started from.
        var shown = RectTransformUtility.WorldToScreenPoint(camera, corner.TransformPoint(new Vector3(50, 50, 0)));
        Assert.True(Vector2.Distance(new Vector2(450, 850), shown) < 0.05f, $"shown at {shown}");
        Assert.Equal(canvas, EventSystemProbe.HitCanvas(new Vector2(450, 850), corner));
    }
}

internal static class EventSystemProbe
{
    /// <summary>The canvas of the graphic the router finds at the point, after giving the element an image.</summary>
    public static Canvas? HitCanvas(Vector2 screenPoint, RectTransform element)
    {
        // Ui.Element gives a bare rect, and a raycast hit names a graphic, so one is added first.
        // This changes the element, which is why the caller probes after its other checks.
        element.SceneObject.AddComponent<Image>();
        return EventSystem.Raycast(screenPoint, out var hit) ? hit.Canvas : null;
    }
}

[Collection(EngineState.Name)]
public class RectTemplateTests : EngineTest
{
    [Fact]
    public void AWindowBuiltWithARectRootFillsTheCanvasItIsPutOnAndItsChildrenKeepTheirAnchors()
    {
        // The action builds the template's content on the root it is given, and the type argument
        // makes that root a RectTransform. Instantiate must be called with the same path.
        Templates.Register<RectTransform>("Prefabs/Windows/TestView", root =>
        {
            ((RectTransform)root.Transform).Stretch();
            var close = (RectTransform)SceneObject.Create<RectTransform>("Close", root.Transform).Transform;
            close.AnchorMin = close.AnchorMax = close.Pivot = Vector2.One;
            close.SizeDelta = new Vector2(60, 60);
            close.AnchoredPosition = new Vector2(-10, -10);
            close.SceneObject.AddComponent<Image>();
        });
        var canvas = Ui.Canvas();

        var window = Templates.Instantiate("Prefabs/Windows/TestView", canvas.Transform);

        var rect = Assert.IsType<RectTransform>(window.Transform);
        Assert.Equal(new Rect(-270, -480, 540, 960), rect.RectInParent);
        // The button's upper right corner is 10 inside the canvas corner (540, 960), so it spans
        // (470..530, 890..950) and (500, 920) is its middle.
        Assert.True(EventSystem.Raycast(new Vector2(500, 920), out var hit));
        Assert.Equal("Close", hit.Graphic.Name);
        Assert.Equal(new Vector2(-10, -10), ((RectTransform)hit.Graphic.Transform).AnchoredPosition);
    }

    [Fact]
    public void ANewElementStartsAtItsAnchorPoint()
    {
        var canvas = Ui.Canvas();
        var corner = Ui.Element(canvas.Transform, "Corner", new Vector2(40, 40), new Vector2(100, 100));
        var child = (RectTransform)SceneObject.Create<RectTransform>("Child", corner).Transform;
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        // The parent spans 40..140 on both axes. Default anchors and pivot are the centre, so a
        // zero anchored position puts the child at 90.
        Assert.Equal(new Vector3(90, 90, 0), child.Position); // the middle of its parent
    }
}
