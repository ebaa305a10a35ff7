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
}
