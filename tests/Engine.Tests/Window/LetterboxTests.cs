using Engine.Desktop;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // native size fills the window
    [InlineData(1080, 960, 270, 0, 540, 960)]   // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall window: bars top and bottom
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]  // high-DPI double size scales up
    public void KeepsThePortraitAspectCentred(int w, int h, float x, float y, float bw, float bh)
    {
        var box = DesktopWindow.Letterbox(w, h);
        Assert.Equal((x, y, bw, bh), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]      // fits: unchanged
    [InlineData(1080, 1920, 1280, 1024, 576, 1024)]   // too tall: the height fits, the shape stays
    [InlineData(99999, 99999, 1280, 1024, 1024, 1024)]
    [InlineData(4000, 1000, 1280, 1024, 1280, 320)]   // too wide
    [InlineData(1080, 1920, 1280, 984, 553, 984)]     // a panel takes 40 pixels of the height
    public void AWindowTooBigForTheWorkAreaShrinksToFitKeepingItsShape(int w, int h, int areaW, int areaH, int fitW, int fitH) =>
        Assert.Equal((fitW, fitH), DesktopWindow.FitInside(w, h, areaW, areaH));

    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(1080, 1920, 1080, 1920)]   // twice the size: a canvas of twice the pixels, not an enlarged one
    [InlineData(2000, 1920, 1080, 1920)]   // bars left and right are not canvas
    [InlineData(1000, 1000, 562, 1000)]    // a picture of fractional size: whole pixels, the shape kept
    [InlineData(270, 480, 270, 480)]       // smaller than logical: fewer pixels
    [InlineData(1, 1, 1, 1)]
    public void TheCanvasHasThePixelsOfThePictureInTheWindow(int w, int h, int canvasW, int canvasH) =>
        Assert.Equal((canvasW, canvasH), DesktopWindow.CanvasSizeFor(w, h));

    [Theory]
    [InlineData(10f, 0)]      // small text shrinks from the smallest atlas
    [InlineData(16f, 0)]
    [InlineData(16.5f, 1)]    // a hair larger takes the next: glyphs are never enlarged
    [InlineData(28f, 2)]      // body text at 540x960 (22-24 em)
    [InlineData(56f, 4)]      // the same on a window twice as large
    [InlineData(96f, 5)]
    [InlineData(1000f, 8)]    // beyond the largest: the largest, enlarged
    public void TextIsDrawnFromTheSmallestAtlasAtLeastTheSizeShown(float pixels, int step) =>
        Assert.Equal(UiFont.AtlasSizes[step], UiFont.AtlasSizes[UiFont.AtlasFor(pixels)]);
}
