using Engine;

namespace Runtime;

/// <summary>
/// A neutral army's recruitment point: bar after bar goes from the commander's back into the
/// army while the commander stands here, until its price is paid and it joins the blue side.
/// </summary>
public class ArmyUnlock : PlayerTrigger
{
    public UIAnchor? _DialogAnchor;
    public Collect3DAnim? _CollectGold;
    public int _UnlockLimit;
    public int _UnlockLevel;
    public int _UnlockedFaction = Faction.Blue;
    public float _DroppingInt = 0.1f;

    protected float droppingDelta;
    protected int droppedCount;
    protected bool isUnlocked;

    /// <summary>Raised once, with the faction the army joins, when the price is paid.</summary>
    public event Action<int>? OnUnlocked;

    public int UnlockLimit { get => _UnlockLimit; set => _UnlockLimit = value; }
    public int UnlockLevel { get => _UnlockLevel; set => _UnlockLevel = value; }

    protected void RaiseUnlocked() => OnUnlocked?.Invoke(_UnlockedFaction);
}
