using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// The game's native window: a portrait canvas of <see cref="LogicalWidth"/> x
/// <see cref="LogicalHeight"/> logical pixels drawn into an off-screen target and shown in the
/// window with letterboxing, so any window size keeps the game's aspect. The target has as many
/// pixels as the letterboxed picture covers (it follows the window's size), so the scene, text and
/// sprites are drawn at the window's own resolution and shown one to one.
/// </summary>
public sealed class DesktopWindow : IWindowBackend, IDisposable
{
    public const int LogicalWidth = 540;
    public const int LogicalHeight = 960;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private RenderTexture2D canvas;
    private (int Width, int Height) canvasSize;
    private bool open;
    private int targetFps;
    private double frameStart = double.NaN;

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
        // No multisampling: the window only shows the finished canvas, a single-sampled texture, so
        // samples there would smooth nothing and only make every present dearer.
        // Hidden until the first frame is presented, so the window never shows black before it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(LogicalWidth, LogicalHeight, title);
        Raylib.SetWindowMinSize(LogicalWidth / 3, LogicalHeight / 3);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The logical size is the default; a small screen gets it shrunk to fit.
        Resize(LogicalWidth, LogicalHeight);
        PaceTo(targetFps);
        FitCanvas();
        Fonts = Fonts.Load();
        open = true;
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Gives the window its icon: square RGBA pictures, the system picks the size it shows.</summary>
    public unsafe void SetIcon(IReadOnlyList<(int Size, byte[] Rgba)> pictures)
    {
        var images = new Raylib_cs.Image[pictures.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[pictures.Count];
        try
        {
            for (var i = 0; i < pictures.Count; i++)
            {
                var (size, rgba) = pictures[i];
                if (rgba.Length != size * size * 4) throw new ArgumentException($"An icon of {size}x{size} needs {size * size * 4} bytes of RGBA, not {rgba.Length}.", nameof(pictures));
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image { Data = (void*)pins[i].AddrOfPinnedObject(), Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            // The window system copies the pixels.
            fixed (Raylib_cs.Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins)
                if (pin.IsAllocated) pin.Free();
        }
    }

    /// <summary>
    /// Full screen as a borderless window over the whole monitor: the desktop's resolution stays,
    /// so switching is quick and other windows keep their places. Leaving it restores the window.
    /// </summary>
    public bool FullScreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Whether the window is on the screen: from the first presented frame on.</summary>
    public bool Shown { get; private set; }

    /// <summary>
    /// Gives the window another size in screen pixels, centred in its monitor's work area; a size
    /// the work area cannot hold shrinks to fit with its shape kept (an X server refuses a window
    /// wider than it can address, and a taller one would hide the buttons at the bottom). The
    /// canvas keeps its aspect inside it.
    /// </summary>
    public void Resize(int width, int height)
    {
        if (FullScreen) FullScreen = false;
        var area = WorkArea();
        var (w, h) = area.Width > 0 && area.Height > 0 ? FitInside(width, height, area.Width, area.Height) : (width, height);
        Raylib.SetWindowSize(w, h);
        var dpi = Raylib.GetWindowScaleDPI();
        PictureScale = MathF.Min(w / (float)LogicalWidth, h / (float)LogicalHeight) * MathF.Max(1, dpi.X);
        Raylib.SetWindowPosition(area.X + Math.Max(0, (area.Width - w) / 2), area.Y + Math.Max(0, (area.Height - h) / 2));
    }

    /// <summary>
    /// Pixels of the picture per logical pixel at the size last asked of <see cref="Resize"/> (the
    /// window system applies a new size a frame later, when the canvas follows it).
    /// </summary>
    public float PictureScale { get; private set; } = 1;

    /// <summary><paramref name="width"/> x <paramref name="height"/>, scaled down with its shape kept until it fits inside the area; unchanged when it fits.</summary>
    public static (int Width, int Height) FitInside(int width, int height, int areaWidth, int areaHeight)
    {
        var scale = Math.Min(1.0, Math.Min(areaWidth / (double)width, areaHeight / (double)height));
        // Rounded down, less a hair so a side that fits exactly does not lose a pixel to the division.
        return (Math.Max(1, (int)(width * scale + 1e-9)), Math.Max(1, (int)(height * scale + 1e-9)));
    }

    /// <summary>The current monitor's work area in screen pixels: the desktop's own where it publishes one, else the whole monitor.</summary>
    private static (int X, int Y, int Width, int Height) WorkArea()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var position = Raylib.GetMonitorPosition(monitor);
        var whole = ((int)position.X, (int)position.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        return X11WorkArea.Within(whole) ?? whole;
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

    /// <summary>Real seconds since the window opened, on the clock frames are timed by.</summary>
    public double Seconds => clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Starts a frame's time: real seconds since the last frame started (drawn or not), one frame
    /// at the target rate for the first. Call once at the start of each frame.
    /// </summary>
    public float NextFrameSeconds()
    {
        var now = Seconds;
        var seconds = double.IsNaN(frameStart) ? 1.0 / Math.Max(1, targetFps) : now - frameStart;
        frameStart = now;
        return (float)seconds;
    }

    /// <summary>
    /// Ends a frame that draws nothing (the picture has not changed): reads the input devices, as
    /// presenting would, and waits out the rest of the frame's time at the target rate.
    /// </summary>
    public void SkipFrame()
    {
        Raylib.PollInputEvents();
        if (targetFps <= 0 || double.IsNaN(frameStart)) return;
        var wait = frameStart + 1.0 / targetFps - Seconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>The canvas's size in pixels for a window of the given size in pixels: the letterboxed picture, in whole pixels.</summary>
    public static (int Width, int Height) CanvasSizeFor(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / (float)LogicalWidth, windowHeight / (float)LogicalHeight);
        return (Math.Max(1, (int)MathF.Round(LogicalWidth * scale)), Math.Max(1, (int)MathF.Round(LogicalHeight * scale)));
    }

    /// <summary>Makes the canvas as large as the window's picture, when it is not already.</summary>
    private void FitCanvas()
    {
        var size = CanvasSizeFor(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        if (size == canvasSize) return;
        if (canvasSize != default) Raylib.UnloadRenderTexture(canvas);
        canvas = Raylib.LoadRenderTexture(size.Width, size.Height);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        canvasSize = size;
    }

    /// <summary>Starts drawing a frame onto the canvas (resized first if the window was).</summary>
    public void BeginFrame()
    {
        FitCanvas();
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(Color.Black);
    }

    /// <summary>
    /// Finishes the canvas, optionally saves it as a PNG (the exact pixels the player sees, at the
    /// picture's size in the window), and presents it letterboxed in the window.
    /// </summary>
    public bool EndFrame(string? screenshotPath = null)
    {
        Raylib.EndTextureMode();
        var saved = screenshotPath != null && SaveCanvas(screenshotPath);

        if (!Shown)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Shown = true;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var box = Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Where screen points are pixels, on whole pixels at the canvas's own size: shown one to one.
        if (Raylib.GetRenderWidth() == Raylib.GetScreenWidth())
            box = new Rectangle(MathF.Round(box.X), MathF.Round(box.Y), canvasSize.Width, canvasSize.Height);
        // Render targets are stored bottom-up; a negative source height flips them.
        var source = new Rectangle(0, 0, canvasSize.Width, -canvasSize.Height);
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
