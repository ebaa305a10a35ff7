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

    /// <summary>How long past the offer a video's answer is waited for before the defeat stands anyway.</summary>
    public const float VideoAnswerSeconds = 60f;

    private float countdown = OfferSeconds;
    private bool isCountdownActive;
    private bool waitingForVideo;
    private float overtime;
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
        waitingForVideo = false;
        overtime = 0;
        UpdateUI();
        isCountdownActive = true;
    }

    public override void OnWindowClose() => isCountdownActive = false;

    // The countdown goes on while a video is being asked for, but the defeat waits for the video's
    // answer: a video still loading or playing when the time runs out can still revive. An answer
    // that never comes lets the defeat stand after a while.
    protected override void Update()
    {
        if (!isCountdownActive) return;
        if (countdown > 0)
        {
            countdown = Math.Max(countdown - Time.DeltaTime, 0);
            UpdateUI();
        }
        else if (!waitingForVideo || (overtime += Time.UnscaledDeltaTime) >= VideoAnswerSeconds) OnFail();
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

    public override Button? MainButton => _VideoBtn;

    // Esc is no way out of the offer: it runs out on its own in five seconds, and a player
    // reaching for pause must not throw the revival away.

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
        // Another video still being answered takes no new request, so nothing to wait for.
        if (isRewarded || !isCountdownActive || waitingForVideo || !VideoLoadingManager.IsIdle()) return;
        waitingForVideo = true;
        ScreenKit.PlayVideo(AdUnitID.Video_LevelRevival, Revive, () => waitingForVideo = false);
    }

    /// <summary>The same mission again from the landing, with nothing carried over, full health and the gift of bars.</summary>
    private void Revive()
    {
        waitingForVideo = false;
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
        var centre = ScreenKit.Centre;
        var cover = ScreenKit.Root(root);
        ScreenKit.Backdrop(cover, ScreenKit.Shade);
        var view = root.AddComponent<RevivalView>();

        var panel = ScreenKit.Panel(cover, "Panel", centre, new Vector2(0, 20), new Vector2(440, 560)).Transform;
        var ribbon = ScreenKit.Picture(panel, "Ribbon", ScreenKit.Top, new Vector2(0, -4), new Vector2(360, 76), UiSprites.Pill, Palette.Red).Transform;
        ScreenKit.Label(ribbon, "Title", centre, Vector2.Zero, new Vector2(360, 76), "Revive?", 42);

        // A ring of beads empties over the five seconds; the seconds left in its middle.
        var ring = ScreenKit.Picture(panel, "CountdownRing", centre, new Vector2(0, 70), new Vector2(200, 200), UiSprites.Disc, ScreenKit.Track).Transform;
        var beads = ring.SceneObject.AddComponent<ProgressBarGrid>();
        beads._Grids = new Transform?[RingBeads];
        beads._GridFillers = new Transform?[RingBeads];
        for (var i = 0; i < RingBeads; i++)
        {
            // Clockwise from the top, as a clock's hand runs.
            var angle = MathF.PI / 2 - i * 2 * MathF.PI / RingBeads;
            var bead = ScreenKit.Picture(ring, $"Bead{i}", centre, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 86, new Vector2(14, 14), UiSprites.Disc, ScreenKit.Video).Transform;
            beads._Grids[i] = beads._GridFillers[i] = bead;
        }
        view._RingCountdown = beads;
        view._Countdown = ScreenKit.Label(ring, "Countdown", centre, Vector2.Zero, new Vector2(160, 160), "", 80);
        view._PBCountdown = ScreenKit.Bar(panel, "PBCountdown", centre, new Vector2(0, -146), new Vector2(300, 14), ScreenKit.Track, ScreenKit.Video);

        ScreenKit.Label(panel, "Offer", centre, new Vector2(0, -52), new Vector2(400, 40), "Start this mission again with", 24);
        var gift = ScreenKit.Element(panel, "Gift", centre, new Vector2(0, -98), new Vector2(160, 50));
        ScreenKit.Picture(gift, "Bar", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(44, 28), UiSprites.Pill, Palette.Gold);
        view._GoldBarVideo = ScreenKit.Label(gift, "GoldBarVideo", centre, new Vector2(28, 0), new Vector2(100, 50), "", 34, alignment: TextAnchor.MiddleLeft);

        view._VideoBtn = ScreenKit.PillButton(panel, "VideoBtn", ScreenKit.Bottom, new Vector2(0, 70), new Vector2(320, 84), ScreenKit.Video, "   Revive", 32);
        ScreenKit.VideoIcon(view._VideoBtn.Transform, new Vector2(0, 0.5f), new Vector2(60, 0));
    }
}
