using System.Text;

namespace Engine;

/// <summary>Where text sits in its rect: three rows by three columns.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What a line too long for the rect does.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks between words (inside a word only when the word alone is too long).</summary>
    Wrap,
    /// <summary>Runs on past the rect's edge; only line breaks start new lines.</summary>
    Overflow,
}

/// <summary>What lines below the rect's bottom do.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit whole are left out.</summary>
    Truncate,
    /// <summary>Shown below the rect.</summary>
    Overflow,
}

/// <summary>A part of one run on one line: <see cref="Start"/> indexes the display text; <see cref="X"/> is from the line's left.</summary>
public readonly record struct TextPiece(int Run, int Start, int Length, float X, float Width);

/// <summary>One laid-out line, in the element's local space (y up): its pieces, left edge, top edge and size.</summary>
public readonly record struct TextLine(int FirstPiece, int PieceCount, float X, float Top, float Width, float Height);

/// <summary>
/// A text label. <see cref="Value"/> may carry rich-text tags (see <see cref="RichText"/>) unless
/// <see cref="RichText"/> is off; what is shown is <see cref="DisplayText"/>, split into
/// <see cref="Runs"/> of one style. The label lays itself out in its rect with
/// <see cref="Measurer"/> into <see cref="Lines"/> of <see cref="Pieces"/>, on demand, and again
/// only after the text, its settings or its rect change.
/// </summary>
public sealed class Text : Graphic
{
    private readonly StringBuilder shown = new();
    private readonly List<TextRun> runs = new();
    private readonly List<TextLine> lines = new();
    private readonly List<TextPiece> pieces = new();
    private string value = "", displayText = "";
    private int fontSize = 24;
    private TextAnchor alignment;
    private HorizontalWrapMode horizontalOverflow;
    private VerticalWrapMode verticalOverflow;
    private bool bold, richText = true;
    private bool parsed, laidOut;
    private Rect laidOutIn;
    private ITextMeasurer? laidOutWith;
    private float contentHeight;

    /// <summary>Measures every label's text; the desktop backend sets its font-backed one at start-up.</summary>
    public static ITextMeasurer Measurer { get; set; } = FixedAdvanceMeasurer.Default;

    /// <summary>The text as set, tags included; never null (null sets it empty).</summary>
    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (this.value == value) return;
            this.value = value;
            parsed = laidOut = false;
        }
    }

    public int FontSize
    {
        get => fontSize;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{Name}\": a font size is positive.");
            if (fontSize == value) return;
            fontSize = value;
            parsed = laidOut = false;
        }
    }

    public bool Bold
    {
        get => bold;
        set
        {
            if (bold == value) return;
            bold = value;
            parsed = laidOut = false;
        }
    }

    /// <summary>Whether tags in <see cref="Value"/> are read as styles (true) or shown as written.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            parsed = laidOut = false;
        }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set
        {
            alignment = value;
            laidOut = false;
        }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set
        {
            horizontalOverflow = value;
            laidOut = false;
        }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set
        {
            verticalOverflow = value;
            laidOut = false;
        }
    }

    /// <summary>The characters shown: <see cref="Value"/> without its tags.</summary>
    public string DisplayText
    {
        get
        {
            EnsureParsed();
            return displayText;
        }
    }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            EnsureLaidOut();
            return lines;
        }
    }

    public IReadOnlyList<TextPiece> Pieces
    {
        get
        {
            EnsureLaidOut();
            return pieces;
        }
    }

    /// <summary>Width of the longest line with no wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            var widest = 0f;
            var start = 0;
            for (var i = 0; i <= displayText.Length; i++)
            {
                if (i < displayText.Length && displayText[i] != '\n') continue;
                widest = MathF.Max(widest, Measure(start, i));
                start = i + 1;
            }
            return widest;
        }
    }

    /// <summary>Height of all the lines at the rect's width, truncated or not.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLaidOut();
            return contentHeight;
        }
    }

    /// <summary>The colour a run is drawn in: its tag's colour faded with the label's alpha, else the label's colour.</summary>
    public Color ColorOf(TextRun run) => run.Color is { } c ? c with { A = c.A * Color.A } : Color;

    private void EnsureParsed()
    {
        if (parsed) return;
        if (richText)
        {
            Engine.RichText.Parse(value, fontSize, bold, shown, runs);
            // Parsing only drops tags, so a text that kept its length kept every character: it is
            // shown as it is, and a label whose counter changes every second makes no new text.
            displayText = shown.Length == value.Length ? value : shown.ToString();
        }
        else
        {
            runs.Clear();
            if (value.Length > 0) runs.Add(new TextRun(0, value.Length, fontSize, null, bold));
            displayText = value;
        }
        parsed = true;
    }

    private void EnsureLaidOut()
    {
        EnsureParsed();
        var rect = RectTransform?.Rect ?? default;
        if (laidOut && rect == laidOutIn && laidOutWith == Measurer) return;
        LayOut(rect);
        laidOut = true;
        laidOutIn = rect;
        laidOutWith = Measurer;
    }

    private void LayOut(Rect rect)
    {
        lines.Clear();
        pieces.Clear();
        var limit = horizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity;
        var text = displayText;
        int n = text.Length, lineStart = 0, lineEnd = 0, pos = 0;
        while (true)
        {
            if (pos >= n)
            {
                AddLine(lineStart, lineEnd);
                break;
            }
            if (text[pos] == '\n')
            {
                AddLine(lineStart, lineEnd);
                lineStart = lineEnd = ++pos;
                continue;
            }
            var wordStart = pos;
            while (wordStart < n && text[wordStart] == ' ') wordStart++;
            var wordEnd = wordStart;
            while (wordEnd < n && text[wordEnd] != ' ' && text[wordEnd] != '\n') wordEnd++;
            if (wordStart == wordEnd || Measure(lineStart, wordEnd) <= limit)
            {
                lineEnd = pos = wordEnd;
                continue;
            }
            if (lineEnd > lineStart)
            {
                // The word goes to the next line; the spaces before it go nowhere.
                AddLine(lineStart, lineEnd);
                lineStart = lineEnd = pos = wordStart;
                continue;
            }
            var cut = lineStart + 1;
            while (cut < wordEnd && Measure(lineStart, cut + 1) <= limit) cut++;
            AddLine(lineStart, cut);
            lineStart = lineEnd = pos = cut;
        }
        Place(rect);
    }

    /// <summary>Adds the line of display text [start, end) with its pieces; its place comes later.</summary>
    private void AddLine(int start, int end)
    {
        var first = pieces.Count;
        var x = 0f;
        var height = 0f;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            int from = Math.Max(start, run.Start), to = Math.Min(end, run.Start + run.Length);
            if (to <= from) continue;
            var width = Measurer.Measure(displayText.AsSpan(from, to - from), run.Size, run.Bold);
            pieces.Add(new TextPiece(r, from, to - from, x, width));
            x += width;
            height = MathF.Max(height, Measurer.LineHeight(run.Size));
        }
        if (height == 0) height = Measurer.LineHeight(fontSize);
        lines.Add(new TextLine(first, pieces.Count - first, 0, 0, x, height));
    }

    /// <summary>Drops the lines a truncating rect cannot hold, then aligns the rest in the rect.</summary>
    private void Place(Rect rect)
    {
        contentHeight = 0;
        for (var i = 0; i < lines.Count; i++) contentHeight += lines[i].Height;
        var kept = lines.Count;
        var height = contentHeight;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            height = 0;
            for (kept = 0; kept < lines.Count && height + lines[kept].Height <= rect.Height + 1e-3f; kept++) height += lines[kept].Height;
            if (kept < lines.Count)
            {
                pieces.RemoveRange(lines[kept].FirstPiece, pieces.Count - lines[kept].FirstPiece);
                lines.RemoveRange(kept, lines.Count - kept);
            }
        }
        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + height / 2,
            _ => rect.YMin + height,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - line.Width / 2,
                _ => rect.XMax - line.Width,
            };
            lines[i] = line with { X = x, Top = top };
            top -= line.Height;
        }
    }

    /// <summary>Width of the display text [start, end) on one line, run by run.</summary>
    private float Measure(int start, int end)
    {
        var width = 0f;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            int from = Math.Max(start, run.Start), to = Math.Min(end, run.Start + run.Length);
            if (to > from) width += Measurer.Measure(displayText.AsSpan(from, to - from), run.Size, run.Bold);
        }
        return width;
    }
}
