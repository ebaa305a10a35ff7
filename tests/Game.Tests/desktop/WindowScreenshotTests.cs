using System.Buffers.Binary;
using System.Diagnostics;

/// <summary>Opens the real game window; needs a display, so it skips without one.</summary>
public sealed class WindowScreenshotTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flagfall-shot-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void GameWindowSavesAPortraitScreenshotAndExits()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var shot = Path.Combine(dir, "shots", "title.png");
        var exe = Path.Combine(AppContext.BaseDirectory, "Flagfall.dll");
        var run = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { exe, "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--frames", "5" },
            RedirectStandardError = true,
        })!;
        Assert.True(run.WaitForExit(60_000), "the game did not exit after its frames");
        Assert.Equal(0, run.ExitCode);

        var png = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.Equal(540, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(960, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // A blank canvas compresses to a few kilobytes; the title card does not.
        Assert.True(png.Length > 20_000, $"screenshot looks empty ({png.Length} bytes)");
        Assert.True(File.Exists(Path.Combine(dir, "data", "settings.db")));
    }
}
