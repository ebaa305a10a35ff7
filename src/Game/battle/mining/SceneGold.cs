/*
 * Overrides the pickup's one-time unlock with a tween: the object rises while its first child
 * spins, and only when both end does the callback hide that child, play the claim sound and hand
 * over the bars.
 */
using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>Loose gold: it jumps up spinning, vanishes and its bars fly to the commander.</summary>
public sealed class SceneGold : Pickup
{
    public const float RiseHeight = 7.5f;
    public const float RiseSeconds = 0.5f;

    public int _Golds = 1;

    public Sequence collectAnim;

    public override int GoldLeft => isUnlocked ? 0 : _Golds;

    protected override void Unlock(IPickupTaker taker)
    {
        var spinner = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        collectAnim = Tween.Sequence()
            .Append(Transform.DOLocalMoveY(RiseHeight, RiseSeconds).SetEase(Ease.OutBack));
        // Join runs the two full turns (720 degrees) alongside the rise; without a child only the
        // rise plays.
        if (spinner != null)
            collectAnim.Join(spinner.DOLocalRotate(spinner.LocalEulerAngles + new Vector3(0, 720, 0), RiseSeconds, RotateMode.MultiTurn));
        collectAnim.AppendCallback(() =>
        {
            spinner?.SceneObject.SetActive(false);
            PlayEffect(Effects.CLAIM);
            taker.CollectGolds(Transform.Position, _Golds);
        });
    }
}
