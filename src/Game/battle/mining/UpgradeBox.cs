/*
 * Plays one tween sequence when the base class calls Unlock, and leaves it to each subclass's Give
 * to choose what the taker receives. Rise with spin, claim sound, lid, then gift and hiding run in
 * that order, so the gift comes 0.5 + 0.75 = 1.25 seconds after the start. A missing visual or lid
 * transform drops its step and its time, but the gift still comes.
 */
using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// A box that rises spinning, opens its lid and then gives the commander its gift and goes.
/// </summary>
public abstract class UpgradeBox : Pickup
{
    public const float RiseHeight = 10f;
    public const float RiseSeconds = 0.5f;
    public const float LidSeconds = 0.75f;

    /// <summary>The lid's open rotation.</summary>
    public static readonly Vector3 localRotation = new(0, 0, -30);

    public Transform? _Visuals;
    public Transform? _Upper;

    protected override void Unlock(IPickupTaker taker)
    {
        var open = Tween.Sequence();
        if (_Visuals != null)
            open.Append(_Visuals.DOLocalMoveY(RiseHeight, RiseSeconds).SetEase(Ease.OutBack))
                .Join(_Visuals.DOLocalRotate(_Visuals.LocalEulerAngles + new Vector3(0, 360, 0), RiseSeconds, RotateMode.MultiTurn));
        open.AppendCallback(() => PlayEffect(Effects.BOX_CLAIM));
        if (_Upper != null) open.Append(_Upper.DOLocalRotate(localRotation, LidSeconds));
        open.AppendCallback(() =>
        {
            PlayEffect(Effects.UPGRADE);
            Give(taker);
            SceneObject.SetActive(false);
        });
    }

    /// <summary>
    /// Called at the end of the sequence, while the box is still active.
    /// </summary>
    protected abstract void Give(IPickupTaker taker);
}

public sealed class HPBox : UpgradeBox
{
    public int _HP;

    protected override void Give(IPickupTaker taker) => taker.AddHP(_HP);
}

public sealed class ShieldBox : UpgradeBox
{
    public int _Shield;

    protected override void Give(IPickupTaker taker) => taker.AddShield(_Shield);
}
