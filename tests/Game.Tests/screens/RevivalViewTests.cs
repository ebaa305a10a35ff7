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

    private static RevivalView Offer => UI.GetOpenedWindowComponent<RevivalView>(WindowID.RevivalView)!;

    [Fact]
    public void A_defeat_left_alone_times_out_into_the_failure_result_after_five_seconds()
    {
        MissionFlow.FailMission();
        Assert.True(UI.IsOpenAtLayer(WindowID.RevivalView, UILayer.OVERLAY_UPPER));
        Host.Step(1);
        Assert.Equal("5", Offer._Countdown!.Value);
        Assert.Equal("x10", Offer._GoldBarVideo!.Value);

        Host.RunSeconds(4.3f);
        Assert.Equal("1", Offer._Countdown.Value);
        Assert.False(UI.IsOpen(WindowID.MissionCompleteView));

        Host.RunSeconds(1f);
        Assert.False(UI.IsOpen(WindowID.RevivalView));
        var result = UI.GetOpenedWindowComponent<StubWindow>(WindowID.MissionCompleteView)!;
        Assert.True(UI.IsOpenAtLayer(WindowID.MissionCompleteView, UILayer.OVERLAY_UPPER));
        Assert.Equal((false, 1), (result.Success, result.Displays));
        Assert.Equal((2, 1), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
    }

    [Fact]
    public void The_video_replays_the_same_mission_from_the_landing_with_full_health_and_the_gift_only()
    {
        MissionFlow.LeaveMission();
        CommonDataCollection.GameLv = 3; // the group began at mission 1
        MissionFlow.EnterMission();
        Host.RunSeconds(5);
        Data.GoldsChange(7);
        var commander = UI.Player!;
        commander._ActorData.RemainingHealth = 1;
        CommonDataCollection.NoAds = true; // the video is granted at once

        MissionFlow.FailMission();
        var offer = Offer;
        Host.Tap(offer._VideoBtn!);
        Assert.True(offer.IsRewarded);
        Assert.False(UI.IsOpen(WindowID.RevivalView));
        Host.RunSeconds(9); // the clouds, the landing and the bars flying in

        var root = Assert.Single(SceneObject.FindObjectsOfType<MissionController>());
        Assert.Equal("Mission_1_3", root._Mission);
        Assert.Equal(commander._ActorData.Health, commander._ActorData.RemainingHealth);
        Assert.Equal(RevivalView.GiftBars, Data.CurrentMission!.GoldsNum);
        Assert.Equal((3, 1), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
        Assert.False(UI.IsOpen(WindowID.MissionCompleteView));

        offer.OnVideoBtnClick(); // a second press after it paid
        Host.RunSeconds(3);
        Assert.Same(root, Assert.Single(SceneObject.FindObjectsOfType<MissionController>()));
    }
}
