/*
 * Checks how a text component turns its source string into something that can be drawn: tags are
 * parsed into styled runs, then the shown text is broken into lines and placed in its rect.
 * Describe and Lines flatten those results into short strings, so that a failing test prints the
 * whole outcome at once. No window is opened; the layout tests rely on a fixed character width and
 * line height. The expected positions are in the label's own space, with y up and the origin at
 * its centre.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

[Collection(EngineState.Name)]
public class TextTests : EngineTest
{
    /// <summary>The shown text, then each run as "start+length size colour bold" (colour "-" when the text's own).</summary>
    private static string Describe(string source)
    {
        var shown = new StringBuilder();
        var runs = new List<TextRun>();
        // Parse fills both buffers: the text without its tags, and the runs, whose start and
        // length count characters of that stripped text and not of the source.
        RichText.Parse(source, 24, baseBold: false, shown, runs);
        var parts = new List<string> { shown.ToString() };
        foreach (var r in runs)
        {
            // Channels are floats from 0 to 1. Rounding after multiplying by 255 restores the byte
            // written in the tag, so 80 in hex comes back as 80.
            var color = r.Color is { } c ? $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}" : "-";
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{r.Start}+{r.Length} {r.Size} {color}{(r.Bold ? " b" : "")}"));
        }
        return string.Join(" | ", parts);
    }

    /// <summary>
    /// A tag takes effect only if it is complete and valid. Unknown names, closing tags without an
    /// opener, sizes such as "big" or 0 and malformed colours stay in the text and count towards
    /// the run's length. A tag that is left open lasts to the end, and an empty source gives no
    /// run.
    /// </summary>
    [Theory]
    [InlineData("-25", "-25 | 0+3 24 -")]
    [InlineData("<size=40><color=red>+12</color></size>", "+12 | 0+3 40 FF0000FF")]
    [InlineData("<size=40><color=#406DFF>+7</color></size>", "+7 | 0+2 40 406DFFFF")]
    [InlineData("<color=#FF000080>half</color> whole", "half whole | 0+4 24 FF000080 | 4+6 24 -")]
    [InlineData("Please upgrade your <color=yellow>Adventure Level</color> to earn more",
        "Please upgrade your Adventure Level to earn more | 0+20 24 - | 20+15 24 FFFF00FF | 35+13 24 -")]
    [InlineData("<b>Bold</b> <size=30>big <b>both</b></size>", "Bold big both | 0+4 24 - b | 4+1 24 - | 5+4 30 - | 9+4 30 - b")]
    [InlineData("<b>left open", "left open | 0+9 24 - b")]
    [InlineData("a<i>b</i>c", "a<i>b</i>c | 0+10 24 -")]
    [InlineData("</color>x</b>", "</color>x</b> | 0+13 24 -")]
    [InlineData("<size=big>x<size=0>y", "<size=big>x<size=0>y | 0+20 24 -")]
    [InlineData("<color=#12345>x<color=mauve>y", "<color=#12345>x<color=mauve>y | 0+29 24 -")]
    [InlineData("3 < 4 and 5 > 2", "3 < 4 and 5 > 2 | 0+15 24 -")]
    [InlineData("<<b>x", "<x | 0+1 24 - | 1+1 24 - b")]
    [InlineData("", "")]
    public void RichTextTagsBecomeRunsAndAnythingElseStaysAsWritten(string source, string expected) =>
        Assert.Equal(expected, Describe(source));

    [Fact]
    public void WithRichTextOffTagsAreShownAndATaggedColourFadesWithTheLabel()
    {
        var label = SceneObject.Create<RectTransform>("Label").AddComponent<Text>();
        label.Value = "<color=red>+5</color>";
        Assert.Equal("+5", label.DisplayText);
        label.SetAlphaTo(0.5f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), label.ColorOf(label.Runs[0]));

        // The value is not assigned again, so the switch itself must cause a new parse. The run
        // then falls back to the label's own white, at the alpha set above.
        label.RichText = false;
        Assert.Equal("<color=red>+5</color>", label.DisplayText);
        Assert.Equal(new Color(1, 1, 1, 0.5f), label.ColorOf(label.Runs[0]));
    }

    [Fact]
    public void ATextWithoutTagsIsShownAsItIsAndATaggedOneAfterItStripped()
    {
        var label = SceneObject.Create<RectTransform>("Label").AddComponent<Text>();
        label.Value = string.Concat("04:", "59");
        // Same, and not Equal: a text without tags must be passed through as the same string
        // instance rather than rebuilt.
        Assert.Same(label.Value, label.DisplayText);
        label.Value = "<b>7</b>";
        Assert.Equal("7", label.DisplayText);
        // After a tagged value, an untagged one must not leave the earlier stripped text or its
        // runs behind.
        label.Value = "a<i>b</i>c";
        Assert.Equal("a<i>b</i>c", label.DisplayText);
        Assert.Equal("a<i>b</i>c".Length, label.Runs[0].Length);
    }

    /// <summary>A label of <paramref name="size"/> whose characters are 10 wide and lines 24 high (font size 20).</summary>
    private static Text Label(Vector2 size, string value)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>("Label").Transform;
        rect.SizeDelta = size;
        var label = rect.SceneObject.AddComponent<Text>();
        label.FontSize = 20;
        label.Value = value;
        return label;
    }

    private static string Lines(Text label)
    {
        var lines = new List<string>();
        foreach (var line in label.Lines)
        {
            // A line owns a consecutive stretch of the label's pieces, and each piece is a range
            // of DisplayText. Joining them gives the line as shown, without the space it was
            // broken at.
            var text = new StringBuilder();
            for (var i = 0; i < line.PieceCount; i++)
            {
                var piece = label.Pieces[line.FirstPiece + i];
                text.Append(label.DisplayText, piece.Start, piece.Length);
            }
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{text}@{line.X},{line.Top}"));
        }
        return string.Join(" / ", lines);
    }

    [Fact]
    public void WrappingBreaksBetweenWordsThenInsideAWordTooLongForALine()
    {
        // The rect runs from (-50, -50) to (50, 50): ten characters a line.
        var label = Label(new Vector2(100, 100), "hello world again\nabcdefghijklmn");
        // "hello world" needs 110 and breaks at the space. Four lines of 24 fit into the height of
        // 100, so the fifth, "klmn", is left out.
        Assert.Equal("hello@-50,50 / world@-50,26 / again@-50,2 / abcdefghij@-50,-22", Lines(label));
        // The preferred height counts all five wrapped lines, including the one that is not shown.
        // The preferred width ignores wrapping: "hello world again" is 17 characters of 10.
        Assert.Equal(5 * 24, label.PreferredHeight);
        Assert.Equal(170, label.PreferredWidth);

        label.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(5, label.Lines.Count);
        // With no wrapping the line feed is the one remaining break, so two lines are left and
        // both run past the right edge.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal("hello world again@-50,50 / abcdefghijklmn@-50,26", Lines(label));
    }

    [Fact]
    public void AlignmentPlacesTheLinesInTheRectAndALargerRunMakesItsLineTaller()
    {
        var label = Label(new Vector2(200, 100), "ab\n<size=40>cd</size>");
        label.Alignment = TextAnchor.MiddleCenter;
        // Lines 24 and 48 high, 20 and 40 wide: a 72-high block centred on 0.
        Assert.Equal("ab@-10,36 / cd@-20,12", Lines(label));
        label.Alignment = TextAnchor.LowerRight;
        // The right edge is 100, so the lines start at 100 - 20 and 100 - 40. The 72-high block
        // stands on the bottom edge at -50, which puts its top at 22 and the second line at 22 -
        // 24 = -2.
        Assert.Equal("ab@80,22 / cd@60,-2", Lines(label));

        label.RectTransform!.SizeDelta = new Vector2(200, 60); // the second line no longer fits whole
        // Alignment counts only the lines that are kept: the single 24-high line stands on the new
        // bottom edge at -30, so its top is at -6.
        Assert.Equal("ab@80,-6", Lines(label));
    }
}

internal static class LabelAlpha
{
    /// <summary>
    /// Replaces the alpha and keeps the other channels. The with expression yields a new colour, so
    /// it has to be assigned back to the widget.
    /// </summary>
    public static void SetAlphaTo(this IHasColor widget, float alpha) => widget.Color = widget.Color with { A = alpha };
}
