using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>Finds the GPU texture a camera drew a <see cref="RenderTexture"/> into, for raw images.</summary>
public interface IRenderTextureSource
{
    /// <summary>False while nothing has been drawn into <paramref name="target"/> yet.</summary>
    bool TryGetDrawn(RenderTexture target, out Texture2D texture);
}

/// <summary>
/// Draws the live canvases onto the logical canvas after the 3D pass: canvases in drawing order,
/// and in each its graphics in hierarchy order (images, texts, raw images), faded by their canvas
/// groups and clipped to their masks.
/// <para>The UI model is in logical units with the origin at the bottom left and y up; raylib
/// draws from the top left with y down. Every point goes through one matrix per graphic
/// (<see cref="toPixels"/>) that ends in that flip, so no other code turns y round.</para>
/// <para>The canvas may be larger than the logical size (a large window's picture): the same
/// matrix then scales logical units to the target's pixels, so shapes, sprites and text are drawn
/// at the pixels they cover rather than enlarged afterwards.</para>
/// <para>Allocates nothing per frame once each sprite has been uploaded and each text laid out.</para>
/// </summary>
public sealed class RaylibUiDrawer : IGraphicVisitor, IDisposable
{
    private const int Width = DesktopWindow.LogicalWidth;
    private const int Height = DesktopWindow.LogicalHeight;
    private const float FlatCornerRadius = 10;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private static readonly Vector2[] outlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly CanvasWalker walker = new();
    private readonly SpriteTextures textures;
    private readonly Vector2[] fill = new Vector2[7];
    private readonly Sprite flat = UiSprites.RoundedRect("UI/Flat", 32, 32, FlatCornerRadius, new Engine.Color(1, 1, 1, 1));
    private readonly ITextMeasurer previousMeasurer;

    /// <summary>The current canvas's world to canvas pixels (homogeneous; y down).</summary>
    private Matrix4x4 worldToPixels;

    /// <summary>The current graphic's local space to canvas pixels.</summary>
    private Matrix4x4 toPixels;

    /// <summary>The target's pixels, and how many of them one logical unit spans.</summary>
    private PixelRect wholeCanvas = new(0, 0, Width, Height);
    private float pixelsPerUnit = 1;

    /// <summary>The scale painted sprites are drawn at on this target (they are painted again for another).</summary>
    private float spriteScale = 1;

    private PixelRect scissor = new(0, 0, Width, Height);

    /// <param name="sprites">The sprite textures shared with the scene renderer; the caller owns them.</param>
    public RaylibUiDrawer(Fonts fonts, SpriteTextures sprites)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        ArgumentNullException.ThrowIfNull(sprites);
        textures = sprites;
        Measurer = new FontTextMeasurer(
            new UiFont(fonts.Regular, FontMetrics.Read(fonts.RegularPath), fonts.RegularPath),
            new UiFont(fonts.Bold, FontMetrics.Read(fonts.BoldPath), fonts.BoldPath));
        previousMeasurer = Text.Measurer;
        Text.Measurer = Measurer;
    }

    /// <summary>The real-font measurer this drawer installed as <see cref="Text.Measurer"/>.</summary>
    public FontTextMeasurer Measurer { get; }

    /// <summary>Where raw images find their render textures; until one is set they show a dark placeholder.</summary>
    public IRenderTextureSource? RenderTextures { get; set; }

    /// <summary>Draws every live canvas; call between the 3D pass and the end of the frame.</summary>
    public void Draw()
    {
        var canvases = Canvas.AllCanvases;
        if (canvases.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        // The logical canvas spread over the target the frame draws into, whatever its size.
        var pixelWidth = Math.Max(1, Rlgl.GetFramebufferWidth());
        pixelsPerUnit = pixelWidth / (float)Width;
        spriteScale = SpriteResolution.For(pixelsPerUnit);
        wholeCanvas = scissor = new PixelRect(0, 0, pixelWidth, Math.Max(1, Rlgl.GetFramebufferHeight()));
        // The flip to raylib's y-down turns every triangle round; draw both faces.
        Rlgl.DisableBackfaceCulling();
        // Colour mixes by alpha as usual, but the canvas's own alpha only grows towards opaque: a
        // see-through panel must not make the canvas see-through where it is presented.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        for (var i = 0; i < canvases.Length; i++)
        {
            var canvas = canvases[i];
            canvas.UpdatePlacement();
            if (!PlaceCanvas(canvas)) continue;
            walker.Walk(canvas, this);
        }
        SetScissor(wholeCanvas);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (Text.Measurer == Measurer) Text.Measurer = previousMeasurer;
        Measurer.Regular.Dispose();
        Measurer.Bold.Dispose();
    }

    void IGraphicVisitor.Visit(Graphic graphic, in GraphicContext context)
    {
        if (graphic.RectTransform is not { } rect) return;
        if (graphic.SceneObject.GetComponent<Mask>() is { IsActiveAndEnabled: true, ShowMaskGraphic: false }) return;
        if (context.AlphaOf(graphic) <= 0) return;
        toPixels = rect.LocalToWorldMatrix * worldToPixels;
        if (!InFront(rect.Rect)) return;

        var masks = context.Masks;
        var outside = graphic.ShowsOutsideMask && masks.Count > 0;
        var clip = wholeCanvas;
        for (var i = 0; i < masks.Count - (outside ? 1 : 0); i++) clip = clip.Intersect(PixelsOf(masks[i].RectTransform!));
        if (clip.IsEmpty) return;
        if (!outside)
        {
            SetScissor(clip);
            DrawGraphic(graphic, context.Group.Alpha);
            return;
        }
        // Shown only around the innermost mask: the four bands of the clip above, below, left and right of it.
        var hole = PixelsOf(masks[^1].RectTransform!).Intersect(clip);
        if (hole.IsEmpty)
        {
            SetScissor(clip);
            DrawGraphic(graphic, context.Group.Alpha);
            return;
        }
        DrawIn(new PixelRect(clip.X, clip.Y, clip.Width, hole.Y - clip.Y), graphic, context.Group.Alpha);
        DrawIn(new PixelRect(clip.X, hole.Bottom, clip.Width, clip.Bottom - hole.Bottom), graphic, context.Group.Alpha);
        DrawIn(new PixelRect(clip.X, hole.Y, hole.X - clip.X, hole.Height), graphic, context.Group.Alpha);
        DrawIn(new PixelRect(hole.Right, hole.Y, clip.Right - hole.Right, hole.Height), graphic, context.Group.Alpha);
    }

    private void DrawIn(PixelRect band, Graphic graphic, float groupAlpha)
    {
        if (band.IsEmpty) return;
        SetScissor(band);
        DrawGraphic(graphic, groupAlpha);
    }

    private void DrawGraphic(Graphic graphic, float groupAlpha)
    {
        switch (graphic)
        {
            case Image image:
                DrawImage(image, groupAlpha);
                break;
            case Text text:
                DrawText(text, groupAlpha);
                break;
            case RawImage raw:
                DrawRawImage(raw, groupAlpha);
                break;
        }
    }

    // ---- canvases and clipping ----

    /// <summary>Sets <see cref="worldToPixels"/> for <paramref name="canvas"/>; false when it shows on no screen.</summary>
    private bool PlaceCanvas(Canvas canvas)
    {
        // Logical y up to y down, then logical units to the target's pixels.
        var flip = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, Height, 0, 1) * Matrix4x4.CreateScale(pixelsPerUnit, pixelsPerUnit, 1);
        var camera = canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : canvas.EventCamera;
        if (camera == null)
        {
            // An overlay's world is the screen: drop z and flip.
            worldToPixels = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1) * flip;
            return true;
        }
        // A camera that draws into a texture does not show this canvas on the screen.
        if (camera.TargetTexture != null || !camera.IsActiveAndEnabled) return false;
        var view = camera.PixelRect;
        var viewport = new Matrix4x4(
            view.Width / 2, 0, 0, 0,
            0, view.Height / 2, 0, 0,
            0, 0, 1, 0,
            view.X + view.Width / 2, view.Y + view.Height / 2, 0, 1);
        worldToPixels = camera.WorldToCameraMatrix * camera.ProjectionMatrix * viewport * flip;
        return true;
    }

    /// <summary>False when part of <paramref name="r"/> lies behind the camera (it cannot be drawn as a flat shape).</summary>
    private bool InFront(Rect r) =>
        W(r.XMin, r.YMin) > 1e-5f && W(r.XMin, r.YMax) > 1e-5f && W(r.XMax, r.YMin) > 1e-5f && W(r.XMax, r.YMax) > 1e-5f;

    private float W(float x, float y) => x * toPixels.M14 + y * toPixels.M24 + toPixels.M44;

    private Vector2 Map(float x, float y)
    {
        var m = toPixels;
        var w = x * m.M14 + y * m.M24 + m.M44;
        return new Vector2((x * m.M11 + y * m.M21 + m.M41) / w, (x * m.M12 + y * m.M22 + m.M42) / w);
    }

    /// <summary>The whole pixels a mask's rect covers on the canvas.</summary>
    private PixelRect PixelsOf(RectTransform mask)
    {
        var saved = toPixels;
        toPixels = mask.LocalToWorldMatrix * worldToPixels;
        var r = mask.Rect;
        Vector2 a = Map(r.XMin, r.YMin), b = Map(r.XMin, r.YMax), c = Map(r.XMax, r.YMax), d = Map(r.XMax, r.YMin);
        toPixels = saved;
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return PixelRect.Covering(min, max).Intersect(wholeCanvas);
    }

    private void SetScissor(PixelRect clip)
    {
        if (clip == scissor) return;
        if (scissor != wholeCanvas) Raylib.EndScissorMode();
        if (clip != wholeCanvas) Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
        scissor = clip;
    }

    // ---- images ----

    private void DrawImage(Image image, float groupAlpha)
    {
        var grey = image.Material is { GreyScale: true };
        var color = Tint(image.Color, image.Material, groupAlpha);
        var sprite = image.Sprite;
        var byName = sprite is { HasPixels: false };
        if (byName) sprite = flat;
        sprite = sprite?.At(spriteScale);
        var texture = sprite == null ? Rlgl.GetTextureIdDefault() : textures.Get(sprite, grey).Id;

        var count = image.GetFillOutline(fill);
        if (count == 0) return;
        var r = image.RectTransform!.Rect;
        BeginQuads(texture, color);
        if (count == 4)
        {
            // The whole rect, or the part a straight fill shows: the sprite's layout cut to that part.
            var shown = new Rect(fill[0].X, fill[0].Y, fill[2].X - fill[0].X, fill[2].Y - fill[0].Y);
            var sliced = sprite != null && !sprite.Border.IsEmpty && (image.Type != ImageType.Simple || byName);
            if (sliced) SlicedQuads(r, sprite!, shown);
            else Quad(r, 0, 1, 1, 0, shown);
        }
        else
        {
            // A radial fill: the fan around the centre, the sprite mapped straight over the rect.
            for (var i = 1; i + 1 < count; i++) Triangle(fill[0], fill[i], fill[i + 1], r);
        }
        EndQuads();
    }

    /// <summary>Nine quads: the corners at the sprite's border size (shrunk to fit a small rect), edges and centre stretched.</summary>
    private void SlicedQuads(Rect r, Sprite sprite, Rect shown)
    {
        var b = sprite.Border;
        // The corners' size in UI units: a sprite painted finer has more pixels to a unit.
        var unit = 1 / sprite.PixelsPerUnit;
        var fitX = Math.Min(1f, r.Width / Math.Max(unit, (b.Left + b.Right) * unit));
        var fitY = Math.Min(1f, r.Height / Math.Max(unit, (b.Bottom + b.Top) * unit));
        Span<float> xs = [r.XMin, r.XMin + b.Left * unit * fitX, r.XMax - b.Right * unit * fitX, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Bottom * unit * fitY, r.YMax - b.Top * unit * fitY, r.YMax];
        Span<float> us = [0, b.Left / (float)sprite.Width, 1 - b.Right / (float)sprite.Width, 1];
        // Sprite rows run from the top: the bottom of the rect is the last row.
        Span<float> vs = [1, 1 - b.Bottom / (float)sprite.Height, b.Top / (float)sprite.Height, 0];
        for (var row = 0; row < 3; row++)
            for (var column = 0; column < 3; column++)
                Quad(new Rect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]),
                    us[column], vs[row], us[column + 1], vs[row + 1], shown);
    }

    /// <summary>
    /// One local quad with texture coordinates (u0, v0) at its lower left and (u1, v1) at its upper
    /// right, cut to <paramref name="clip"/> (the coordinates follow the cut).
    /// </summary>
    private void Quad(Rect q, float u0, float v0, float u1, float v1, Rect clip)
    {
        float x0 = MathF.Max(q.XMin, clip.XMin), x1 = MathF.Min(q.XMax, clip.XMax);
        float y0 = MathF.Max(q.YMin, clip.YMin), y1 = MathF.Min(q.YMax, clip.YMax);
        if (x1 <= x0 || y1 <= y0) return;
        float cu0 = Lerp(u0, u1, (x0 - q.XMin) / q.Width), cu1 = Lerp(u0, u1, (x1 - q.XMin) / q.Width);
        float cv0 = Lerp(v0, v1, (y0 - q.YMin) / q.Height), cv1 = Lerp(v0, v1, (y1 - q.YMin) / q.Height);
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(x0, y0, cu0, cv0);
        Vertex(x0, y1, cu0, cv1);
        Vertex(x1, y1, cu1, cv1);
        Vertex(x1, y0, cu1, cv0);
    }

    /// <summary>A triangle as a quad with its last corner doubled, the texture spread straight over <paramref name="r"/>.</summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Rect r)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(a.X, a.Y, (a.X - r.XMin) / r.Width, 1 - (a.Y - r.YMin) / r.Height);
        Vertex(b.X, b.Y, (b.X - r.XMin) / r.Width, 1 - (b.Y - r.YMin) / r.Height);
        Vertex(c.X, c.Y, (c.X - r.XMin) / r.Width, 1 - (c.Y - r.YMin) / r.Height);
        Vertex(c.X, c.Y, (c.X - r.XMin) / r.Width, 1 - (c.Y - r.YMin) / r.Height);
    }

    private static void BeginQuads(uint texture, Color color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(float x, float y, float u, float v)
    {
        var p = Map(x, y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- raw images ----

    private void DrawRawImage(RawImage raw, float groupAlpha)
    {
        var r = raw.RectTransform!.Rect;
        if (raw.Texture is { } target && RenderTextures != null && RenderTextures.TryGetDrawn(target, out var texture))
        {
            var color = Tint(raw.Color, raw.Material, groupAlpha);
            var uv = raw.UVRect;
            BeginQuads(texture.Id, color);
            // Render targets are stored bottom row first, the way the UI counts y.
            Quad(r, uv.XMin, uv.YMin, uv.XMax, uv.YMax, r);
        }
        else
        {
            // Nothing drawn into it yet: a dark stand-in the size of the picture.
            var color = Tint(raw.Color with { R = raw.Color.R * 0.3f, G = raw.Color.G * 0.3f, B = raw.Color.B * 0.3f }, raw.Material, groupAlpha);
            BeginQuads(Rlgl.GetTextureIdDefault(), color);
            Quad(r, 0, 0, 1, 1, r);
        }
        EndQuads();
    }

    // ---- texts ----

    private void DrawText(Text text, float groupAlpha)
    {
        var lines = text.Lines;
        if (lines.Count == 0) return;
        // How one local unit lands on the canvas: straight and evenly scaled (nearly always), or turned.
        var origin = Map(0, 0);
        var right = Map(1, 0) - origin;
        var down = Map(0, -1) - origin;
        var scale = right.X;
        var upright = scale > 1e-4f && MathF.Abs(right.Y) < 1e-3f * scale && MathF.Abs(down.X) < 1e-3f * scale && MathF.Abs(down.Y - scale) < 1e-3f * scale;
        if (!upright)
        {
            // The pieces are drawn in local units and enlarged by the matrix; the atlas goes by the larger stretch.
            scale = MathF.Max(right.Length(), down.Length());
            // Text space (x right, y down, local units) onto the canvas, for raylib's matrix stack.
            var m = new Matrix4x4(
                right.X, down.X, 0, origin.X,
                right.Y, down.Y, 0, origin.Y,
                0, 0, 1, 0,
                0, 0, 0, 1);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(m);
        }
        var outline = text.GetComponent<Outline>() is { IsActiveAndEnabled: true, EffectDistance: > 0 } live ? live : null;
        if (outline != null)
        {
            var edge = Tint(outline.EffectColor with { A = outline.EffectColor.A * text.Color.A }, text.Material, groupAlpha);
            for (var d = 0; d < outlineDirections.Length; d++)
                DrawPieces(text, upright, scale, outlineDirections[d] * outline.EffectDistance, edge, groupAlpha);
        }
        DrawPieces(text, upright, scale, Vector2.Zero, null, groupAlpha);
        if (!upright) Rlgl.PopMatrix();
        if (EventSystem.FocusedInput is { } field && field.TextComponent == text) DrawCaret(text, groupAlpha);
    }

    /// <summary>The typing mark after the last character of a focused input field's text, blinking twice a second.</summary>
    private void DrawCaret(Text text, float groupAlpha)
    {
        if (((int)(Time.RealTimeSinceStart * 2) & 1) != 0) return;
        var line = text.Lines[^1];
        var color = Tint(text.Color, text.Material, groupAlpha);
        BeginQuads(Rlgl.GetTextureIdDefault(), color);
        var caret = new Rect(line.X + line.Width + 1, line.Top - line.Height * 0.9f, 2, line.Height * 0.8f);
        Quad(caret, 0, 0, 1, 1, caret);
        EndQuads();
    }

    /// <summary>
    /// Every piece of every line, shifted by <paramref name="offset"/> (text space), in
    /// <paramref name="only"/> or else each run's own colour. Pieces of one line share a baseline.
    /// </summary>
    private void DrawPieces(Text text, bool upright, float scale, Vector2 offset, Color? only, float groupAlpha)
    {
        var measurer = Measurer;
        var lines = text.Lines;
        var pieces = text.Pieces;
        var runs = text.Runs;
        var shown = text.DisplayText.AsSpan();
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var baseline = 0f;
            for (var p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var run = runs[pieces[p].Run];
                baseline = MathF.Max(baseline, measurer.FaceOf(run.Bold).Ascent(run.Size));
            }
            for (var p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = pieces[p];
                var run = runs[piece.Run];
                var face = measurer.FaceOf(run.Bold);
                var color = only ?? Tint(text.ColorOf(run), text.Material, groupAlpha);
                if (color.A == 0) continue;
                var x = line.X + piece.X;
                var top = line.Top - (baseline - face.Ascent(run.Size));
                var chars = shown.Slice(piece.Start, piece.Length);
                if (upright)
                {
                    // Whole pixels: glyphs at fractional positions look uneven in weight.
                    var at = Map(x, top) + offset * scale;
                    face.Draw(chars, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), run.Size * scale, color);
                }
                else
                {
                    face.Draw(chars, new Vector2(x, -top) + offset, run.Size, color, scale);
                }
            }
        }
    }

    // ---- colour ----

    /// <summary>A UI colour as drawn: times the material's colour, grey when the material says so, faded by the groups.</summary>
    private static Color Tint(Engine.Color c, Material? material, float groupAlpha)
    {
        if (material != null)
        {
            var m = material.Color;
            c = new Engine.Color(c.R * m.R, c.G * m.G, c.B * m.B, c.A * m.A);
            if (material.GreyScale)
            {
                var grey = SpriteTextures.Luminance(c.R, c.G, c.B);
                c = c with { R = grey, G = grey, B = grey };
            }
        }
        return new Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * groupAlpha));
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A rectangle of whole canvas pixels, from the top left (raylib's way round).</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The pixels touched by the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static PixelRect Covering(Vector2 min, Vector2 max)
    {
        int x0 = (int)MathF.Floor(min.X), y0 = (int)MathF.Floor(min.Y);
        int x1 = (int)MathF.Ceiling(max.X), y1 = (int)MathF.Ceiling(max.Y);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(Right, o.Right), y1 = Math.Min(Bottom, o.Bottom);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
