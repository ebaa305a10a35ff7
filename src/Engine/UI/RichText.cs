using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// A stretch of a text's shown characters in one style: <see cref="Start"/> and
/// <see cref="Length"/> index the text's <see cref="Text.DisplayText"/>. <see cref="Color"/> is
/// null where no colour tag applies (the text's own colour shows).
/// </summary>
public readonly record struct TextRun(int Start, int Length, float Size, Color? Color, bool Bold);

/// <summary>
/// The rich-text tags of labels: <c>&lt;b&gt;</c>, <c>&lt;size=N&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> and <c>&lt;color=name&gt;</c>
/// (red, yellow, ... the usual names), each closed by its own closing tag, nesting as a stack. A
/// tag left open runs to the end. Anything else between angle brackets (an unknown tag, a bad
/// value, a closing tag with nothing open) stays in the text as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Rgb(0x00FFFF), ["black"] = Rgb(0x000000), ["blue"] = Rgb(0x0000FF), ["brown"] = Rgb(0xA52A2A),
        ["cyan"] = Rgb(0x00FFFF), ["darkblue"] = Rgb(0x0000A0), ["fuchsia"] = Rgb(0xFF00FF), ["green"] = Rgb(0x008000),
        ["grey"] = Rgb(0x808080), ["gray"] = Rgb(0x808080), ["lightblue"] = Rgb(0xADD8E6), ["lime"] = Rgb(0x00FF00),
        ["magenta"] = Rgb(0xFF00FF), ["maroon"] = Rgb(0x800000), ["navy"] = Rgb(0x000080), ["olive"] = Rgb(0x808000),
        ["orange"] = Rgb(0xFFA500), ["purple"] = Rgb(0x800080), ["red"] = Rgb(0xFF0000), ["silver"] = Rgb(0xC0C0C0),
        ["teal"] = Rgb(0x008080), ["white"] = Rgb(0xFFFFFF), ["yellow"] = Rgb(0xFFFF00),
    };

    // The open tags while parsing; parsing runs on the main thread and calls out to nothing.
    private static readonly List<float> sizes = new();
    private static readonly List<Color> colors = new();

    /// <summary>
    /// Splits <paramref name="source"/> into its shown characters (appended to
    /// <paramref name="shown"/>, which is cleared first) and the runs of one style over them
    /// (appended to <paramref name="runs"/>, cleared first). Outside any tag a character has the
    /// base size and boldness and no colour of its own.
    /// </summary>
    public static void Parse(string source, float baseSize, bool baseBold, StringBuilder shown, List<TextRun> runs)
    {
        shown.Clear();
        runs.Clear();
        sizes.Clear();
        colors.Clear();
        var boldDepth = 0;
        var runStart = 0;
        for (var i = 0; i < source.Length; i++)
        {
            if (source[i] == '<')
            {
                var end = source.IndexOf('>', i + 1);
                CloseRun();
                if (end > i && TryApply(source.AsSpan(i + 1, end - i - 1), ref boldDepth))
                {
                    i = end;
                    continue;
                }
            }
            shown.Append(source[i]);
        }
        CloseRun();

        void CloseRun()
        {
            if (shown.Length > runStart)
            {
                var size = sizes.Count > 0 ? sizes[^1] : baseSize;
                Color? color = colors.Count > 0 ? colors[^1] : null;
                var isBold = baseBold || boldDepth > 0;
                // Runs cover the shown text end to end; a tag that changed nothing (or was no tag) does not split one.
                if (runs.Count > 0 && runs[^1] is var last && last.Size == size && last.Color == color && last.Bold == isBold)
                    runs[^1] = last with { Length = shown.Length - last.Start };
                else
                    runs.Add(new TextRun(runStart, shown.Length - runStart, size, color, isBold));
            }
            runStart = shown.Length;
        }
    }

    /// <summary>A colour written as #RRGGBB or #RRGGBBAA (the leading # required), or one of the tag names.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#')
        {
            var hex = text[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        return namedColors.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out color);
    }

    /// <summary>Applies one tag body (between the brackets); false when it is not a tag this text knows.</summary>
    private static bool TryApply(ReadOnlySpan<char> tag, ref int boldDepth)
    {
        if (tag.SequenceEqual("b"))
        {
            boldDepth++;
            return true;
        }
        if (tag.SequenceEqual("/b"))
        {
            if (boldDepth == 0) return false;
            boldDepth--;
            return true;
        }
        if (tag.SequenceEqual("/size")) return Pop(sizes);
        if (tag.SequenceEqual("/color")) return Pop(colors);
        if (tag.StartsWith("size="))
        {
            if (!float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || float.IsInfinity(size)) return false;
            sizes.Add(size);
            return true;
        }
        if (tag.StartsWith("color="))
        {
            if (!TryParseColor(tag[6..], out var color)) return false;
            colors.Add(color);
            return true;
        }
        return false;
    }

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private static Color Rgb(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
