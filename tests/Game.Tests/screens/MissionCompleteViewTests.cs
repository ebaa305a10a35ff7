/*
 * Takes the result window through a lost and a won mission, comparing what it lists with what the
 * player's record gains. Each test writes the mission's earnings with Earn, notes the record's
 * totals, opens the window and presses its buttons while Host runs the frames. The gains are
 * checked as differences from the noted totals, so the record's starting amounts do not matter.
 * Earn has to come before the window is shown, because the rewards are worked out from the current
 * mission's figures.
 */
using Data.DBCollection;
using Data.Manager;
using Engine;
using Game.Tests.UI;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens;

/// <summary>The result window over a running battle: the list, the claim, the wheel and the video on it.</summary>
[Collection(GlobalState.Name)]
public sealed class MissionCompleteViewTests : BattleScreenTest
{
    /// <summary>
    /// Claiming ends in the menu, so a stub takes that window's place and no real menu has to be
    /// built. It is registered before any test can claim.
    /// </summary>
    public MissionCompleteViewTests()
    {
        StubWindow.Register(WindowID.MenuView);
        Host.RunSeconds(5); // the landing
    }

    /// <summary>
    /// Looked up afresh on each read and usable only while the window is open. The tests keep it in
    /// a local because they go on reading it after a claim has closed it.
    /// </summary>
    private static MissionCompleteView Result => UI.GetOpenedWindowComponent<MissionCompleteView>(WindowID.MissionCompleteView)!;
    private static long Medals(int troopId) => Singleton<TroopsDataManager>.Instance.GetTrainingData(troopId).Medals;

    /// <summary>
    /// Overwrites the experience, the flags and this troop's medals instead of adding to them, so
    /// what the battle has earned so far cannot shift the expected sums. Data.CurrentMission must
    /// exist, and it still does after MissionFlow.LeaveMission, as the won case relies on.
    /// </summary>
    private static void Earn(long exp, long flags, int troopId, long medals)
    {
        var md = Data.CurrentMission!;
        md.ExpNum = new BigNumber(exp);
        md.FlagsNum = new BigNumber(flags);
        md.Medals[troopId] = medals;
    }

    /// <summary>
    /// Reads the amounts in child order, so the expected lists also fix the order of the items.
    /// Each child must carry a MissionRewardItem.
    /// </summary>
    private static List<string> Listed(Transform? row)
    {
        var shown = new List<string>();
        for (var i = 0; i < row!.ChildCount; i++) shown.Add(row.GetChild(i).SceneObject.GetComponent<MissionRewardItem>()!._RewardNum!.Value);
        return shown;
    }

    /// <summary>
    /// The first child may be something other than a sector, so any sector replaces such a start
    /// however low it stands. From then on only a higher sector wins. Position is in world space
    /// and so includes the wheel's turn, which a local position would not.
    /// </summary>
    private static string TopmostSector(Transform wheel)
    {
        Transform top = wheel.GetChild(0);
        for (var i = 0; i < wheel.ChildCount; i++)
        {
            var child = wheel.GetChild(i);
            if (child.Name.StartsWith("Sector", StringComparison.Ordinal) && (!top.Name.StartsWith("Sector", StringComparison.Ordinal) || child.Position.Y > top.Position.Y)) top = child;
        }
        return top.Name;
    }

    /// <summary>
    /// A loss pays a quarter of the earnings: 400 experience gives 100, 80 flags give 20 coins, and
    /// 10 medals give 2.5, of which the half is dropped. The same 2 is both listed and paid.
    /// </summary>
    [Fact]
    public void A_failure_lists_and_pays_a_quarter_and_goes_back_to_the_groups_first_mission()
    {
        Earn(400, 80, troopId: 3, medals: 10);
        var (exp, coins, medals) = (CommonDataCollection.PlayerExp, CommonDataCollection.Coins, Medals(3));

        UI.ShowMissionCompleteView(false);
        var result = Result;
        Assert.Equal(("Mission Failed", "Mission 1-2", MissionCompleteView.Fail), (result._BannerTitle!.Value, result._Mission!.Value, result.BadgeState));
        Assert.True(result._BGCover!.ActiveSelf);
        Assert.Same(MenuAtlas.Get(MissionCompleteView.BannerPurple), result._BannerBG!.Sprite);
        Assert.Equal(["x100", "x20"], Listed(result._RewardContainer));
        Assert.Equal(["x2"], Listed(result._RewardContainer2));
        var medal = result._RewardContainer2!.GetChild(0).SceneObject.GetComponent<MissionRewardItem>()!;
        var troopPicture = TroopSprites.Of(Singleton<AutoCsvReaderManager>.Instance.TroopsCSVAutoModelDic[3]);
        Assert.NotNull(troopPicture);
        Assert.Same(troopPicture, medal._ResourceSprite[2]!.SceneObject.GetComponent<Image>()!.Sprite); // the troop's own picture

        Host.Tap(result._ClaimBtn!); // there to press though not shown before a spin
        Host.RunSeconds(4);

        Assert.Equal((exp + 100).ToString(), CommonDataCollection.PlayerExp.ToString());
        Assert.Equal((coins + 20).ToString(), CommonDataCollection.Coins.ToString());
        Assert.Equal(medals + 2, Medals(3));
        Assert.False(UI.IsOpen(WindowID.MissionCompleteView));
        Assert.False(UI.IsOpen(WindowID.HomeView));
        Assert.True(UI.IsOpenAtLayer(WindowID.MenuView, UILayer.OVERLAY));
        Assert.Empty(SceneObject.FindObjectsOfType<MissionController>());
        // The lost mission was 1-2, and the record now stands at mission 1, where the group began.
        Assert.Equal((1, 1), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
        // Closing also empties the reward row, so a later display does not start with these items
        // still in it.
        Assert.Equal(0, result._RewardContainer!.ChildCount);
    }

    /// <summary>
    /// The sector is random, so the expected sums are built from the multiplier read back. With a
    /// four, 10 experience, 30 flags and 4 medals pay 40, 120 and 16; with a three they pay 30, 90
    /// and 12.
    /// </summary>
    [Fact]
    public void The_spin_lands_on_a_four_or_a_three_and_its_video_pays_that_many_times_once()
    {
        MissionFlow.LeaveMission(); // a won group's last mission is off the field before its result
        CommonDataCollection.GameLv = 10;
        CommonDataCollection.GameUnlockLv = 6;
        Earn(10, 30, troopId: 3, medals: 4); // too little experience for a level-up
        var (exp, coins, medals) = (CommonDataCollection.PlayerExp, CommonDataCollection.Coins, Medals(3));
        UI.ShowMissionCompleteView(true);
        var result = Result;
        Assert.Equal(("End of Mission", "LUCKY SPIN"), (result._BannerTitle!.Value, result._RollBtnInfo!.Value));
        Assert.False(result._BGCover!.ActiveSelf);
        Assert.Same(MenuAtlas.Get(MissionCompleteView.BannerRed), result._BannerBG!.Sprite);

        Host.Tap(result._RollBtn!);
        // A second press must not restart the wheel: the wait below covers one spin only, plus a
        // small margin.
        Host.Tap(result._RollBtn!); // while the wheel turns
        Host.RunSeconds(RollPanel.SpinSeconds + 0.2f);
        var sector = result._RollPanel!.LastSector;
        Assert.Equal($"Sector{sector}", TopmostSector(result._RollPanel._Wheel!)); // the sector under the pointer is the one paid
        Host.RunSeconds(RollPanel.RestSeconds);

        Assert.Contains(sector, RollPanel.validIndices);
        var multi = RollPanel.ticketMulti[sector];
        Assert.InRange(multi, 3, 4);
        Assert.Equal(multi, result.RewardMulti);
        Assert.Equal($"REWARD x{multi}", result._RollBtnInfo.Value);
        Assert.True(result._RollBtnIcon!.ActiveSelf);
        // The spin only sets the multiplier; nothing is paid until the video has been granted.
        Assert.False(result.IsRewarded);

        CommonDataCollection.NoAds = true; // the video is granted at once
        Host.Tap(result._RollBtn!);
        // The first tap has already paid, so neither the claim nor another video press may add to
        // the sums checked below.
        Host.Tap(result._ClaimBtn!);
        Host.Tap(result._RollBtn!);
        Host.RunSeconds(4);

        Assert.Equal((exp + new BigNumber(10) * multi).ToString(), CommonDataCollection.PlayerExp.ToString());
        Assert.Equal((coins + new BigNumber(30) * multi).ToString(), CommonDataCollection.Coins.ToString());
        Assert.Equal(medals + (long)(4 * multi), Medals(3));
        // Winning mission 10 moves both numbers to 11, so the unlocked one jumps from 6 to the
        // start of the next group.
        Assert.Equal((11, 11), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
        Assert.True(UI.IsOpenAtLayer(WindowID.MenuView, UILayer.OVERLAY));
    }
}
