using Engine;

namespace Runtime;

public enum BoxType
{
    Golds = 0,
    Healing = 1,
    MaxHP = 2,
    Shield = 3,
    MineAtk = 4,
}

/// <summary>A gold chest: it opens and hands over its bars at once. Every chest gives gold, whatever its type says.</summary>
public sealed class SceneBox : Pickup
{
    public Animator? _Animator;
    public BoxType _BoxType;
    public int _Golds = 10;

    public override int GoldLeft => isUnlocked ? 0 : _Golds;

    protected override void Unlock(IPickupTaker taker)
    {
        _Animator?.Play("Open");
        PlayEffect(Effects.BOX_CLAIM);
        taker.CollectGolds(Transform.Position, _Golds);
    }
}
