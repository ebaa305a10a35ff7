using Engine;

namespace Runtime;

/// <summary>
/// A bar that fills from 0 to 1, with an optional label. Contract for the battle: owners set
/// <see cref="FillAmount"/> and write their own text into <see cref="Label"/>.
/// </summary>
public class ProgressBar : Component
{
    public Image? _Filler;
    public Image? _DeltaFiller;
    public Transform? _Flag;
    public Text? _Label;
    public bool _UpdateLabel = true;

    protected float fillAmount;
    protected float deltaFillAmount;

    public Text? Label => _Label;
    public Transform? Flag => _Flag;

    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = Math.Clamp(value, 0f, 1f);
            if (_Filler != null) _Filler.FillAmount = fillAmount;
        }
    }

    public float DeltaFillAmount
    {
        get => deltaFillAmount;
        set
        {
            deltaFillAmount = Math.Clamp(value, 0f, 1f);
            if (_DeltaFiller != null) _DeltaFiller.FillAmount = deltaFillAmount;
        }
    }
}
