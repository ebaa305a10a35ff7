using System.Numerics;
using Data.DBCollection;
using Engine;
using Messages;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// The first-run guide over the menu: for each step the screen dims around the one control the
/// player must tap (the start button, later the quick level-up), an arrow points at it, and only
/// a tap there counts. The tap moves the stored guide step on, and the menu answers the step's
/// message by doing what the control does.
/// </summary>
public sealed class GuideView : GUIWindow, IGuideView
{
    public const float BlockSeconds = 0.5f;
    public const int StartStep = 0, LevelUpStep = 1;

    public SceneObject[] _GuideSteps = [];
    public Button[] _Highlights = [];
    public GuideMask?[] _Masks = [];
    public RectTransform?[] _Arrows = [];
    public RectTransform?[] _Hints = [];

    public bool blockTapping = true;
    public bool isCurrStepOver;
    private Routine? release;
    private int shownStep = -1;
    private RectTransform? shownTarget; // the control of the shown step, found once when it shows

    private static MessageBus Bus => Singleton<MessageBus>.Instance;

    protected override void Awake()
    {
        foreach (var highlight in _Highlights) UIManager.BindBtnEvent(highlight, OnHighlightTap);
    }

    public override void OnWindowOpen() => isCurrStepOver = false;

    /// <summary>The highlight of the step shown: Enter does what a tap on it does.</summary>
    public override Button? MainButton => shownStep >= 0 && shownStep < _Highlights.Length ? _Highlights[shownStep] : null;

    public void RenderGuideStep(int step)
    {
        if (step < 0 || step >= _GuideSteps.Length) return;
        if (step > 0) _GuideSteps[step - 1].SetActive(false);
        _GuideSteps[step].SetActive(true);
        shownStep = step;
        shownTarget = TargetOf(step);
        if (!Follow(step)) Log.Error($"The guide's step {step} finds no control to point at.");
        if (step is StartStep or LevelUpStep) BlockTapping(BlockSeconds);
    }

    public void ShiftGuideStep(bool render)
    {
        isCurrStepOver = false;
        var prev = CommonDataCollection.GuideStep;
        var curr = prev + 1;
        CommonDataCollection.GuideStep = curr;
        Bus.Publish(new ShiftGuideStep { PrevStep = prev, CurrStep = curr });
        if (render) RenderGuideStep(curr);
    }

    public void OnGuideOver()
    {
        if (CommonDataCollection.GuideStep is not (StartStep or LevelUpStep)) return;
        ShiftGuideStep(false);
        CloseWindow();
    }

    public void BlockTapping(float f)
    {
        blockTapping = true;
        StopRoutine(release);
        release = StartRoutine(this.DelayExec(ReleaseTapping, f));
    }

    public void ReleaseTapping() => blockTapping = false;

    public void CloseWindow()
    {
        foreach (var overlay in _GuideSteps) overlay.SetActive(false);
        shownStep = -1;
        shownTarget = null;
        UIManager.Instance.CloseWindow(WindowID.GuideView);
    }

    private void OnHighlightTap()
    {
        if (blockTapping) return;
        if (isCurrStepOver) ShiftGuideStep(true);
        else OnGuideOver();
    }

    /// <summary>The control a step points at, on the open menu; null when the menu or the control is missing.</summary>
    private static RectTransform? TargetOf(int step)
    {
        var menu = UIManager.Instance.GetOpenedWindowComponent<MenuView>(WindowID.MenuView);
        Component? target = step switch
        {
            StartStep => menu?._BtnStart,
            LevelUpStep => menu?._PlayerUpgradeBtn,
            _ => null,
        };
        return target?.Transform as RectTransform;
    }

    // The control moves while the menu grows in (and whenever the window is resized): the step follows it every frame.
    protected override void LateUpdate()
    {
        if (shownStep >= 0) Follow(shownStep);
    }

    /// <summary>Sets the step's hole (and the highlight in it) over its control, and the arrow and the hint on the side with room; false when there is no control.</summary>
    private bool Follow(int step)
    {
        var target = shownTarget;
        var hole = step < _Masks.Length ? _Masks[step]?._PivotAnchor as RectTransform : null;
        if (target == null || hole == null) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var overlay = (RectTransform)hole.Parent!;
        var min = overlay.InverseTransformPoint(corners[0]);
        var max = overlay.InverseTransformPoint(corners[2]);
        var centre = new Vector2(min.X + max.X, min.Y + max.Y) / 2;
        var size = new Vector2(max.X - min.X, max.Y - min.Y) + new Vector2(2 * HoleMargin);
        hole.SizeDelta = size;
        hole.AnchoredPosition = centre;

        // Below a control in the upper half of the screen, above one in the lower half.
        var fromBelow = centre.Y > 0;
        var side = fromBelow ? -1f : 1f;
        if (step < _Arrows.Length && _Arrows[step] is { } arrow)
        {
            var bob = ArrowBob * (0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * MathF.Tau / ArrowBobSeconds));
            arrow.LocalEulerAngles = new Vector3(0, 0, fromBelow ? 180 : 0);
            arrow.AnchoredPosition = centre + new Vector2(0, side * (size.Y / 2 + ArrowSize / 2 + 6 + bob));
        }
        // The hint sits in the middle of the screen's width, past the arrow.
        if (step < _Hints.Length && _Hints[step] is { } hint)
            hint.AnchoredPosition = new Vector2(0, centre.Y + side * (size.Y / 2 + ArrowSize + ArrowBob + 60));
        return true;
    }

    // ---- Template -----------------------------------------------------------------------------

    public const float ArrowSize = 88, HoleMargin = 12, ArrowBob = 18, ArrowBobSeconds = 0.9f;

    /// <summary>A hole that takes the pointer, inside a dim cover that takes it everywhere else.</summary>
    private static GuideMask Spotlight(RectTransform overlay, out RectTransform hole)
    {
        hole = ScreenKit.Element(overlay, "Hole", ScreenKit.Centre, Vector2.Zero, new(100, 100));
        hole.SceneObject.AddComponent<Mask>();
        var cover = ScreenKit.Element(hole, "Cover", ScreenKit.Centre, Vector2.Zero, new(CoverSize, CoverSize)).SceneObject.AddComponent<CutoutMask>();
        cover.Color = ScreenKit.Shade with { A = 0.7f };
        var spotlight = overlay.SceneObject.AddComponent<GuideMask>();
        spotlight._PivotAnchor = hole;
        spotlight._CutoutMask = cover;
        return spotlight;
    }

    // Wide enough to cover the screen from wherever the hole is.
    private const float CoverSize = 4000;

    private static void Sliced(RectTransform hole, string name, Sprite sprite, Color color)
    {
        var image = ScreenKit.Fill(hole, name).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
    }

    private const int HoleRadius = 18;
    private static Sprite? frameSprite, cornersSprite;

    /// <summary>A white rounded ring, clear inside, that slices to any size.</summary>
    private static Sprite FrameSprite => frameSprite ??= UiSprites.RoundedRect("UI/GuideFrame", 48, 48, HoleRadius, new Color(1, 1, 1, 0), new Color(1, 1, 1, 1), 5);

    /// <summary>White outside a rounded rectangle and clear inside it: the four corners the ring leaves.</summary>
    private static Sprite HoleCorners => cornersSprite ??= DialogArt.Paint("UI/GuideCorners", 48,
        p => Shapes.InBox(p, Vector2.Zero, Vector2.One, HoleRadius / 24f) ? SpritePainter.Clear : Palette.White, HoleRadius);

    private static readonly string[] StepHints =
    [
        "Tap START to lead\nyour first battle!",
        "Your commander is ready\nto level up: tap UP!",
    ];

    internal static void Build(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        var view = root.AddComponent<GuideView>();
        // Fades in without growing: the holes must sit on their controls from the first frame.
        root.AddComponent<WindowToggle>()._Scale = false;
        var steps = StepHints.Length;
        view._GuideSteps = new SceneObject[steps];
        view._Highlights = new Button[steps];
        view._Masks = new GuideMask?[steps];
        view._Arrows = new RectTransform?[steps];
        view._Hints = new RectTransform?[steps];
        for (var i = 0; i < steps; i++)
        {
            var overlay = ScreenKit.Fill(rect, $"Step{i}");
            view._Masks[i] = Spotlight(overlay, out var hole);
            var cover = view._Masks[i]!._CutoutMask!;
            // Clear, but it takes the tap: the control under it is left to the menu's answer.
            var highlight = ScreenKit.Fill(hole, "Highlight").SceneObject.AddComponent<Image>();
            highlight.Color = new Color(1, 1, 1, 0);
            view._Highlights[i] = highlight.SceneObject.AddComponent<Button>();
            // The hole is square-cornered: its corners are dimmed too, round the gold ring.
            Sliced(hole, "Corners", HoleCorners, cover.Color);
            Sliced(hole, "Frame", FrameSprite, Palette.Gold);
            view._Arrows[i] = (RectTransform)ScreenKit.Picture(overlay, "Arrow", ScreenKit.Centre, Vector2.Zero, new(ArrowSize, ArrowSize), DialogArt.GuideArrow, Palette.White).Transform;
            var hint = ScreenKit.Panel(overlay, "Hint", ScreenKit.Centre, Vector2.Zero, new(440, 100));
            ScreenKit.Label(hint.Transform, "Text", ScreenKit.Centre, Vector2.Zero, new(420, 100), StepHints[i], 28);
            view._Hints[i] = (RectTransform)hint.Transform;
            overlay.SceneObject.SetActive(false);
            view._GuideSteps[i] = overlay.SceneObject;
        }
    }
}
