/*
 * Checks the pixels of generated UI sprites and the metrics read from font files. The sprite tests
 * sample single points through Pixel, pinning colour, alpha and rounding without comparing whole
 * images, and expect impossible shapes and borders to throw. The font tests expect the opposite
 * policy: an unreadable file yields FontMetrics.Plain and no exception.
 */
using Engine;
using Engine.Desktop;

public class UiSpritesTests
{
    private static (byte R, byte G, byte B, byte A) Pixel(Sprite s, int x, int y)
    {
        // Rows follow one another at four bytes per pixel, so (24, 0) in any sprite starts at byte
        // 96; an x past the width would read from the next row.
        var i = (y * s.Width + x) * 4;
        return (s.Pixels![i], s.Pixels[i + 1], s.Pixels[i + 2], s.Pixels[i + 3]);
    }

    [Fact]
    public void ThePanelIsTheStylesFillInsideItsEdgeWithClearCorners()
    {
        var panel = UiSprites.Panel;
        Assert.Equal((0x24, 0x32, 0x4A, 235), Pixel(panel, 24, 24));
        // Halfway along the top, inside the two-pixel ring: the edge colour, opaque.
        Assert.Equal((0x3A, 0x4C, 0x6B, 255), Pixel(panel, 24, 0));
        // The corner pixel lies outside the 16-pixel rounding: clear, but edge-coloured so filtering does not darken the rim.
        Assert.Equal((0x3A, 0x4C, 0x6B, 0), Pixel(panel, 0, 0));
        Assert.Equal(SpriteBorder.All(17), panel.Border);
    }

    [Fact]
    public void ADiscIsRoundAndAntiAliased()
    {
        var disc = UiSprites.Disc;
        Assert.Equal(255, Pixel(disc, 32, 32).A);
        Assert.Equal(0, Pixel(disc, 2, 2).A);
        // On the rim the coverage is partial, neither hole nor fill.
        var rim = Pixel(disc, 32, 0).A;
        Assert.InRange(rim, 1, 254);
    }

    /// <summary>
    /// Half of 32 is 16, so a radius of 17 cannot fit. NaN needs its own case because ordered
    /// comparisons with it are false, which lets it slip through a plain range check.
    /// </summary>
    [Theory]
    [InlineData(17f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(4f, -2f)]
    [InlineData(float.NaN, 0f)]
    public void ImpossibleShapesAreRefused(float radius, float edgeWidth) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => UiSprites.RoundedRect("Bad", 32, 32, radius, new Color(1, 1, 1, 1), default, edgeWidth));

    [Fact]
    public void ABorderWiderThanTheSpriteIsRefused()
    {
        // Two borders of 6 need 12 of the 10 pixels, while the 400 bytes match 10 × 10 × 4, so
        // only the border can be refused.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("Thin", 10, 10, new byte[400]) { Border = new SpriteBorder(6, 0, 6, 0) });
        Assert.Contains("\"Thin\"", e.Message);
    }
}

public class FontMetricsTests
{
    [SkippableFact]
    public void DejaVuSansMetricsComeFromTheFontFile()
    {
        const string path = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        Skip.IfNot(File.Exists(path), "DejaVu Sans is not installed");
        var m = FontMetrics.Read(path);
        Assert.Equal(1901 / 2048f, m.Ascent, 4);
        Assert.Equal(483 / 2048f, m.Descent, 4);
    }

    [Fact]
    public void AMissingOrUnreadableFileGivesThePlainMetrics()
    {
        var junk = Path.GetTempFileName();
        try
        {
            // Nine bytes are fewer than the twelve of a TrueType header, so no font can be read
            // from them.
            File.WriteAllBytes(junk, [0, 1, 0, 0, 0, 9, 1, 2, 3]);
            Assert.Equal(FontMetrics.Plain, FontMetrics.Read(junk));
            Assert.Equal(FontMetrics.Plain, FontMetrics.Read(junk + ".gone"));
            Assert.Equal(FontMetrics.Plain, FontMetrics.Read(null));
        }
        finally
        {
            File.Delete(junk);
        }
    }
}
