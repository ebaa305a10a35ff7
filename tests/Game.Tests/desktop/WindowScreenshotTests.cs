/// <summary>Opens the real game window; needs a display, so it skips without one.</summary>
public sealed class WindowScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit makes an instance per test, so each run starts with an empty folder that Dispose
    /// removes.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("flagfall-shot-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void GameWindowSavesAPortraitScreenshotAndExits()
    {
        Skip.If(!GameRun.HasDisplay, "no display");
        // The shots folder does not exist yet, so the game has to create it.
        var shot = Path.Combine(dir, "shots", "title.png");
        GameRun.Screenshot(dir, shot);

        var png = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 50, "the screenshot is (nearly) a single colour");
        // Shows that the game kept its settings in the folder passed as --data-dir.
        Assert.True(File.Exists(Path.Combine(dir, "data", "settings.db")));
    }
}
