using System.Numerics;
using Engine;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// The lucky wheel: eight sectors of 45 degrees, spun for a few turns to land on a 4 or a 3 (never
/// on a 2) while two lights blink in turn, then it hands the sector's multiplier on.
/// </summary>
public sealed class RollPanel : Component
{
    /// <summary>The multiplier of sector i, which sits i × 45 degrees round the wheel.</summary>
    public static readonly float[] ticketMulti = [4, 3, 2, 3, 2, 3, 2, 3];

    /// <summary>The sectors the wheel may stop on.</summary>
    public static readonly int[] validIndices = [0, 1, 3, 5, 7];

    public const float SpinSeconds = 3f;
    public const float BlinkSeconds = 4.5f;
    public const float RestSeconds = 1.5f;

    public Transform? _Wheel;
    public SceneObject? _Bubble1, _Bubble2;

    private Sequence sequence;
    private bool spinning;
    private int lastSector = -1;

    public bool IsSpinning => spinning;

    /// <summary>The sector the last spin stopped on; -1 before the first.</summary>
    public int LastSector => lastSector;

    /// <summary>Spins the wheel and calls <paramref name="onComplete"/> with the multiplier it stopped on; ignored while it turns.</summary>
    public void Roll(Action<float>? onComplete)
    {
        if (spinning) return;
        spinning = true;
        if (_Wheel != null) _Wheel.LocalRotation = Quaternion.Identity;
        if (SceneObject.GetComponent<CanvasGroup>() is { } group) UIManager.OpenCanvasGroup(group);
        var sector = RandomUtils.PickUnique(validIndices, 1)[0];
        lastSector = sector;
        var sounds = SoundManager.Instance;
        sounds.PlayEffect(Effects.SPINNING, isLoop: true);

        var blink = 0f;
        sequence = Tween.Sequence();
        sequence.Insert(0, Tween.To(() => blink, v =>
        {
            blink = v;
            var odd = ((int)v & 1) == 1;
            _Bubble1?.SetActive(!odd);
            _Bubble2?.SetActive(odd);
        }, 25f, BlinkSeconds).SetEase(Ease.Linear));
        if (_Wheel != null)
            sequence.Insert(0, _Wheel.DOLocalRotate(new Vector3(0, 0, sector * 45 + 360 + 1800), SpinSeconds, RotateMode.MultiTurn).SetEase(Ease.InOutSine));
        sequence.InsertCallback(SpinSeconds, () =>
        {
            sounds.StopEffect(Effects.SPINNING);
            sounds.PlayEffect(Effects.SPINNING_OVER);
        });
        sequence.OnComplete(() =>
        {
            spinning = false;
            sequence = default;
            if (SceneObject.GetComponent<CanvasGroup>() is { } g) UIManager.CloseCanvasGroup(g);
            onComplete?.Invoke(ticketMulti[sector]);
        });
    }

    protected override void OnDestroy() => sequence.Kill();
}
