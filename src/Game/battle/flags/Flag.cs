using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// An enemy flag: the commander pays its price bar by bar while standing inside; paid, it turns
/// to the blue side. The last flag taken wins the mission; standing here with too little gold once
/// every gold block is dug loses it.
/// </summary>
public class Flag : PlayerTrigger
{
    public const string OccupiedText = "Occupied";
    public const string PriceFormat = "{0}/{1}";

    // "paid/price" of every bar landed so far, shared by every flag.
    private static readonly NumberPairTexts PriceTexts = new(PriceFormat);

    /// <summary>Seconds from the last flag taken to the end of the mission.</summary>
    public const float VictoryDelay = 3.5f;

    /// <summary>How far the enemy flag sinks before the own one rises, and the seconds of each move.</summary>
    public const float LowerBy = 10f;
    public const float RaiseSeconds = 1f;

    public Transform? _FlagSoviet;
    public Transform? _FlagStates;
    public Collect3DAnim? _CollectGold;
    public ParticleSystem? _Confetti;
    public Text? _Text;
    public int _Display;
    public float _DroppingInt = 0.1f;
    public int _UnlockLimit;

    /// <summary>The rings on the ground marking the area to stand in, shown with the enemy's and with the own flag.</summary>
    public SceneObject? _ZoneSoviet;
    public SceneObject? _ZoneStates;

    protected float droppingDelta;
    protected int droppedCount;
    protected bool isOver;

    private Player? payer;

    // The mission this flag stands in, found when first needed.
    private MissionController? controller;
    private Action? onBarLanded;

    public int UnlockLimit { get => _UnlockLimit; set => _UnlockLimit = value; }

    public int Display
    {
        get => _Display;
        set => UpdateDisplay(value);
    }

    /// <summary>Bars paid so far.</summary>
    public int DroppedCount => droppedCount;

    /// <summary>The flag is taken, or the mission was lost here.</summary>
    public bool IsOver => isOver;

    private static MissionDataManager Mission => Singleton<MissionDataManager>.Instance;

    protected override void Awake()
    {
        base.Awake();
        onBarLanded = OnBarLanded;
    }

    /// <summary>The ring of the side holding the flag.</summary>
    protected override Transform? Ring => (_Display == 0 ? _ZoneSoviet : _ZoneStates)?.Transform;

    protected override void Start()
    {
        base.Start();
        droppedCount = 0;
        // Every count this flag will show, made now rather than one per bar paid in the battle.
        PriceTexts.PrepareUpTo(_UnlockLimit);
        UpdateText();
    }

    /// <summary>Fills the fly-in for this flag's payments from a pile up to <paramref name="pileTop"/> high, so that paying builds no icon.</summary>
    public void ReserveFlyIn(float pileTop) => ReservePayments(_CollectGold, _DroppingInt, _UnlockLimit, pileTop);

    public void UpdateText()
    {
        if (_Text == null) return;
        _Text.Value = droppedCount >= _UnlockLimit ? OccupiedText : PriceTexts[droppedCount, _UnlockLimit];
    }

    public void UpdateDisplay(int d)
    {
        _Display = Math.Clamp(d, 0, 1);
        _FlagSoviet?.SceneObject.SetActive(_Display == 0);
        _FlagStates?.SceneObject.SetActive(_Display == 1);
        _ZoneSoviet?.SetActive(_Display == 0);
        _ZoneStates?.SetActive(_Display == 1);
    }

    protected override void LateUpdate()
    {
        if (isOver || droppedCount >= _UnlockLimit || !hasEntered || hasLeft) return;
        if (Mission.CurrentMission is not { } md) return;

        if (MissionFlow.IsDecided) return; // a decided battle takes no more payments

        // Bars still flying onto the pile count: the last block's gold may not have landed yet; so
        // does gold still lying on the field, which the commander can fetch.
        var incoming = colPlayer?.GoldsIncoming ?? 0;
        var missing = _UnlockLimit - droppedCount;
        if (Mission.ConsumedAllGoldBlocks() && md.GoldsNum + incoming < missing
            && md.GoldsNum + incoming + ((controller ??= GetComponentInParent<MissionController>())?.GoldLyingOnField() ?? 0) < missing)
        {
            isOver = true;
            MissionFlow.FailMission();
            return;
        }

        droppingDelta += Time.DeltaTime;
        if (droppingDelta < _DroppingInt) return;
        droppingDelta = 0;

        var player = colPlayer;
        if (player == null || !player.CanPay) return;
        payer = player;
        droppedCount += 1;
        _Text?.Transform.Parent?.DOPunchScale(new Vector3(0.05f), 0.075f);
        // Counted before the bar flies: the landing reads the count.
        player.PayBar(_CollectGold, _CollectGold?._EndpointTransform ?? Transform, onBarLanded!);
    }

    // A bar already in flight when the commander leaves still lands and counts, but one landing
    // after the battle was decided takes nothing: the flag stays the enemy's.
    private void OnBarLanded()
    {
        UpdateText();
        if (!isOver && droppedCount >= _UnlockLimit && !MissionFlow.IsDecided) Occupy();
    }

    private void Occupy()
    {
        isOver = true;
        var occupation = Tween.Sequence();
        if (_FlagSoviet != null)
        {
            var enemy = _FlagSoviet;
            float startY = enemy.LocalPosition.Y;
            occupation.Append(enemy.DOLocalMoveY(startY - LowerBy, RaiseSeconds));
            occupation.AppendCallback(() =>
            {
                if (_FlagStates != null) _FlagStates.LocalPosition = enemy.LocalPosition;
                UpdateDisplay(1);
            });
            if (_FlagStates != null) occupation.Append(_FlagStates.DOLocalMoveY(startY, RaiseSeconds));
        }
        else
        {
            occupation.AppendCallback(() => UpdateDisplay(1));
        }
        occupation.AppendCallback(OnOccupied);
    }

    private void OnOccupied()
    {
        // Lost while the flags changed places: the defeat stands.
        if (MissionFlow.IsDecided) return;
        if (!Mission.OccupyFlag() || !MissionFlow.WinMission()) return;

        _Confetti?.Play();
        (payer ?? UIManager.Instance.Player)?.ActionWin();
        SoundManager.Instance.PlayEffect(Effects.VICTORY);

        int chapter = CommonDataCollection.GameChapter, mission = CommonDataCollection.GameLv;
        var camera = UIManager.Instance.GetCamera(UILayer.DEFAULT);
        var screen = camera != null ? camera.WorldToScreenPoint(Transform.Position) : Vector3.Zero;
        Mission.CollectFlags(Mission.GetFlagsByMission(chapter, mission), screen);
        Mission.ExpChange(Mission.GetExpByMission(chapter, mission));
        StartRoutine(this.DelayExec(MissionFlow.PassMission, VictoryDelay));
    }
}
