namespace Engine;

/// <summary>
/// Widths and line heights of text in a font, for laying labels out. The desktop backend supplies
/// one backed by the real fonts; headless, <see cref="FixedAdvanceMeasurer"/> stands in.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> on one line at <paramref name="fontSize"/>.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance from one line's top to the next line's top at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Every character the same width, a fixed share of the font size: layout without a font.</summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public static readonly FixedAdvanceMeasurer Default = new(0.5f, 1.2f);

    public FixedAdvanceMeasurer(float advance, float lineSpacing)
    {
        if (!(advance > 0) || !(lineSpacing > 0)) throw new ArgumentOutOfRangeException(nameof(advance), "Advance and line spacing are positive shares of the font size.");
        Advance = advance;
        LineSpacing = lineSpacing;
    }

    /// <summary>Width of one character, in font sizes.</summary>
    public float Advance { get; }

    /// <summary>Height of one line, in font sizes.</summary>
    public float LineSpacing { get; }

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * Advance * fontSize;

    public float LineHeight(float fontSize) => LineSpacing * fontSize;
}
