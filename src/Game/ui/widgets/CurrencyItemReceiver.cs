using System.Globalization;
using System.Numerics;
using Engine;
using Modules.Patterns;

namespace Runtime;

public enum CurrencyReceiverUnitType { BigNumber = 0, Int = 1, Float = 2 }

/// <summary>A counter that flying rewards land on.</summary>
public interface IItemReceiver
{
    void OnItemAdded(int quantity, bool isBn, float f, BigNumber? bn);
}

/// <summary>
/// A counter that adds each landing share to the number it shows, swells its label and punches its
/// icon: the coins and experience of the menu as their icons arrive.
/// </summary>
public sealed class CurrencyItemReceiver : Component, IItemReceiver
{
    public Text? _Text;
    public Image? _Icon;
    public CurrencyReceiverUnitType _CurrencyType = CurrencyReceiverUnitType.Int;
    public bool _PunchLogo;
    public Vector3 _PunchLogoScale = new(1.1f, 1.1f, 1f);

    private BigNumber number = new();
    private float floatNumber;
    private Tween tween;

    public BigNumber Number => number;
    public float FloatNumber => floatNumber;

    public void SetNumber(BigNumber bn)
    {
        number = bn;
        if (_Text != null) _Text.Value = bn.ToString();
    }

    public void SetNumber(float n)
    {
        floatNumber = n;
        if (_Text != null) _Text.Value = _CurrencyType == CurrencyReceiverUnitType.Int ? n.ToString("N0", CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
    }

    public void OnItemAdded(int quantity, bool isBn, float f, BigNumber? bn)
    {
        if (_CurrencyType == CurrencyReceiverUnitType.BigNumber)
        {
            number += (bn ?? new BigNumber()) * quantity;
            if (_Text != null) _Text.Value = number.ToString();
        }
        else
        {
            floatNumber += quantity * f;
            if (_Text != null) _Text.Value = floatNumber.ToString("N0", CultureInfo.InvariantCulture);
        }
        _Text?.Transform.DOScale(1.1f, 0.1f);
        PunchLogo();
    }

    /// <summary>Punches the icon, unless punching is off, there is no icon or a punch is running.</summary>
    public void PunchLogo()
    {
        if (!_PunchLogo || _Icon == null || tween.IsActive()) return;
        tween = _Icon.Transform.DOPunchScale(_PunchLogoScale, 0.1f, 1, 1);
    }
}
