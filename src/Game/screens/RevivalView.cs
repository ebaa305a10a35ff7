using System.Globalization;
using System.Numerics;
using Data.DBCollection;
using Engine;
using Modules.Utilities;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>
/// The offer after every defeat: for five seconds a rewarded video restarts the same mission from
/// the landing with full health and a gift of bars (what the group had earned is dropped). When
/// the time runs out the defeat stands and the result window opens on the failure.
/// </summary>
public sealed class RevivalView : GUIWindow
{
    public const float OfferSeconds = 5f;

    public Button? _VideoBtn;
    public Text? _Countdown;
    public Text? _GoldBarVideo;
    public ProgressBar? _PBCountdown;
    public ProgressBarGrid? _RingCountdown;

    public const int RingBeads = 30;

    private float countdown = OfferSeconds;
    private bool isCountdownActive;
    private bool isRewarded;
    private bool bound;

    public float Countdown => countdown;
    public bool IsRewarded => isRewarded;

    /// <summary>The bars the revival brings: ten per chapter.</summary>
    public static int GiftBars => CommonDataCollection.GameChapter * 10;

    public override void OnWindowOpen()
    {
        if (!bound && _VideoBtn != null) UIManager.BindBtnEvent(_VideoBtn, OnVideoBtnClick);
        bound = true;
        countdown = OfferSeconds;
        isRewarded = false;
        UpdateUI();
        isCountdownActive = true;
    }

    public override void OnWindowClose() => isCountdownActive = false;

    // The countdown goes on while a video is being asked for; only the reward or the time-out stops it.
    protected override void Update()
    {
        if (!isCountdownActive) return;
        if (countdown > 0)
        {
            countdown = Math.Max(countdown - Time.DeltaTime, 0);
            UpdateUI();
        }
        else OnFail();
    }

    // Updated every frame of the countdown: the texts are made once.
    private static readonly NumberTexts SecondTexts = new("{0}");
    private static readonly NumberTexts GiftTexts = new("x{0}");

    public void UpdateUI()
    {
        if (_PBCountdown != null) _PBCountdown.FillAmount = countdown / OfferSeconds;
        if (_RingCountdown != null) _RingCountdown.Progress = (int)MathF.Ceiling(countdown / OfferSeconds * RingBeads);
        if (_Countdown != null) _Countdown.Value = SecondTexts[(long)MathF.Round(countdown, MidpointRounding.AwayFromZero)];
        if (_GoldBarVideo != null) _GoldBarVideo.Value = GiftTexts[GiftBars];
    }

    /// <summary>The defeat stands: the result window opens on the failure.</summary>
    public void OnFail()
    {
        isCountdownActive = false;
        var ui = UIManager.Instance;
        ui.CloseWindow(WindowID.RevivalView);
        ui.ShowMissionCompleteView(false);
    }

    public void OnVideoBtnClick()
    {
        if (isRewarded || !isCountdownActive) return;
        BattleScreenKit.PlayVideo(AdUnitID.Video_LevelRevival, Revive);
    }

    /// <summary>The same mission again from the landing, with nothing carried over, full health and the gift of bars.</summary>
    private void Revive()
    {
        if (isRewarded || !isCountdownActive) return;
        isCountdownActive = false;
        isRewarded = true;
        HomeView.ClearRunningMission();
        var ui = UIManager.Instance;
        ui.CloseWindow(WindowID.RevivalView);
        ui.DisplayTransition(onComplete: null, onInterval: () =>
        {
            MissionFlow.LeaveMission();
            MissionFlow.EnterMission();
            if (ui.Player is not { } commander) return;
            commander.RefillHP();
            commander.CollectGolds(commander.PosTransform.Position, GiftBars);
        });
    }

    // ---- Template -----------------------------------------------------------------------------

    public static void Register() =>
        Templates.Register<RectTransform>(ResourcePool.WINDOW_TEMPLATE_DIR + WindowID.RevivalView, Build);

    private static void Build(SceneObject root)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var cover = (RectTransform)root.Transform;
        cover.Stretch();
        BattleScreenKit.Picture(cover, null, BattleScreenKit.Shade, raycast: true);
        var view = root.AddComponent<RevivalView>();

        var panel = BattleScreenKit.Rect(cover, "Panel", centre, new Vector2(440, 560), new Vector2(0, 20));
        BattleScreenKit.Panel(panel);
        var ribbon = BattleScreenKit.Rect(panel, "Ribbon", new Vector2(0.5f, 1), new Vector2(360, 76), new Vector2(0, -4));
        BattleScreenKit.Picture(ribbon, UiSprites.Pill, BattleScreenKit.Red);
        BattleScreenKit.Label(ribbon, "Title", centre, new Vector2(360, 76), Vector2.Zero, 42, value: "Revive?");

        // A ring of beads empties over the five seconds; the seconds left in its middle.
        var ring = BattleScreenKit.Rect(panel, "CountdownRing", centre, new Vector2(200, 200), new Vector2(0, 70));
        BattleScreenKit.Picture(ring, UiSprites.Disc, BattleScreenKit.Hex(0x1A2436));
        var beads = ring.SceneObject.AddComponent<ProgressBarGrid>();
        beads._Grids = new Transform?[RingBeads];
        beads._GridFillers = new Transform?[RingBeads];
        for (var i = 0; i < RingBeads; i++)
        {
            // Clockwise from the top, as a clock's hand runs.
            var angle = MathF.PI / 2 - i * 2 * MathF.PI / RingBeads;
            var bead = BattleScreenKit.Rect(ring, $"Bead{i}", centre, new Vector2(14, 14), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 86);
            BattleScreenKit.Picture(bead, UiSprites.Disc, BattleScreenKit.Video);
            beads._Grids[i] = beads._GridFillers[i] = bead;
        }
        view._RingCountdown = beads;
        view._Countdown = BattleScreenKit.Label(ring, "Countdown", centre, new Vector2(160, 160), Vector2.Zero, 80);
        view._PBCountdown = BattleScreenKit.Bar(BattleScreenKit.Rect(panel, "PBCountdown", centre, new Vector2(300, 14), new Vector2(0, -146)), BattleScreenKit.Hex(0x1A2436), BattleScreenKit.Video);

        BattleScreenKit.Label(panel, "Offer", centre, new Vector2(400, 40), new Vector2(0, -52), 24, value: "Start this mission again with");
        var gift = BattleScreenKit.Rect(panel, "Gift", centre, new Vector2(160, 50), new Vector2(0, -98));
        BattleScreenKit.Picture(BattleScreenKit.Rect(gift, "Bar", new Vector2(0, 0.5f), new Vector2(44, 28), new Vector2(30, 0)), UiSprites.Pill, BattleScreenKit.Gold);
        view._GoldBarVideo = BattleScreenKit.Label(gift, "GoldBarVideo", centre, new Vector2(100, 50), new Vector2(28, 0), 34, TextAnchor.MiddleLeft);

        view._VideoBtn = BattleScreenKit.PillButton(panel, "VideoBtn", new Vector2(0.5f, 0), new Vector2(320, 84), new Vector2(0, 70), BattleScreenKit.Video, "   Revive", 32);
        BattleScreenKit.VideoIcon(view._VideoBtn.Transform, new Vector2(0, 0.5f), new Vector2(60, 0));
    }
}
