/// <summary>Runs the real executable's showcase and reads its screenshot back; needs a display, so it skips without one.</summary>
public sealed class ShowcaseScreenshotTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flagfall-showcase-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void ShowcaseDrawsItsPanelAndCountersWhereTheyBelong()
    {
        Skip.If(!GameRun.HasDisplay, "no display");
        var shot = Path.Combine(dir, "showcase.png");
        GameRun.Screenshot(dir, shot, "--showcase");

        var png = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 200, "the screenshot has hardly any colours");
        // Top left: the gold counter's coin; near the bottom: the green start button (y counted from the top).
        AssertNear((0xFF, 0xC8, 0x3D), png.Rgb(48, 48), "the coin");
        AssertNear((0x37, 0xC8, 0x71), png.Rgb(140, 862), "the start button");
    }

    private static void AssertNear((int R, int G, int B) want, (int R, int G, int B) got, string what) =>
        Assert.True(Math.Abs(want.R - got.R) <= 6 && Math.Abs(want.G - got.G) <= 6 && Math.Abs(want.B - got.B) <= 6, $"{what}: wanted {want}, found {got}");
}
