using Engine;

namespace Runtime;

/// <summary>
/// The commander's health bar warns before the end: while the bar shows
/// <see cref="_Threshold"/> or less of the health (and the commander still lives), its fill
/// blinks red and white and the screen's red edge pulses (<see cref="UIManager.ShowWarning"/>,
/// one pulse after another). Both stop once the health is back above the threshold.
/// </summary>
public sealed class LowHealthWarning : Component
{
    public const float DefaultThreshold = 0.3f;

    public ProgressBar? _Bar;
    public float _Threshold = DefaultThreshold;

    /// <summary>Seconds each blink colour holds.</summary>
    public float _BlinkSeconds = 0.2f;

    /// <summary>Seconds of one pulse of the screen's red edge.</summary>
    public float _PulseSeconds = 0.8f;

    private Color restColor;
    private bool hasRestColor;
    private float blinkClock;

    /// <summary>True while the bar warns of low health.</summary>
    public bool IsOn { get; private set; }

    protected override void Awake() => _Bar ??= GetComponent<ProgressBar>();

    // After the tweens, so a pulse that has just ended is followed by the next in the same frame.
    protected override void LateUpdate()
    {
        var fill = _Bar?.FillAmount ?? 1;
        var low = fill > 0 && fill <= _Threshold;
        if (low != IsOn) Switch(low);
        if (!IsOn) return;
        blinkClock += Time.UnscaledDeltaTime;
        ShowFill((int)(blinkClock / _BlinkSeconds) % 2 == 0 ? Palette.Red : Palette.White);
        UIManager.Instance.ShowWarning(_PulseSeconds, 1);
    }

    protected override void OnDisable()
    {
        if (IsOn) Switch(false);
    }

    private void Switch(bool on)
    {
        IsOn = on;
        blinkClock = 0;
        var filler = _Bar?._Filler;
        if (filler == null) return;
        if (on)
        {
            restColor = filler.Color;
            hasRestColor = true;
        }
        else if (hasRestColor)
        {
            filler.Color = restColor;
        }
    }

    private void ShowFill(Color c)
    {
        if (_Bar?._Filler is { } filler && filler.Color != c) filler.Color = c;
    }
}
