using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The keyboard and the gamepad on the windows: Esc or B goes back on the window on top (the
/// sponsor card first), Enter, Space or A press its focused button (its main one until the focus
/// moves), Tab, Shift+Tab and the arrows or d-pad move the focus between its buttons (not while a
/// battle is being steered), Start pauses and resumes a battle, F11 switches full screen. A ring
/// marks the focused button once keys or a pad are used, and goes when the mouse moves. Nothing
/// answers while the clouds cover the screen or a text field takes the typing.
/// </summary>
public sealed class KeyNavigation : Component
{
    /// <summary>How far an axis goes before it counts as one step of the focus.</summary>
    public const float StepThreshold = 0.6f;

    private readonly List<Button> buttons = new();
    private GUIWindow? window;
    private Button? focused;
    private FocusRing? ring;
    private bool keyDriven;
    private Vector2 lastAxes;

    /// <summary>The button the keys would press now, or null.</summary>
    public Button? Focused => focused is { IsDestroyed: false } && focused.IsInteractable() ? focused : null;

    /// <summary>True while the focus ring shows (keys or a pad were used since the mouse last moved).</summary>
    public bool ShowsFocus => keyDriven && Focused != null;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F11)) DisplaySettings.ToggleFullScreen();
        if (Input.PointerDown || Input.PointerDelta != Vector2.Zero) keyDriven = false;
        var axes = new Vector2(Input.GetAxis(Input.Horizontal), Input.GetAxis(Input.Vertical));
        var step = Step(lastAxes, axes);
        lastAxes = axes;
        var ui = UIManager.Instance;
        if (EventSystem.FocusedInput != null || ui.IsSceneObjectOpen(WindowID.CloudTransition))
        {
            ShowRing();
            return;
        }

        var top = ui.TopWindow();
        if (top != window)
        {
            window = top;
            focused = null;
        }
        if (SponsorCard.Current is { } card)
        {
            if (Input.BackDown) card.CloseEarly();
            ShowRing();
            return;
        }
        if (window == null)
        {
            ShowRing();
            return;
        }

        if (Input.BackDown) window.OnBack();
        else if (Input.PauseDown) (window as HomeView)?.OnBack();
        else
        {
            var move = Input.GetKeyDown(Key.Tab) ? (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1) : Steering(window) ? 0 : step;
            if (move != 0) MoveFocus(move);
            else if (Input.ConfirmDown) Press();
        }
        ShowRing();
    }

    /// <summary>A window where the axes steer the commander: there they move no focus.</summary>
    private static bool Steering(GUIWindow window) => window is HomeView { IsPaused: false };

    /// <summary>+1 or -1 when an axis has just crossed <see cref="StepThreshold"/> (down or right is +1); else 0.</summary>
    public static int Step(Vector2 before, Vector2 now)
    {
        if (Crossed(before.Y, now.Y, out var up)) return up ? -1 : 1;
        if (Crossed(before.X, now.X, out var right)) return right ? 1 : -1;
        return 0;
    }

    private static bool Crossed(float before, float now, out bool positive)
    {
        positive = now > 0;
        return MathF.Abs(now) >= StepThreshold && MathF.Abs(before) < StepThreshold;
    }

    private void Press()
    {
        var button = Focused ?? MainOf(window!);
        if (button == null) return;
        keyDriven = true;
        focused = button;
        button.OnClick.Invoke();
    }

    private static Button? MainOf(GUIWindow window) => window.MainButton is { } main && main.IsInteractable() ? main : null;

    /// <summary>The focus one button on (or back) among the window's live buttons, starting from its main one.</summary>
    private void MoveFocus(int by)
    {
        keyDriven = true;
        buttons.Clear();
        window!.FocusScope.SceneObject.GetComponentsInChildren(buttons);
        buttons.RemoveAll(static b => !b.IsInteractable());
        if (buttons.Count == 0) return;
        var from = Focused ?? MainOf(window);
        var at = from == null ? -1 : buttons.IndexOf(from);
        focused = at < 0 ? buttons[0] : buttons[((at + by) % buttons.Count + buttons.Count) % buttons.Count];
    }

    private void ShowRing()
    {
        var target = keyDriven ? Focused ?? (window != null && SponsorCard.Current == null ? MainOf(window) : null) : null;
        if (target == null)
        {
            ring?.Hide();
            return;
        }
        if (ring == null || ring.IsDestroyed) ring = FocusRing.Create();
        ring.Show(target);
    }
}

/// <summary>The gold ring round the button the keys would press, laid over the button's edge.</summary>
public sealed class FocusRing : Component
{
    public const float Margin = 7f;
    private static Sprite? sprite;

    /// <summary>A hollow rounded frame, sliced, tinted by its image.</summary>
    public static Sprite Sprite => sprite ??= UiSprites.RoundedRect("UI/FocusRing", 64, 64, 24, new Color(1, 1, 1, 0), new Color(1, 1, 1, 1), 5);

    public Button? Target { get; private set; }

    internal static FocusRing Create()
    {
        var obj = SceneObject.Create<RectTransform>(nameof(FocusRing));
        var image = obj.AddComponent<Image>();
        image.Sprite = Sprite;
        image.Type = ImageType.Sliced;
        image.Color = Palette.Gold;
        image.RaycastTarget = false;
        obj.SetActive(false);
        return obj.AddComponent<FocusRing>();
    }

    public void Show(Button button)
    {
        if (Target != button)
        {
            Target = button;
            var rect = (RectTransform)Transform;
            rect.SetParent(button.Transform, worldPositionStays: false);
            rect.Stretch();
            rect.OffsetMin = new Vector2(-Margin, -Margin);
            rect.OffsetMax = new Vector2(Margin, Margin);
            rect.LocalScale = Vector3.One;
        }
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    public void Hide()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
