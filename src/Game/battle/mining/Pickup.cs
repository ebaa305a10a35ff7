using Engine;

namespace Runtime;

/// <summary>
/// An area on the field that gives something the first time the commander is inside it, once for
/// good. It acts after the frame's updates, when the area has seen who came in.
/// </summary>
public abstract class Pickup : PlayerTrigger
{
    /// <summary>Who receives the gift; the battle sets its commander here.</summary>
    public IPickupTaker? Taker;

    public bool isUnlocked;

    private bool warnedNoTaker;

    protected override void LateUpdate()
    {
        if (isUnlocked || !hasEntered) return;
        if (Taker == null)
        {
            // Keep waiting rather than give the gift to nobody; say so once, not every frame.
            if (!warnedNoTaker) Log.Warning($"{this}: nobody is set to take the pickup.");
            warnedNoTaker = true;
            return;
        }
        isUnlocked = true;
        Unlock(Taker);
    }

    protected abstract void Unlock(IPickupTaker taker);

    /// <summary>The gold bars the pickup still holds for the commander: 0 once taken, and for every pickup that gives no gold.</summary>
    public virtual int GoldLeft => 0;

    protected static void PlayEffect(Effects effect) => SoundManager.Instance.PlayEffect(effect);
}
