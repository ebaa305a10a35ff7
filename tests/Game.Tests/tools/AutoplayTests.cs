/*
 * Boots straight into a chapter 1 battle, without the menu, to check that an autoplay carries a
 * win into the next mission and that rewarded videos come to an end there. The tests start with
 * BootIntoBattle, which returns once the mission is current and the commander is active. They then
 * drive the host frame by frame: RunUntil takes a limit in frames, written here as seconds times
 * 45, and RunSeconds takes seconds.
 */
using System.Numerics;
using Data.Manager;
using Engine;
using Game.Tests.Screens;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Tools;

/// <summary>The one-battle shortcut and its autoplay, on the real boot, battle screen and services.</summary>
[Collection(GlobalState.Name)]
public sealed class AutoplayTests : MenuHostedTest
{
    /// <summary>
    /// Null while no mission is current, so a wait on it keeps polling instead of throwing.
    /// </summary>
    private static string? MissionInPlay => Singleton<MissionDataManager>.Instance.CurrentMission?.Mission;

    private void BootIntoBattle(int mission)
    {
        BattleSession.SetMission(1, mission);
        BootScene.LoadIntoBattle();
        Assert.True(Host.RunUntil(() => MissionInPlay == $"Mission_1_{mission}" && UI.Player is { } p && p.SceneObject.ActiveInHierarchy, 600));
    }

    [Fact]
    public void Autoplay_wins_a_mission_and_carries_on_into_the_next_of_its_group()
    {
        BootIntoBattle(1);
        using var autoplay = new Autoplay(Host.Input, DriverPolicy.Expert);
        // Kept from 1-1 so that the later check can tell that 1-2 is played by a new driver.
        var first = autoplay.Driver;

        Assert.True(Host.RunUntil(() => MissionInPlay == "Mission_1_2", 900 * 45), "1-1 was not won");
        Assert.NotSame(first, autoplay.Driver);
        var commander = UI.Player!;
        Assert.True(Host.RunUntil(() => !UI.IsSceneObjectOpen(WindowID.CloudTransition) && commander.IsDroppable(), 600));
        Host.RunSeconds(6); // the landing
        // Measured only after the clouds and the landing, so the drop itself does not count as
        // driving.
        var landed = commander.Transform.Position;
        Assert.True(Host.RunUntil(() => Vector3.Distance(landed, commander.Transform.Position) > 4, 30 * 45),
            $"the driver stands idle in 1-2: {autoplay.Driver.Status(commander)}");
    }

    [Theory]
    [InlineData(AdFillMode.Always, true)]
    [InlineData(AdFillMode.Never, false)] // the loading times out instead of waiting for good
    public void The_shortcut_boots_the_ads_and_their_clock_so_a_rewarded_video_in_the_battle_ends(AdFillMode fill, bool rewarded)
    {
        // Comes before the boot, so the battle starts with the chosen fill mode.
        ResetServices(fill);
        BootIntoBattle(1);
        Assert.False(UI.IsWindowLoaded(WindowID.LoadingView));
        Assert.False(UI.IsWindowLoaded(WindowID.MenuView));
        Host.RunSeconds(1); // the first video loads

        // Null means neither callback has run yet, which keeps "no answer" apart from a refused
        // reward.
        bool? answer = null;
        VideoLoadingManager.PlayAds("test", ok => answer = ok, () => answer = false);
        // The limit adds the whole card, the longest loading wait and 2 s of slack, so it covers
        // both the filled and the unfilled case.
        Assert.True(Host.RunUntil(() => answer != null, (int)((SponsorCard.Seconds + VideoLoadingManager.MAX_LOADING_TIME + 2) * 45)),
            $"the video is still {VideoLoadingManager.Status}");

        Assert.Equal(rewarded, answer);
        Host.Step(2);
        Assert.False(VideoLoadingManager.IsWaitingShown);
        Assert.True(VideoLoadingManager.IsIdle());
    }

    [Fact]
    public void In_the_shortcut_the_revival_video_plays_and_revives()
    {
        BootIntoBattle(1);
        Host.RunSeconds(6); // landed, the first video loaded
        MissionFlow.FailMission();
        var offer = UI.GetOpenedWindowComponent<RevivalView>(WindowID.RevivalView)!;
        Host.Tap(offer._VideoBtn!);
        Host.RunSeconds(SponsorCard.Seconds + 9); // the video, the clouds and the landing

        Assert.True(offer.IsRewarded, $"the video is still {VideoLoadingManager.Status}");
        Assert.False(VideoLoadingManager.IsWaitingShown);
        Assert.False(UI.IsOpen(WindowID.RevivalView));
        Assert.False(UI.IsOpen(WindowID.MissionCompleteView));
        Assert.Equal("Mission_1_1", MissionInPlay);
        Assert.True(UI.Player!.IsDroppable());
    }
}
