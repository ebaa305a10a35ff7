using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// The game's native window: a portrait canvas of <see cref="LogicalWidth"/> x
/// <see cref="LogicalHeight"/> drawn into an off-screen target and scaled into the window with
/// letterboxing, so any window size keeps the game's aspect.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int LogicalWidth = 540;
    public const int LogicalHeight = 960;

    private RenderTexture2D canvas;
    private bool open;
    private int targetFps;

    public Fonts Fonts { get; private set; } = null!;

    /// <summary>
    /// True when a display server is reachable. The native window layer kills the process
    /// (no managed exception) when it starts without one, so check before <see cref="Open"/>.
    /// </summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public void Open(string title, int targetFps)
    {
        if (!DisplayAvailable())
            throw new InvalidOperationException("No display found (DISPLAY is not set); the game window cannot open.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(LogicalWidth, LogicalHeight, title);
        Raylib.SetWindowMinSize(LogicalWidth / 3, LogicalHeight / 3);
        Raylib.SetExitKey(KeyboardKey.Null);
        PaceTo(targetFps);
        canvas = Raylib.LoadRenderTexture(LogicalWidth, LogicalHeight);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        Fonts = Fonts.Load();
        open = true;
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Gives the window another size in screen pixels, centred on its monitor; the canvas keeps its aspect inside it.</summary>
    public void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        var monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowPosition(Math.Max(0, (Raylib.GetMonitorWidth(monitor) - width) / 2), Math.Max(0, (Raylib.GetMonitorHeight(monitor) - height) / 2));
    }

    /// <summary>Paces frames to <paramref name="fps"/> per second (the game's setting wins over the host's default).</summary>
    public void PaceTo(int fps)
    {
        if (fps <= 0 || fps == targetFps) return;
        targetFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    /// <summary>Whether the window has the keyboard focus (losing it pauses the game).</summary>
    public bool Focused => Raylib.IsWindowFocused();

    /// <summary>Real seconds the last frame took.</summary>
    public float FrameSeconds => Raylib.GetFrameTime();

    /// <summary>Starts drawing a frame onto the logical canvas.</summary>
    public void BeginFrame()
    {
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(Color.Black);
    }

    /// <summary>
    /// Finishes the canvas, optionally saves it as a PNG (the exact pixels the player sees at
    /// logical size), and presents it letterboxed in the window.
    /// </summary>
    public bool EndFrame(string? screenshotPath = null)
    {
        Raylib.EndTextureMode();
        var saved = screenshotPath != null && SaveCanvas(screenshotPath);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var box = Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Render targets are stored bottom-up; a negative source height flips them.
        var source = new Rectangle(0, 0, LogicalWidth, -LogicalHeight);
        Raylib.DrawTexturePro(canvas.Texture, source, box, Vector2.Zero, 0, Color.White);
        Raylib.EndDrawing();
        return saved;
    }

    /// <summary>The largest rectangle of the game's aspect centred in a window of the given size.</summary>
    public static Rectangle Letterbox(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / (float)LogicalWidth, windowHeight / (float)LogicalHeight);
        var w = LogicalWidth * scale;
        var h = LogicalHeight * scale;
        return new Rectangle((windowWidth - w) / 2f, (windowHeight - h) / 2f, w, h);
    }

    private bool SaveCanvas(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (folder != null) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        Raylib.ImageFlipVertical(ref image);
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) Log.Error($"Could not write the screenshot {full}.");
        return ok;
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Fonts.Unload();
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
    }
}
