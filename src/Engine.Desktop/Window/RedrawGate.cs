using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The renderer the loop calls at the end of each tick: decides whether this frame is drawn (its
/// <see cref="FrameSignature"/> and the window's size against the last drawn frame's, see
/// <see cref="RedrawDecision"/>) and, when it is, begins the window's frame and draws the 3D
/// scene into it. The host then draws the UI and presents, or skips the frame
/// (<see cref="DesktopWindow.SkipFrame"/>) when <see cref="Drawing"/> is false. A battle, where
/// something always moves, draws every frame as before. The frames before anything shows (no
/// canvas, no camera) are not drawn at all, so the first frame presented is the first picture.
/// </summary>
public sealed class RedrawGate : IRenderBackend
{
    private readonly DesktopWindow window;
    private readonly IRenderBackend scene;
    private readonly FrameSignature signature = new();
    private readonly RedrawDecision decision = new();

    public RedrawGate(DesktopWindow window, IRenderBackend scene)
    {
        this.window = window ?? throw new ArgumentNullException(nameof(window));
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
    }

    /// <summary>Whether the frame of the last tick is drawn.</summary>
    public bool Drawing { get; private set; }

    /// <summary>True while something the fingerprint does not see is moving (a picture the host draws itself): every frame is drawn.</summary>
    public Func<bool>? Animating { get; set; }

    /// <summary>Draws the next frame whatever it shows (a screenshot, a regained focus).</summary>
    public void Invalidate() => decision.Invalidate();

    public void Render()
    {
        // Until something shows, no frame is presented: the window stays hidden rather than black.
        if (!window.Shown && Canvas.AllCanvases.IsEmpty && Camera.AllCameras.IsEmpty && Animating?.Invoke() != true)
        {
            Drawing = false;
            return;
        }
        var size = (ulong)(uint)Raylib.GetScreenWidth() << 32 | (uint)Raylib.GetScreenHeight();
        var changed = decision.ShouldDraw(signature.Compute() ^ size * 0x9E3779B97F4A7C15UL, window.Seconds);
        Drawing = changed || Animating?.Invoke() == true;
        if (!Drawing) return;
        window.BeginFrame();
        scene.Render();
    }
}
