using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// A window's show and hide: turning on fades the window's canvas group in while it grows from
/// <see cref="_StartScale"/> to full size; turning off plays the same backwards. Each turn
/// reports when it has finished; a turn cut short by the opposite one never reports.
/// </summary>
public sealed class WindowToggle : Component
{
    public float _Seconds = 0.2f;
    public bool _Fade = true;
    public bool _Scale = true;
    public float _StartScale = 0.9f;

    private CanvasGroup? group;
    private Tween running;

    public event Action? TurnedOn;
    public event Action? TurnedOff;

    /// <summary>True from a turn-on until the next turn-off.</summary>
    public bool IsOn { get; private set; }

    public void TurnOn() => Turn(on: true);

    public void TurnOff() => Turn(on: false);

    private void Turn(bool on)
    {
        IsOn = on;
        running.Kill();
        group ??= SceneObject.GetComponent<CanvasGroup>();
        var to = on ? 1f : 0f;
        if (!(_Seconds > 0))
        {
            Show(to);
            Finish(on);
            return;
        }
        if (on) Show(0);
        running = Tween.To(this, static w => w.shown, static (w, v) => w.Show(v), to, _Seconds)
            .SetEase(on ? Ease.OutBack : Ease.InQuad)
            .SetUpdate(true)
            .OnComplete(() => Finish(on));
    }

    private float shown = 1f;

    /// <summary>How far the window is shown: 0 hidden, 1 at rest.</summary>
    private void Show(float amount)
    {
        shown = amount;
        if (_Fade && group != null) group.Alpha = Math.Clamp(amount, 0, 1);
        if (_Scale) Transform.LocalScale = new Vector3(_StartScale + (1 - _StartScale) * amount);
    }

    private void Finish(bool on)
    {
        if (on) TurnedOn?.Invoke();
        else TurnedOff?.Invoke();
    }

    protected override void OnDestroy() => running.Kill();
}
