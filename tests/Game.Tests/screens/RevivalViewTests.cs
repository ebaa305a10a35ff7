/*
 * Fails a running mission and follows the revival offer to each of its ends: the countdown runs
 * out, the video pays and the mission is replayed, or the video never answers. The base class
 * supplies the battle and its host, and the result window is replaced by a stub that records what
 * it was shown. Waits are in game time driven by the host, so each one has to cover the clouds,
 * landing or countdown before the next check. The ad services are static, so Dispose puts them
 * back for later tests.
 */
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Game.Tests.Battle.Mission;
using Game.Tests.UI;
using Modules.Patterns;
using Modules.ResourcePool;
using Runtime;

namespace Game.Tests.Screens;

/// <summary>The offer after a defeat, over a shipped mission with the real battle objects.</summary>
[Collection(GlobalState.Name)]
public sealed class RevivalViewTests : BattleScreenTest
{
    public RevivalViewTests()
    {
        StubWindow.Register(WindowID.MissionCompleteView); // after the battle registered its own windows
        Host.RunSeconds(5); // the landing
    }

    public override void Dispose()
    {
        // The battle is taken down first and the ad statics are reset after it; the factory
        // outlives the test, and a silent network left in it would reach the next one.
        base.Dispose();
        VideoLoadingManager.ResetForTests();
        Singleton<AdsManager>.ResetForTests();
        AdsManager.NetworkFactory = () => new LocalAdNetwork();
    }

    /// <summary>
    /// Finds the window only while it is open, so a test that needs the view after it has closed
    /// must keep it in a local.
    /// </summary>
    private static RevivalView Offer => UI.GetOpenedWindowComponent<RevivalView>(WindowID.RevivalView)!;

    [Fact]
    public void A_defeat_left_alone_times_out_into_the_failure_result_after_five_seconds()
    {
        MissionFlow.FailMission();
        Assert.True(UI.IsOpenAtLayer(WindowID.RevivalView, UILayer.OVERLAY_UPPER));
        Host.Step(1);
        Assert.Equal("5", Offer._Countdown!.Value);
        Assert.Equal("x10", Offer._GoldBarVideo!.Value);

        // About 4.3 of the five seconds have passed, and the 0.7 left is shown rounded up as 1.
        // One more second brings the time to about 5.3, past the end.
        Host.RunSeconds(4.3f);
        Assert.Equal("1", Offer._Countdown.Value);
        Assert.False(UI.IsOpen(WindowID.MissionCompleteView));

        Host.RunSeconds(1f);
        Assert.False(UI.IsOpen(WindowID.RevivalView));
        var result = UI.GetOpenedWindowComponent<StubWindow>(WindowID.MissionCompleteView)!;
        Assert.True(UI.IsOpenAtLayer(WindowID.MissionCompleteView, UILayer.OVERLAY_UPPER));
        // Displays must be 1: the timeout may open the result only once.
        Assert.Equal((false, 1), (result.Success, result.Displays));
        Assert.Equal((2, 1), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
    }

    [Fact]
    public void The_video_replays_the_same_mission_from_the_landing_with_full_health_and_the_gift_only()
    {
        // The mission is left and entered again because the changed GameLv takes effect on entry.
        MissionFlow.LeaveMission();
        CommonDataCollection.GameLv = 3; // the group began at mission 1
        MissionFlow.EnterMission();
        Host.RunSeconds(5);
        // Seven bars and a single point of health are set so that the replay has something to
        // undo; untouched values would pass even if nothing were restored.
        Data.GoldsChange(7);
        var commander = UI.Player!;
        commander._ActorData.RemainingHealth = 1;
        CommonDataCollection.NoAds = true; // the video is granted at once

        MissionFlow.FailMission();
        // Kept because the tap closes the window, and the second press below still needs the view.
        var offer = Offer;
        Host.Tap(offer._VideoBtn!);
        Assert.True(offer.IsRewarded);
        Assert.False(UI.IsOpen(WindowID.RevivalView));
        Host.RunSeconds(9); // the clouds, the landing and the bars flying in

        // Single shows that the failed mission's root is gone and that the replay built just one.
        var root = Assert.Single(SceneObject.FindObjectsOfType<MissionController>());
        Assert.Equal("Mission_1_3", root._Mission);
        Assert.Equal(commander._ActorData.Health, commander._ActorData.RemainingHealth);
        Assert.Equal(RevivalView.GiftBars, Data.CurrentMission!.GoldsNum);
        Assert.Equal((3, 1), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
        Assert.False(UI.IsOpen(WindowID.MissionCompleteView));

        // Called directly, as the closed window can no longer be tapped. The same root three
        // seconds later shows that no second replay was started.
        offer.OnVideoBtnClick(); // a second press after it paid
        Host.RunSeconds(3);
        Assert.Same(root, Assert.Single(SceneObject.FindObjectsOfType<MissionController>()));
    }

    [Fact]
    public void A_commander_revived_after_falling_stands_up_again()
    {
        Host.RunSeconds(5);
        var commander = UI.Player!;
        // Looked up before the fall and used again after the revival, so the same transform must
        // be stood up.
        var pose = Pose(commander.Transform)!;
        CommonDataCollection.NoAds = true; // the video is granted at once
        // Ten times full health is far more than the commander has left, so one hit is enough.
        commander.OnAttacked(commander._ActorData.Health * 10);
        Host.RunSeconds(1);
        // The Y of the turned up vector is the cosine of the tilt: below 0.5 is more than 60
        // degrees over, and above 0.99, as checked after the revival, is within about 8 degrees of
        // upright.
        Assert.True(Vector3.Transform(Vector3.UnitY, pose.LocalRotation).Y < 0.5f); // it lies on the ground

        Host.Tap(Offer._VideoBtn!);
        Host.RunSeconds(9);

        Assert.False(commander.IsDead);
        Assert.True(Vector3.Transform(Vector3.UnitY, pose.LocalRotation).Y > 0.99f);
        Assert.True(pose.LocalPosition.Length() < 0.1f);
    }

    /// <summary>
    /// Searches depth first, the given transform included, and answers null when no object named
    /// "Pose" is below it.
    /// </summary>
    private static Transform? Pose(Transform t)
    {
        if (t.SceneObject.Name == "Pose") return t;
        for (var i = 0; i < t.ChildCount; i++)
            if (Pose(t.GetChild(i)) is { } found) return found;
        return null;
    }

    /// <summary>An ad network with a video always ready whose show never answers.</summary>
    private sealed class SilentNetwork : IAdNetwork
    {
        /// <summary>
        /// The empty accessors drop every subscriber, so initialization is never reported either.
        /// </summary>
        public event Action<AdSdkConfiguration>? Initialized { add { } remove { } }
        public AdUnitEvents Rewarded { get; } = new();
        public AdUnitEvents Interstitial { get; } = new();
        public void Initialize(string sdkKey, string? userId) { }
        public void LoadRewarded(string unit) { }
        public bool IsRewardedReady(string unit) => true;
        public void ShowRewarded(string unit, string placement) { }
        public void LoadInterstitial(string unit) { }
        public bool IsInterstitialReady(string unit) => false;
        public void ShowInterstitial(string unit, string placement) { }
        public void CreateBanner(string unit) { }
        public void ShowBanner(string unit) { }
        public void HideBanner(string unit) { }
    }

    [Fact]
    public void A_video_whose_answer_never_comes_lets_the_defeat_stand_after_a_while()
    {
        // A manager made earlier may already hold the local network, so it is dropped before the
        // factory is changed.
        VideoLoadingManager.ResetForTests();
        Singleton<AdsManager>.ResetForTests();
        AdsManager.NetworkFactory = () => new SilentNetwork();
        MissionFlow.FailMission();
        Host.Tap(Offer._VideoBtn!);
        // The countdown alone would have ended by now. The result is still closed because the
        // pending video holds it back, until VideoAnswerSeconds have gone by as well.
        Host.RunSeconds(RevivalView.OfferSeconds + 1);
        Assert.False(VideoLoadingManager.IsIdle());
        Assert.False(UI.IsOpen(WindowID.MissionCompleteView));

        Host.RunSeconds(RevivalView.VideoAnswerSeconds);
        Assert.True(UI.IsOpen(WindowID.MissionCompleteView));
        Assert.False(UI.IsOpen(WindowID.RevivalView));
    }
}
