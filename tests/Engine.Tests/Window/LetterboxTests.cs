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
}
