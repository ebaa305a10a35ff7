using System.Globalization;
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Data.RuntimeData;
using Engine;
using Modules.Patterns;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>
/// The result of a group of missions: the stamp, what the group earned (experience, flags paid out
/// as coins, medals per troop kind, a quarter of it on a failure), and the choice between claiming
/// it as it is and the lucky wheel, whose multiplier a rewarded video pays. Claiming pays once,
/// clears the running mission, moves the mission counters on (or back) and returns to the menu.
/// </summary>
public sealed class MissionCompleteView : GUIWindow, IMissionCompleteView
{
    /// <summary>A failure keeps a quarter of what the group earned.</summary>
    public const int FailureDivisor = 4;
    public const string Pass = "Pass", Fail = "Fail", Default = "Default";

    /// <summary>
    /// The cover is a translucent dark tint laid over the backdrop, shown by Display on a failure
    /// only.
    /// </summary>
    private static readonly Color FailureBanner = Palette.Hex(0x8A4FD1), FailureCover = new(0.1f, 0.02f, 0.12f, 0.45f);

    /// <summary>The result banners in the menu atlas: red for a success, purple for a failure.</summary>
    public const string BannerRed = "banner_red", BannerPurple = "banner_purple";

    public Button? _ClaimBtn, _RollBtn;
    public RectTransform? _Badge;
    public Image? _BannerBG;
    public SceneObject? _BGCover;
    public Text? _BannerTitle, _Mission, _ClaimBtnInfo, _RollBtnInfo, _BadgeTxt;
    /// <summary>
    /// Two icons in the same place on the wheel button: the first, for the video, appears once the
    /// wheel has stopped; the second, for the spin, shows before that.
    /// </summary>
    public SceneObject? _RollBtnIcon, _RollBtnIcon2;
    /// <summary>
    /// The first row takes experience and flags, the second takes medals.
    /// </summary>
    public Transform? _RewardContainer, _RewardContainer2;
    public RollPanel? _RollPanel;

    private bool isSuccess;
    /// <summary>
    /// Amounts already cut for a failure but not yet multiplied; SendReward applies rewardMulti
    /// when it pays.
    /// </summary>
    private readonly List<MissionReward> rewardsToClaim = [];
    private float rewardMulti = 1;
    /// <summary>
    /// Set before SendReward is called, so that a second tap or a late video callback cannot pay
    /// again.
    /// </summary>
    private bool isRewarded;
    /// <summary>
    /// Becomes true when the spin starts, not when it ends, so a tap during the spin also has to
    /// check IsSpinning.
    /// </summary>
    private bool isRolled;
    private bool bound;
    private string badgeState = Default;
    /// <summary>
    /// Kept so that a new display, a close or the window's destruction can stop animations still
    /// running.
    /// </summary>
    private Sequence rewardsSequence;
    private Tween claimFade, badgeTween;

    public bool IsSuccess => isSuccess;
    public bool IsRewarded => isRewarded;
    public bool IsRolled => isRolled;
    public float RewardMulti => rewardMulti;
    public string BadgeState => badgeState;
    public IReadOnlyList<MissionReward> RewardsToClaim => rewardsToClaim;

    private CanvasGroup? ClaimGroup => _ClaimBtn?.SceneObject.GetComponent<CanvasGroup>();

    /// <summary>
    /// Call it before Display, which reads the flag for the banner, the badge and the size of the
    /// rewards. It returns the view so that calls can be chained.
    /// </summary>
    public IMissionCompleteView SetSuccessState(bool i)
    {
        isSuccess = i;
        return this;
    }

    public override void OnWindowOpen()
    {
        // The window can open more than once, and binding again would attach the handlers twice.
        if (bound) return;
        bound = true;
        if (_ClaimBtn != null) UIManager.BindBtnEvent(_ClaimBtn, OnClaimBtnClick);
        if (_RollBtn != null) UIManager.BindBtnEvent(_RollBtn, OnRollBtnClick);
    }

    public void Display()
    {
        if (_Mission != null) _Mission.Value = HomeView.MissionTitle();
        if (_RollBtnInfo != null) _RollBtnInfo.Value = "LUCKY SPIN";
        // A fade left from the previous showing must stop first, or it would go on raising the
        // alpha that is reset on the next line.
        claimFade.Kill();
        if (ClaimGroup is { } claim) claim.Alpha = 0;
        _RollBtnIcon?.SetActive(false);
        _RollBtnIcon2?.SetActive(true);
        rewardMulti = 1;
        if (_BannerTitle != null) _BannerTitle.Value = isSuccess ? "End of Mission" : "Mission Failed";
        // Both flags are lowered for the new result, so its wheel can turn and its reward can be
        // paid.
        isRewarded = isRolled = false;
        if (_BannerBG != null) _BannerBG.Sprite = MenuAtlas.Get(isSuccess ? BannerRed : BannerPurple);
        _BGCover?.SetActive(!isSuccess);
        BadgeFadeIn();
        // Settling fills the list that ShowRewards reads, so it has to come first.
        SettleRewards();
        ShowRewards();
    }

    /// <summary>The stamp comes down on the window: large and clear, then at rest.</summary>
    public void BadgeFadeIn()
    {
        badgeState = isSuccess ? Pass : Fail;
        SoundManager.Instance.PlayEffect(Effects.STAMP);
        if (_BadgeTxt != null) _BadgeTxt.Value = isSuccess ? "VICTORY" : "DEFEAT";
        if (_Badge == null) return;
        if (_Badge.SceneObject.GetComponent<Image>() is { } stamp) stamp.Color = isSuccess ? Palette.Go : ScreenKit.Disabled;
        badgeTween.Kill();
        // Starts at 2.2 times its size and settles at 1 within 0.35 seconds. The InBack ease first
        // swells it slightly beyond 2.2 and then drops it quickly, like a stamp.
        _Badge.LocalScale = new Vector3(2.2f);
        badgeTween = _Badge.DOScale(1f, 0.35f).SetEase(Ease.InBack);
    }

    /// <summary>What the running mission's record earned; a quarter of it after a failure.</summary>
    public void SettleRewards()
    {
        // Emptied first, so settling again replaces the amounts. With no current mission the list
        // stays empty: claiming then pays nothing but still leads back to the menu.
        rewardsToClaim.Clear();
        var md = Singleton<MissionDataManager>.Instance.CurrentMission;
        if (md == null) return;
        // Divided rather than multiplied by a quarter: the amounts keep no trailing decimals to show.
        var d = isSuccess ? 1 : FailureDivisor;
        rewardsToClaim.Add(MissionReward.Exp(md.ExpNum / d));
        rewardsToClaim.Add(MissionReward.FlagsOf(md.FlagsNum / d));
        foreach (var (troopId, medals) in md.Medals)
            rewardsToClaim.Add(MissionReward.MedalsOf(troopId, medals / d));
    }

    public void ShowRewards()
    {
        rewardsSequence.Kill();
        rewardsSequence = Tween.Sequence();
        foreach (var reward in rewardsToClaim)
        {
            var item = reward.RewardId switch
            {
                MissionReward.MEDALS => AddReward2(MissionReward.MEDALS, string.Format(CultureInfo.InvariantCulture, "x{0}", reward.NumLong), reward.TargetId),
                _ => AddReward(reward.RewardId, $"x{(reward.NumBN ?? new BigNumber()).ToCountString()}", -1),
            };
            if (item != null) rewardsSequence.Append(item.CreateEnterAnim());
        }
    }

    public MissionRewardItem? AddReward(int rIndex, string reward, int troopId) => AddItem(_RewardContainer, rIndex, reward, troopId);

    public MissionRewardItem? AddReward2(int rIndex, string reward, int troopId) => AddItem(_RewardContainer2, rIndex, reward, troopId);

    /// <summary>
    /// Returns null when the row, the template or the item component is missing, and ShowRewards
    /// then leaves that entrance out. The row is spread again after each addition, because every
    /// new item shifts the middle.
    /// </summary>
    private static MissionRewardItem? AddItem(Transform? container, int rIndex, string reward, int troopId)
    {
        var template = Singleton<ResourcePool>.Instance.GetWindowItemItem(MissionRewardItem.TemplateName);
        if (container == null || template == null) return null;
        var item = Templates.Instantiate(template, container).GetComponent<MissionRewardItem>();
        if (item == null) return null;
        item.UpdateResource(rIndex);
        item.RewardNum = reward;
        if (troopId >= 0) item.MedalSprite = TroopSprite(troopId);
        Arrange(container);
        return item;
    }

    /// <summary>The troop's icon named by its table row; none for an unknown troop or a sprite not painted.</summary>
    private static Sprite? TroopSprite(int troopId) =>
        Singleton<AutoCsvReaderManager>.Instance.TroopsCSVAutoModelDic.TryGetValue(troopId, out var row) && row.sprite.Count == 2 ? TroopSprites.Of(row) : null;

    /// <summary>Spreads a row's items evenly about its middle.</summary>
    private static void Arrange(Transform row)
    {
        // Three items land at -130, 0 and 130, two at -65 and 65. The 2f keeps the half step that
        // whole-number division would lose.
        const float step = 130;
        var count = row.ChildCount;
        for (var i = 0; i < count; i++)
            if (row.GetChild(i) is RectTransform item) item.AnchoredPosition = new Vector2((i - (count - 1) / 2f) * step, 0);
    }

    public override Button? MainButton => _ClaimBtn;

    /// <summary>
    /// The button has two jobs: the first tap spins the wheel, and a tap after it has stopped plays
    /// the video that pays the multiplied reward. Without a wheel panel the first tap does nothing
    /// and isRolled stays false.
    /// </summary>
    public void OnRollBtnClick()
    {
        if (!isRolled)
        {
            if (_RollPanel == null) return;
            isRolled = true;
            _RollPanel.Roll(multi =>
            {
                rewardMulti = multi;
                if (_RollBtnInfo != null) _RollBtnInfo.Value = string.Format(CultureInfo.InvariantCulture, "REWARD x{0}", multi);
                _RollBtnIcon?.SetActive(true);
                _RollBtnIcon2?.SetActive(false);
                // The plain claim fades in late, waiting 2 seconds after the wheel stops and then
                // taking 1 second, so the multiplied offer is seen first.
                if (ClaimGroup is { } claim)
                    claimFade = Tween.To(claim, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, 1f).SetDelay(2f);
            });
            return;
        }
        // The wheel is still turning: its multiplier is not known yet.
        if (_RollPanel is { IsSpinning: true } || isRewarded) return;
        ScreenKit.PlayVideo(AdUnitID.Video_LevelComplete, () =>
        {
            // Checked again because the claim button may have paid between the tap and the end of
            // the video.
            if (isRewarded) return;
            isRewarded = true;
            SendReward();
        });
    }

    public void OnClaimBtnClick()
    {
        if (isRewarded) return;
        isRewarded = true;
        // Drops whatever the wheel gave: after a roll of x3, a plain claim still pays the amounts
        // once.
        rewardMulti = 1;
        SendReward();
    }

    /// <summary>Pays the list with the multiplier and moves the mission counters on, clears the running mission and goes back to the menu under the clouds.</summary>
    public void SendReward()
    {
        SoundManager.Instance.PlayEffect(Effects.BTN_MECHANIC);
        var success = isSuccess;
        var (chapter, lv) = (CommonDataCollection.GameChapter, CommonDataCollection.GameLv);
        PayAndAdvance(rewardsToClaim, rewardMulti, success);
        HomeView.ClearRunningMission();
        var ui = UIManager.Instance;
        ui.DisplayTransition(onComplete: OnBackInMenu, onInterval: () =>
        {
            ui.CloseWindow(WindowID.MissionCompleteView);
            MissionFlow.LeaveMission(chapter, lv);
            ui.CloseWindow(WindowID.HomeView);
            ui.OpenWindow(WindowID.MenuView, UILayer.OVERLAY);
        });
    }

    /// <summary>
    /// Pays <paramref name="rewards"/> times <paramref name="multiplier"/> and moves the mission
    /// counters on. The payments and the advance are saved in one commit, so a quit or a crash
    /// at any instant keeps both or neither.
    /// </summary>
    public static void PayAndAdvance(IReadOnlyList<MissionReward> rewards, float multiplier, bool success)
    {
        using var batch = SettingsStore.Batch();
        foreach (var reward in rewards)
        {
            switch (reward.RewardId)
            {
                case MissionReward.MEDALS:
                    Singleton<TroopsDataManager>.Instance.AddMedals(reward.TargetId, (long)(multiplier * reward.NumLong));
                    break;
                case MissionReward.FLAGS:
                    Singleton<CurrencyDataManager>.Instance.CoinsChange((reward.NumBN ?? new BigNumber()) * multiplier, false, true);
                    break;
                case MissionReward.EXP:
                    Singleton<PlayerDataManager>.Instance.AddExp((reward.NumBN ?? new BigNumber()) * multiplier, true);
                    break;
            }
        }
        MissionProgress.AdvanceAfterResult(success);
    }

    /// <summary>The paid experience and coins fly into the menu's counters as it comes out of the clouds.</summary>
    private static void OnBackInMenu()
    {
        // The fly-ins are only for show, as SendReward has already paid the amounts. If the menu
        // is not open they are skipped, but the sound still plays.
        if (UIManager.Instance.GetOpenedWindowComponent<MenuView>(WindowID.MenuView) is { } menu)
        {
            menu.CollectExp();
            menu.CollectFlags();
        }
        SoundManager.Instance.PlayEffect(Effects.COLLECT);
    }

    public override void OnWindowClose()
    {
        badgeState = Default;
        rewardsSequence.Kill();
        foreach (var container in new[] { _RewardContainer, _RewardContainer2 })
        {
            if (container == null) continue;
            // Runs from the last child to the first, so removing one does not shift the indices
            // still to be visited.
            for (var i = container.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(container.GetChild(i).SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        // Stops the tweens that would otherwise go on writing to destroyed objects.
        rewardsSequence.Kill();
        claimFade.Kill();
        badgeTween.Kill();
    }

    // ---- Template -----------------------------------------------------------------------------

    public static void Register()
    {
        // The banner sprites and the reward item are registered along with the window because
        // Build asks for the red banner, Display for either one, and AddItem for the item's
        // template.
        MenuAtlas.Register(BannerRed, () => PaintBanner(BannerRed, Palette.Red, Palette.RedDark));
        MenuAtlas.Register(BannerPurple, () => PaintBanner(BannerPurple, FailureBanner, Palette.Hex(0x5B2E96)));
        MissionRewardItem.Register();
        Templates.Register<RectTransform>(ResourcePool.WINDOW_TEMPLATE_DIR + WindowID.MissionCompleteView, Build);
    }

    /// <summary>
    /// Borders of 26 on both sides of 64 leave 12 in the middle to stretch, while the ends keep
    /// their shape.
    /// </summary>
    private const int BannerSize = 64, BannerBorder = 26;

    // A ribbon with swallowtail ends, a light band along its top and a dark hem; sliced, so the ends
    // keep their shape however wide the banner is drawn.
    private static Sprite PaintBanner(string name, Color body, Color hem)
    {
        // Each channel moves a quarter of the way to white: 0.4 becomes 0.55.
        var band = new Color(body.R + (1 - body.R) * 0.25f, body.G + (1 - body.G) * 0.25f, body.B + (1 - body.B) * 0.25f, 1);
        return SpritePainter.Paint(name, BannerSize, 4, p =>
        {
            // Cuts a triangle out of both ends, deepest at mid-height. At y = 0 everything beyond
            // |x| = 0.45 is clear, at |y| = 0.45 beyond 0.725, and at |y| = 0.9 the cut closes to
            // nothing.
            var notch = 1 - MathF.Abs(p.X) < 0.55f * (1 - MathF.Abs(p.Y) / 0.9f);
            if (MathF.Abs(p.Y) > 0.9f || notch) return SpritePainter.Clear;
            if (p.Y < -0.62f) return hem;
            return p.Y > 0.55f ? band : body;
        }, border: BannerBorder);
    }

    private static void Build(SceneObject root)
    {
        var centre = ScreenKit.Centre;
        var top = ScreenKit.Top;
        var cover = ScreenKit.Root(root);
        ScreenKit.Backdrop(cover, ScreenKit.Shade);
        var view = root.AddComponent<MissionCompleteView>();
        // Created without a size because it is stretched over the whole window right after.
        view._BGCover = ScreenKit.Picture(cover, "BGCover", centre, Vector2.Zero, Vector2.Zero, null, FailureCover).SceneObject;
        ((RectTransform)view._BGCover.Transform).Stretch();

        var panel = ScreenKit.Panel(cover, "Panel", centre, new Vector2(0, -10), new Vector2(480, 760)).Transform;
        view._BannerBG = ScreenKit.Picture(panel, "Banner", top, new Vector2(0, -8), new Vector2(440, 84), MenuAtlas.Get(BannerRed), Palette.White);
        // Sliced drawing is what makes the sprite's border count when the square is widened to
        // 440x84.
        view._BannerBG.Type = ImageType.Sliced;
        view._BannerTitle = ScreenKit.Label(view._BannerBG.Transform, "BannerTitle", centre, Vector2.Zero, new Vector2(420, 84), "", 40);
        view._Mission = ScreenKit.Label(panel, "Mission", top, new Vector2(0, -90), new Vector2(420, 40), "", 26);

        var badge = ScreenKit.Picture(panel, "Badge", top, new Vector2(0, -150), new Vector2(220, 64), UiSprites.Pill, Palette.Go);
        view._BadgeTxt = ScreenKit.Label(badge.Transform, "BadgeTxt", centre, Vector2.Zero, new Vector2(220, 64), "", 36);
        view._Badge = (RectTransform)badge.Transform;

        view._RewardContainer = ScreenKit.Element(panel, "RewardContainer", top, new Vector2(0, -270), new Vector2(420, 140));
        view._RewardContainer2 = ScreenKit.Element(panel, "RewardContainer2", top, new Vector2(0, -420), new Vector2(420, 140));

        view._RollBtn = ScreenKit.PillButton(panel, "RollBtn", ScreenKit.Bottom, new Vector2(0, 150), new Vector2(340, 84), ScreenKit.Video, "", 30);
        // Relies on PillButton naming its text child "Label"; the text starts empty and is written
        // by Display and after the spin.
        view._RollBtnInfo = view._RollBtn.Transform.Find("Label")!.SceneObject.GetComponent<Text>();
        view._RollBtnIcon = ScreenKit.VideoIcon(view._RollBtn.Transform, new Vector2(0, 0.5f), new Vector2(40, 0)).SceneObject;
        var spinIcon = ScreenKit.Picture(view._RollBtn.Transform, "SpinIcon", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(36, 36), UiSprites.Disc, Palette.Gold).Transform;
        ScreenKit.Picture(spinIcon, "Mark", centre, Vector2.Zero, new Vector2(26, 26), MenuAtlas.Get(MenuAtlas.Star), Palette.White);
        view._RollBtnIcon2 = spinIcon.SceneObject;

        view._ClaimBtn = ScreenKit.PillButton(panel, "ClaimBtn", ScreenKit.Bottom, new Vector2(0, 56), new Vector2(240, 72), Palette.Go, "Claim", 30);
        view._ClaimBtnInfo = view._ClaimBtn.Transform.Find("Label")!.SceneObject.GetComponent<Text>();
        // ClaimGroup looks this component up. It starts at zero so that the button stays unseen
        // until the fade after the spin.
        view._ClaimBtn.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;

        // Built last and under the cover rather than the panel, so that it lies over the whole
        // result.
        view._RollPanel = BuildWheel(cover);
    }

    /// <summary>The wheel over the window, hidden until it spins: sector i at i × 45 degrees, the pointer on top.</summary>
    private static RollPanel BuildWheel(Transform cover)
    {
        var centre = ScreenKit.Centre;
        var holder = ScreenKit.Element(cover, "RollPanel", centre, new Vector2(0, 30), new Vector2(440, 460));
        var group = holder.SceneObject.AddComponent<CanvasGroup>();
        UIManager.CloseCanvasGroup(group);
        // While it turns, the wheel alone is in view: the result under it is dimmed.
        ScreenKit.Picture(holder, "Dim", centre, new Vector2(0, -30), new Vector2(1200, 2000), null, ScreenKit.Shade);
        ScreenKit.Panel(holder, "Board", centre, Vector2.Zero, new Vector2(440, 460));
        var wheel = ScreenKit.Picture(holder, "Wheel", centre, new Vector2(0, -20), new Vector2(360, 360), UiSprites.Disc, ScreenKit.Edge).Transform;
        ScreenKit.Picture(wheel, "Inner", centre, Vector2.Zero, new Vector2(330, 330), UiSprites.Disc, Palette.PanelFill with { A = 1 });
        for (var i = 0; i < RollPanel.ticketMulti.Length; i++)
        {
            // Sector i sits i × 45 degrees clockwise from the top, so turning the wheel i × 45 degrees brings it up.
            var angle = MathF.PI / 2 - i * MathF.PI / 4;
            // Sector 0 has an angle of 90 degrees and lands at (0, 120), straight up; sector 2 has
            // 0 degrees and lands at (120, 0), to the right.
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 120;
            var multi = RollPanel.ticketMulti[i];
            // The highest matching step wins: 4 and above is gold, from 3 up to 4 takes the video
            // colour, and the rest is grey.
            var colour = multi >= 4 ? Palette.Gold : multi >= 3 ? ScreenKit.Video : ScreenKit.Disabled;
            var sector = ScreenKit.Picture(wheel, $"Sector{i}", centre, at, new Vector2(76, 76), UiSprites.Disc, colour).Transform;
            ScreenKit.Label(sector, "Multi", centre, Vector2.Zero, new Vector2(76, 76), string.Format(CultureInfo.InvariantCulture, "x{0}", multi), 30);
            // Tilts the number with its place, so it stands upright once the wheel has turned that
            // sector to the top: for sector 2, -90 and +90 cancel out.
            sector.LocalRotation = Rotations.Euler(0, 0, -i * 45);
        }
        // A child of the holder, not of the wheel, so it stays still while the wheel turns.
        ScreenKit.Picture(holder, "Pointer", ScreenKit.Top, new Vector2(0, -56), new Vector2(26, 48), UiSprites.Pill, Palette.Red);
        var panel = holder.SceneObject.AddComponent<RollPanel>();
        panel._Wheel = wheel;
        panel._Bubble1 = Bubble(holder, "Bubble1", new Vector2(-180, 190));
        panel._Bubble2 = Bubble(holder, "Bubble2", new Vector2(180, 190));
        return panel;
    }

    private static SceneObject Bubble(Transform holder, string name, Vector2 at) =>
        ScreenKit.Picture(holder, name, ScreenKit.Centre, at, new Vector2(30, 30), UiSprites.Disc, Palette.Gold).SceneObject;
}
