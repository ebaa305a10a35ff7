using System.Numerics;

namespace Engine;

/// <summary>Where a virtual joystick's base sits.</summary>
public enum JoystickMode
{
    /// <summary>Always shown where it was placed; a press on the area works it from there.</summary>
    Fixed,
    /// <summary>Hidden until the pointer goes down on the area, then shown centred under it until released.</summary>
    Dynamic,
}

/// <summary>
/// An on-screen stick. Its object is the touch area: give it a rect transform and a graphic that
/// catches the pointer (an image with no alpha will do), and a <see cref="Background"/> with the
/// <see cref="Handle"/> as a child anchored at the background's centre.
/// <para>While the pointer is down on the area, the handle follows it within the radius (half
/// the background's smaller side times <see cref="HandleRange"/>) and the axes read the handle's
/// offset over that radius, in -1..1: a point beyond the radius reads as the edge in that
/// direction, and an offset shorter than <see cref="DeadZone"/> reads 0 on both axes (outside it
/// the values are not rescaled, and the handle shows what the axes read). Released, the axes read 0.</para>
/// <para>While the stick is not held, the input axes drive it (WASD, the arrow keys, an analog
/// axis), held to length 1 so a diagonal is no faster. A disabled stick reads 0 whatever is held,
/// so switching it off takes the keys away with the pointer. Code reads <see cref="Horizontal"/> and
/// <see cref="Vertical"/> here; <see cref="Input.GetAxis"/> knows the axes but not this stick.</para>
/// </summary>
public sealed class VirtualJoystick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private float deadZone = 0.1f, handleRange = 1f;
    private bool held;
    private Vector2 input;
    private RectTransform? background;
    private JoystickMode mode = JoystickMode.Dynamic;

    /// <summary>The stick's base; a dynamic stick hides it while not held.</summary>
    public RectTransform? Background
    {
        get => background;
        set
        {
            background = value;
            ShowBackground();
        }
    }

    public RectTransform? Handle { get; set; }

    public JoystickMode Mode
    {
        get => mode;
        set
        {
            mode = value;
            ShowBackground();
        }
    }

    /// <summary>Share of the radius, 0 to 1, inside which the stick reads 0.</summary>
    public float DeadZone
    {
        get => deadZone;
        set
        {
            if (!(value >= 0 && value <= 1)) throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{Name}\": a dead zone is a share of the radius, 0 to 1.");
            deadZone = value;
        }
    }

    /// <summary>How far the handle may travel, in halves of the background's smaller side; positive.</summary>
    public float HandleRange
    {
        get => handleRange;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{Name}\": a handle range is positive.");
            handleRange = value;
        }
    }

    /// <summary>True while the pointer works the stick.</summary>
    public bool IsHeld => held;

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>Both axes: the stick while held, else the keys; nothing at all while the stick is disabled.</summary>
    public Vector2 Direction => !Enabled ? Vector2.Zero : held ? input : AxisDirection();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        // The stick follows from the first movement, not after the drag threshold.
        eventData.UseDragThreshold = false;
        held = true;
        ShowBackground();
        if (mode == JoystickMode.Dynamic && background != null
            && RectTransformUtility.ScreenPointToWorldPointInRectangle(background, eventData.Position, eventData.PressEventCamera, out var under))
            background.Position += under - background.TransformPoint(new Vector3(background.Rect.Center, 0));
        Follow(eventData);
    }

    void IDragHandler.OnDrag(PointerEventData eventData) => Follow(eventData);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => Let();

    protected override void OnDisable() => Let();

    private void Follow(PointerEventData eventData)
    {
        if (Background == null
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(Background, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        var rect = Background.Rect;
        var radius = MathF.Min(rect.Width, rect.Height) / 2 * handleRange;
        if (!(radius > 0)) return;
        var offset = (local - rect.Center) / radius;
        var length = offset.Length();
        if (length > 1) offset /= length;
        input = length < deadZone ? Vector2.Zero : offset;
        if (Handle != null) Handle.AnchoredPosition = input * radius;
    }

    private void Let()
    {
        held = false;
        input = Vector2.Zero;
        if (Handle != null && !Handle.IsDestroyed) Handle.AnchoredPosition = Vector2.Zero;
        ShowBackground();
    }

    /// <summary>A fixed stick's base always shows; a dynamic one's only while held.</summary>
    private void ShowBackground()
    {
        if (background != null && !background.IsDestroyed) background.SceneObject.SetActive(held || mode == JoystickMode.Fixed);
    }

    private static Vector2 AxisDirection()
    {
        var axes = new Vector2(Input.GetAxis(Input.Horizontal), Input.GetAxis(Input.Vertical));
        return axes.LengthSquared() > 1 ? Vector2.Normalize(axes) : axes;
    }
}
