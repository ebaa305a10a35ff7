using System.Globalization;
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Data.RuntimeData;
using Engine;
using Messages;
using Modules.Patterns;
using Modules.ResourcePool;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// The battle screen, open for as long as the player is in a battle: opening it lands the
/// commander in the mission in play, closing it ends the battle. Shows the gold carried, the flags
/// earned, the rival bar and the flag slots, hit and heal numbers and the mission banner, and
/// offers charge, the gold box and pause (resume or leave) besides the joystick.
/// </summary>
public sealed class HomeView : GUIWindow
{
    public const float ChargeCooldown = 180f;
    public const float GoldBoxCooldown = 300f;
    public const float HintSeconds = 6f;
    public const string Ready = "Ready";
    /// <summary>Under the dark charge button once its countdown is over: the charge waits for troops beside the commander.</summary>
    public const string NoTroops = "No troops";
    public const string DamageTemplate = "HomeViewDamage";
    public const string FlagIconTemplate = "HomeViewFlagIcon";

    /// <summary>The flags a taken flag earns fly to the counter split over this many icons.</summary>
    public const int FlagIcons = 10;

    public VirtualJoystick? _Joystick;
    public CanvasGroup? _PausePanel;
    public Text? _PauseMissionTxt;
    public FloatingText? _FloatingDamage;
    public Button? _BtnPause, _BtnLeave, _BtnResume, _BtnCharge, _BtnResetCharge, _BtnGoldBox, _BtnSettings;
    public RectTransform? _WarningBar;
    public Text? _WarningTxt;
    public ProgressBar? _PBProgress;
    public ProgressBarGrid? _PBTowers;
    public SceneObject? _Hint;
    public Text? _GoldsNum, _FlagsNum;
    public Text? _ResetChargeCountdown, _GoldBoxCountdown;
    public Image? _ResetChargeAdIcon, _GoldBoxAdIcon;
    public Collect2DAnim? _CollectFlags;
    public Timer? _Timer;

    private float chargeCountDown;
    private float goldboxCountDown;
    private Tween goldsTween, flagsTween, warningTween, hintTween;
    private Action? onGoldsPunched; // made once: gold changes every few frames in a battle
    private BigNumber flagsNum = new();
    private bool bound;

    public float ChargeCountDown => chargeCountDown;
    public float GoldBoxCountDown => goldboxCountDown;
    public bool IsChargeAvailable() => chargeCountDown <= 0;

    /// <summary>Binds the six buttons once; the template sets them after the window's component exists.</summary>
    private void BindButtons()
    {
        if (bound) return;
        bound = true;
        Bind(_BtnCharge, OnChargeBtnClick);
        Bind(_BtnResetCharge, OnResetChargeBtnClick);
        Bind(_BtnGoldBox, OnGoldBoxBtnClick);
        Bind(_BtnPause, OnPauseBtnClick);
        Bind(_BtnResume, OnResumeBtnClick);
        Bind(_BtnLeave, OnLeaveBtnClick);
        Bind(_BtnSettings, SettingView.Open);
    }

    private static void Bind(Button? button, Action onClick)
    {
        if (button != null) UIManager.BindBtnEvent(button, onClick);
    }

    public override void OnWindowOpen()
    {
        BindButtons();
        SetBirds(true);
        var bus = Singleton<MessageBus>.Instance;
        bus.Subscribe<GoldChange>(this, (_, _) => OnGoldChange());
        bus.Subscribe<FlagsChange>(this, (_, _) => UpdateFlags());
        bus.Subscribe<CollectFlags>(this, (msg, _) => OnCollectFlags(msg));
        bus.Subscribe<MissionChangeEffect>(this, (_, _) => ShowWarningBar());
        bus.Subscribe<MissionStart>(this, (_, _) => OnMissionStart());
        bus.Subscribe<MissionEnd>(this, (msg, _) => OnMissionEnd(msg));
        bus.Subscribe<RivalChange>(this, (_, _) => UpdateRival());
        bus.Subscribe<OnActorAttacked>(this, (msg, _) => OnActorAttacked(msg));
        bus.Subscribe<OnPlayerRecovered>(this, (msg, _) => OnPlayerRecovered(msg));
        SetStickOn(true); // left from the pause panel, the last battle switched it off
        if (_Joystick != null) bus.Publish(new MountJoyStick { JoyStick = _Joystick.Transform });

        var ui = UIManager.Instance;
        if (ui.GetCamera(UILayer.DEFAULT)?.Transform.Parent?.SceneObject.GetComponent<CameraControl>() is { } rig)
            ui.SetPlayerCamera(rig);
        if (MissionFlow.EnterMission() == null)
            Log.Error($"No battle: mission {MissionDataManager.MissionKey(CommonDataCollection.GameChapter, CommonDataCollection.GameLv)} has no root to load.");

        ShowWarningBar();
        ShowHint(CommonDataCollection.GameChapter == 1 && CommonDataCollection.GameUnlockLv <= 4);
        _Timer?.SwitchOn(_Timer._Interval, 0, OnTimerUpdate, null);
        var chapter = CommonDataCollection.GameChapter;
        if (chapter is >= 1 and <= 4) Sounds.PlayMusic((int)Musics.BGM_BATTLE_1 + chapter - 1);
        UpdateReadouts();
    }

    public override void OnWindowClose()
    {
        _Timer?.SwitchOff();
        _CollectFlags?.Clear();
        SetBirds(false);
        hintTween.Kill();
        var bus = Singleton<MessageBus>.Instance;
        bus.Unsubscribe<GoldChange>(this);
        bus.Unsubscribe<FlagsChange>(this);
        bus.Unsubscribe<CollectFlags>(this);
        bus.Unsubscribe<MissionChangeEffect>(this);
        bus.Unsubscribe<MissionStart>(this);
        bus.Unsubscribe<MissionEnd>(this);
        bus.Unsubscribe<RivalChange>(this);
        bus.Unsubscribe<OnActorAttacked>(this);
        bus.Unsubscribe<OnPlayerRecovered>(this);
    }

    protected override void OnDestroy()
    {
        goldsTween.Kill();
        flagsTween.Kill();
        warningTween.Kill();
        hintTween.Kill();
    }

    private static void SetBirds(bool on)
    {
        if (SceneObject.FindObjectOfType<ModelEffectController>() is { } birds) birds.SetBirdEffect(on);
    }

    private void ShowHint(bool show)
    {
        if (_Hint == null) return;
        _Hint.SetActive(show);
        hintTween.Kill();
        if (show) hintTween = Tween.Sequence().AppendInterval(HintSeconds).AppendCallback(() => _Hint.SetActive(false));
    }

    // ---- Readouts ---------------------------------------------------------------------------

    private static SoundManager Sounds => SoundManager.Instance;

    private static MissionData? Mission => Singleton<MissionDataManager>.Instance.CurrentMission;

    private void UpdateReadouts()
    {
        UpdateGold();
        UpdateFlags();
        UpdateRival();
    }

    private void OnMissionStart()
    {
        // A mission can end while paused (the commander and strike units keep going): the next starts unpaused.
        if (IsPaused) OnResumeBtnClick();
        // Every total the commander can carry is written now, not on the bar that first reaches it.
        GoldTexts.PrepareUpTo((long)Singleton<PlayerDataManager>.Instance.GetSkillsData(SkillIds.GoldCapacity).Effect1);
        UpdateReadouts();
        SendProgression(ProgressionStatus.Start);
    }

    private static void OnMissionEnd(MissionEnd? msg) =>
        SendProgression(msg is { Passed: true } ? ProgressionStatus.Complete : ProgressionStatus.Fail);

    /// <summary>The mission's progression event: chapter and mission as texts, the gold carried as its score.</summary>
    private static void SendProgression(ProgressionStatus status) =>
        Analytics.ProgressionEvent(status,
            CommonDataCollection.GameChapter.ToString(CultureInfo.InvariantCulture),
            CommonDataCollection.GameLv.ToString(CultureInfo.InvariantCulture),
            Mission?.GoldsNum ?? 0);

    private void OnGoldChange()
    {
        if (!goldsTween.IsActive() && _GoldsNum != null)
            goldsTween = _GoldsNum.Transform.DOPunchScale(new Vector3(0.1f), 0.1f, 1, 1).OnComplete(onGoldsPunched ??= () => goldsTween = default);
        UpdateGold();
    }

    public void UpdateGold()
    {
        if (_GoldsNum != null) _GoldsNum.Value = GoldTexts[Mission?.GoldsNum ?? 0];
    }

    // Every bar dug or paid changes the gold shown: each total's text is made once.
    private static readonly NumberTexts GoldTexts = new("{0}");

    /// <summary>
    /// Shows the record's flags. Icons still in flight carry shares the record already holds, so
    /// they are called back: landing afterwards they would count their shares twice.
    /// </summary>
    public void UpdateFlags()
    {
        _CollectFlags?.Clear();
        flagsNum = Mission?.FlagsNum ?? new BigNumber();
        ShowFlags();
    }

    /// <summary>The flags counter climbs by what one landing flag icon carries.</summary>
    public void OnCollectUpdateFlags(BigNumber delta)
    {
        flagsNum += delta;
        ShowFlags();
    }

    private void ShowFlags()
    {
        if (_FlagsNum != null) _FlagsNum.Value = flagsNum.ToCountString();
    }

    /// <summary>The flags a taken flag earned spring out where it stands on screen and fly into the counter, which climbs as they land.</summary>
    private void OnCollectFlags(CollectFlags? msg)
    {
        if (msg == null) return;
        Sounds.PlayEffect(Effects.COLLECT);
        if (_CollectFlags == null)
        {
            OnCollectUpdateFlags(msg.Delta);
            return;
        }
        var from = msg.ScreenPosition with { Z = 0 };
        _CollectFlags.CollectItemsAt(msg.Delta, new Vector2(from.X, from.Y), FlagIcons);
    }

    private void OnFlagIconLanded(object? share)
    {
        if (share is not BigNumber flags) return;
        OnCollectUpdateFlags(flags);
        // Shares are fractions of the reward; once the last icon is in, the counter reads the record's whole number.
        if (_CollectFlags is { IsPlaying: false })
        {
            flagsNum = Mission?.FlagsNum ?? flagsNum;
            ShowFlags();
        }
        if (!flagsTween.IsActive() && _FlagsNum != null)
            flagsTween = _FlagsNum.Transform.DOPunchScale(new Vector3(0.1f), 0.1f, 1, 1).OnComplete(() => flagsTween = default);
    }

    public void UpdateRival()
    {
        var md = Mission;
        int blue = md?.BlueNum ?? 0, red = md?.RedNum ?? 0;
        if (_PBProgress != null) _PBProgress.FillAmount = (blue + 1f) / (blue + red + 1f);
        if (_PBTowers == null) return;
        _PBTowers.Slots = md?.Flags ?? 0;
        _PBTowers.Progress = md?.OccupiedFlags ?? 0;
        CentreFlagSlots(_PBTowers);
    }

    private const float FlagSlotStep = 30, FlagSlotSize = 26;

    /// <summary>The mission's slots sit in the middle of their row, whatever their number.</summary>
    private static void CentreFlagSlots(ProgressBarGrid grid)
    {
        var shown = Math.Min(grid.Slots, grid._Grids.Length);
        for (var i = 0; i < shown; i++)
            if (grid._Grids[i] is RectTransform slot) slot.AnchoredPosition = new Vector2((i - (shown - 1) / 2f) * FlagSlotStep, 0);
    }

    /// <summary>The mission banner sweeps in from the left, pulses, and leaves to the right; a request while it shows is dropped.</summary>
    public void ShowWarningBar()
    {
        if (warningTween.IsActive() || _WarningBar == null) return;
        if (_WarningTxt != null) _WarningTxt.Value = MissionTitle();
        var width = _WarningBar.SizeDelta.X;
        var bar = _WarningBar;
        bar.LocalPosition = bar.LocalPosition with { X = -Screen.Width - width };
        bar.LocalScale = Vector3.One;
        warningTween = Tween.Sequence()
            .Append(bar.DOLocalMoveX(0, 1f).SetEase(Ease.InBack))
            .Append(bar.DOPunchScale(new Vector3(0.2f), 2f, 1, 1))
            .Append(bar.DOLocalMoveX(width + Screen.Width, 1f).SetEase(Ease.OutBack))
            .OnComplete(() => warningTween = default);
    }

    public bool IsWarningBarShown => warningTween.IsActive();

    public static string MissionTitle() => $"Mission {CommonDataCollection.GameChapter}-{CommonDataCollection.GameLv}";

    // ---- Hit and heal numbers -----------------------------------------------------------------

    private static readonly NumberTexts damageTexts = new("-{0}");

    // Hits come a few a second in a firefight: each number rises on the other side of the last,
    // so they do not pile up over the health bar's label.
    private void OnActorAttacked(OnActorAttacked msg)
    {
        damageSide = -damageSide;
        PopAt(msg.WorldPos, damageTexts[msg.Damage], damageSide * DamageSideOffset);
    }

    /// <summary>How far to each side of the hit point a damage number starts, in logical pixels.</summary>
    public const float DamageSideOffset = 34f;

    private float damageSide = 1;

    private void OnPlayerRecovered(OnPlayerRecovered? msg)
    {
        if (msg == null) return;
        var text = msg.BoostType switch
        {
            0 => $"<size=40><color=red>+{msg.BoostValue}</color></size>",
            1 => $"<size=40><color=#406DFF>+{msg.BoostValue}</color></size>",
            _ => "",
        };
        PopAt(msg.WorldPos, text);
    }

    /// <summary>Pops <paramref name="text"/> where <paramref name="world"/> shows on screen, placed from the screen's centre.</summary>
    private void PopAt(Vector3 world, string text, float sideways = 0)
    {
        if (_FloatingDamage == null) return;
        var screen = RectTransformUtility.WorldToScreenPoint(UIManager.Instance.GetCamera(UILayer.DEFAULT), world);
        _FloatingDamage.PopUp(text, new Vector3(screen.X - Screen.Width / 2f + sideways, screen.Y - Screen.Height / 2f, 0), isLocal: true);
    }

    // ---- Countdowns and buttons ---------------------------------------------------------------

    protected override void Update()
    {
        if (_BtnCharge == null || UIManager.Instance.Player is not { } commander) return;
        var show = IsChargeAvailable() && commander.HasArmiesAround;
        if (_BtnCharge.SceneObject.ActiveSelf == show) return;
        _BtnCharge.SceneObject.SetActive(show);
        // Only the charge's finished caption depends on the button showing; a running countdown stays as it is.
        if (chargeCountDown <= 0 && _ResetChargeCountdown != null) _ResetChargeCountdown.Value = ChargeDone;
    }

    /// <summary>What the charge's label says once its countdown is over: ready with troops around, else that it waits for them.</summary>
    private string ChargeDone => _BtnCharge is { SceneObject.ActiveSelf: true } ? Ready : NoTroops;

    public void OnTimerUpdate(Timer timer)
    {
        chargeCountDown = CountDown(chargeCountDown, timer.DeltaTime, _ResetChargeCountdown, _ResetChargeAdIcon, ChargeDone);
        goldboxCountDown = CountDown(goldboxCountDown, timer.DeltaTime, _GoldBoxCountdown, _GoldBoxAdIcon, Ready);
    }

    /// <summary>One tick of a countdown: its text reads minutes and seconds while it runs, <paramref name="done"/> once it is over; the video mark shows while it runs.</summary>
    private static float CountDown(float left, float dt, Text? label, Image? adIcon, string done)
    {
        if (left > 0) left = Math.Max(left - dt, 0);
        var running = left > 0;
        if (label != null) label.Value = running ? TimeUtils.FormatDurationMS(left) : done;
        if (adIcon != null && adIcon.SceneObject.ActiveSelf != running) adIcon.SceneObject.SetActive(running);
        return left;
    }

    private void RefreshCountdowns()
    {
        CountDown(chargeCountDown, 0, _ResetChargeCountdown, _ResetChargeAdIcon, ChargeDone);
        CountDown(goldboxCountDown, 0, _GoldBoxCountdown, _GoldBoxAdIcon, Ready);
    }

    public void OnChargeBtnClick()
    {
        if (!IsChargeAvailable()) return; // the button hides only on the next frame
        Sounds.PlayEffect(Effects.CHARGE);
        Sounds.PlayEffect(Effects.UPGRADE);
        chargeCountDown = ChargeCooldown;
        RefreshCountdowns();
        UIManager.Instance.Player?.Charge();
    }

    public void OnResetChargeBtnClick()
    {
        if (chargeCountDown <= 0) return;
        PlayVideo(AdUnitID.Video_BattleChargeReset, () => chargeCountDown = 0);
    }

    public void OnGoldBoxBtnClick()
    {
        if (goldboxCountDown > 0)
        {
            PlayVideo(AdUnitID.Video_BattleGoldBox, () => goldboxCountDown = 0);
            return;
        }
        goldboxCountDown = GoldBoxCooldown;
        RefreshCountdowns();
        Sounds.PlayEffect(Effects.BOX_CLAIM);
        if (UIManager.Instance.Player is { } commander)
            commander.CollectGolds(commander.PosTransform.Position, Player.GoldBoxBars(CommonDataCollection.GameChapter));
    }

    private void PlayVideo(string placement, Action onReward) =>
        ScreenKit.PlayVideo(placement, () =>
        {
            onReward();
            RefreshCountdowns();
        });

    public bool IsPaused => _PausePanel is { Interactable: true };

    /// <summary>
    /// Esc (and a pad's B or Start) opens and closes the pause panel while the battle is being
    /// fought and on screen: not once it is decided (the offer or the result covers it), under the
    /// clouds, nor while the screen is closing.
    /// </summary>
    public override void OnBack()
    {
        var ui = UIManager.Instance;
        if (MissionFlow.IsDecided || ui.IsSceneObjectOpen(WindowID.CloudTransition) || !ui.IsOpen(WindowID.HomeView)) return;
        if (IsPaused) OnResumeBtnClick();
        else OnPauseBtnClick();
    }

    /// <summary>Under the pause panel Enter resumes; in the fight the keys steer and press nothing.</summary>
    public override Button? MainButton => IsPaused ? _BtnResume : null;

    public override Transform FocusScope => IsPaused ? _PausePanel!.Transform : Transform;

    // Under the pause panel the stick takes neither the pointer nor the keys; what is held when
    // the panel closes counts from then on, never a key from before.
    private void SetStickOn(bool on)
    {
        if (_Joystick != null) _Joystick.Enabled = on;
    }

    public void OnPauseBtnClick()
    {
        if (_PausePanel == null) return;
        SetStickOn(false);
        UIManager.OpenCanvasGroup(_PausePanel);
        if (_PauseMissionTxt != null) _PauseMissionTxt.Value = MissionTitle();
        Singleton<MessageBus>.Instance.Publish<GamePause>(null);
    }

    public void OnResumeBtnClick()
    {
        if (_PausePanel != null) UIManager.CloseCanvasGroup(_PausePanel);
        SetStickOn(true);
        Singleton<MessageBus>.Instance.Publish<GameResume>(null);
    }

    /// <summary>Leaves the battle under the clouds: the mission's gains are dropped, nothing is paid and the mission counters stay.</summary>
    public void OnLeaveBtnClick()
    {
        if (_PausePanel != null) UIManager.CloseCanvasGroup(_PausePanel);
        var ui = UIManager.Instance;
        ui.DisplayTransition(onComplete: null, onInterval: () =>
        {
            ClearRunningMission();
            MissionFlow.LeaveMission();
            ui.CloseWindow(WindowID.HomeView);
            ui.OpenWindow(WindowID.MenuView, UILayer.OVERLAY);
        });
    }

    /// <summary>Drops what the running mission gathered (gold, flags, experience) and the bars on the commander's back.</summary>
    public static void ClearRunningMission()
    {
        var data = Singleton<MissionDataManager>.Instance;
        if (data.CurrentMission != null)
        {
            data.GoldsClear();
            data.FlagsClear();
            data.ExpClear();
        }
        UIManager.Instance.Player?.RemoveAllPiles();
    }

    // ---- Template -----------------------------------------------------------------------------

    public static void Register()
    {
        Templates.Register<RectTransform>(ResourcePool.WINDOW_ITEMS_TEMPLATE_DIR + DamageTemplate, root =>
        {
            var rect = (RectTransform)root.Transform;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(200, 50);
            var text = root.AddComponent<Text>();
            text.FontSize = 26;
            text.Bold = true;
            text.RichText = true;
            text.Alignment = TextAnchor.MiddleCenter;
            text.RaycastTarget = false;
            root.AddComponent<Outline>();
        });
        Templates.Register<RectTransform>(ResourcePool.WINDOW_ITEMS_TEMPLATE_DIR + FlagIconTemplate, root =>
        {
            var rect = (RectTransform)root.Transform;
            rect.SizeDelta = new Vector2(40, 40);
            FlagBadge(root.AddComponent<Image>());
            root.AddComponent<Collect2DAnimParticle>();
        });
        Templates.Register<RectTransform>(ResourcePool.WINDOW_TEMPLATE_DIR + WindowID.HomeView, Build);
    }

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Right = new(1, 0.5f);

    private static void Build(SceneObject root)
    {
        var t = ScreenKit.Root(root);
        var view = root.AddComponent<HomeView>();

        view._Joystick = BuildJoystick(t);

        // The rival bar across the top, our share in blue, with the flag slots under it.
        view._PBProgress = ScreenKit.Bar(t, "RivalBar", ScreenKit.Top, new Vector2(0, -38), new Vector2(300, 22), Palette.Red, Palette.Blue);
        view._PBTowers = BuildFlagSlots(t);

        view._GoldsNum = Counter(t, "Gold", TopLeft, new Vector2(16, -88), TextAnchor.MiddleLeft, out _).Label;
        var flags = Counter(t, "Flags", TopRight, new Vector2(-16, -88), TextAnchor.MiddleRight, out var flagIcon);
        FlagBadge(flagIcon);
        view._FlagsNum = flags.Label;
        view._BtnPause = ScreenKit.RoundButton(t, "Pause", TopRight, new Vector2(-44, -38), 60, Palette.PanelFill, "II", 26);

        // Round action buttons down the right edge, each with its countdown under it.
        view._BtnGoldBox = ScreenKit.RoundButton(t, "GoldBox", Right, new Vector2(-60, 150), 88, Palette.Gold, "Gold", 24);
        view._GoldBoxCountdown = Under(view._BtnGoldBox, "GoldBoxCountdown");
        view._GoldBoxAdIcon = ScreenKit.VideoIcon(view._BtnGoldBox.Transform, TopRight, new Vector2(-6, -6));
        view._BtnResetCharge = ScreenKit.RoundButton(t, "ResetCharge", Right, new Vector2(-60, 20), 88, Palette.PanelFill, "Charge", 19);
        view._ResetChargeCountdown = Under(view._BtnResetCharge, "ResetChargeCountdown");
        view._ResetChargeAdIcon = ScreenKit.VideoIcon(view._BtnResetCharge.Transform, TopRight, new Vector2(-6, -6));
        view._BtnCharge = ScreenKit.RoundButton(t, "Charge", Right, new Vector2(-60, 20), 88, Palette.Go, "Charge!", 18);
        OneLine(view._BtnResetCharge);
        OneLine(view._BtnCharge);
        view._BtnCharge.SceneObject.SetActive(false);
        foreach (var (label, icon) in new[] { (view._GoldBoxCountdown, view._GoldBoxAdIcon), (view._ResetChargeCountdown, view._ResetChargeAdIcon) })
        {
            label.Value = label == view._ResetChargeCountdown ? NoTroops : Ready;
            icon.SceneObject.SetActive(false);
        }

        // The field's overhead tags are not drawn under the panels and buttons.
        foreach (var cover in new Component[] { view._PBProgress, view._GoldsNum.Transform.Parent!, flags.Label.Transform.Parent!, view._BtnPause,
                     view._BtnGoldBox, view._GoldBoxCountdown, view._BtnResetCharge, view._ResetChargeCountdown, view._BtnCharge })
            WorldTagCover.Add(cover);
        foreach (var slot in view._PBTowers._Grids)
            if (slot != null) WorldTagCover.Add(slot);

        // The mission banner rests off screen until it sweeps across.
        // High enough to pass over the round buttons on the right edge.
        var banner = ScreenKit.Panel(t, "WarningBar", new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(360, 84));
        view._WarningBar = (RectTransform)banner.Transform;
        view._WarningTxt = ScreenKit.Label(view._WarningBar, "WarningTxt", ScreenKit.Centre, Vector2.Zero, new Vector2(360, 84), "", 42);
        view._WarningBar.AnchoredPosition = new Vector2(-Screen.Width * 2, 0);

        var hint = ScreenKit.Label(t, "Hint", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(480, 90), "Drag below to move.\nDig gold, pay for flags!", 26);
        view._Hint = hint.SceneObject;
        hint.SceneObject.SetActive(false);

        var damage = ScreenKit.Element(t, "FloatingDamage", ScreenKit.Centre, Vector2.Zero, Vector2.Zero);
        var floating = damage.SceneObject.AddComponent<FloatingText>();
        floating._Template = Singleton<ResourcePool>.Instance.GetWindowItemItem(DamageTemplate);
        floating._Speed = new Vector3(0, 60, 0);
        floating._MaxParticles = 24;
        view._FloatingDamage = floating;

        view._CollectFlags = BuildFlagsFlyIn(view, t, flagIcon.Transform);
        BuildPausePanel(view, t);

        var timer = root.AddComponent<Timer>();
        timer._Interval = 1f;
        timer._RepeatCount = 0;
        timer._AutoDestory = false;
        view._Timer = timer;
    }

    /// <summary>A counter plate: its icon at the outer end, the number beside it.</summary>
    private static (Text Label, Image Icon) Counter(Transform t, string name, Vector2 anchor, Vector2 offset, TextAnchor alignment, out Image icon)
    {
        var left = alignment == TextAnchor.MiddleLeft;
        var plate = ScreenKit.Picture(t, name, anchor, offset + new Vector2(left ? 85 : -85, 0), new Vector2(170, 52), UiSprites.Pill, Palette.PanelFill with { A = 0.8f }).Transform;
        icon = ScreenKit.Picture(plate, "Icon", new Vector2(left ? 0 : 1, 0.5f), new Vector2(left ? 26 : -26, 0), new Vector2(40, 40), UiSprites.Disc, Palette.Gold);
        return (ScreenKit.Label(plate, name + "Num", ScreenKit.Centre, new Vector2(left ? 18 : -18, 0), new Vector2(110, 52), "0", 34, alignment: alignment), icon);
    }

    /// <summary>Our flag: a white flag on a blue disc, on the flags counter, on each icon that flies into it and in each taken slot.</summary>
    private static void FlagBadge(Image disc, float diameter = 40)
    {
        disc.Sprite = UiSprites.Disc;
        disc.Color = Palette.Blue;
        disc.RaycastTarget = false;
        var flag = diameter * 0.7f;
        ScreenKit.Picture(disc.Transform, "Flag", ScreenKit.Centre, new Vector2(diameter / 40, 0), new Vector2(flag, flag), MenuAtlas.Get(MenuAtlas.Flag), Palette.White);
    }

    /// <summary>A button caption reads on one line, a little past the disc's edge if it must, instead of breaking mid-word.</summary>
    private static void OneLine(Button button)
    {
        if (button.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } caption) caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
    }

    /// <summary>The burst of flag icons: out from the taken flag, then into the flags counter, each carrying its share.</summary>
    private static Collect2DAnim BuildFlagsFlyIn(HomeView view, Transform t, Transform counterIcon)
    {
        var anim = ScreenKit.FlyIn(t, "CollectFlags", FlagIconTemplate, counterIcon);
        anim._UnitType = Collect2DUnitType.BigNumber;
        anim._EjectionBulkNum = FlagIcons;
        anim.OnItemAdded(view.OnFlagIconLanded);
        return anim;
    }

    private static Text Under(Button button, string name) =>
        ScreenKit.Label(button.Transform, name, ScreenKit.Bottom, new Vector2(0, -18), new Vector2(140, 30), "", 20);

    /// <summary>Up to eight flag slots: a frame per flag of the mission, filled blue once taken.</summary>
    private static ProgressBarGrid BuildFlagSlots(Transform t)
    {
        // Between the two counters, under the rival bar.
        const int count = 8;
        const float step = FlagSlotStep;
        var row = ScreenKit.Element(t, "FlagSlots", ScreenKit.Top, new Vector2(0, -88), new Vector2(step * count, FlagSlotSize));
        var grid = row.SceneObject.AddComponent<ProgressBarGrid>();
        grid._Grids = new Transform?[count];
        grid._GridFillers = new Transform?[count];
        for (var i = 0; i < count; i++)
        {
            // A flag still to take is a dark disc; a taken one shows our flag over it.
            var frame = ScreenKit.Picture(row, $"Slot{i}", ScreenKit.Centre, new Vector2((i - (count - 1) / 2f) * step, 0), new Vector2(FlagSlotSize, FlagSlotSize), UiSprites.Disc, Palette.PanelFill with { A = 0.9f }).Transform;
            var taken = ScreenKit.Picture(frame, "Fill", ScreenKit.Centre, Vector2.Zero, new Vector2(FlagSlotSize - 4, FlagSlotSize - 4), null, Palette.Blue);
            FlagBadge(taken, FlagSlotSize - 4);
            grid._Grids[i] = frame;
            grid._GridFillers[i] = taken.Transform;
        }
        grid.Slots = 0;
        grid.Progress = 0;
        return grid;
    }

    /// <summary>A dynamic stick over the lower half of the screen: the base shows where the finger goes down.</summary>
    private static VirtualJoystick BuildJoystick(Transform t)
    {
        var area = (RectTransform)SceneObject.Create<RectTransform>("JoyStick", t).Transform;
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = new Vector2(1, 0.5f);
        area.SizeDelta = Vector2.Zero;
        area.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        var background = (RectTransform)ScreenKit.Picture(area, "Background", ScreenKit.Centre, Vector2.Zero, new Vector2(220, 220), UiSprites.Disc, Palette.White with { A = 0.25f }).Transform;
        var handle = (RectTransform)ScreenKit.Picture(background, "Handle", ScreenKit.Centre, Vector2.Zero, new Vector2(96, 96), UiSprites.Disc, Palette.White with { A = 0.7f }).Transform;
        var stick = area.SceneObject.AddComponent<VirtualJoystick>();
        stick.Handle = handle;
        stick.Background = background;
        stick.Mode = JoystickMode.Dynamic;
        return stick;
    }

    private static void BuildPausePanel(HomeView view, Transform t)
    {
        var cover = ScreenKit.Fill(t, "PausePanel");
        ScreenKit.Backdrop(cover, ScreenKit.Shade);
        var group = cover.SceneObject.AddComponent<CanvasGroup>();
        UIManager.CloseCanvasGroup(group);
        view._PausePanel = group;
        var panel = ScreenKit.Panel(cover, "Panel", ScreenKit.Centre, Vector2.Zero, new Vector2(420, 470)).Transform;
        ScreenKit.Label(panel, "Title", ScreenKit.Top, new Vector2(0, -56), new Vector2(420, 80), "Paused", 46);
        view._PauseMissionTxt = ScreenKit.Label(panel, "PauseMissionTxt", ScreenKit.Top, new Vector2(0, -118), new Vector2(420, 40), "", 26);
        view._BtnResume = ScreenKit.PillButton(panel, "Resume", ScreenKit.Centre, new Vector2(0, 20), new Vector2(300, 72), Palette.Go, "Resume", 30);
        view._BtnSettings = ScreenKit.PillButton(panel, "Settings", ScreenKit.Centre, new Vector2(0, -70), new Vector2(300, 72), Palette.Blue, "Settings", 30);
        view._BtnLeave = ScreenKit.PillButton(panel, "Leave", ScreenKit.Centre, new Vector2(0, -160), new Vector2(300, 72), ScreenKit.Disabled, "Leave", 30);
    }
}
