/*
 * Runs the static video manager and the ad classes over a local network whose fill and load delay
 * each test chooses. Start installs that network and sets up the ad units, Play makes a request
 * and records its outcome in the shared counters, and RunUntil steps frames and measures how long
 * a result takes. A request goes from idle to loading or playing and back to idle, ending in one
 * completion or one failure. Because the manager, the singletons and the analytics sink are
 * static, they are reset before and after every test.
 */
using Data.DBCollection;
using Engine;
using Modules.Database;
using Modules.Database.Generics;
using Modules.Patterns;
using Modules.Utilities;
using Runtime;

namespace Game.Tests.Services.Ads;

/// <summary>Ticks the video clocks every frame, as a fine-grained boot timer would.</summary>
public sealed class VideoClock : Component
{
    protected override void Update() => VideoLoadingManager.UpdateStatus(Time.DeltaTime);
}

/// <summary>
/// Keeps only events named "design" and takes their id from the first field, so the tests can
/// compare the ad events in the order they were sent.
/// </summary>
public sealed class RecordingSink : IAnalyticsSink
{
    public List<string> DesignIds { get; } = new();

    public void Send(AnalyticsEvent analyticsEvent)
    {
        // The list is locked while it grows, so that events sent from different threads cannot
        // disturb each other's additions.
        lock (DesignIds)
            if (analyticsEvent.Name == "design") DesignIds.Add((string)analyticsEvent.Fields[0].Value);
    }
}

[Collection(GlobalState.Name)]
public sealed class VideoLoadingManagerTests : HostedTest
{
    private const string RewardedUnit = "aaaaaaaaaaaaaaaa";
    private const string InterstitialUnit = "bbbbbbbbbbbbbbbb";

    private readonly SaveStoreScope store = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was in place
    /// before the test's own one replaces it.
    /// </summary>
    private readonly IAnalyticsSink previousSink = Runtime.Analytics.Sink;
    private readonly RecordingSink sink = new();
    /// <summary>
    /// Taken on the thread that builds the test and steps its frames; callbacks are compared with
    /// it to show that they came back from the network's thread.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private LocalAdNetwork network = null!;

    /// <summary>
    /// Written by the callbacks that Play passes on. A null grant means that no completion has come
    /// yet, as distinct from false for a video closed early.
    /// </summary>
    private int completions, failures;
    private bool? granted;
    private int completionThread;
    private long completionFrame;

    public VideoLoadingManagerTests()
    {
        Runtime.Analytics.Sink = sink;
        ResetAds();
        // Created after the reset, so the dispatcher and the clock work with this test's ad layer
        // and not with state left by another.
        new SceneObject("Dispatcher").AddComponent<MainThreadDispatcher>();
        new SceneObject("Clock").AddComponent<VideoClock>();
    }

    public override void Dispose()
    {
        base.Dispose();
        ResetAds();
        // Puts the default factory back, since the one set by Start would hand this test's network
        // to whichever test comes next.
        AdsManager.NetworkFactory = () => new LocalAdNetwork();
        Runtime.Analytics.Sink = previousSink;
        store.Dispose();
    }

    private static void ResetAds()
    {
        VideoLoadingManager.ResetForTests();
        Singleton<AdsManager>.ResetForTests();
        MainThreadDispatcher.ResetForTests();
        Singleton<BaseJsonCollection<Storage.SETTINGS>>.ResetForTests(); // the cached common record, NoAds with it
    }

    private AdsManager Ads => Singleton<AdsManager>.Instance;

    /// <summary>Boots the ad layer over a local network with <paramref name="fill"/> and lets it start.</summary>
    private void Start(AdFill fill, float loadDelay = LocalAdNetwork.DefaultLoadDelaySeconds)
    {
        // The factory returns this same instance, so a test can read its loads and change its fill
        // later. It has to be set before Initialize, which starts the network.
        network = new LocalAdNetwork(fill) { LoadDelaySeconds = loadDelay };
        AdsManager.NetworkFactory = () => network;
        Ads.Initialize("key");
        Ads.RewardedAds.InitializeRewardedAds(RewardedUnit);
        Ads.InterstitialAds.InitializeInterstitialAds(InterstitialUnit);
        // The network reports its start only after a frame has been stepped.
        Host.Step();
        Assert.True(network.IsStarted);
    }

    private void Play(string placement = AdUnitID.Video_LevelComplete) =>
        VideoLoadingManager.PlayAds(placement, result =>
        {
            completions++;
            granted = result;
            completionThread = Environment.CurrentManagedThreadId;
            completionFrame = Time.FrameCount;
        }, () => failures++);

    /// <summary>Steps frames until <paramref name="done"/>; the real seconds it took.</summary>
    private float RunUntil(Func<bool> done, float maxSeconds = 30)
    {
        // The condition is tested before a frame is stepped, so one that already holds returns at
        // once. Running past the limit fails the test and does not hang it.
        var start = Time.RealTimeSinceStart;
        while (!done())
        {
            Assert.True(Time.RealTimeSinceStart - start < maxSeconds, "timed out");
            Host.Step();
        }
        return Time.RealTimeSinceStart - start;
    }

    /// <summary>
    /// Interstitial loads land in the same list, so only those of the rewarded unit are counted.
    /// </summary>
    private int RewardedLoads => network.Loads.Count(l => l.Unit == RewardedUnit);

    /// <summary>
    /// With an ad loaded the first request plays at once; without one the load delay has not passed
    /// yet and it waits. Both busy states must turn away a second request.
    /// </summary>
    [Theory]
    [InlineData(true, VideoStatus.Playing)]
    [InlineData(false, VideoStatus.Loading)]
    public void ASecondRequestIsIgnoredButStillSendsItsEvent(bool adLoaded, VideoStatus busy)
    {
        Start(new AdFill(AdFillMode.Always));
        if (adLoaded) RunUntil(VideoLoadingManager.IsReady);

        Play(AdUnitID.Video_LevelComplete);
        Assert.Equal(busy, VideoLoadingManager.Status);
        var secondRan = 0;
        VideoLoadingManager.PlayAds(AdUnitID.Video_LevelRevival, _ => secondRan++, () => secondRan++);

        Assert.Equal(AdUnitID.Video_LevelComplete, VideoLoadingManager.ShowAdPlace);
        Assert.Equal(["AdUnit_Video:Video_LevelComplete", "AdUnit_Video:Video_LevelRevival"], sink.DesignIds);
        RunUntil(() => completions > 0);
        // A few frames more give a wrongly queued second request the time to call back.
        Host.Step(3);
        Assert.Equal(0, secondRan);
        // The card may be gone once the video has ended; the fallback lets that pass and checks
        // the placement only if a card is still up.
        Assert.Equal(AdUnitID.Video_LevelComplete, network.ShownCard?.Placement ?? AdUnitID.Video_LevelComplete);
    }

    [Fact]
    public void NoAdsGrantsAtOnceWithoutOverlayOrVideo()
    {
        CommonDataCollection.NoAds = true;
        Start(new AdFill(AdFillMode.Always));
        // The ad is ready before the request, so the missing card is due to NoAds and not to an
        // empty network.
        RunUntil(VideoLoadingManager.IsReady);

        Play();

        // No frame has been stepped since the request, so the grant must have come within the call
        // itself.
        Assert.Equal((1, true), (completions, granted));
        Assert.Equal(mainThread, completionThread);
        Assert.True(VideoLoadingManager.IsIdle());
        Assert.False(VideoLoadingManager.IsWaitingShown);
        Assert.Null(network.ShownCard);
        Assert.Equal(["AdUnit_Video:Video_LevelComplete"], sink.DesignIds);
    }

    [Fact]
    public void AWaitWithNoAdMakesFiveLoadAttemptsAndFailsOnceAfterFiveSeconds()
    {
        Start(new AdFill(AdFillMode.Never), loadDelay: 100); // no answer arrives during the wait
        using var log = Log.Capture();
        var loadsBefore = RewardedLoads;

        Play();
        Assert.Equal(VideoStatus.Loading, VideoLoadingManager.Status);
        Assert.True(VideoLoadingManager.IsWaitingShown);
        var waited = RunUntil(() => failures > 0);

        Assert.InRange(waited, 5f, 5.1f);
        // The wait tries about once a second. Loads made by Start are taken off, which leaves the
        // five attempts of the wait.
        Assert.Equal(5, RewardedLoads - loadsBefore);
        Assert.True(VideoLoadingManager.IsIdle());
        Assert.False(VideoLoadingManager.IsWaitingShown);
        Assert.Contains(log.Lines, l => l.Text.Contains("Video_LevelComplete") && l.Text.Contains("failed"));

        // Runs on after the failure to show that it is not reported again and that no completion
        // follows.
        Host.RunSeconds(3);
        Assert.Equal((1, 0), (failures, completions));
    }

    [Fact]
    public void AVideoArrivingDuringTheWaitIsShownAtTheNextRetryAndPaysOnTheMainThreadInALaterFrame()
    {
        Start(new AdFill(AdFillMode.AfterSeconds, 2));
        int rewardThread = 0;
        long rewardFrame = 0;
        // Notes the thread and frame in which the network itself reports the reward, for
        // comparison with those in which the game is told.
        network.Rewarded.RewardReceived += _ => (rewardThread, rewardFrame) = (Environment.CurrentManagedThreadId, Time.FrameCount);

        Play();
        RunUntil(VideoLoadingManager.IsReady);
        Assert.Equal(VideoStatus.Loading, VideoLoadingManager.Status);
        // A ready ad is not shown at once but at the next retry. Retries come a second apart, so
        // the gap can be nearly nothing but hardly more than one second.
        var untilShown = RunUntil(() => VideoLoadingManager.Status == VideoStatus.Playing, maxSeconds: 1.1f);
        Assert.InRange(untilShown, 0.01f, 1.05f);
        Assert.Equal(AdUnitID.Video_LevelComplete, network.ShownCard!.Placement);
        Assert.Equal("Reward in 5", network.ShownCard.Countdown!.Value);
        Assert.Equal((int)UILayer.UI_TOP, network.ShownCard.GetComponent<Canvas>()!.LayerIndex);

        var shown = RunUntil(() => completions > 0);
        Assert.InRange(shown, SponsorCard.Seconds, SponsorCard.Seconds + 0.1f);
        Assert.Equal((true, 0), (granted, failures));
        Assert.NotEqual(mainThread, rewardThread);
        Assert.Equal(mainThread, completionThread);
        // The reward is raised on another thread and handed to the dispatcher, so the game hears
        // of it in a later frame.
        Assert.True(completionFrame > rewardFrame);
        Assert.True(VideoLoadingManager.IsIdle());
        Assert.False(VideoLoadingManager.IsWaitingShown);

        // The wait that ended with a video counted about three seconds; the next one still gets five.
        // A retry still in flight has loaded one more; closing it uses it up, and no other arrives.
        network.Fill = new AdFill(AdFillMode.Never);
        network.LoadDelaySeconds = 100;
        Host.RunSeconds(1);
        Assert.True(VideoLoadingManager.IsReady());
        Play();
        network.ShownCard!.CloseButton!.OnClick.Invoke();
        Assert.False(VideoLoadingManager.IsReady());
        Play();
        // If the three seconds of the earlier wait had been carried over, this one would fail
        // after about two.
        Assert.InRange(RunUntil(() => failures > 0), 5f, 5.1f);
    }

    [Fact]
    public void AVideoClosedBeforeItsEndCompletesOnceWithoutTheRewardAndReturnsToIdle()
    {
        Start(new AdFill(AdFillMode.Always));
        RunUntil(VideoLoadingManager.IsReady);
        var loadsBefore = RewardedLoads;

        Play();
        var card = network.ShownCard!;
        // Two seconds is short of the five that the reward takes, so closing now must complete
        // with false. It counts as a completion, not as a failure.
        Host.RunSeconds(2);
        card.CloseButton!.OnClick.Invoke();
        RunUntil(() => completions > 0);

        Assert.True(card.IsDestroyed);
        Assert.Equal((1, false, 0), (completions, granted, failures));
        Assert.True(VideoLoadingManager.IsIdle());
        Assert.False(VideoLoadingManager.IsWaitingShown);
        Assert.Equal(loadsBefore + 1, RewardedLoads); // reloaded for the next request
        // Waits beyond the time at which the full video would have ended, so a reward still
        // pending would show up as a second completion.
        Host.RunSeconds(SponsorCard.Seconds + 1);
        Assert.Equal((1, 0), (completions, failures));
    }

    /// <summary>
    /// In this mode the load succeeds and only the display fails. The failure is reported within
    /// the call, as the counts are checked before any frame is stepped, and a fresh ad is requested
    /// straight away.
    /// </summary>
    [Fact]
    public void AVideoThatFailsToDisplayFailsOnceAndReturnsToIdle()
    {
        Start(new AdFill(AdFillMode.FailDisplay));
        RunUntil(VideoLoadingManager.IsReady);
        var loadsBefore = RewardedLoads;

        Play();

        Assert.Equal((0, 1), (completions, failures));
        Assert.True(VideoLoadingManager.IsIdle());
        Assert.False(VideoLoadingManager.IsWaitingShown);
        Assert.Equal(loadsBefore + 1, RewardedLoads);
        Host.RunSeconds(SponsorCard.Seconds + 1);
        Assert.Equal((0, 1), (completions, failures));
    }

    /// <summary>
    /// Callbacks that come at the wrong time must not move the state: a failure while idle reaches
    /// no one, and a completion while still loading neither pays nor ends the wait. Two frames let
    /// anything queued run first.
    /// </summary>
    [Fact]
    public void CompletionOutsidePlayingAndFailureWhileIdleDoNothing()
    {
        Start(new AdFill(AdFillMode.Never), loadDelay: 100);
        VideoLoadingManager.OnVideoFailure("late");
        Play();
        VideoLoadingManager.OnVideoComplete(true);
        Host.Step(2);

        Assert.Equal(VideoStatus.Loading, VideoLoadingManager.Status);
        Assert.Equal((0, 0), (completions, failures));
    }

    /// <summary>
    /// The delay is 2 to the power of the attempt, held at 64: attempt 5 gives 32, and attempts 6
    /// and 7 both give 64. Attempt 40 shows that a long run of failures stays at the limit.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(40, 64f)]
    public void RetryDelayDoublesUpTo64Seconds(int attempt, float seconds) =>
        Assert.Equal(seconds, BaseAds.RetryDelay(attempt));

    [Fact]
    public void FailedLoadsBackOffTo64SecondsAndOneSuccessResetsTheBackOff()
    {
        // Coarse frames get through the minutes of back-off in fewer steps. A retry can then come
        // up to a quarter second late, which the margin of 0.3 allows for.
        Host.FrameSeconds = 0.25f;
        const float delay = 0.5f;
        Start(new AdFill(AdFillMode.Never), delay);
        RunUntil(() => RewardedLoads == 8, maxSeconds: 300);

        var times = network.Loads.Where(l => l.Unit == RewardedUnit).Select(l => l.Time).ToList();
        float[] backOff = [2, 4, 8, 16, 32, 64, 64];
        // A gap holds the time the load takes to fail plus the back-off. The first lies between
        // 2.5 and 2.8 seconds, the last two between 64.5 and 64.8.
        for (var i = 0; i < backOff.Length; i++)
            Assert.InRange(times[i + 1] - times[i], delay + backOff[i], delay + backOff[i] + 0.3f);
        // Eight loads were made, but the eighth has not been answered yet, so only seven failures
        // are counted.
        Assert.Equal(7, Ads.RewardedAds.retryAttempt);

        network.Fill = new AdFill(AdFillMode.Always);
        RunUntil(VideoLoadingManager.IsReady, maxSeconds: 300);
        Assert.Equal(0, Ads.RewardedAds.retryAttempt);

        network.Fill = new AdFill(AdFillMode.Never);
        // The eighth load succeeded, so this is the ninth. It fails after half a second and the
        // tenth follows two seconds later; without the reset it would come after 64.
        Ads.RewardedAds.LoadRewardedAd();
        var failedAt = Time.RealTimeSinceStart;
        RunUntil(() => RewardedLoads == 10, maxSeconds: 10);
        Assert.InRange(Time.RealTimeSinceStart - failedAt, delay + 2, delay + 2 + 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InterstitialsAndBannersShowOnlyWithoutNoAds(bool noAds)
    {
        Start(new AdFill(AdFillMode.Always));
        var inter = Ads.InterstitialAds;
        RunUntil(inter.IsReady);
        CommonDataCollection.NoAds = noAds;
        var shown = new List<bool>();
        inter.SetListener(shown.Add, _ => shown.Add(false));
        var loadsBefore = network.Loads.Count;

        inter.ShowAds(AdUnitID.Inter_GlobalStatic);
        Ads.BannerAds.InitializeBannerAds("cccccccccccccccc").ShowBanner();

        Assert.Equal(noAds ? [] : ["AdUnit_Inter:Inter_GlobalStatic"], sink.DesignIds);
        Assert.Equal(noAds ? [] : [true], shown);
        // With NoAds the loaded ad was not used and is still ready. Otherwise it was spent, and
        // its replacement is still loading.
        Assert.Equal(noAds, inter.IsReady());
        Assert.Equal(noAds ? 0 : 1, network.Loads.Count - loadsBefore); // reloaded after its hide
        Assert.Equal(!noAds, network.IsBannerShown("cccccccccccccccc"));
        // Must hold in both cases: hiding a banner that was never shown is allowed too.
        Assert.False(network.IsBannerShown(Ads.BannerAds.HideBanner().AdUnitId));
    }

    [Theory]
    [InlineData("Always", AdFillMode.Always, 0f)]
    [InlineData("FailDisplay", AdFillMode.FailDisplay, 0f)]
    [InlineData("AfterSeconds:2.5", AdFillMode.AfterSeconds, 2.5f)]
    public void FillSettingsParse(string text, AdFillMode mode, float seconds) =>
        Assert.Equal(new AdFill(mode, seconds), AdFill.Parse(text));

    /// <summary>
    /// Covers an unknown name, a missing or negative time, a time given to a mode that takes none,
    /// and a bare number, which enum parsing would otherwise accept as a value. The message has to
    /// quote the refused text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Sometimes")]
    [InlineData("AfterSeconds")]
    [InlineData("AfterSeconds:-1")]
    [InlineData("Never:3")]
    [InlineData("7")]
    public void BadFillSettingsAreRefused(string text) =>
        Assert.Contains(text, Assert.Throws<FormatException>(() => AdFill.Parse(text)).Message);
}
