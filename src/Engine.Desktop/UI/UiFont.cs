using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// One face of the UI's type, sized in em as the UI model sizes text: it measures a run of text
/// exactly as it will be drawn (glyph advances from the loaded atlas, no extra spacing) and draws
/// it from a reused codepoint buffer, so drawing allocates nothing.
/// <para>Glyphs are drawn from an atlas rasterised near the size they are shown (one per step of
/// <see cref="AtlasSizes"/>, loaded the first time a size needs it), so large text on a large
/// window is as sharp as small text. The pen always moves by the measuring atlas's advances,
/// each glyph placed on a whole pixel, so text is as wide at any size as layout measured it.</para>
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
    /// <summary>The pixel sizes atlases are rasterised at.</summary>
    public static readonly int[] AtlasSizes = [16, 24, 32, 48, 64, 96, 128, 192, 256];

    private readonly Font font;
    private readonly string? path;
    private readonly float[] advances;
    private readonly int[] glyphCodepoints;
    private readonly Dictionary<int, int> glyphOf = new();
    private readonly int fallbackGlyph;
    private readonly Font?[] atlases = new Font?[AtlasSizes.Length];
    private int[] codepoints = new int[64];

    /// <param name="font">The measuring atlas (the one the layout is measured with).</param>
    /// <param name="path">The font file, to rasterise other sizes from; null draws every size from <paramref name="font"/>.</param>
    public UiFont(Font font, FontMetrics metrics, string? path = null)
    {
        this.font = font;
        this.path = path;
        Metrics = metrics;
        advances = new float[font.GlyphCount];
        glyphCodepoints = new int[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            // A glyph without an advance moves the pen by its width, as raylib's own drawing does.
            advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
            glyphCodepoints[i] = glyph.Value;
            glyphOf.TryAdd(glyph.Value, i);
        }
        // A codepoint the atlas lacks draws as '?', as raylib draws it.
        fallbackGlyph = glyphOf.TryGetValue('?', out var question) ? question : 0;
    }

    public FontMetrics Metrics { get; }

    /// <summary>The pixel size raylib draws <paramref name="emSize"/> at.</summary>
    public float PixelSize(float emSize) => emSize * Metrics.Height;

    /// <summary>Distance from a line's top to its baseline at <paramref name="emSize"/>.</summary>
    public float Ascent(float emSize) => emSize * Metrics.Ascent;

    public float LineHeight(float emSize) => emSize * (Metrics.Height + Metrics.LineGap);

    /// <summary>Width of <paramref name="text"/> on one line at <paramref name="emSize"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float emSize)
    {
        var units = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var glyph = GlyphOf(NextCodepoint(text, ref i));
            units += advances.Length > 0 ? advances[glyph] : 0;
        }
        return units * PixelSize(emSize) / font.BaseSize;
    }

    /// <summary>
    /// The step of <see cref="AtlasSizes"/> to draw <paramref name="pixelSize"/> from: the smallest
    /// that is at least that size (glyphs only ever shrink, which keeps them sharp), the largest for
    /// anything bigger.
    /// </summary>
    public static int AtlasFor(float pixelSize)
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize - 0.01f) return i;
        return AtlasSizes.Length - 1;
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its box's top left at <paramref name="topLeft"/> (raylib's
    /// screen space). <paramref name="shownScale"/> is how much the current matrix enlarges it
    /// further, so the atlas is chosen for the size it is seen at.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float emSize, Color color, float shownScale = 1)
    {
        if (codepoints.Length < text.Length) codepoints = new int[Math.Max(text.Length, codepoints.Length * 2)];
        var count = 0;
        for (var i = 0; i < text.Length; i++) codepoints[count++] = NextCodepoint(text, ref i);
        if (advances.Length == 0) return;
        var size = PixelSize(emSize);
        var atlas = Atlas(size * shownScale);
        var step = size / font.BaseSize;
        var pen = topLeft.X;
        for (var i = 0; i < count; i++)
        {
            var glyph = GlyphOf(codepoints[i]);
            var codepoint = glyphCodepoints[glyph];
            // Whole pixels where the matrix adds no scale: a glyph between pixels looks uneven in weight.
            if (codepoint != ' ' && codepoint != '\t')
                Raylib.DrawTextCodepoint(atlas, codepoint, new Vector2(shownScale == 1 ? MathF.Round(pen) : pen, topLeft.Y), size, color);
            pen += advances[glyph] * step;
        }
    }

    /// <summary>The atlas for text shown at <paramref name="pixelSize"/>, rasterised on first use.</summary>
    private Font Atlas(float pixelSize)
    {
        if (path == null) return font;
        var step = AtlasFor(pixelSize);
        if (AtlasSizes[step] == font.BaseSize) return font;
        if (atlases[step] is { } loaded) return loaded;
        var atlas = Fonts.LoadFace(path, AtlasSizes[step]) ?? font;
        atlases[step] = atlas;
        return atlas;
    }

    public void Dispose()
    {
        for (var i = 0; i < atlases.Length; i++)
        {
            if (atlases[i] is { } atlas && atlas.Texture.Id != font.Texture.Id) Raylib.UnloadFont(atlas);
            atlases[i] = null;
        }
    }

    private int GlyphOf(int codepoint) => glyphOf.TryGetValue(codepoint, out var glyph) ? glyph : fallbackGlyph;

    /// <summary>The codepoint at <paramref name="i"/>, stepping over the second half of a surrogate pair.</summary>
    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) return char.ConvertToUtf32(c, text[++i]);
        return c;
    }
}

/// <summary>The UI's measurer for text layout, backed by the real faces so layout matches drawing.</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    public FontTextMeasurer(UiFont regular, UiFont bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public UiFont Regular { get; }
    public UiFont Bold { get; }

    public UiFont FaceOf(bool bold) => bold ? Bold : Regular;

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => FaceOf(bold).Measure(text, fontSize);

    // Lines keep the regular face's spacing whatever their weight, so a bold word does not move the lines below it.
    public float LineHeight(float fontSize) => Regular.LineHeight(fontSize);
}
