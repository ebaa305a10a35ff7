using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Messages;
using Modules.Localization;
using Modules.Patterns;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>
/// The screen between battles: the top bar with the commander's level, experience and coins,
/// and three swipeable pages under a tab bar: the skills, the chapter with the start button,
/// and the troops. The skills and troops tabs stay locked until the commander has grown.
/// </summary>
public sealed class MenuView : GUIWindow
{
    public const int MissionsPerChapter = 20;
    public const int SkillsTab = 0, ChapterTab = 1, TroopsTab = 2;

    public TabMenu? _TabMenu;
    public MenuViewTabItem[] _TabItems = [];
    public SkillsPanel? _SkillsPanel;
    public TroopsPanel? _TroopsPanel;
    public Image[] _OffIcons = [];
    public Button[] _ChapterItems = [];
    public Button? _BtnStart;
    public Text? _ChapterTxt;
    public Text? _MissionTxt;
    public ProgressBar? _PBExp;
    public Button? _PlayerUpgradeBtn;
    public Button? _GMView;
    public Button? _BtnSettings;
    public Text? _FlagsNum;
    public Collect2DAnim? _CollectExp;
    public Collect2DAnim? _CollectFlags;

    /// <summary>Icons in one fly-in burst.</summary>
    public const int FlyInIcons = 10;

    private static MessageBus Bus => Singleton<MessageBus>.Instance;
    private static PlayerDataManager Players => Singleton<PlayerDataManager>.Instance;

    protected override void Awake()
    {
        if (_BtnStart != null) UIManager.BindBtnEvent(_BtnStart, OnStartBtnClick);
        if (_PlayerUpgradeBtn != null) UIManager.BindBtnEvent(_PlayerUpgradeBtn, OnQuickUpgradeClick);
        for (var i = 0; i < _ChapterItems.Length; i++)
        {
            var index = i;
            UIManager.BindBtnEvent(_ChapterItems[i], () => OnChapterItemClick(index));
        }
        if (_GMView != null) UIManager.BindBtnEvent(_GMView, OnGMViewClick);
        if (_BtnSettings != null) UIManager.BindBtnEvent(_BtnSettings, SettingView.Open);
        _CollectFlags?.OnItemAdded(_ => Landed(_FlagsNum, UpdateCurrency));
        _CollectExp?.OnItemAdded(_ => Landed(_PBExp?.Label, UpdateExp));

        Bus.Subscribe<CurrencyChange>(this, (_, _) => UpdateCurrency());
        Bus.Subscribe<PlayerExpChange>(this, (_, _) =>
        {
            UpdateExp();
            UpdateMenuTabs();
        });
        Bus.Subscribe<ShiftGuideStep>(this, (msg, _) =>
        {
            // The guide's taps do what the tapped button does.
            if (msg?.PrevStep == 1) OnQuickUpgradeClick();
            else if (msg?.PrevStep == 0) OnStartBtnClick();
        });
        UpdateExp();
        UpdateCurrency();
        UpdateMenuTabs();
    }

    protected override void OnDestroy()
    {
        Bus.Unsubscribe<CurrencyChange>(this);
        Bus.Unsubscribe<PlayerExpChange>(this);
        Bus.Unsubscribe<ShiftGuideStep>(this);
    }

    public override void OnWindowOpen()
    {
        UpdateMission();
        _SkillsPanel?.UpdatePanel();
        _TroopsPanel?.UpdatePanel();
        SoundManager.Instance.PlayMusic(Musics.BGM_MAIN);
        // Damaged progress found on the way here is told first; the guide and the rating wait.
        if (!SetAsideView.ShowPending() && !CampaignCompleteView.ShowOnce()) CheckGuideSteps();
    }

    /// <summary>Damaged progress found while the menu is up (a record read by a page) is told at once.</summary>
    protected override void LateUpdate()
    {
        if (SetAsideNotices.Any) SetAsideView.ShowPending();
    }

    public void UpdateMission()
    {
        var chapter = CommonDataCollection.GameChapter;
        if (Singleton<AutoCsvReaderManager>.Instance.ChaptersCSVAutoModelDic.TryGetValue(chapter, out var row) && _ChapterTxt != null)
            _ChapterTxt.Value = $"{row.chapter_id}. {row.name.ToLocalizedString(row.name)}";
        for (var i = 0; i < _ChapterItems.Length; i++) _ChapterItems[i].SceneObject.SetActive(i + 1 == chapter);
        if (_MissionTxt != null) _MissionTxt.Value = "local_7".ToLocalizedString("Mission") + $": {CommonDataCollection.GameUnlockLv}/{MissionsPerChapter}";
    }

    /// <summary>Skills and troops open once the commander is past level 1 or the first chapter.</summary>
    public static bool SideTabsUnlocked => CommonDataCollection.GameChapter >= 2 || CommonDataCollection.PlayerLv > 1;

    public void UpdateMenuTabs()
    {
        var unlocked = SideTabsUnlocked;
        SetTabIcon(SkillsTab, unlocked ? MenuAtlas.SkillsOff : MenuAtlas.Lock);
        SetTabIcon(TroopsTab, unlocked ? MenuAtlas.ResearchOff : MenuAtlas.Lock);
        if (_TabItems.Length > TroopsTab)
        {
            _TabItems[SkillsTab].isUnlocked = unlocked;
            _TabItems[TroopsTab].isUnlocked = unlocked;
        }
        _SkillsPanel?.SetLocked(!unlocked);
        _TroopsPanel?.SetLocked(!unlocked);
    }

    private void SetTabIcon(int tab, string sprite)
    {
        if (tab < _OffIcons.Length) _OffIcons[tab].Sprite = Singleton<ResourcePool>.Instance.GetSpriteItem(AtlasID.MenuAtlas, sprite);
    }

    public void UpdateCurrency()
    {
        if (_FlagsNum != null) _FlagsNum.Value = CommonDataCollection.Coins.ToCountString();
    }

    public void UpdateExp()
    {
        if (_PBExp == null) return;
        if (_PBExp.Label != null) _PBExp.Label.Value = CommonDataCollection.PlayerLv.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var need = Players.GetPlayerUpgradeExp(CommonDataCollection.PlayerLv);
        var exp = CommonDataCollection.PlayerExp;
        var over = exp > need;
        _PBExp.FillAmount = over ? 1 : Ratio(exp, need);
        _PlayerUpgradeBtn?.SceneObject.SetActive(over);
    }

    /// <summary><paramref name="part"/> / <paramref name="whole"/> as a float (0 for an empty whole).</summary>
    private static float Ratio(BigNumber part, BigNumber whole)
    {
        if (whole <= BigNumber.Zero) return 0;
        var q = part / whole;
        return q.Number.ToFloat() * MathF.Pow(1000, q.Digits);
    }

    /// <summary>Coins fly from the middle of the screen into the counter (the amount is already in the record).</summary>
    public void CollectFlags() => FlyIn(_CollectFlags);

    /// <summary>Experience flies from the middle of the screen into the level badge.</summary>
    public void CollectExp() => FlyIn(_CollectExp);

    private static void FlyIn(Collect2DAnim? anim) =>
        anim?.CollectItemsAt(null, new Vector2(Screen.Width / 2f, Screen.Height / 2f), FlyInIcons);

    /// <summary>Each landing icon punches its counter and rewrites it.</summary>
    private static void Landed(Component? counter, Action refresh)
    {
        refresh();
        if (counter != null) Punch(counter.Transform);
    }

    public void CheckGuideSteps()
    {
        var ui = UIManager.Instance;
        if (CommonDataCollection.GuideStep == 0) ui.ShowGuide(0);
        else if (CommonDataCollection.GuideStep == 1 && _PBExp is { FillAmount: 1f }) ui.ShowGuide(1);
        else if (CommonDataCollection.GameUnlockLv == CommonDataCollection.RateUsLv) ui.OpenWindow(WindowID.RateUsView, UILayer.OVERLAY_UPPER);
    }

    /// <summary>Opens the test panel, in a developer's build only.</summary>
    public void OnGMViewClick()
    {
        if (DevTools.Enabled) UIManager.Instance.OpenWindow(WindowID.GMView, UILayer.OVERLAY_UPPER);
    }

    public override Button? MainButton => _BtnStart is { } start && start.SceneObject.ActiveInHierarchy ? start : null;

    public void OnChapterItemClick(int i)
    {
        Punch(_ChapterItems[i].Transform);
        UIManager.Instance.OpenWindow(WindowID.MapView, UILayer.OVERLAY_UPPER);
    }

    /// <summary>The tap feedback of chapter items: a small elastic punch from rest.</summary>
    public static void Punch(Transform item)
    {
        item.DOKill();
        item.LocalScale = Vector3.One;
        item.DOPunchScale(new Vector3(0.075f), 0.2f, 1, 1);
    }

    /// <summary>
    /// Under the clouds: never beyond the unlocked mission, the commander at full health, then the
    /// battle replaces the menu. A mission file of the group that does not read keeps the player
    /// in the menu, told which.
    /// </summary>
    public void OnStartBtnClick()
    {
        var mission = Math.Min(CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv);
        if (ResourceCheck.Group(CommonDataCollection.GameChapter, mission) is { } fault)
        {
            ResourceErrorView.Show(fault, overMenu: true);
            return;
        }
        UIManager.Instance.DisplayTransition(null, () =>
        {
            if (CommonDataCollection.GameLv > CommonDataCollection.GameUnlockLv) CommonDataCollection.GameLv = CommonDataCollection.GameUnlockLv;
            UIManager.Instance.Player?.RefillHP();
            BattleSession.LoadScene();
            UIManager.Instance.CloseWindow(WindowID.MenuView);
        });
    }

    public void OnQuickUpgradeClick()
    {
        _TabMenu?.ChangeTab(SkillsTab);
        _SkillsPanel?.OnUpgradePlayerClick();
    }

    internal static void Build(SceneObject root) => MenuViewLayout.Build(root);
}
