using System.Numerics;
using Engine.Desktop;

public class PointerMappingTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 0, 960)]        // window top-left is the canvas top-left
    [InlineData(540, 960, 540, 960, 540, 0)]    // bottom-right corner
    [InlineData(1080, 960, 270, 480, 0, 480)]   // wide window: the bar on the left ends at canvas x 0
    [InlineData(1080, 960, 540, 480, 270, 480)] // centre of a wide window is the canvas centre
    [InlineData(1080, 1920, 540, 1920, 270, 0)] // double-size window halves the pixels
    public void WindowPixelsLandOnTheLogicalCanvas(int w, int h, float px, float py, float lx, float ly)
    {
        var p = RaylibInput.ToLogical(new Vector2(px, py), DesktopWindow.Letterbox(w, h));
        Assert.Equal(lx, p.X, 3);
        Assert.Equal(ly, p.Y, 3);
    }
}
