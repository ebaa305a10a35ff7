/*
 * Checks how a tag hung over a unit in the world appears through the battle camera: its facing,
 * its hiding under HUD panels and its smallest readable text size. Each test first places the
 * camera, then builds a tagged unit, and steps the host so that the tag can adjust before anything
 * is measured. Measurements are made in screen pixels, by projecting the tag's corners or through
 * its ScreenRect.
 */
using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.UI.Widgets;

[Collection(GlobalState.Name)]
public sealed class WorldTagTests : HostedTest
{
    /// <summary>
    /// Set by BattleCamera, which a test must call before it uses OnScreen or asks for a screen
    /// rectangle.
    /// </summary>
    private Camera camera = null!;

    /// <summary>The battle camera's pose: 60° down, over and behind the origin, at <paramref name="fieldOfView"/>.</summary>
    private void BattleCamera(float fieldOfView = BattleSession.CameraFieldOfView)
    {
        var view = new SceneObject("BattleCamera") { Tag = Camera.MainCameraTag };
        view.Transform.SetPositionAndRotation(BattleSession.CameraOffset, Rotations.Euler(60, 0, 0));
        camera = view.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
    }

    /// <summary>A unit turned <paramref name="yaw"/> degrees with a price tag 3 units over it, built asleep as a template is.</summary>
    private static Text TaggedUnit(Vector3 at, float yaw = 0)
    {
        var unit = new SceneObject("Unit");
        // The unit stays inactive while it is posed and tagged, so its components first wake with
        // the whole hierarchy in place.
        unit.SetActive(false);
        unit.Transform.SetPositionAndRotation(at, Rotations.Euler(0, yaw, 0));
        var label = Runtime.Widgets.Tag(unit.Transform, "Label", new Vector3(0, 3, 0), "7/10");
        unit.SetActive(true);
        return label;
    }

    /// <summary>
    /// The label is a child of the tag, and the tag object carries both the Canvas and the
    /// WorldTag.
    /// </summary>
    private static Canvas TagCanvas(Text label) => label.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;

    private Vector2 OnScreen(Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(180)]
    public void ATagReadsUprightAndFacesTheCameraWhateverItsUnitsTurn(float yaw)
    {
        BattleCamera();
        var label = TaggedUnit(Vector3.Zero, yaw);
        Host.Step();

        var tag = (RectTransform)label.Transform.Parent!;
        // A quaternion and its negative describe the same rotation, so a dot product near either 1
        // or -1 means the tag is turned exactly as the camera is.
        Assert.True(Quaternion.Dot(camera.Transform.Rotation, tag.Rotation) is > 0.9999f or < -0.9999f, $"tag turned {tag.Rotation}");
        Span<Vector3> corners = stackalloc Vector3[4];
        tag.GetWorldCorners(corners); // lower left, upper left, upper right, lower right
        Vector2 lowerLeft = OnScreen(corners[0]), upperLeft = OnScreen(corners[1]), lowerRight = OnScreen(corners[3]);
        // Left to right along the screen's x, bottom to top along its y: not mirrored, not upside down.
        Assert.True(lowerRight.X - lowerLeft.X > 1 && MathF.Abs(lowerRight.Y - lowerLeft.Y) < 0.01f, $"{lowerLeft} -> {lowerRight}");
        Assert.True(upperLeft.Y - lowerLeft.Y > 1 && MathF.Abs(upperLeft.X - lowerLeft.X) < 0.01f, $"{lowerLeft} -> {upperLeft}");
    }

    [Fact]
    public void ATagUnderAHudPanelIsNotDrawnUntilItIsClearOfIt()
    {
        BattleCamera();
        // A panel across the top quarter of the screen.
        var hud = SceneObject.Create<RectTransform>("Hud").AddComponent<Canvas>();
        var panel = ScreenKit.Element(hud.Transform, "Counters", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(540, 240));
        // Being on a canvas is not enough to cover tags: the panel has to be registered here.
        WorldTagCover.Add(panel);
        var label = TaggedUnit(Vector3.Zero);
        var canvas = TagCanvas(label);
        var worldTag = canvas.GetComponent<WorldTag>()!;
        Host.Step();
        Assert.False(worldTag.IsCovered);
        Assert.Contains(canvas, Canvas.AllCanvases.ToArray());

        // Far up the field the tag shows near the top of the screen, under the panel.
        label.Transform.Parent!.Parent!.Position = new Vector3(0, 0, 12);
        Host.Step();
        // The screen is 960 high and the panel takes the top 240, so a tag whose upper edge passes
        // 720 reaches under it.
        Assert.True(worldTag.ScreenRect(camera).YMax > 960 - 240, "the tag should reach under the panel");
        Assert.True(worldTag.IsCovered);
        // A covered tag drops out of the list of canvases, while its unit stays in the scene.
        Assert.DoesNotContain(canvas, Canvas.AllCanvases.ToArray());

        // The panel remains registered, yet an inactive one no longer covers anything, so the tag
        // must return on the next frame.
        panel.SceneObject.SetActive(false);
        Host.Step();
        Assert.False(worldTag.IsCovered);
        Assert.Contains(canvas, Canvas.AllCanvases.ToArray());
    }

    [Theory]
    [InlineData(BattleSession.CameraFieldOfView)]
    [InlineData(90f)]
    public void AWideningCameraNeverShrinksATagsTextBelowTheFloor(float fieldOfView)
    {
        BattleCamera(fieldOfView);
        var label = TaggedUnit(Vector3.Zero);
        var worldTag = label.Transform.Parent!.SceneObject.GetComponent<WorldTag>()!;
        Host.Step();

        var tag = (RectTransform)label.Transform.Parent!;
        // Screen pixels per unit of the tag's own width. A tag 100 wide that shows 50 pixels wide
        // gives 0.5, so a font size of 30 would read as 15 pixels.
        var pixelsPerTagPixel = worldTag.ScreenRect(camera).Width / tag.Rect.Width;
        var textPixels = label.FontSize * pixelsPerTagPixel;
        // The text lands on the floor itself, not just above it: the tag grows by as much as is
        // needed and no more.
        Assert.InRange(textPixels, WorldTag.DefaultMinTextPixels - 0.05f, WorldTag.DefaultMinTextPixels + 0.05f);
        Assert.True(worldTag.Growth > 1);
    }

    [Fact]
    public void ATagThatReadsWellAsItIsKeepsItsSize()
    {
        // A 10° view magnifies the scene enough for the text to exceed the floor without help.
        BattleCamera(fieldOfView: 10);
        var label = TaggedUnit(Vector3.Zero);
        var tag = label.Transform.Parent!;
        // Read before the first step, since that is when a tag would be resized.
        var built = tag.LocalScale;
        Host.Step();

        Assert.Equal(1, tag.SceneObject.GetComponent<WorldTag>()!.Growth);
        Assert.Equal(built, tag.LocalScale);
    }
}
