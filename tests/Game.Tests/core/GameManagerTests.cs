/*
 * Checks how the boot object starts and serves the game: window and service order at boot, timer
 * ticks, screen settings, survival across scene loads, and saving on pause or quit. The tests
 * mostly go through LoadBootScene, which registers a scene, loads it and steps the headless host
 * until the boot object has had its first frame. Results are then read from process-wide state
 * such as StandInCalls, Screen and the singletons. That state outlives a test, so ResetServices
 * runs both before and after each one.
 */
using Modules.ResourcePool;
using Data.DBCollection;
using Engine;
using Microsoft.Extensions.Time.Testing;
using Modules.Config;
using Modules.Database;
using Modules.Database.Generics;
using Modules.Patterns;
using Modules.Utilities;
using Game.Tests.UI;
using Runtime;
using Timer = Modules.Utilities.Timer;

namespace Game.Tests.Core;

/// <summary>
/// These tests change statics shared by the whole process; xUnit runs the classes of one collection
/// one after another, so they can't disturb each other.
/// </summary>
[Collection(GlobalState.Name)]
public class GameManagerTests : HostedTest
{
    /// <summary>
    /// The base constructor has already made the host when this body runs, so services are reset on
    /// a fresh engine.
    /// </summary>
    public GameManagerTests() => ResetServices();

    public override void Dispose()
    {
        // The host goes down first, so the reset that follows also clears whatever its disposal
        // leaves in the services.
        base.Dispose();
        ResetServices();
        TimeUtils.Clock = TimeProvider.System;
    }

    private static void ResetServices()
    {
        StandInCalls.Clear();
        SocialSdk.ResetForTests();
        VideoLoadingManager.ResetForTests();
        Singleton<AdsManager>.ResetForTests();
        // Tests may swap this static factory, as the video clock test does, so the local network
        // is put back every time.
        AdsManager.NetworkFactory = () => new LocalAdNetwork();
        Singleton<AttributionHelper>.ResetForTests();
        Singleton<BaseJsonCollection<Storage.SETTINGS>>.ResetForTests();
        BuildSettings.ResetForTests();
    }

    /// <summary>Registers and loads a boot scene: the boot object with a timer ticking every <paramref name="interval"/> s.</summary>
    private GameManager LoadBootScene(float interval = 0.5f, int repeatCount = 0)
    {
        // Stays null until the scene's loader runs inside Host.Step; registering and loading alone
        // do not fill it.
        GameManager? boot = null;
        SceneManager.Register("Boot", _ =>
        {
            var obj = new SceneObject("Game");
            var timer = obj.AddComponent<Timer>();
            timer._Interval = interval;
            timer._RepeatCount = repeatCount;
            boot = obj.AddComponent<GameManager>();
            // The timer is wired before the boot object's first frame, which is when it is
            // expected to be there.
            boot._Timer = timer;
        });
        SceneManager.LoadScene("Boot");
        Host.Step(2); // the load at the end of one frame, the boot object's first frame in the next
        return boot!;
    }

    [Theory]
    [InlineData(false, new[] { "SocialSdk.Init()", "SocialSdk.ActivateApp()" })]
    [InlineData(true, new[] { "SocialSdk.ActivateApp()" })]
    public void BootOpensTheLoadingWindowBeforeStartingTheServicesInOrder(bool socialReady, string[] socialCalls)
    {
        StubWindow.Register(WindowID.LoadingView);
        if (socialReady) SocialSdk.Init(null);
        // Drops the Init call made just above, so with socialReady the list holds only what the
        // boot itself calls: ActivateApp, without a second Init.
        StandInCalls.Clear();
        // Starts from another orientation, so the Portrait check below can only pass if the boot
        // sets it.
        Screen.Orientation = ScreenOrientation.LandscapeLeft;

        var boot = LoadBootScene();

        var ads = Singleton<AdsManager>.Instance;
        string[] expected =
        [
            "LoadingView.OnWindowOpen",
            .. socialCalls,
            "AttributionSdk.Start()",
            $"AdNetwork.Initialize({ads.SdkKey})",
        ];
        // Compares the whole list, so a missing, extra or reordered call fails, not just a wrong
        // one.
        Assert.Equal(expected, StandInCalls.All);
        Assert.Equal(GameManager.StartMusicPitch, SoundManager.Instance.GetMusicPitch());
        Assert.Matches("^[A-Za-z0-9]{86}$", ads.SdkKey);
        Assert.Matches("^[0-9a-f]{16}$", ads.RewardedAds.AdUnitId);
        Assert.Matches("^[0-9a-f]{16}$", ads.InterstitialAds.AdUnitId);
        Assert.NotEqual(ads.RewardedAds.AdUnitId, ads.InterstitialAds.AdUnitId);

        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.Equal(2000, TweenManager.TweenerCapacity);
        Assert.Equal(2000, TweenManager.SequenceCapacity);
        Assert.True(boot._Timer!.Enabled);
        Assert.Same(boot, GameManager.Instance);
    }

    [Fact]
    public void TheGamesBootSceneStartsTheBootObjectItsTimerAndTheDispatcher()
    {
        Singleton<ResourcePool>.ResetForTests(); // the real windows, not a stand-in an earlier test loaded
        using var log = Log.Capture();
        BootScene.Load();
        Host.Step(2);
        Assert.Empty(log.Lines);

        Assert.True(GameManager.Instance._Timer!.Enabled);
        Assert.True(MainThreadDispatcher.Exists());
        Assert.NotNull(SceneObject.FindObjectOfType<LoadingView>()); // the game's own loading window

        var ran = false;
        var worker = new Thread(() => MainThreadDispatcher.Instance().Enqueue(() => ran = true));
        worker.Start();
        // Joining before the step guarantees that the action is queued when the frame runs;
        // without it the check could race the worker.
        worker.Join();
        Host.Step();
        Assert.True(ran);
    }

    [Fact]
    public void TheBootObjectKeepsItselfHiddenAndSetsTheScreen()
    {
        SceneManager.Register("Menu", _ => { });
        var boot = LoadBootScene();

        Assert.True(boot.SceneObject.HideFromHierarchy);
        Assert.True(Screen.NeverSleep);
        Assert.Equal(45, Application.TargetFrameRate);

        // A plain object would be destroyed with its scene; this one must end up in the persistent
        // scene instead.
        SceneManager.LoadScene("Menu");
        Host.Step();
        Assert.False(boot.IsDestroyed);
        Assert.Same(SceneManager.PersistentScene, boot.SceneObject.Scene);
    }

    [Fact]
    public void TimerTicksReachTheVideoClocks()
    {
        Time.FixedDeltaTime = 0.25f;
        Host.FrameSeconds = 0.25f;
        // The ad takes 100 s to load, far beyond the wait, so the failure must come from the video
        // clocks running out. It is set before the boot because booting initializes the network.
        AdsManager.NetworkFactory = () => new LocalAdNetwork(new AdFill(AdFillMode.Never)) { LoadDelaySeconds = 100 };
        LoadBootScene(interval: 0.5f);
        var failures = 0;
        VideoLoadingManager.PlayAds(AdUnitID.Video_LevelRevival, null, () => failures++);

        // With an interval of 0.5 s, one more tick after these 5 s must end the wait, and the
        // failure callback must run exactly once.
        Host.RunSeconds(5f); // at most 5 s of ticks: the wait is not over yet
        Assert.Equal(0, failures);
        Host.RunSeconds(0.5f);
        Assert.Equal(1, failures);
        Assert.True(VideoLoadingManager.IsIdle());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ACountedBootTimerIsReportedRatherThanLeftToStopTheVideoClocks(int repeatCount)
    {
        using var log = Log.Capture();
        // Zero means endless, so 1 and 3 are both finite counts: the boot must log the error and
        // leave the timer off.
        var boot = LoadBootScene(repeatCount: repeatCount);
        Assert.Contains(log.Errors, e => e.Contains("must repeat without end"));
        Assert.False(boot._Timer!.Enabled);
    }

    [Fact]
    public void PausingStampsTheOfflineTimeAtOnceAndResumingWritesNothing()
    {
        using var store = new SaveStoreScope();
        var clock = new FakeTimeProvider(DateTimeOffset.FromUnixTimeSeconds(1_700_000_000));
        TimeUtils.Clock = clock;
        // No scene is loaded and no frame is stepped, so the pause handler has to work on a boot
        // object without a timer.
        new SceneObject("Game").AddComponent<GameManager>();

        Application.NotifyPause(true);
        // The key is the runtime name of a generic type with one type parameter.
        var record = store.Store.TextsWritten("BaseJsonCollection`1");
        Assert.Equal(["{\"OfflineTimestamp\":1700000000}"], record);
        Assert.Equal(1_700_000_000, CommonDataCollection.OfflineTimestamp);

        clock.Advance(TimeSpan.FromMinutes(5));
        // The clock has moved on by now, so a write on resume would show up as a higher count.
        var writes = store.Store.Writes.Count;
        Application.NotifyPause(false);
        Assert.Equal(writes, store.Store.Writes.Count);

        Application.NotifyQuit();
        // Quitting stamps again: 1700000000 plus the 300 s advanced above, read from the last text
        // written.
        Assert.Equal("{\"OfflineTimestamp\":1700000300}", store.Store.TextsWritten("BaseJsonCollection`1")[^1]);
    }
}
