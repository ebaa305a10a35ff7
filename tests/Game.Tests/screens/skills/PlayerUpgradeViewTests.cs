/*
 * Plays a level-up from earned experience to payment, through the menu's own button and window.
 * OpenLevelUp brings the commander to the threshold and opens the window; each test then takes one
 * way out, the claim or the video, and compares level, skill points and coins with what the window
 * showed. The inherited set-up starts at level 2, and the skills page has to be open before
 * OpenLevelUp, because that call taps a button of the booted menu.
 */
using Data.DBCollection;
using Data.Manager;
using Engine;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens.Skills;

/// <summary>The commander's level-up window, opened by the menu's quick level-up: what it shows, what it pays, and only once.</summary>
[Collection(GlobalState.Name)]
public sealed class PlayerUpgradeViewTests : SkillsMenuTest
{
    private static PlayerDataManager Players => Singleton<PlayerDataManager>.Instance;

    private PlayerUpgradeView OpenLevelUp()
    {
        // The experience needed is read for the current level, so the helper works again after a
        // level-up; the extra 1 puts the total past the threshold.
        Players.AddExp(Players.GetPlayerUpgradeExp(CommonDataCollection.PlayerLv) + 1, sendMsg: true);
        Host.Tap(Menu._PlayerUpgradeBtn!);
        Assert.True(UI.IsOpenAtLayer(WindowID.PlayerUpgradeView, UILayer.OVERLAY_UPPER));
        return UI.GetOpenedWindowComponent<PlayerUpgradeView>(WindowID.PlayerUpgradeView)!;
    }

    [Fact]
    public void It_reveals_the_rewards_in_order_and_the_claim_pays_the_coins_it_shows_once()
    {
        CommonDataCollection.PlayerLv = 3;
        CommonDataCollection.RankPoints = 1;
        CommonDataCollection.Coins = new BigNumber(10);
        OpenSkillsPage();
        var view = OpenLevelUp();

        Assert.Equal(("4", "+1", "+200"), (view._Level!.Value, view._TextSP!.Value, view._TextFlags!.Value));
        // The array is in reveal order. The parts start hidden by a scale of 0, so the scale tells
        // how far the reveal has come.
        Component[] reveal = [view._IconSP!, view._TextSP, view._IconFlags!, view._TextFlags];
        Assert.All(reveal, c => Assert.Equal(0, c.Transform.LocalScale.X));
        // One step after the delay the first part is full size and the fourth has not begun; three
        // more steps finish the rest. The 0.05 covers frame rounding.
        Host.RunSeconds(PlayerUpgradeView.RevealDelay + PlayerUpgradeView.RevealStepSeconds + 0.05f);
        Assert.Equal(1, reveal[0].Transform.LocalScale.X, 3);
        Assert.Equal(0, reveal[3].Transform.LocalScale.X);
        Host.RunSeconds(3 * PlayerUpgradeView.RevealStepSeconds);
        Assert.All(reveal, c => Assert.Equal(1, c.Transform.LocalScale.X, 3));

        Host.Tap(view._CloseBtn!);
        // The window is gone and cannot be tapped, so the handlers are called directly: 10 + 200
        // coins must stay 210.
        view.OnCloseBtnClick();
        view.OnVideoBtnClick();

        Assert.False(UI.IsOpen(WindowID.PlayerUpgradeView));
        Assert.Equal((4, 2), (CommonDataCollection.PlayerLv, CommonDataCollection.RankPoints));
        Assert.Equal("210", CommonDataCollection.Coins.ToString());
        Assert.Equal("2", Panel._RemainingSP!.Value);
        Assert.True(Menu._CollectFlags!.IsPlaying);
    }

    [Fact]
    public void The_video_pays_the_level_up_with_one_more_skill_point_once_and_the_next_opening_pays_again()
    {
        CommonDataCollection.NoAds = true; // the video is granted at once
        OpenSkillsPage();
        var view = OpenLevelUp();
        Assert.Equal("+150", view._TextFlags!.Value);

        Host.Tap(view._VideoBtn!);
        // A late claim after the video must add nothing; a second payment would show in the 150
        // coins.
        view.OnCloseBtnClick();

        Assert.False(UI.IsOpen(WindowID.PlayerUpgradeView));
        Assert.Equal((3, 2), (CommonDataCollection.PlayerLv, CommonDataCollection.RankPoints));
        Assert.Equal("150", CommonDataCollection.Coins.ToString());

        // Opened again at the next level: it pays again, this time by the claim.
        view = OpenLevelUp();
        Assert.Equal(("4", "+200"), (view._Level!.Value, view._TextFlags!.Value));
        Host.Tap(view._CloseBtn!);
        // The claim adds one point (2 to 3) and 200 coins to the 150 already paid.
        Assert.Equal((4, 3, "350"), (CommonDataCollection.PlayerLv, CommonDataCollection.RankPoints, CommonDataCollection.Coins.ToString()));
    }
}
