using Engine;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// A neutral army's recruitment point: bar after bar goes from the commander's back into the
/// army while the commander stands here, until its price is paid and it joins the blue side.
/// </summary>
public class ArmyUnlock : PlayerTrigger
{
    public const string PaidText = "Yes! Commander!";
    public const string LevelFormat = "Lv.{0}";

    // The bars still missing and the level, as every recruitment bubble shows them.
    private static readonly NumberTexts MissingTexts = new("{0}");
    private static readonly NumberTexts LevelTexts = new(LevelFormat);

    public UIAnchor? _DialogAnchor;
    public Collect3DAnim? _CollectGold;
    public int _UnlockLimit;
    public int _UnlockLevel;
    public int _UnlockedFaction = Faction.Blue;
    public float _DroppingInt = 0.1f;

    protected float droppingDelta;
    protected int droppedCount;
    protected bool isUnlocked;

    private Action? onBarLanded;

    /// <summary>Raised once, with the faction the army joins, when the price is paid.</summary>
    public event Action<int>? OnUnlocked;

    public int UnlockLimit { get => _UnlockLimit; set => _UnlockLimit = value; }
    public int UnlockLevel { get => _UnlockLevel; set => _UnlockLevel = value; }

    /// <summary>Bars paid so far.</summary>
    public int DroppedCount => droppedCount;

    public bool IsUnlocked => isUnlocked;

    protected override void Awake()
    {
        base.Awake();
        onBarLanded = OnBarLanded;
        if (_DialogAnchor == null) return;
        _DialogAnchor.OnStart += OnDialogStart;
        if (_DialogAnchor.Reference != null) OnDialogStart();
    }

    protected override void OnDestroy()
    {
        if (_DialogAnchor != null) _DialogAnchor.OnStart -= OnDialogStart;
    }

    private void OnDialogStart()
    {
        droppedCount = 0;
        UpdateText();
    }

    /// <summary>Fills the fly-in for this army's payments from a pile up to <paramref name="pileTop"/> high, so that recruiting builds no icon.</summary>
    public void ReserveFlyIn(float pileTop) => ReservePayments(_CollectGold, _DroppingInt, _UnlockLimit, pileTop);

    /// <summary>
    /// The price bubble: the bars still missing beside a bar icon, or the army's salute once paid,
    /// over the army's level.
    /// </summary>
    public void UpdateText()
    {
        var bubble = _DialogAnchor?.Reference?.Transform;
        if (bubble == null) return;
        if (bubble.ChildCount > 0 && bubble.GetChild(0) is { ChildCount: > 1 } price)
        {
            bool paying = droppedCount < _UnlockLimit;
            price.GetChild(0).SceneObject.SetActive(paying);
            if (price.GetChild(1).GetComponent<Text>() is { } missing)
                missing.Value = paying ? MissingTexts[_UnlockLimit - droppedCount] : PaidText;
        }
        if (bubble.ChildCount > 1 && bubble.GetChild(1).GetComponent<Text>() is { } level)
            level.Value = LevelTexts[_UnlockLevel];
    }

    protected override void LateUpdate()
    {
        if (isUnlocked || droppedCount >= _UnlockLimit || !hasEntered || hasLeft) return;
        droppingDelta += Time.DeltaTime;
        if (droppingDelta < _DroppingInt) return;
        droppingDelta = 0;

        var player = colPlayer;
        if (player == null || !player.CanPay) return;
        droppedCount += 1;
        // Counted before the bar flies: the landing reads the count.
        player.PayBar(_CollectGold, _CollectGold?._EndpointTransform ?? Transform, onBarLanded!);
    }

    private void OnBarLanded()
    {
        UpdateText();
        if (isUnlocked || droppedCount < _UnlockLimit) return;
        isUnlocked = true;
        SoundManager.Instance.PlayEffect(Effects.SOLDIER_SALUTE);
        RaiseUnlocked();
    }

    protected void RaiseUnlocked() => OnUnlocked?.Invoke(_UnlockedFaction);
}
