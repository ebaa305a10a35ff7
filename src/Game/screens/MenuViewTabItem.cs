using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// A tab of the menu's bar. Picked, its icon rises out of the bar with its name under it and the
/// shared marker slides behind it; a locked tab cannot be picked.
/// </summary>
public sealed class MenuViewTabItem : TabMenuItem
{
    public const float RaisedY = 50f;
    public const float OffScale = 0.75f;

    public RectTransform? _Visible;
    public Image? _IconOn;
    /// <summary>The tab's resting icon, hidden while the raised one shows.</summary>
    public Image? _IconOff;
    public Text? _Name;
    public bool _IsOn;
    public bool isUnlocked = true;

    public const string LockedToast = "Reach commander level 2 to unlock";

    /// <summary>A locked tab stays where it is and says what opens it.</summary>
    public override bool ShouldSwitch(int i)
    {
        if (!isUnlocked) UIManager.Instance.ShowToast(LockedToast);
        return isUnlocked;
    }

    public override void PlaySwitchOnAnim()
    {
        if (_IsOn) return;
        _IsOn = true;
        SoundManager.Instance.PlayEffect(Effects.TAB_SWITCH);
        _Name?.SceneObject.SetActive(true);
        _IconOff?.SceneObject.SetActive(false);
        var sequence = Tween.Sequence();
        if (_Visible != null)
        {
            var x = _Visible.Parent is { } bar ? bar.InverseTransformPoint(Transform.Position).X : Transform.LocalPosition.X;
            sequence.Join(Tween.To(_Visible, static v => v.LocalPosition.X, static (v, x) => v.LocalPosition = v.LocalPosition with { X = x }, x, 0.2f));
        }
        if (_IconOn != null)
        {
            sequence.Join(_IconOn.Transform.DOLocalMoveY(RaisedY, 0.2f));
            sequence.Join(Fade(_IconOn, 1, 0.1f));
            sequence.Join(_IconOn.Transform.DOScale(1f, 0.1f));
        }
    }

    public override void PlaySwitchOffAnim()
    {
        if (!_IsOn) return;
        _IsOn = false;
        _Name?.SceneObject.SetActive(false);
        _IconOff?.SceneObject.SetActive(true);
        if (_IconOn == null) return;
        _IconOn.Transform.DOLocalMoveY(0, 0.2f);
        Fade(_IconOn, 0, 0.2f);
        _IconOn.Transform.DOScale(OffScale, 0.2f);
    }

    private static Tween Fade(Image image, float to, float seconds) =>
        Tween.To(image, static i => i.Color.A, static (i, a) => i.Color = i.Color with { A = a }, to, seconds);

    /// <summary>Shows the off state at once, without animation (a template's starting look).</summary>
    internal void RestOff()
    {
        _IsOn = false;
        _Name?.SceneObject.SetActive(false);
        if (_IconOn == null) return;
        _IconOn.Transform.LocalPosition = _IconOn.Transform.LocalPosition with { Y = 0 };
        _IconOn.Color = _IconOn.Color with { A = 0 };
        _IconOn.Transform.LocalScale = new Vector3(OffScale);
    }
}
