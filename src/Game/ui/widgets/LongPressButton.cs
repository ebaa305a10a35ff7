using Engine;

namespace Runtime;

/// <summary>
/// A button that tells a tap from a hold: holding it <see cref="_HoldTime"/> seconds raises
/// <see cref="onLongPress"/>, again every <see cref="_DetectionInt"/> seconds while
/// <see cref="_Repeating"/>; a release raises <see cref="onClick"/> only when no long press ran
/// and the pointer is still over the button. Leaving the button stops the long presses.
/// </summary>
public sealed class LongPressButton : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
{
    public float _HoldTime = 1f;
    public float _DetectionInt = 0.5f;
    public bool _Repeating = true;

    public readonly UIEvent onClick = new();
    public readonly UIEvent onLongPress = new();
    public readonly UIEvent onPressDown = new();
    public readonly UIEvent onPressUp = new();

    private bool isHolding, scheduled, pressed, over;
    private float nextStepAt;

    /// <summary>True once a long press has run since the pointer went down.</summary>
    public bool IsHolding => isHolding;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isHolding = false;
        pressed = over = true;
        scheduled = true;
        nextStepAt = Time.TimeSinceStart + _HoldTime;
        onPressDown.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData) => over = true;

    public void OnPointerExit(PointerEventData eventData)
    {
        over = false;
        scheduled = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!pressed) return;
        pressed = false;
        scheduled = false;
        onPressUp.Invoke();
        if (!isHolding && over && IsInteractable()) onClick.Invoke();
    }

    protected override void Update()
    {
        if (!scheduled || Time.TimeSinceStart < nextStepAt) return;
        isHolding = true;
        if (_Repeating && _DetectionInt > 0) nextStepAt += _DetectionInt;
        else scheduled = false;
        onLongPress.Invoke();
    }

    protected override void OnDisable()
    {
        pressed = scheduled = false;
    }
}
