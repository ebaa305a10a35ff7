/*
 * Runs the game from the boot scene to the menu and, in some tests, through battles and back,
 * checking windows, counters and saved progress on the way. Tests usually write the player's
 * record first, boot through the base class, then tap or swipe and let the host run until a window
 * or transition has settled. Waits on a condition have a limit and are asserted, so a flow that
 * hangs fails there instead of at a later check. The record, data managers and analytics sink are
 * global state: the base class renews the services before and after each test, and the sink at the
 * end of the code turns progression events into lines a test can compare.
 */
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Modules.Localization;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens;

/// <summary>
/// The run from boot to the menu and on into a battle, on the headless engine with the real
/// windows, tables and mission files, driven by pointer taps at the buttons' places on screen.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class MenuFlowTests : MenuHostedTest
{
    /// <summary>
    /// Set in the constructor so that it is in place before any test boots.
    /// </summary>
    public MenuFlowTests() => CommonDataCollection.GuideStep = 2; // past the first-run guide, which has tests of its own

    [Fact]
    public void A_first_run_records_the_new_player_and_shows_the_menu_under_the_loading_bar_which_closes_for_good()
    {
        // Left-over counters for a player still marked as new: the boot must bring both back to 1,
        // which would not show if they started there.
        CommonDataCollection.GameLv = 4;
        CommonDataCollection.PlayerLv = 3;
        // Capturing starts before the boot, so the empty log at the end covers the whole run.
        using var log = Log.Capture();
        Boot();

        Assert.True(UI.IsOpenAtLayer(WindowID.LoadingView, UILayer.UI_TOP));
        Assert.False(CommonDataCollection.IsNewUser);
        Assert.Equal(CommonDataCollection.AppVersion, CommonDataCollection.InstallVersion);
        Assert.Equal((1, 1), (CommonDataCollection.GameLv, CommonDataCollection.PlayerLv));
        var loading = UI.GetOpenedWindowComponent<LoadingView>(WindowID.LoadingView)!;
        Assert.Contains(loading._Hint!.Value, LoadingView.hints.Select(k => k.ToLocalizedString("?")));
        Assert.False(UI.IsWindowOpened(WindowID.MenuView));

        Host.RunSeconds(0.25f);
        Assert.True(UI.IsOpenAtLayer(WindowID.MenuView, UILayer.OVERLAY));
        // About 1.5 seconds in, the bar is near half, which fits a fill of three seconds. The next
        // run passes that mark, and the window must then be gone.
        Host.RunSeconds(1.25f);
        Assert.InRange(loading._PB!.FillAmount, 0.45f, 0.55f);

        Host.RunSeconds(1.6f);
        Assert.False(UI.IsWindowLoaded(WindowID.LoadingView));
        Assert.True(loading.IsDestroyed);
        // Two more seconds and a search that includes inactive objects show that the loading
        // window is neither opened again nor left behind hidden.
        Host.RunSeconds(2f);
        Assert.Empty(SceneObject.FindObjectsOfType<LoadingView>(includeInactive: true));
        Assert.True(UI.IsOpenOnly(WindowID.MenuView));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_returning_player_keeps_the_counters()
    {
        // Marked as known, with an older install version and raised counters, so anything the
        // first-run path writes would show as a change.
        CommonDataCollection.IsNewUser = false;
        CommonDataCollection.InstallVersion = "0.9";
        CommonDataCollection.GameLv = 4;
        CommonDataCollection.PlayerLv = 3;
        BootToMenu();
        Assert.Equal(("0.9", 4, 3), (CommonDataCollection.InstallVersion, CommonDataCollection.GameLv, CommonDataCollection.PlayerLv));
    }

    [Fact]
    public void Start_under_the_clouds_lowers_the_mission_to_the_unlocked_one_and_the_battle_replaces_the_menu()
    {
        var menu = BootToMenu();
        // The chosen mission 3 lies beyond the unlocked mission 1, so starting must lower it to 1
        // before the battle loads.
        CommonDataCollection.GameLv = 3;
        CommonDataCollection.GameUnlockLv = 1;

        Host.Tap(menu._BtnStart!);
        Assert.True(UI.IsSceneObjectOpen(WindowID.CloudTransition));
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<BattleSession>() != null, 300));

        Assert.Equal(1, CommonDataCollection.GameLv);
        Assert.False(UI.IsWindowOpened(WindowID.MenuView));
        // The session object can exist before its mission does, so two frames pass before the
        // mission and commander are read.
        Host.Step(2);
        Assert.NotNull(Singleton<MissionDataManager>.Instance.CurrentMission);
        var commander = UI.Player!._ActorData;
        Assert.Equal(commander.Health, commander.RemainingHealth);
        Assert.True(Host.RunUntil(() => !UI.IsSceneObjectOpen(WindowID.CloudTransition), 300));
    }

    [Fact]
    public void The_side_tabs_stay_locked_for_a_new_commander_and_open_together_at_level_two()
    {
        var menu = BootToMenu();
        var snap = menu._TabMenu!._Container!;
        Assert.Equal(MenuView.ChapterTab, snap.CurrentPage);
        var lockIcon = MenuAtlas.Get(MenuAtlas.Lock);
        // The first and third icons belong to the side tabs; the chapter tab between them has no
        // lock to show.
        Assert.Equal([lockIcon, lockIcon], new[] { menu._OffIcons[0].Sprite, menu._OffIcons[2].Sprite });

        Host.Tap(menu._TabItems[MenuView.SkillsTab]);
        Host.RunSeconds(0.2f);
        Assert.Equal(MenuViewTabItem.LockedToast, ToastText());
        // A tap on a locked tab must leave the page where it is, unlike a swipe, which may reach
        // the locked page.
        Host.Tap(menu._TabItems[MenuView.TroopsTab]);
        Assert.Equal(MenuView.ChapterTab, snap.CurrentPage);

        var players = Singleton<PlayerDataManager>.Instance;
        // Grants exactly what level 1 needs, so the upgrade reaches level 2 and both side tabs
        // swap their locks for their own icons.
        players.AddExp(players.GetPlayerUpgradeExp(1), sendMsg: true);
        players.UpgradePlayerLv();
        Assert.Equal([MenuAtlas.Get(MenuAtlas.SkillsOff), MenuAtlas.Get(MenuAtlas.ResearchOff)], new[] { menu._OffIcons[0].Sprite, menu._OffIcons[2].Sprite });
        Host.Tap(menu._TabItems[MenuView.TroopsTab]);
        Assert.Equal(MenuView.TroopsTab, snap.CurrentPage);
        // The page index changes with the tap itself, while the tabs' on state is read after half
        // a second of running.
        Host.RunSeconds(0.5f);
        Assert.True(menu._TabItems[MenuView.TroopsTab]._IsOn);
        Assert.False(menu._TabItems[MenuView.ChapterTab]._IsOn);
    }

    [Fact]
    public void Swiping_the_pages_moves_the_tab_and_a_locked_page_shows_its_lock()
    {
        var menu = BootToMenu();
        var snap = menu._TabMenu!._Container!;

        // A drag of 250 to the right brings in the page on the left. It is still locked, so it
        // shows its lock in place of its content.
        Host.Swipe(new Vector2(150, 500), new Vector2(400, 500));
        Host.RunSeconds(0.4f);
        Assert.Equal(MenuView.SkillsTab, snap.CurrentPage);
        Assert.True(menu._TabItems[MenuView.SkillsTab]._IsOn);
        Assert.True(menu._SkillsPanel!._Lock!.ActiveSelf);
        Assert.False(menu._SkillsPanel._Content!.ActiveSelf);

        Host.Swipe(new Vector2(300, 500), new Vector2(270, 500)); // too short: springs back
        Host.RunSeconds(0.4f);
        Assert.Equal(MenuView.SkillsTab, snap.CurrentPage);
        Host.Swipe(new Vector2(400, 500), new Vector2(150, 500));
        Host.RunSeconds(0.4f);
        Assert.Equal(MenuView.ChapterTab, snap.CurrentPage);
        Assert.True(menu._TabItems[MenuView.ChapterTab]._IsOn);
        Assert.False(menu._TabItems[MenuView.SkillsTab]._IsOn);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)] // full bar, but no quick level-up until there is more than enough
    [InlineData(1, true)]
    public void The_quick_level_up_shows_only_past_the_levels_need(int offset, bool shown)
    {
        var menu = BootToMenu();
        var players = Singleton<PlayerDataManager>.Instance;
        // Level 1 needs 100 experience, as the fill shows: offset -1 gives 99/100 = 0.99, offset 0
        // gives 1, and offset 1 gives 101, which still reads as a full bar. Just the last case
        // shows the button.
        players.AddExp(players.GetPlayerUpgradeExp(1) + offset, sendMsg: true);
        Assert.Equal(offset >= 0 ? 1f : 0.99f, menu._PBExp!.FillAmount, 3);
        Assert.Equal(shown, menu._PlayerUpgradeBtn!.SceneObject.ActiveSelf);
        Assert.Equal("1", menu._PBExp.Label!.Value);
    }

    [Fact]
    public void The_quick_level_up_goes_to_the_skills_page_and_levels_the_commander_through_the_level_up_window()
    {
        var menu = BootToMenu();
        var players = Singleton<PlayerDataManager>.Instance;
        // One more than needed, because the button stays hidden at exactly the required amount.
        players.AddExp(players.GetPlayerUpgradeExp(1) + 1, sendMsg: true);

        Host.Tap(menu._PlayerUpgradeBtn!);
        // The level-up window is looked for after the tab change delay, with a margin of a tenth
        // of a second.
        Host.RunSeconds(TabMenu.ChangeDelay + 0.1f);
        // The level is still 1 while the window is open; the tap on its close button is what
        // brings it to 2. The one point left over is too little for the button to stay.
        Assert.Equal(1, CommonDataCollection.PlayerLv);
        Host.Tap(UI.GetOpenedWindowComponent<PlayerUpgradeView>(WindowID.PlayerUpgradeView)!._CloseBtn!);

        Assert.Equal(MenuView.SkillsTab, menu._TabMenu!._Container!.CurrentPage);
        Assert.Equal(2, CommonDataCollection.PlayerLv);
        Assert.Equal("2", menu._PBExp!.Label!.Value);
        Assert.False(menu._PlayerUpgradeBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_menu_shows_the_chapter_the_unlocked_mission_and_the_coins()
    {
        CommonDataCollection.GameChapter = 2;
        CommonDataCollection.GameUnlockLv = 6;
        var menu = BootToMenu();
        Assert.Equal("2. Desert Front", menu._ChapterTxt!.Value);
        Assert.Equal("Mission: 6/20", menu._MissionTxt!.Value);
        // Chapters count from 1 and the items from 0, so chapter 2 lights the item at index 1 and
        // no other.
        Assert.Equal([false, true, false, false], menu._ChapterItems.Select(i => i.SceneObject.ActiveSelf));

        Singleton<CurrencyDataManager>.Instance.CoinsChange(new BigNumber(12345), isDeduction: false, sendMsg: true);
        Assert.Equal("12.3K", menu._FlagsNum!.Value);
    }

    [Fact]
    public void The_test_panel_is_only_in_a_developers_build_or_with_the_dev_flag()
    {
        var menu = BootToMenu();
        Assert.Null(menu._GMView);
        Assert.Null(menu.GetComponentInChildren<Button>(includeInactive: true) is { } b && b.Name == "GM" ? b : null);
        // The handler is called directly, since there is no button to tap, and must not load the
        // window with the developer tools off.
        menu.OnGMViewClick();
        Assert.False(UI.IsWindowLoaded(WindowID.GMView));

        // A test build's settings turn it on for the menu built next, as --dev does.
        var settings = Path.Combine(AppContext.BaseDirectory, "Resources", "Config/BuildSettings.json");
        // The switched setting goes into the fixture's resources; the shipped file is read but not
        // changed.
        Fixture.Resources.Write("Config/BuildSettings.json", File.ReadAllText(settings).Replace("\"TestBuild\": false", "\"TestBuild\": true"));
        // Has to follow the write: settings already read would otherwise keep the old value.
        Modules.Config.BuildSettings.ResetForTests();
        Assert.True(DevTools.Enabled);
        // The open menu was built without the panel, so a second one is made from the template to
        // see the new setting take effect.
        var built = Templates.Instantiate(Resources.LoadTemplate(Modules.ResourcePool.ResourcePool.WINDOW_TEMPLATE_DIR + WindowID.MenuView)!).GetComponent<MenuView>()!;
        Assert.NotNull(built._GMView);
    }

    [Fact]
    public void The_fly_ins_land_in_their_counters_and_bring_them_up_to_date()
    {
        var menu = BootToMenu();
        // Writing the record directly does not refresh the menu, so the counter still shows 0
        // until the fly-ins bring it up to date.
        CommonDataCollection.Coins = new BigNumber(500);
        CommonDataCollection.PlayerExp = new BigNumber(50);
        Assert.Equal("0", menu._FlagsNum!.Value);

        menu.CollectFlags();
        menu.CollectExp();
        Assert.True(menu._CollectFlags!.IsPlaying && menu._CollectExp!.IsPlaying);
        Host.RunSeconds(menu._CollectFlags.TotalTime + 0.1f);

        Assert.False(menu._CollectFlags.IsPlaying || menu._CollectExp.IsPlaying);
        Assert.Equal("500", menu._FlagsNum.Value);
        // 50 of the 100 experience that level 1 needs fills half the bar.
        Assert.Equal(0.5f, menu._PBExp!.FillAmount, 3);
    }

    [Theory]
    [InlineData(AdFillMode.Always)]
    [InlineData(AdFillMode.Never)]
    public void A_revival_video_still_loading_or_playing_when_the_offer_runs_out_has_the_last_word(AdFillMode fill)
    {
        // Must come before the boot, replacing the ad network set up by the base constructor with
        // one that always or never has a video.
        ResetServices(fill);
        var menu = BootToMenu();
        Host.Tap(menu._BtnStart!);
        Assert.True(Host.RunUntil(() => UI.IsOpen(WindowID.HomeView) && !UI.IsSceneObjectOpen(WindowID.CloudTransition), 600));
        Host.RunSeconds(5); // the landing
        MissionFlow.FailMission();
        var offer = UI.GetOpenedWindowComponent<RevivalView>(WindowID.RevivalView)!;
        Host.RunSeconds(1);
        // Tapped one second into the offer, so the wait below takes that second off and ends half
        // a second past the offer's end.
        Host.Tap(offer._VideoBtn!);

        // Half a second after the offer ran out the video still plays, or is still being waited for.
        Host.RunSeconds(RevivalView.OfferSeconds - 1 + 0.5f);
        Assert.False(VideoLoadingManager.IsIdle());
        Assert.False(UI.IsOpen(WindowID.MissionCompleteView));
        Assert.True(Host.RunUntil(() => VideoLoadingManager.IsIdle() && !UI.IsOpen(WindowID.RevivalView), 1200));
        Host.Step(2);

        // Without a video the mission is lost and the result window opens; with one the player is
        // rewarded and no result window appears.
        Assert.Equal(fill == AdFillMode.Never, UI.IsOpen(WindowID.MissionCompleteView));
        Assert.Equal(fill == AdFillMode.Always, offer.IsRewarded);
    }

    // The commander's health carries from battle to battle: the driver must win all five on one bar.
    [Fact]
    public void A_group_of_five_won_through_the_stick_pays_its_result_on_the_claim_and_the_menu_moves_on_to_mission_six()
    {
        var menu = BootToMenu();
        var missions = Singleton<MissionDataManager>.Instance;
        var troops = Singleton<TroopsDataManager>.Instance;
        // Balances before the group, so the pay can be checked as a difference at the end.
        var (exp, coins) = (CommonDataCollection.PlayerExp, CommonDataCollection.Coins);
        var progression = new ProgressionLog();
        // Replaces the sink set by the base class so that the events can be compared; Dispose
        // installs a fresh one through ResetServices.
        Analytics.Sink = progression;

        Host.Tap(menu._BtnStart!);
        Assert.True(Host.RunUntil(() => UI.IsOpen(WindowID.HomeView) && !UI.IsSceneObjectOpen(WindowID.CloudTransition), 600));
        var battle = UI.GetOpenedWindowComponent<HomeView>(WindowID.HomeView);
        BigNumber groupExp = new(), groupFlags = new();
        for (var mission = 1; mission <= MissionProgress.GroupSize; mission++)
        {
            Assert.Equal(mission, CommonDataCollection.GameLv);
            Assert.Equal($"Mission_1_{mission}", missions.CurrentMission!.Mission);
            var report = new MissionDriver(Host.Input).Play(Host, 900);
            Assert.True(report.Won, report.ToString());
            // The expected pay is added up from the mission tables, independently of the gains the
            // running missions carry.
            groupExp += missions.GetExpByMission(1, mission);
            groupFlags += missions.GetFlagsByMission(1, mission);
            // The fifth mission ends the group with the result window, so there is no next mission
            // to wait for.
            if (mission == MissionProgress.GroupSize) break;

            // The next mission of the group comes under the clouds, on the same battle screen, with the gains carried.
            Assert.False(UI.IsWindowOpened(WindowID.MissionCompleteView));
            Assert.True(Host.RunUntil(() => CommonDataCollection.GameLv == mission + 1 && !UI.IsSceneObjectOpen(WindowID.CloudTransition), 600));
            Assert.Same(battle, UI.GetOpenedWindowComponent<HomeView>(WindowID.HomeView));
            Assert.Equal(groupExp.ToString(), missions.CurrentMission!.ExpNum.ToString());
            // Missions won within the group do not raise the unlocked mission; it moves to 6 after
            // the claim.
            Assert.Equal(1, CommonDataCollection.GameUnlockLv);
        }

        Assert.True(UI.IsOpenAtLayer(WindowID.MissionCompleteView, UILayer.OVERLAY_UPPER));
        var result = UI.GetOpenedWindowComponent<MissionCompleteView>(WindowID.MissionCompleteView)!;
        Assert.Equal(("End of Mission", "Mission 1-5"), (result._BannerTitle!.Value, result._Mission!.Value));
        // Ten lines in strict order, from Start 1-1 and Complete 1-1 to Complete 1-5, so a
        // missing, repeated or misplaced event fails.
        Assert.Equal(Enumerable.Range(1, 5).SelectMany(m => new[] { $"Start 1-{m}", $"Complete 1-{m}" }), progression.Lines);
        var medals = new Dictionary<int, long>(missions.CurrentMission!.Medals); // the last mission's only
        // Worked out before the claim changes the totals. Each troop's medals stop at its upgrade
        // need: holding 8 of 10 and earning 5 gives 10, not 13.
        var expected = medals.ToDictionary(m => m.Key, m => Math.Min(troops.GetTrainingData(m.Key).Medals + m.Value, troops.GetTrainingData(m.Key).UpgradeMedals));

        Host.RunSeconds(1); // the list pops in
        Host.Tap(result._ClaimBtn!);
        Assert.True(Host.RunUntil(() => UI.IsOpen(WindowID.MenuView) && !UI.IsSceneObjectOpen(WindowID.CloudTransition), 600));

        Assert.Equal((exp + groupExp).ToString(), CommonDataCollection.PlayerExp.ToString());
        Assert.Equal((coins + groupFlags).ToString(), CommonDataCollection.Coins.ToString());
        Assert.All(expected, m => Assert.Equal(m.Value, troops.GetTrainingData(m.Key).Medals));
        Assert.False(UI.IsWindowOpened(WindowID.HomeView) || UI.IsWindowOpened(WindowID.MissionCompleteView));
        Assert.Equal((6, 6), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
        // The menu reference from before the battles is read again, so the same window must have
        // been brought up to date.
        Assert.Equal("Mission: 6/20", menu._MissionTxt!.Value);
        Assert.True(menu._CollectFlags!.IsPlaying && menu._CollectExp!.IsPlaying); // out of the clouds, the pay flies in
        Host.RunSeconds(menu._CollectFlags.TotalTime + 0.1f);
        Assert.Equal(CommonDataCollection.Coins.ToString(4), menu._FlagsNum!.Value);
    }

    [Fact]
    public void The_campaign_complete_message_shows_once_on_the_menu_after_the_last_mission()
    {
        CommonDataCollection.GameChapter = MissionProgress.LastChapter;
        CommonDataCollection.GameLv = CommonDataCollection.GameUnlockLv = MissionProgress.MissionsPerChapter;
        // Wins the last mission of the last chapter before booting, so the menu finds the campaign
        // just completed when it opens.
        MissionProgress.AdvanceAfterResult(success: true);
        BootToMenu();

        var view = UI.GetOpenedWindowComponent<CampaignCompleteView>(WindowID.CampaignCompleteView);
        Assert.NotNull(view);
        Assert.True(UI.IsOpenAtLayer(WindowID.CampaignCompleteView, UILayer.OVERLAY_UPPER));
        Assert.Equal((4, 1), (CommonDataCollection.GameChapter, CommonDataCollection.GameLv));
        Host.Tap(view._BtnOk!);
        Host.RunSeconds(0.5f);
        Assert.False(UI.IsWindowOpened(WindowID.CampaignCompleteView));

        // Repeats the menu's opening step by hand; the message has been shown already and must not
        // return.
        UI.GetOpenedWindowComponent<MenuView>(WindowID.MenuView)!.OnWindowOpen(); // back on the menu later
        Assert.False(UI.IsWindowOpened(WindowID.CampaignCompleteView));
    }

    [Fact]
    public void In_chapter_two_the_map_colours_the_chapters_reached_and_greys_the_rest_and_back_closes_it()
    {
        CommonDataCollection.GameChapter = 2;
        var menu = BootToMenu();

        Host.Tap(menu._ChapterItems[1]);
        Assert.True(UI.IsOpenAtLayer(WindowID.MapView, UILayer.OVERLAY_UPPER));
        var map = UI.GetOpenedWindowComponent<MapView>(WindowID.MapView)!;
        // With 20 missions to a chapter, chapter 2 runs from 20 + 1 = 21 to 40.
        Assert.Equal("2. Desert Front (21-40)", map._ChapterNames[1].Value);
        Assert.Equal("chapter_2_desc".ToLocalizedString("?"), map._ChapterDescs[1].Value);
        var grey = map._ChapterItems.Select(i => i.SceneObject.GetComponent<Image>()!.Material == Material.GreyScaleUI);
        Assert.Equal([false, false, true, true], grey);
        var sparkling = map._ChapterParticles.Select(p => p.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal([true, true, false, false], sparkling);

        Host.RunSeconds(0.3f);
        // Chapter 4 has not been reached, so a tap on it must leave the current chapter at 2.
        Host.Tap(map._ChapterItems[3]);
        Assert.Equal(2, CommonDataCollection.GameChapter);
        Host.Tap(map._BtnBack!);
        Assert.False(UI.IsWindowOpened(WindowID.MapView));
        Assert.True(UI.IsWindowOpened(WindowID.MenuView));
    }
}

/// <summary>The progression events sent, as "status chapter-mission".</summary>
internal sealed class ProgressionLog : IAnalyticsSink
{
    /// <summary>
    /// Kept in order of arrival, so a test can compare the sequence as well as the content.
    /// </summary>
    public List<string> Lines { get; } = [];

    /// <summary>
    /// Skips events of other names and reads the first three fields by position, not by key: Start,
    /// 1 and 2 become "Start 1-2". Changing the field order of the event would change these lines.
    /// </summary>
    public void Send(AnalyticsEvent analyticsEvent)
    {
        if (analyticsEvent.Name != "progression") return;
        var f = analyticsEvent.Fields;
        Lines.Add($"{f[0].Value} {f[1].Value}-{f[2].Value}");
    }
}
