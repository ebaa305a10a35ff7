using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// One face of the UI's type, sized in em as the UI model sizes text: it measures a run of text
/// exactly as it will be drawn (glyph advances from the loaded atlas, no extra spacing) and draws
/// it from a reused codepoint buffer, so drawing allocates nothing.
/// </summary>
public sealed unsafe class UiFont
{
    private readonly Font font;
    private readonly float[] advances;
    private readonly Dictionary<int, int> glyphOf = new();
    private readonly int fallbackGlyph;
    private int[] codepoints = new int[64];

    public UiFont(Font font, FontMetrics metrics)
    {
        this.font = font;
        Metrics = metrics;
        advances = new float[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            // A glyph without an advance moves the pen by its width, as raylib's own drawing does.
            advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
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

    /// <summary>Draws <paramref name="text"/> with its box's top left at <paramref name="topLeft"/> (raylib's screen space).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float emSize, Color color)
    {
        if (codepoints.Length < text.Length) codepoints = new int[Math.Max(text.Length, codepoints.Length * 2)];
        var count = 0;
        for (var i = 0; i < text.Length; i++) codepoints[count++] = NextCodepoint(text, ref i);
        fixed (int* cps = codepoints) Raylib.DrawTextCodepoints(font, cps, count, topLeft, PixelSize(emSize), 0, color);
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
