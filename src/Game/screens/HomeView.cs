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
    public const string DamageTemplate = "HomeViewDamage";

    public VirtualJoystick? _Joystick;
    public CanvasGroup? _PausePanel;
    public Text? _PauseMissionTxt;
    public FloatingText? _FloatingDamage;
    public Button? _BtnPause, _BtnLeave, _BtnResume, _BtnCharge, _BtnResetCharge, _BtnGoldBox;
    public RectTransform? _WarningBar;
    public Text? _WarningTxt;
    public ProgressBar? _PBProgress;
    public ProgressBarGrid? _PBTowers;
    public SceneObject? _Hint;
    public Text? _GoldsNum, _FlagsNum;
    public Text? _ResetChargeCountdown, _GoldBoxCountdown;
    public Image? _ResetChargeAdIcon, _GoldBoxAdIcon;
    public Timer? _Timer;

    private float chargeCountDown;
    private float goldboxCountDown;
    private Tween goldsTween, warningTween, hintTween;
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
        bus.Subscribe<MissionEnd>(this, (_, _) => { });
        bus.Subscribe<RivalChange>(this, (_, _) => UpdateRival());
        bus.Subscribe<OnActorAttacked>(this, (msg, _) => OnActorAttacked(msg));
        bus.Subscribe<OnPlayerRecovered>(this, (msg, _) => OnPlayerRecovered(msg));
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
        OnMissionStart();
    }

    public override void OnWindowClose()
    {
        _Timer?.SwitchOff();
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
        if (show) hintTween = Tween.To(() => 0f, _ => { }, 1f, HintSeconds).OnComplete(() => _Hint.SetActive(false));
    }

    // ---- Readouts ---------------------------------------------------------------------------

    private static SoundManager Sounds => SoundManager.Instance;

    private static MissionData? Mission => Singleton<MissionDataManager>.Instance.CurrentMission;

    private void OnMissionStart()
    {
        UpdateGold();
        UpdateFlags();
        UpdateRival();
    }

    private void OnGoldChange()
    {
        if (!goldsTween.IsActive() && _GoldsNum != null)
            goldsTween = _GoldsNum.Transform.DOPunchScale(new Vector3(0.1f), 0.1f, 1, 1).OnComplete(onGoldsPunched ??= () => goldsTween = default);
        UpdateGold();
    }

    public void UpdateGold()
    {
        if (_GoldsNum != null) _GoldsNum.Value = (Mission?.GoldsNum ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateFlags()
    {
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
        if (_FlagsNum != null) _FlagsNum.Value = flagsNum.ToString(4);
    }

    // The counter shows the running total at once: the flags reach it without a fly-in.
    private void OnCollectFlags(CollectFlags? msg)
    {
        if (msg == null) return;
        Sounds.PlayEffect(Effects.COLLECT);
        OnCollectUpdateFlags(msg.Delta);
    }

    public void UpdateRival()
    {
        var md = Mission;
        int blue = md?.BlueNum ?? 0, red = md?.RedNum ?? 0;
        if (_PBProgress != null) _PBProgress.FillAmount = (blue + 1f) / (blue + red + 1f);
        if (_PBTowers == null) return;
        _PBTowers.Slots = md?.Flags ?? 0;
        _PBTowers.Progress = md?.OccupiedFlags ?? 0;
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

    private void OnActorAttacked(OnActorAttacked msg) => PopAt(msg.WorldPos, damageTexts[msg.Damage]);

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
    private void PopAt(Vector3 world, string text)
    {
        if (_FloatingDamage == null) return;
        var screen = RectTransformUtility.WorldToScreenPoint(UIManager.Instance.GetCamera(UILayer.DEFAULT), world);
        _FloatingDamage.PopUp(text, new Vector3(screen.X - Screen.Width / 2f, screen.Y - Screen.Height / 2f, 0), isLocal: true);
    }

    // ---- Countdowns and buttons ---------------------------------------------------------------

    protected override void Update()
    {
        if (_BtnCharge == null || UIManager.Instance.Player is not { } commander) return;
        var show = IsChargeAvailable() && commander.HasArmiesAround;
        if (_BtnCharge.SceneObject.ActiveSelf != show) _BtnCharge.SceneObject.SetActive(show);
    }

    public void OnTimerUpdate(Timer timer)
    {
        chargeCountDown = CountDown(chargeCountDown, timer.DeltaTime, _ResetChargeCountdown, _ResetChargeAdIcon);
        goldboxCountDown = CountDown(goldboxCountDown, timer.DeltaTime, _GoldBoxCountdown, _GoldBoxAdIcon);
    }

    /// <summary>One tick of a countdown: its text reads minutes and seconds while it runs, "Ready" once it is done; the video mark shows while it runs.</summary>
    private static float CountDown(float left, float dt, Text? label, Image? adIcon)
    {
        if (left > 0) left = Math.Max(left - dt, 0);
        var running = left > 0;
        if (label != null) label.Value = running ? TimeUtils.FormatDurationMS(left) : Ready;
        if (adIcon != null && adIcon.SceneObject.ActiveSelf != running) adIcon.SceneObject.SetActive(running);
        return left;
    }

    private void RefreshCountdowns()
    {
        CountDown(chargeCountDown, 0, _ResetChargeCountdown, _ResetChargeAdIcon);
        CountDown(goldboxCountDown, 0, _GoldBoxCountdown, _GoldBoxAdIcon);
    }

    public void OnChargeBtnClick()
    {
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
            commander.CollectGolds(commander.PosTransform.Position, CommonDataCollection.GameChapter * 10 + 10);
    }

    private void PlayVideo(string placement, Action onReward) =>
        BattleScreenKit.PlayVideo(placement, () =>
        {
            onReward();
            RefreshCountdowns();
        });

    public bool IsPaused => _PausePanel is { Interactable: true };

    public void OnPauseBtnClick()
    {
        if (_PausePanel == null) return;
        UIManager.OpenCanvasGroup(_PausePanel);
        if (_PauseMissionTxt != null) _PauseMissionTxt.Value = MissionTitle();
        Singleton<MessageBus>.Instance.Publish<GamePause>(null);
    }

    public void OnResumeBtnClick()
    {
        if (_PausePanel != null) UIManager.CloseCanvasGroup(_PausePanel);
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
        Templates.Register<RectTransform>(ResourcePool.WINDOW_TEMPLATE_DIR + WindowID.HomeView, Build);
    }

    private static readonly Vector2 Top = new(0.5f, 1), TopLeft = new(0, 1), TopRight = new(1, 1), Right = new(1, 0.5f), Centre = new(0.5f, 0.5f);

    private static void Build(SceneObject root)
    {
        ((RectTransform)root.Transform).Stretch();
        var view = root.AddComponent<HomeView>();
        var t = root.Transform;

        view._Joystick = BuildJoystick(t);

        // The rival bar across the top, our share in blue, with the flag slots under it.
        view._PBProgress = BattleScreenKit.Bar(BattleScreenKit.Rect(t, "RivalBar", Top, new Vector2(300, 22), new Vector2(0, -38)), BattleScreenKit.Red, BattleScreenKit.Blue);
        view._PBTowers = BuildFlagSlots(t);

        view._GoldsNum = Counter(t, "Gold", TopLeft, new Vector2(16, -88), BattleScreenKit.Gold, TextAnchor.MiddleLeft);
        view._FlagsNum = Counter(t, "Flags", TopRight, new Vector2(-16, -88), BattleScreenKit.Blue, TextAnchor.MiddleRight);
        view._BtnPause = BattleScreenKit.RoundButton(t, "Pause", TopRight, 60, new Vector2(-44, -38), BattleScreenKit.Hex(0x24324A, 0.92f), "II", 26);

        // Round action buttons down the right edge, each with its countdown under it.
        view._BtnGoldBox = BattleScreenKit.RoundButton(t, "GoldBox", Right, 88, new Vector2(-60, 150), BattleScreenKit.Gold, "Gold", 24);
        view._GoldBoxCountdown = Under(view._BtnGoldBox, "GoldBoxCountdown");
        view._GoldBoxAdIcon = BattleScreenKit.VideoIcon(view._BtnGoldBox.Transform, TopRight, new Vector2(-6, -6));
        view._BtnResetCharge = BattleScreenKit.RoundButton(t, "ResetCharge", Right, 88, new Vector2(-60, 20), BattleScreenKit.Hex(0x24324A, 0.92f), "Charge", 22);
        view._ResetChargeCountdown = Under(view._BtnResetCharge, "ResetChargeCountdown");
        view._ResetChargeAdIcon = BattleScreenKit.VideoIcon(view._BtnResetCharge.Transform, TopRight, new Vector2(-6, -6));
        view._BtnCharge = BattleScreenKit.RoundButton(t, "Charge", Right, 88, new Vector2(-60, 20), BattleScreenKit.Go, "Charge!", 20);
        view._BtnCharge.SceneObject.SetActive(false);
        foreach (var (label, icon) in new[] { (view._GoldBoxCountdown, view._GoldBoxAdIcon), (view._ResetChargeCountdown, view._ResetChargeAdIcon) })
        {
            label.Value = Ready;
            icon.SceneObject.SetActive(false);
        }

        // The mission banner rests off screen until it sweeps across.
        view._WarningBar = BattleScreenKit.Rect(t, "WarningBar", new Vector2(0.5f, 0.72f), new Vector2(360, 84));
        BattleScreenKit.Picture(view._WarningBar, UiSprites.Panel, new Color(1, 1, 1, 1));
        view._WarningTxt = BattleScreenKit.Label(view._WarningBar, "WarningTxt", Centre, new Vector2(360, 84), Vector2.Zero, 42);
        view._WarningBar.AnchoredPosition = new Vector2(-Screen.Width * 2, 0);

        var hint = BattleScreenKit.Label(t, "Hint", new Vector2(0.5f, 0.3f), new Vector2(480, 90), Vector2.Zero, 26,
            value: "Drag below to move.\nDig gold, pay for flags!");
        view._Hint = hint.SceneObject;
        hint.SceneObject.SetActive(false);

        var damage = BattleScreenKit.Rect(t, "FloatingDamage", Centre, Vector2.Zero);
        var floating = damage.SceneObject.AddComponent<FloatingText>();
        floating._Template = Singleton<ResourcePool>.Instance.GetWindowItemItem(DamageTemplate);
        floating._Speed = new Vector3(0, 60, 0);
        floating._MaxParticles = 24;
        view._FloatingDamage = floating;

        BuildPausePanel(view, t);

        var timer = root.AddComponent<Timer>();
        timer._Interval = 1f;
        timer._RepeatCount = 0;
        timer._AutoDestory = false;
        view._Timer = timer;
    }

    private static Text Counter(Transform t, string name, Vector2 anchor, Vector2 offset, Color iconColour, TextAnchor alignment)
    {
        var left = alignment == TextAnchor.MiddleLeft;
        var plate = BattleScreenKit.Rect(t, name, anchor, new Vector2(170, 52), offset + new Vector2(left ? 85 : -85, 0));
        BattleScreenKit.Picture(plate, UiSprites.Pill, BattleScreenKit.Hex(0x24324A, 0.8f));
        BattleScreenKit.Picture(BattleScreenKit.Rect(plate, "Icon", new Vector2(left ? 0 : 1, 0.5f), new Vector2(40, 40), new Vector2(left ? 26 : -26, 0)), UiSprites.Disc, iconColour);
        return BattleScreenKit.Label(plate, name + "Num", Centre, new Vector2(110, 52), new Vector2(left ? 18 : -18, 0), 34, alignment, "0");
    }

    private static Text Under(Button button, string name) =>
        BattleScreenKit.Label(button.Transform, name, new Vector2(0.5f, 0), new Vector2(120, 30), new Vector2(0, -18), 22);

    /// <summary>Up to eight flag slots: a frame per flag of the mission, filled blue once taken.</summary>
    private static ProgressBarGrid BuildFlagSlots(Transform t)
    {
        // Between the two counters, under the rival bar.
        const int count = 8;
        const float step = 21;
        var row = BattleScreenKit.Rect(t, "FlagSlots", Top, new Vector2(step * count, 26), new Vector2(0, -88));
        var grid = row.SceneObject.AddComponent<ProgressBarGrid>();
        grid._Grids = new Transform?[count];
        grid._GridFillers = new Transform?[count];
        for (var i = 0; i < count; i++)
        {
            var frame = BattleScreenKit.Rect(row, $"Slot{i}", new Vector2(0.5f, 0.5f), new Vector2(19, 19), new Vector2((i - (count - 1) / 2f) * step, 0));
            BattleScreenKit.Picture(frame, UiSprites.Disc, BattleScreenKit.Hex(0x24324A, 0.9f));
            var filler = BattleScreenKit.Rect(frame, "Fill", Centre, new Vector2(12, 12));
            BattleScreenKit.Picture(filler, UiSprites.Disc, BattleScreenKit.Blue);
            grid._Grids[i] = frame;
            grid._GridFillers[i] = filler;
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
        var background = BattleScreenKit.Rect(area, "Background", Centre, new Vector2(220, 220));
        BattleScreenKit.Picture(background, UiSprites.Disc, new Color(1, 1, 1, 0.25f));
        var handle = BattleScreenKit.Rect(background, "Handle", Centre, new Vector2(96, 96));
        BattleScreenKit.Picture(handle, UiSprites.Disc, new Color(1, 1, 1, 0.7f));
        var stick = area.SceneObject.AddComponent<VirtualJoystick>();
        stick.Handle = handle;
        stick.Background = background;
        stick.Mode = JoystickMode.Dynamic;
        return stick;
    }

    private static void BuildPausePanel(HomeView view, Transform t)
    {
        var cover = BattleScreenKit.Fill(t, "PausePanel");
        BattleScreenKit.Picture(cover, null, BattleScreenKit.Shade, raycast: true);
        var group = cover.SceneObject.AddComponent<CanvasGroup>();
        UIManager.CloseCanvasGroup(group);
        view._PausePanel = group;
        var panel = BattleScreenKit.Rect(cover, "Panel", Centre, new Vector2(420, 380));
        BattleScreenKit.Panel(panel);
        BattleScreenKit.Label(panel, "Title", Top, new Vector2(420, 80), new Vector2(0, -56), 46, value: "Paused");
        view._PauseMissionTxt = BattleScreenKit.Label(panel, "PauseMissionTxt", Top, new Vector2(420, 40), new Vector2(0, -118), 26);
        view._BtnResume = BattleScreenKit.PillButton(panel, "Resume", Centre, new Vector2(300, 72), new Vector2(0, -20), BattleScreenKit.Go, "Resume");
        view._BtnLeave = BattleScreenKit.PillButton(panel, "Leave", Centre, new Vector2(300, 72), new Vector2(0, -112), BattleScreenKit.Grey, "Leave");
    }
}
