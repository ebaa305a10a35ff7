using System.Globalization;
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Messages;
using Modules.Patterns;
using Modules.ResourcePool;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// The skills page of the menu: the commander's rank with its badge and the stars of the skills
/// that have reached it, the skill points left, the eight skill tiles, and two rolls that upgrade
/// a random skill below the rank: one for a skill point and coins, one for a video. A roll flickers
/// over the tiles like a slot machine, lands on the skill the rules chose, and sends a star to the
/// rank bar; the rank-up window follows when that upgrade completed the rank.
/// </summary>
public sealed class SkillsPanel : MenuPage
{
    public const string PlayerRT = "PlayerRT";
    public const float StepSeconds = 0.2f, StarFlySeconds = 1f, StarShrinkSeconds = 0.3f;

    public const string NoSkillPointsToast = "Please upgrade your <color=yellow>Commander Level</color> to earn more Skill Points!";
    public const string AllSkillsMasteredToast = "Your commander has mastered every skill!";

    public Text? _PlayerRank;
    public Image? _PlayerRankIcon;
    public SceneObject? _ParticleRankStar;
    public Text? _RemainingSP;
    public Text? _UpgradeCostFlags;
    public Text? _UpgradeCostSP;
    public PlayerSkillItem[] _SkillItems = [];
    public ProgressBarGrid? _PBRankStars;
    public Button? _BtnNormal;
    public Button? _BtnVideo;
    public Material? _MatGreyScale;

    /// <summary>Where the commander preview's texture is shown.</summary>
    public RawImage? _PlayerPreview;


    private Sequence rollAnim;
    private bool isRolling;
    private int rollCursor;
    private bool isSPUpgrade;
    private SceneObject? previewRig;

    private static PlayerDataManager Players => Singleton<PlayerDataManager>.Instance;
    private static AutoCsvReaderManager Tables => Singleton<AutoCsvReaderManager>.Instance;
    private static MessageBus Bus => Singleton<MessageBus>.Instance;

    /// <summary>True from the start of a roll to the end of its sequence.</summary>
    public bool IsRolling => isRolling;

    protected override void Awake()
    {
        if (_BtnNormal != null) UIManager.BindBtnEvent(_BtnNormal, OnNormalBtnClick);
        if (_BtnVideo != null) UIManager.BindBtnEvent(_BtnVideo, OnVideoBtnClick);
        Bus.Subscribe<SkillPointsChange>(this, (_, _) => UpdatePanel());
        OpenPreview();
        _ParticleRankStar?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Bus.Unsubscribe<SkillPointsChange>(this);
        rollAnim.Kill();
    }

    // The preview's camera draws only while the menu shows; it stays built for the next time.
    protected override void OnEnable()
    {
        if (previewRig != null) OpenPreview();
    }

    // Hidden as the window manager closes it (kept, not cleared); going through the manager here
    // could build a new one while the game shuts down.
    protected override void OnDisable()
    {
        if (previewRig is { IsDestroyed: false }) previewRig.SetActive(false);
    }

    private void OpenPreview()
    {
        previewRig = UIManager.Instance.OpenRenderTexture(PlayerRT);
        if (_PlayerPreview != null && previewRig?.GetComponentInChildren<Camera>() is { } camera) _PlayerPreview.Texture = camera.TargetTexture;
    }

    /// <summary>The highest rank of the ranks table; past it nothing more can be rolled.</summary>
    private static int LastRank
    {
        get
        {
            var last = 0;
            foreach (var rank in Tables.RanksCSVAutoModelDic.Keys) last = Math.Max(last, rank);
            return last;
        }
    }

    /// <summary>A skill can be rolled: the rank is one of the table's and some skill is still below it.</summary>
    public static bool CanRoll => CommonDataCollection.RankLv <= LastRank && Players.SkillsAtRank < SkillIds.Count;

    private static readonly NumberTexts PointTexts = new("{0}");

    public void UpdatePanel()
    {
        if (isRolling) return;
        var cost = Players.GetSkillUpgradeCost();
        if (_UpgradeCostFlags != null) _UpgradeCostFlags.Value = "x" + cost.ToCountString();
        if (_UpgradeCostSP != null) _UpgradeCostSP.Value = "x1";
        var points = CommonDataCollection.RankPoints;
        if (_RemainingSP != null) _RemainingSP.Value = PointTexts[points];

        // Past the last rank the page stays on the last one, every skill at its cap.
        var pastLast = CommonDataCollection.RankLv > LastRank;
        var cap = Math.Min(CommonDataCollection.RankLv, LastRank);
        var i = 0;
        foreach (var (skillId, row) in Tables.SkillsCSVAutoModelDic)
        {
            if (i >= _SkillItems.Length) break;
            var item = _SkillItems[i++];
            var data = Players.GetSkillsData(skillId);
            item.Name = row.name;
            item.Desc = string.Format(CultureInfo.InvariantCulture, row.desc, data.Effect1, data.Effect2);
            item.Icon = Sprite(row.sprite);
            item.Level = data.Level;
            item.IsGrey = data.Level >= cap;
        }
        if (_PBRankStars != null) _PBRankStars.Progress = pastLast ? SkillIds.Count : Players.SkillsAtRank;

        var canPay = Singleton<CurrencyDataManager>.Instance.IsCurrencyEnough(Currency.Coins, cost) && points > 0 && !pastLast;
        if (_BtnNormal != null) SetGrey(_BtnNormal.SceneObject, canPay ? null : _MatGreyScale);

        if (Tables.RanksCSVAutoModelDic.TryGetValue(cap, out var rank))
        {
            if (_PlayerRank != null) _PlayerRank.Value = rank.name;
            if (_PlayerRankIcon != null) _PlayerRankIcon.Sprite = Sprite(rank.sprite);
        }
    }

    private static Sprite? Sprite(List<string> name) => Singleton<ResourcePool>.Instance.GetSpriteItem(name);

    // The face and everything drawn on it take the look; the button stays clickable.
    private static readonly List<Graphic> graphics = new();

    private static void SetGrey(SceneObject button, Material? material)
    {
        button.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var graphic in graphics)
            if (graphic is Image) graphic.Material = material;
        graphics.Clear();
    }

    public void OnNormalBtnClick()
    {
        if (isRolling) return;
        isSPUpgrade = true;
        var ui = UIManager.Instance;
        if (CommonDataCollection.RankPoints <= 0)
        {
            ui.ShowToast(NoSkillPointsToast);
            return;
        }
        if (!CanRoll)
        {
            ui.ShowToast(AllSkillsMasteredToast);
            return;
        }
        if (!Singleton<CurrencyDataManager>.Instance.CoinsChange(Players.GetSkillUpgradeCost(), isDeduction: true, sendMsg: true))
        {
            ui.ShowToast(ToastID.NO_COINS);
            return;
        }
        RollASkill();
    }

    public void OnVideoBtnClick()
    {
        if (isRolling) return;
        // Nothing to win: no video is asked for.
        if (!CanRoll)
        {
            UIManager.Instance.ShowToast(AllSkillsMasteredToast);
            return;
        }
        ScreenKit.PlayVideo(AdUnitID.Video_FreeSkillUpgrade, () =>
        {
            if (isRolling) return;
            isSPUpgrade = false;
            RollASkill();
        });
    }

    public void OnUpgradePlayerClick()
    {
        if (Players.IsPlayerUpgradable()) UIManager.Instance.OpenWindow(WindowID.PlayerUpgradeView, UILayer.OVERLAY_UPPER);
    }

    public void RollASkill()
    {
        if (isRolling) return;
        var finalSkillId = Players.RandomRollSkills();
        if (finalSkillId < 0) return;
        var items = _SkillItems;
        var n = items.Length;
        var finalIndex = finalSkillId - SkillIds.First;
        if (finalIndex < 0 || finalIndex >= n) return;

        // The upgrade is kept the moment it is paid, so leaving the game mid-roll loses nothing;
        // the page shows it, and the rank-up follows, only once the roll has landed.
        var rankUp = Players.UpgradeSkill(finalSkillId, isSPUpgrade);

        Reset(rollCursor);
        var star = _ParticleRankStar;
        star?.SetActive(false);
        if (star != null)
        {
            star.Transform.Position = items[finalIndex].Transform.Position;
            star.Transform.LocalScale = Vector3.Zero;
        }

        var lastCursor = -1;
        isRolling = true;
        var sequence = Tween.Sequence();
        for (var i = 0; i < 2 * n; i++)
        {
            var step = i;
            sequence.AppendCallback(() =>
            {
                // The pick of two steps ago goes dark: the current and the previous pick are lit together.
                if (lastCursor >= 0) Reset(lastCursor);
                if (step > 0) lastCursor = rollCursor;
                rollCursor = RandomUtils.Range(0, n);
                Light(rollCursor, 1.1f);
                SoundManager.Instance.PlayEffect(Effects.ROLLING);
            });
            sequence.AppendInterval(StepSeconds);
        }
        sequence.AppendCallback(() =>
        {
            if (lastCursor >= 0) Reset(lastCursor);
            Reset(rollCursor);
            rollCursor = finalIndex;
            Light(rollCursor, 1f);
            items[rollCursor].Transform.DOPunchScale(new Vector3(0.2f), 0.3f, 2, 1);
            star?.SetActive(true);
            SoundManager.Instance.PlayEffect(Effects.ROLLING_OVER);
        });
        if (star != null)
        {
            var target = _PBRankStars != null ? _PBRankStars.Transform.Position : star.Transform.Position;
            sequence.Append(star.Transform.DOScale(1f, StarFlySeconds));
            sequence.Join(star.Transform.DOMove(target, StarFlySeconds));
            sequence.Append(star.Transform.DOScale(0f, StarShrinkSeconds));
        }
        sequence.AppendCallback(() => FinishRoll(rankUp));
        rollAnim = sequence;
    }

    private void FinishRoll(bool rankUp)
    {
        _ParticleRankStar?.SetActive(false);
        // A roll that lands after START has taken the player into battle keeps its rank but not the celebration.
        if (rankUp && UIManager.Instance.IsWindowOpened(WindowID.MenuView))
            UIManager.Instance.ShowRankUpgradeView(CommonDataCollection.RankLv - 1, CommonDataCollection.RankLv);
        rollAnim = default;
        isRolling = false;
        UpdatePanel();
    }

    private void Reset(int index)
    {
        if (index < 0 || index >= _SkillItems.Length) return;
        var item = _SkillItems[index];
        item.Transform.DOKill();
        item.State = PlayerSkillItem.StateNormal;
        item.Transform.LocalScale = Vector3.One;
    }

    private void Light(int index, float scale)
    {
        var item = _SkillItems[index];
        item.State = PlayerSkillItem.StateLit;
        item.Transform.LocalScale = new Vector3(scale);
    }
}
