using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// One troop kind's tile on the troops page: its picture and name between two wings that flap
/// when it is tapped, a mark when a finished training waits to be claimed and a mark when a
/// training can be started.
/// </summary>
public sealed class TroopItem : Component
{
    public Image? _Preview;
    public Text? _Name;
    public Transform? _LeftWing;
    public Transform? _RightWing;
    public SceneObject? _HintDot;
    public SceneObject? _UpgradeDot;

    public const float PunchStrength = 0.1f, FlapSeconds = 0.2f, FlapDegrees = 10f;

    private Sequence sequence;

    public Sprite? Preview { set { if (_Preview != null) _Preview.Sprite = value; } }

    /// <summary>The kind's name on the tile (the scene object keeps its own name).</summary>
    public new string Name { set { if (_Name != null) _Name.Value = value; } }

    public bool DisplayHint { set => _HintDot?.SetActive(value); }

    public bool DisplayUpgrade { set => _UpgradeDot?.SetActive(value); }

    /// <summary>Whether the tap animation is still running.</summary>
    public bool IsPlaying => sequence.IsActive();

    /// <summary>The tile punches while the wings beat out and back; a tap during the beat changes nothing.</summary>
    public void PlayPunchAnim()
    {
        if (sequence.IsActive()) return;
        var s = Tween.Sequence().Append(Transform.DOPunchScale(new Vector3(PunchStrength), FlapSeconds, 1, 1));
        if (_LeftWing != null && _RightWing != null)
        {
            s.Join(_LeftWing.DOLocalRotate(new Vector3(0, 0, -FlapDegrees), FlapSeconds))
                .Join(_RightWing.DOLocalRotate(new Vector3(0, 0, FlapDegrees), FlapSeconds))
                .Append(_LeftWing.DOLocalRotate(Vector3.Zero, FlapSeconds))
                .Join(_RightWing.DOLocalRotate(Vector3.Zero, FlapSeconds));
        }
        sequence = s.AppendCallback(() => sequence = default);
    }
}
