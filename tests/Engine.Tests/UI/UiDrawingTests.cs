using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Color = Engine.Color;
using Image = Engine.Image;
using Transform = Engine.Transform;
using Material = Engine.Material;

/// <summary>Opens the game window once for the class, the first time a test that needs it runs.</summary>
public sealed class UiWindow : IDisposable
{
    private DesktopWindow? window;

    /// <summary>
    /// xUnit creates the fixture even if every test is skipped. Opening the window here instead of
    /// in a constructor keeps a machine without a display from failing before a test can skip.
    /// </summary>
    public DesktopWindow Window
    {
        get
        {
            if (window != null) return window;
            window = new DesktopWindow();
            window.Open("UI drawing tests", 60);
            return window;
        }
    }

    /// <summary>
    /// The field is still null when no test asked for the window, hence the conditional call.
    /// </summary>
    public void Dispose() => window?.Dispose();
}

/// <summary>
/// Draws small UIs with the real drawer into a canvas-sized target and reads pixels back, in the
/// UI's own coordinates (origin bottom left). Needs a display, so it skips without one.
/// </summary>
[Collection(EngineState.Name)]
public sealed class UiDrawingTests : EngineTest, IClassFixture<UiWindow>
{
    private static readonly Color White = new(1, 1, 1, 1);
    private readonly UiWindow fixture;
    private readonly Transform canvas;
    /// <summary>
    /// Filled by Draw beside the colours and indexed as y * LogicalWidth + x. It is empty until the
    /// first Draw and replaced by each later one.
    /// </summary>
    private byte[] alphas = [];

    public UiDrawingTests(UiWindow fixture)
    {
        this.fixture = fixture;
        canvas = Ui.Canvas().Transform;
    }

    /// <summary>
    /// Draws the live canvases on black into a target <paramref name="scale"/> times the logical size
    /// and gives a reader of the picture in logical pixels (x, y from the bottom left).
    /// </summary>
    private Func<int, int, (int R, int G, int B)> Draw(int scale = 1)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var window = fixture.Window;
        Host.Step();
        using var sprites = new SpriteTextures();
        using var drawer = new RaylibUiDrawer(window.Fonts, sprites);
        int width = DesktopWindow.LogicalWidth * scale, height = DesktopWindow.LogicalHeight * scale;
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        drawer.Draw();
        Raylib.EndTextureMode();
        // A render target is stored bottom row first: image row y is the UI's y.
        var picture = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        var pixels = new (int, int, int)[width * height];
        alphas = new byte[pixels.Length];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = Raylib.GetImageColor(picture, x, y);
                pixels[y * width + x] = (c.R, c.G, c.B);
                alphas[y * width + x] = c.A;
            }
        Raylib.UnloadImage(picture);
        return (x, y) => pixels[y * scale * width + x * scale];
    }

    private Image Block(Transform parent, Vector2 at, Vector2 size, Color color)
    {
        var image = Ui.Image(parent, "Block", at, size);
        image.Color = color;
        return image;
    }

    [SkippableFact]
    public void ImagesLandWhereTheUiPutsThemWithYUp()
    {
        Block(canvas, new Vector2(10, 900), new Vector2(40, 40), new Color(1, 0, 0, 1));
        // The two blocks mirror each other about the screen's middle, 900..940 against 20..60. An
        // upside-down picture would swap their colours and fail both checks.
        Block(canvas, new Vector2(10, 20), new Vector2(40, 40), new Color(0, 0, 1, 1));
        var px = Draw();
        Assert.Equal((255, 0, 0), px(30, 920));
        Assert.Equal((0, 0, 255), px(30, 40));
        Assert.Equal((0, 0, 0), px(30, 80));
    }

    [SkippableFact]
    public void ACanvasTwiceTheSizeDrawsTheSameUiAtTwiceThePixels()
    {
        Block(canvas, new Vector2(10, 900), new Vector2(40, 40), new Color(1, 0, 0, 1));
        // A sliced panel from a sprite painted twice as fine: its corners keep their size in units.
        var fine = UiSprites.RoundedRect("fine", 48, 48, 16, White, default, 0, 2);
        var panel = Ui.Image(canvas, "Panel", new Vector2(100, 100), new Vector2(300, 200));
        panel.Sprite = fine;
        panel.Type = ImageType.Sliced;
        var px = Draw(scale: 2);
        Assert.Equal((255, 0, 0), px(11, 901));
        Assert.Equal((255, 0, 0), px(49, 939));
        Assert.Equal((0, 0, 0), px(51, 941));
        // The corner is rounded over 16 units, not 32: clear at the very corner, filled 6 units in along
        // the diagonal (outside a corner of 32).
        Assert.Equal((0, 0, 0), px(100, 100));
        Assert.Equal((255, 255, 255), px(106, 106));
        Assert.Equal((255, 255, 255), px(250, 200));
    }

    [SkippableFact]
    public void CanvasGroupAlphasMultiplyDownTheHierarchy()
    {
        var outer = Ui.Element(canvas, "Outer", Vector2.Zero, new Vector2(540, 960));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Ui.Element(outer, "Inner", Vector2.Zero, new Vector2(540, 960));
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Block(inner, new Vector2(100, 100), new Vector2(50, 50), White);
        var px = Draw();
        // Two groups at 0.5 leave 0.25 of white, about 64 of 255. Applying just one of them would
        // give about 128.
        Assert.InRange(px(125, 125).R, 60, 68);
        // Over an opaque canvas the canvas stays opaque, so presenting it does not darken the faded image.
        Assert.Equal(255, alphas[125 * DesktopWindow.LogicalWidth + 125]);
    }

    [SkippableFact]
    public void AWorldCanvasIsSeenThroughItsCamera()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var world = Ui.Canvas("World").Transform;
        world.SceneObject.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.WorldSpace;
        world.SceneObject.GetComponent<Canvas>()!.WorldCamera = camera;
        // Made as an overlay, it was placed on the screen; a world canvas stays where it is put.
        world.Position = Vector3.Zero;
        // At this scale the 100-unit square is one world unit wide, which is the size the
        // projection below is worked out for.
        world.LocalScale = new Vector3(0.01f);
        var square = Ui.Element(world, "Square", Vector2.Zero, new Vector2(100, 100));
        square.AnchorMin = square.AnchorMax = square.Pivot = new Vector2(0.5f, 0.5f);
        square.AnchoredPosition = Vector2.Zero;
        square.SceneObject.AddComponent<Image>();
        var px = Draw();
        // One world unit at 10 units through a 60-degree view of 960 pixels: 83 pixels, centred on the screen.
        var half = 0.5f / (10 * MathF.Tan(MathF.PI / 6)) * 480;
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal((270f, 480f), (centre.X, centre.Y));
        // Half the square is about 41.6 pixels, cut to 41. The checks stay 3 pixels to either side
        // of the edge, so that rounding there does not matter.
        Assert.Equal((255, 255, 255), px(270 + (int)half - 3, 480 + (int)half - 3));
        Assert.Equal((0, 0, 0), px(270 + (int)half + 3, 480));
        Assert.Equal((0, 0, 0), px(270, 480 - (int)half - 3));
    }

    [SkippableFact]
    public void NestedMasksClipToWhereTheyOverlap()
    {
        // On screen the outer mask spans 100..300 and the inner one 200..400, as its position
        // counts from the outer's corner. The block spans 0..600 and covers both, so what is
        // missing was clipped.
        var outer = Ui.Element(canvas, "Outer mask", new Vector2(100, 100), new Vector2(200, 200));
        outer.SceneObject.AddComponent<Mask>();
        var inner = Ui.Element(outer, "Inner mask", new Vector2(100, 100), new Vector2(200, 200));
        inner.SceneObject.AddComponent<Mask>();
        Block(inner, new Vector2(-200, -200), new Vector2(600, 600), White);
        var px = Draw();
        // Only the square both masks cover, (200..300, 200..300), shows.
        Assert.Equal((255, 255, 255), px(250, 250));
        Assert.Equal((255, 255, 255), px(201, 298));
        Assert.Equal((0, 0, 0), px(150, 150));
        Assert.Equal((0, 0, 0), px(350, 350));
        Assert.Equal((0, 0, 0), px(250, 305));
    }

    [SkippableFact]
    public void ACoverShowingOutsideItsMaskLeavesAHole()
    {
        var hole = Ui.Element(canvas, "Hole", new Vector2(200, 400), new Vector2(100, 60));
        hole.SceneObject.AddComponent<Mask>();
        var cover = Block(hole, new Vector2(-200, -400), new Vector2(540, 960), new Color(0, 1, 0, 1));
        cover.ShowsOutsideMask = true;
        var px = Draw();
        // The hole spans (200..300, 400..460). The first sample is inside it, and the other four
        // lie above, below, left and right of it.
        Assert.Equal((0, 0, 0), px(250, 430));
        Assert.Equal((0, 255, 0), px(250, 480));
        Assert.Equal((0, 255, 0), px(250, 380));
        Assert.Equal((0, 255, 0), px(180, 430));
        Assert.Equal((0, 255, 0), px(320, 430));
    }

    [SkippableFact]
    public void AGreyMaterialDrawsASpritesColoursAsTheirBrightness()
    {
        var red = new byte[4 * 4 * 4];
        // Four bytes a pixel in the order red, green, blue, alpha. Setting the first and the last
        // of each group makes an opaque pure red.
        for (var i = 0; i < red.Length; i += 4) (red[i], red[i + 3]) = ((byte)255, (byte)255);
        var image = Block(canvas, new Vector2(100, 100), new Vector2(40, 40), White);
        image.Sprite = new Sprite("Red", 4, 4, red);
        image.Material = Material.GreyScaleUI;
        var plain = Block(canvas, new Vector2(200, 100), new Vector2(40, 40), White);
        // Both images share one sprite, so the test also shows that the grey material affects the
        // image it is set on and not the sprite's texture.
        plain.Sprite = image.Sprite;
        var px = Draw();
        // Red contributes 0.299 to the usual brightness formula: 0.299 * 255 = 76.
        Assert.Equal((76, 76, 76), px(120, 120));
        Assert.Equal((255, 0, 0), px(220, 120));
    }

    [SkippableFact]
    public void AFillFromTheRightShowsOnlyItsRightPart()
    {
        var bar = Block(canvas, new Vector2(100, 100), new Vector2(200, 20), White);
        bar.Type = ImageType.Filled;
        bar.FillOrigin = FillOrigin.Right;
        bar.FillAmount = 0.25f;
        var px = Draw();
        // The bar spans x 100..300, and a quarter filled from the right covers 250..300. The
        // samples lie 10 pixels to either side of that boundary.
        Assert.Equal((0, 0, 0), px(240, 110));
        Assert.Equal((255, 255, 255), px(260, 110));
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)] // from an atlas rasterised for twice the size, placed by the measuring atlas's advances
    public void CentredTextIsMeasuredAsItIsDrawn(int scale)
    {
        var label = Ui.Element(canvas, "Label", new Vector2(20, 400), new Vector2(500, 80)).SceneObject.AddComponent<Text>();
        label.Value = "Take the <b>flags</b> WWW";
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleCenter;
        var px = Draw(scale);
        int left = int.MaxValue, right = -1;
        for (var y = 400; y < 480; y++)
            for (var x = 0; x < 540; x++)
                if (px(x, y).R > 128)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
        Assert.True(right - left > 300, "no text was drawn");
        // Centring uses the measured width: a measure off by even 2 % would push the ink sideways by 4 pixels.
        Assert.InRange(left + right - 540, -3, 3);
    }

    [SkippableFact]
    public void ATurnedLabelIsDrawnTurned()
    {
        // A quarter turn anticlockwise about the label's centre at (270, 480): the line runs upwards.
        var rect = Ui.Element(canvas, "Label", Vector2.Zero, new Vector2(300, 80));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // Set after the pivot, because changing the pivot keeps the anchored position and moves
        // the rect. This way the label's centre ends up at (270, 480).
        rect.AnchoredPosition = new Vector2(270, 480);
        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var label = rect.SceneObject.AddComponent<Text>();
        label.Value = "WWW.......";
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleCenter;
        var px = Draw();
        int left = int.MaxValue, right = -1, bottom = int.MaxValue, top = -1, below = 0, above = 0;
        for (var y = 200; y < 760; y++)
            for (var x = 0; x < 540; x++)
                if (px(x, y).R > 128)
                {
                    (left, right) = (Math.Min(left, x), Math.Max(right, x));
                    (bottom, top) = (Math.Min(bottom, y), Math.Max(top, y));
                    if (y < 480) below++;
                    else above++;
                }
        Assert.True(top - bottom > 2 * (right - left), $"ink spans {right - left} across and {top - bottom} up");
        // The line starts at the bottom: the heavy letters lie below the centre, the dots above.
        Assert.True(below > 2 * above, $"{below} lit pixels below the centre, {above} above");
        // Together these two checks place the middle of the ink near (270, 480), so a turn about
        // some other point would be caught.
        Assert.InRange((bottom + top) / 2, 474, 486);
        Assert.InRange((left + right) / 2, 262, 278);
    }

    [SkippableFact]
    public void AFocusedInputFieldShowsItsCaretAfterTheText()
    {
        var box = Ui.Element(canvas, "Name", new Vector2(100, 500), new Vector2(300, 50));
        var label = Ui.Element(box, "Text", Vector2.Zero, new Vector2(300, 50)).SceneObject.AddComponent<Text>();
        label.Alignment = TextAnchor.MiddleLeft;
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.Text = "ab";
        field.ActivateInputField();
        var px = Draw();
        int caret = -1;
        for (var x = 0; x < 540; x++)
            if (px(x, 525).R > 128) caret = x;
        // The last lit column at mid-height is the caret, just past the two letters.
        Assert.InRange(caret, 100 + 24, 100 + 40);
        field.DeactivateInputField();
        px = Draw();
        int last = -1;
        for (var x = 0; x < 540; x++)
            if (px(x, 525).R > 128) last = x;
        // The second picture holds the letters without the caret, so the last lit column must lie
        // at least two pixels further left than before.
        Assert.True(last < caret - 1, "the caret stayed after the edit ended");
    }
}
