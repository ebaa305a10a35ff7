/*
 * Checks how a sprite gets its pixels. A picture scale is turned into a paint scale, a painter
 * function runs only when pixels are asked for, and a code-drawn sprite gives finer versions of
 * itself by scale. PixelsPerUnit ties the pixel sizes to the sizes in units.
 */
using Engine;

public class SpriteResolutionTests
{
    /// <summary>
    /// 1.1 is 4.4 quarters, so it goes up to 5 quarters, 1.25. Results stay between 1 and 4, and
    /// NaN gives 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]      // a small window shows the logical sprites shrunk
    [InlineData(1.1f, 1.25f)]   // up to the next quarter, so sprites are never enlarged much
    [InlineData(2f, 2f)]
    [InlineData(2.0833f, 2.25f)]
    [InlineData(9f, 4f)]        // capped
    [InlineData(float.NaN, 1f)]
    public void SpritesArePaintedAtTheWindowsScaleRoundedUpToAQuarter(float pictureScale, float paintScale) =>
        Assert.Equal(paintScale, SpriteResolution.For(pictureScale));

    [Fact]
    public void APaintedSpritePaintsOnceOnFirstUseFromAnyThread()
    {
        var calls = 0;
        var sprite = new Sprite("test", 2, 2, () =>
        {
            Interlocked.Increment(ref calls);
            // Holds the first paint open so that other readers arrive while it runs; otherwise a
            // second paint could go unnoticed.
            Thread.Sleep(20);
            return new byte[16];
        });
        Assert.True(sprite.HasPixels);
        Assert.Equal(0, calls);
        Parallel.For(0, 8, _ => Assert.Equal(16, sprite.Pixels!.Length));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void APainterOfTheWrongSizeIsReportedWhereThePixelsAreAskedFor()
    {
        // 4 by 4 pixels at four bytes each need 64 bytes, not 8. Construction still succeeds,
        // because the painter has not run yet.
        var sprite = new Sprite("short", 4, 4, () => new byte[8]);
        var e = Assert.Throws<ArgumentException>(() => sprite.Pixels);
        Assert.Contains("short", e.Message);
    }

    [Fact]
    public void ARoundedRectPaintedFinerHasMorePixelsToAUnitAndTheSameShape()
    {
        var white = new Color(1, 1, 1, 1);
        var fine = UiSprites.RoundedRect("fine", 48, 32, 16, white, default, 0, 2);
        var same = UiSprites.RoundedRect("same", 96, 64, 32, white, default, 0, 1);
        Assert.Equal((96, 64, 2f), (fine.Width, fine.Height, fine.PixelsPerUnit));
        // Corners twice as many pixels: the same size in units once drawn.
        Assert.Equal(same.Border, fine.Border);
        Assert.Equal(same.Pixels, fine.Pixels);
    }

    [Fact]
    public void ACodeDrawnSpriteIsPaintedAgainOncePerScaleItIsAskedFor()
    {
        var white = new Color(1, 1, 1, 1);
        var disc = UiSprites.RoundedRect("disc", 32, 32, 16, white, default, 0, 1);
        Assert.Same(disc, disc.At(1));
        // 32 units at 1.5 pixels each make 48. Asking again must give the same instance, not a new
        // painting.
        var fine = disc.At(1.5f);
        Assert.Equal((48, 48, 1.5f), (fine.Width, fine.Height, fine.PixelsPerUnit));
        Assert.Same(fine, disc.At(1.5f));
        Assert.Equal(UiSprites.RoundedRect("disc", 32, 32, 16, white, default, 0, 1.5f).Pixels, fine.Pixels);

        // Pixels given as they are have no other scale.
        var given = new Sprite("given", 1, 1, new byte[4]);
        Assert.Same(given, given.At(2));
    }
}
