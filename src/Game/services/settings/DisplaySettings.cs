using System.Globalization;
using Data.DBCollection;
using Engine;

namespace Runtime;

/// <summary>
/// The window as the player set it: full screen or one of a few portrait sizes, saved with the
/// rest of the settings and put back at the next start.
/// </summary>
public static class DisplaySettings
{
    /// <summary>The sizes the settings window steps through, all of the game's shape.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(540, 960), (720, 1280), (900, 1600), (1080, 1920)];

    public static bool FullScreen => CommonDataCollection.FullScreen;

    /// <summary>The saved window size, or the first one while none was ever chosen.</summary>
    public static (int Width, int Height) WindowSize =>
        CommonDataCollection.WindowWidth > 0 && CommonDataCollection.WindowHeight > 0
            ? (CommonDataCollection.WindowWidth, CommonDataCollection.WindowHeight)
            : WindowSizes[0];

    public static string SizeText((int Width, int Height) size) =>
        string.Create(CultureInfo.InvariantCulture, $"{size.Width} x {size.Height}");

    public static void SetFullScreen(bool on)
    {
        CommonDataCollection.FullScreen = on;
        Platform.Window.FullScreen = on;
    }

    public static void ToggleFullScreen() => SetFullScreen(!FullScreen);

    /// <summary>Saves and takes the next of <see cref="WindowSizes"/> after the current one (from the last back to the first); leaves full screen.</summary>
    public static (int Width, int Height) NextWindowSize()
    {
        var at = Array.IndexOf(WindowSizes, WindowSize);
        var next = WindowSizes[(at + 1) % WindowSizes.Length];
        CommonDataCollection.WindowWidth = next.Width;
        CommonDataCollection.WindowHeight = next.Height;
        if (FullScreen) SetFullScreen(false);
        Platform.Window.Resize(next.Width, next.Height);
        return next;
    }

    /// <summary>At start-up: the saved size, then full screen when it was on.</summary>
    public static void ApplySaved()
    {
        if (CommonDataCollection.WindowWidth > 0 && CommonDataCollection.WindowHeight > 0)
            Platform.Window.Resize(CommonDataCollection.WindowWidth, CommonDataCollection.WindowHeight);
        if (FullScreen) Platform.Window.FullScreen = true;
    }
}
