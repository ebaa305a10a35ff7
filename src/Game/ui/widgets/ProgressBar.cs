using System.Globalization;
using System.Numerics;
using Engine;
using Modules.Utilities;

namespace Runtime;

/// <summary>The direction a bar grows in: X and Y from the left or bottom, the reversed ones from the right or top.</summary>
public enum FlagAxis
{
    X = 0,
    Y = 1,
    ReverseX = 2,
    ReverseY = 3,
}

/// <summary>
/// A bar that fills from 0 to 1, with an optional second (delta) layer, a flag that marks the
/// fill's end and an optional percentage label. Owners that write their own text into
/// <see cref="Label"/> clear <see cref="_UpdateLabel"/>.
/// <para>A filled image is filled by its own fill amount; any other filler is a stretched rect
/// whose offsets are moved inside the bar, kept <see cref="_Padding"/> pixels off its edges.</para>
/// </summary>
public class ProgressBar : Component
{
    public Image? _Filler;
    public Image? _DeltaFiller;
    public Transform? _Flag;
    public Text? _Label;
    public FlagAxis _Axis = FlagAxis.X;
    public Vector2 _Padding;
    public bool _UpdateLabel = true;

    protected float fillAmount;
    protected float deltaFillAmount;

    public Text? Label => _Label;
    public Transform? Flag => _Flag;

    // 0% to 100%, each made once: a bar filled every frame writes no new string.
    private static readonly NumberTexts PercentTexts = new("{0}%");

    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = Clamp01(value);
            Fill(_Filler, fillAmount);
            PlaceFlag();
            if (_UpdateLabel && _Label != null)
                _Label.Value = PercentTexts[(long)MathF.Round(fillAmount * 100f, MidpointRounding.AwayFromZero)];
        }
    }

    /// <summary>The second layer of the bar, laid out exactly as the main one.</summary>
    public float DeltaFillAmount
    {
        get => deltaFillAmount;
        set
        {
            deltaFillAmount = Clamp01(value);
            Fill(_DeltaFiller, deltaFillAmount);
        }
    }

    private float Clamp01(float value) =>
        float.IsNaN(value)
            ? throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{Name}\": a bar's fill is a number; it is clamped to 0..1.")
            : Math.Clamp(value, 0f, 1f);

    /// <summary>The bar's own size; nothing when it is not laid out as a UI element.</summary>
    private Vector2 BarSize => Transform is RectTransform rect ? rect.Rect.Size : Vector2.Zero;

    private void Fill(Image? filler, float amount)
    {
        if (filler == null) return;
        if (filler.Type == ImageType.Filled)
        {
            filler.FillAmount = amount;
            return;
        }
        if (filler.RectTransform is not { } rect) return;

        var p = _Padding;
        var inner = BarSize - 2 * p;
        var empty = inner * (1f - amount);
        // Offsets of a stretched filler: lower left from the bar's lower left, upper right from its upper right.
        var min = p;
        var max = -p;
        switch (_Axis)
        {
            case FlagAxis.X: max.X -= empty.X; break;
            case FlagAxis.Y: max.Y -= empty.Y; break;
            case FlagAxis.ReverseX: min.X += empty.X; break;
            case FlagAxis.ReverseY: min.Y += empty.Y; break;
        }
        rect.OffsetMin = min;
        rect.OffsetMax = max;
    }

    private void PlaceFlag()
    {
        if (_Flag == null) return;
        var f = fillAmount;
        if (_Filler is { Type: ImageType.Filled, FillMethod: FillMethod.Radial360 } radial)
        {
            _Flag.LocalRotation = Rotations.Euler(0, 0, radial.FillClockwise ? f * -360f : f * 360f);
            return;
        }
        var size = BarSize;
        var at = _Flag.LocalPosition;
        switch (_Axis)
        {
            case FlagAxis.X: at.X = size.X * f - size.X / 2; break;
            case FlagAxis.Y: at.Y = size.Y * f - size.Y / 2; break;
            case FlagAxis.ReverseX: at.X = size.X / 2 - size.X * f; break;
            case FlagAxis.ReverseY: at.Y = size.Y / 2 - size.Y * f; break;
        }
        _Flag.LocalPosition = at;
    }
}
