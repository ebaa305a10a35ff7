/*
 * Follows a troop's training from collecting medals through the countdown to the claim, on the
 * page's tiles and in the training window. Two times run side by side: Host moves frames and
 * window timers, while Clock holds the wall time that training ends are measured by, and neither
 * moves the other. A test sets up records through the manager or Store, boots with BootToTroops,
 * opens a window with OpenTroop, and uses Wait to move both times. State reads the stored record,
 * so that a change on screen can be compared with what was kept.
 */
using Data.AutoCSV;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Microsoft.Extensions.Time.Testing;
using Modules.Patterns;
using Modules.Utilities;
using Runtime;

namespace Game.Tests.Screens.Troops;

/// <summary>
/// The troops page and the training window in the booted game, with the real tables and
/// windows, driven by taps at the buttons' places on screen; the wall clock is a fake that the
/// tests move along with the frames.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class TroopScreensTests : MenuHostedTest
{
    private const int Infantry = 1, Tank = 3;

    public TroopScreensTests()
    {
        // Must come before the boot. The video theory calls it again with its own fill mode, which
        // replaces this one.
        ResetServices(AdFillMode.Always);
        // A commander past level 1, so the troops tab is open.
        CommonDataCollection.IsNewUser = false;
        CommonDataCollection.PlayerLv = 2;
        CommonDataCollection.GuideStep = 2; // past the first-run guide, which would cover the menu
    }

    private static TroopsDataManager Troops => Singleton<TroopsDataManager>.Instance;
    /// <summary>
    /// The cast holds only while the fake clock is installed; with another provider it throws.
    /// </summary>
    private static FakeTimeProvider Clock => (FakeTimeProvider)TimeUtils.Clock;
    private static TroopUpgradeView? Window => UI.GetOpenedWindowComponent<TroopUpgradeView>(WindowID.TroopUpgradeView);

    /// <summary>
    /// Writes the record past the manager, for states that would take a whole training to reach.
    /// Only the health level is set from the argument; damage and range stay at 0.
    /// </summary>
    private static void Store(int troopId, int levels, long medals) =>
        TroopsDataCollection.Instance.Set(troopId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new TroopTrainingData(troopId) { HPLv = levels, Medals = medals });

    /// <summary>Boots past the loading window and turns to the troops page.</summary>
    private TroopsPanel BootToTroops()
    {
        var menu = BootToMenu();
        Host.Tap(menu._TabItems[MenuView.TroopsTab]);
        Host.RunSeconds(0.6f);
        return menu._TroopsPanel!;
    }

    private TroopUpgradeView OpenTroop(TroopsPanel panel, int troopId)
    {
        // Tiles stand in the order of AllTroops, so the id's place in that list is the tile's
        // index. An id that is not listed gives -1 and fails on the array.
        Host.Tap(panel._TroopItems[panel.AllTroops.ToList().IndexOf(troopId)]);
        Host.RunSeconds(0.4f); // the window turns on
        var window = Window!;
        Assert.Equal(troopId, window.TroopId);
        return window;
    }

    /// <summary>Moves the wall clock and lets the window's timer tick once.</summary>
    private void Wait(int seconds)
    {
        // The clock jumps first, then frames run just past one timer interval, so the tick already
        // reads the new time. The frames themselves take nothing off the countdown.
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Host.RunSeconds(TroopUpgradeViewLayout.TimerInterval + 0.05f);
    }

    /// <summary>
    /// These helpers depend on the order of the button's children: the video mark is first and the
    /// caption's holder second.
    /// </summary>
    private static string Caption(TroopUpgradeView w) => w._VideoBtn!.Transform.GetChild(1).SceneObject.GetComponentInChildren<Text>()!.Value;
    private static bool VideoMark(TroopUpgradeView w) => w._VideoBtn!.Transform.GetChild(0).SceneObject.ActiveSelf;
    private static bool Grey(TroopUpgradeView w) => w._VideoBtn!.SceneObject.GetComponent<Image>()!.Material == Material.GreyScaleUI;

    /// <summary>
    /// The order is health, damage, range, end time, medals. An end time of 0 means that no
    /// training is running.
    /// </summary>
    private static (int, int, int, long, long) State(int troopId)
    {
        var d = Troops.GetTrainingData(troopId);
        return (d.HPLv, d.DamageLv, d.RangeLv, d.Timestamp, d.Medals);
    }

    [Fact]
    public void The_page_shows_every_kind_in_the_tables_order_each_with_its_own_picture()
    {
        var panel = BootToTroops();
        var rows = new TroopsCSVAutoReader().TroopsList;

        Assert.Equal(rows.Select(r => r.troop_id), panel.AllTroops);
        Assert.Equal(rows.Count, panel._TroopItems.Length);
        Assert.Equal(rows.Select(r => r.name), panel._TroopItems.Select(t => t._Name!.Value));
        var pictures = panel._TroopItems.Select(t => t._Preview!.Sprite).ToList();
        Assert.All(pictures, Assert.NotNull);
        Assert.Equal(rows.Select(r => r.sprite[1]), pictures.Select(p => p!.Name));
        // Pixels are compared as text because arrays compare by reference; different names alone
        // would not prove different pictures.
        Assert.Equal(pictures.Count, pictures.Select(p => Convert.ToBase64String(p!.Pixels!)).Distinct().Count());
        Assert.All(panel._TroopItems, t => Assert.False(t._HintDot!.ActiveSelf || t._UpgradeDot!.ActiveSelf));
    }

    [Fact]
    public void The_marks_follow_the_training_from_full_medals_to_claimable_to_claimed()
    {
        var panel = BootToTroops();
        var tank = panel._TroopItems[panel.AllTroops.ToList().IndexOf(Tank)];
        // Reads the dots afresh at each call: first the mark for a training to claim, then the one
        // for enough medals to train.
        bool[] Marks() => [tank._HintDot!.ActiveSelf, tank._UpgradeDot!.ActiveSelf];

        Troops.AddMedals(Tank, 100);
        Assert.Equal([false, true], Marks());
        Troops.StartTraining(Tank);
        // The 100 medals are still held during the training, but the upgrade mark goes out as soon
        // as it starts.
        Assert.Equal([false, false], Marks());

        // A first training lasts 30 seconds, so 29 leaves it one second short.
        Clock.Advance(TimeSpan.FromSeconds(29));
        Host.Step();
        Assert.Equal([false, false], Marks());
        Clock.Advance(TimeSpan.FromSeconds(1)); // the end changes no record: the page sees it on the clock
        Host.Step();
        Assert.Equal([true, false], Marks());
        Troops.ClaimTraining(Tank);
        Assert.Equal([false, false], Marks());
    }

    [Fact]
    public void A_tap_flaps_the_tile_and_opens_a_fresh_kinds_window_collecting_medals()
    {
        var panel = BootToTroops();
        var tile = panel._TroopItems[0];
        Host.Tap(tile);
        Assert.True(tile.IsPlaying);
        Host.RunSeconds(0.1f);
        // A tenth of a second in, the wing is turned away from rest; at half a second the flap is
        // over and it is back at 0.
        Assert.NotEqual(0f, tile._LeftWing!.LocalEulerAngles.Z, 1);
        Host.RunSeconds(0.4f);
        Assert.False(tile.IsPlaying);
        Assert.Equal(0f, tile._LeftWing.LocalEulerAngles.Z, 2);

        Assert.True(UI.IsOpenAtLayer(WindowID.TroopUpgradeView, UILayer.OVERLAY_UPPER));
        var w = Window!;
        Assert.Equal(("Infantry", Infantry), (w._Name!.Value, w.TroopId));
        Assert.Equal(TroopSprites.Get(TroopSprites.Infantry), w._Preview!.Sprite);
        // hp_train 10, damage_train 2, range_train 1: bonuses from level 0 to 1.
        Assert.Equal("+10 → <color=#18D396>20</color>", w._InfoHP!.Value);
        Assert.Equal("+2 → <color=#18D396>4</color>", w._InfoDamage!.Value);
        Assert.Equal("+1 → <color=#18D396>2</color>", w._InfoShootRange!.Value);
        Assert.Equal("00h 00m 30s", w._InfoCountdown!.Value);
        Assert.Equal("Medals Required: 0/100", w._InfoExpTxt!.Value);
        Assert.Equal((TroopUpgradeView.Train, true, false), (Caption(w), Grey(w), VideoMark(w)));
        Assert.Equal((true, false, false), (w._InfoExpTxt.SceneObject.ActiveSelf, w._InfoCDTxt1!.SceneObject.ActiveSelf, w._InfoCDTxt2!.SceneObject.ActiveSelf));

        Host.Tap(w._CloseBtn!);
        Assert.False(UI.IsWindowOpened(WindowID.TroopUpgradeView));
    }

    [Fact]
    public void Short_of_medals_the_bar_shows_the_share_and_train_is_refused_silently()
    {
        Store(Tank, levels: 1, medals: 150); // L = 2: 200 medals, 60 seconds
        var panel = BootToTroops();
        var w = OpenTroop(panel, Tank);

        Assert.Equal("Medals Required: 150/200", w._InfoExpTxt!.Value);
        Assert.Equal("00h 01m 00s", w._InfoCountdown!.Value);
        // While medals are collected the bar uses its delta part: 150 of 200 is 0.75, and the main
        // fill stays 0.
        Assert.Equal((0f, 0.75f), (w._PBCountdown!.FillAmount, w._PBCountdown.DeltaFillAmount));
        Assert.True(Grey(w));

        using var log = Log.Capture();
        // The grey button still takes the tap, so the refusal has to show in the unchanged record,
        // with no toast and no log line.
        Host.Tap(w._VideoBtn!);
        Host.RunSeconds(0.5f);
        Assert.Equal((1, 0, 0, 0L, 150L), State(Tank));
        Assert.Equal(TroopUpgradeView.Train, Caption(w));
        Assert.False(UI.IsSceneObjectOpen(WindowID.Toast));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_training_counts_down_turns_to_claim_on_the_next_tick_and_the_claim_raises_the_next_need()
    {
        Troops.AddMedals(Infantry, 100);
        var panel = BootToTroops();
        var w = OpenTroop(panel, Infantry);
        Assert.False(Grey(w));
        // Taken before the tap; the fake clock stands still between the two, so the end is exactly
        // 30 seconds later.
        var start = TimeUtils.GetCurrentUTCSeconds();

        Host.Tap(w._VideoBtn!);
        // Starting keeps the 100 medals in the record. They are taken at the claim below.
        Assert.Equal((0, 0, 0, start + 30, 100L), State(Infantry));
        Assert.Equal((TroopUpgradeView.GetItNow, false, true), (Caption(w), Grey(w), VideoMark(w)));
        Assert.Equal(("00:00:30", 1f, 0f), (w._InfoCDTxt2!.Value, w._PBCountdown!.FillAmount, w._PBCountdown.DeltaFillAmount));
        Assert.Equal((false, true, true), (w._InfoExpTxt!.SceneObject.ActiveSelf, w._InfoCDTxt1!.SceneObject.ActiveSelf, w._InfoCDTxt2.SceneObject.ActiveSelf));

        Wait(12);
        Assert.Equal("00:00:18", w._InfoCDTxt2.Value);
        // The fill is the share of time left: 18 of 30 seconds is 0.6.
        Assert.Equal(0.6f, w._PBCountdown.FillAmount, 3);
        // 12 + 17 makes 29 seconds, the last one before the caption changes.
        Wait(17);
        Assert.Equal(("00:00:01", TroopUpgradeView.GetItNow), (w._InfoCDTxt2.Value, Caption(w)));
        Wait(1);
        Assert.Equal((TroopUpgradeView.Finished, TroopUpgradeView.Claim, false), (w._InfoCDTxt2.Value, Caption(w), VideoMark(w)));
        // A finished training shows a full bar, although the share of time left would be 0.
        Assert.Equal(1f, w._PBCountdown.FillAmount);

        Host.Tap(w._VideoBtn!);
        Assert.Equal((1, 1, 1, 0L, 0L), State(Infantry));
        Assert.Equal((TroopUpgradeView.Train, true), (Caption(w), Grey(w)));
        // The need fits 100 medals and 30 seconds times L, where L is 1 plus the three levels.
        // After the claim L is 1 + 1 + 1 + 1 = 4, giving 400 medals and 2 minutes; one health
        // level alone gives L = 2.
        Assert.Equal("Medals Required: 0/400", w._InfoExpTxt.Value);
        Assert.Equal("00h 02m 00s", w._InfoCountdown!.Value);
        Assert.Equal("+20 → <color=#18D396>30</color>", w._InfoHP!.Value);
    }

    [Fact]
    public void The_timer_stops_with_the_window_and_the_window_reads_the_clock_again_when_reopened()
    {
        Troops.AddMedals(Infantry, 100);
        Troops.StartTraining(Infantry);
        var panel = BootToTroops();
        var w = OpenTroop(panel, Infantry);
        Assert.True(w._Timer!.Enabled);

        Host.Tap(w._CloseBtn!);
        Assert.False(w._Timer.Enabled);
        Clock.Advance(TimeSpan.FromSeconds(10));
        Host.RunSeconds(2);
        // Ten seconds have passed on the clock, but the closed window's text stays as it was
        // because its timer is off.
        Assert.Equal("00:00:30", w._InfoCDTxt2!.Value);

        OpenTroop(panel, Infantry);
        // Reopening works the time out from the stored end, 30 - 10, rather than resuming from the
        // old text.
        Assert.Equal("00:00:20", w._InfoCDTxt2.Value);
        Wait(1);
        Assert.Equal("00:00:19", w._InfoCDTxt2.Value);
    }

    [Theory]
    [InlineData(AdFillMode.Always, true)]
    [InlineData(AdFillMode.Never, false)]
    public void A_watched_video_finishes_the_training_at_once_and_a_failed_one_says_so_and_leaves_it_running(AdFillMode fill, bool watched)
    {
        ResetServices(fill);
        Troops.AddMedals(Tank, 100);
        Troops.StartTraining(Tank);
        // Kept so that the failed video can be shown to leave the end untouched.
        var end = Troops.GetTrainingData(Tank).Timestamp;
        var panel = BootToTroops();
        var w = OpenTroop(panel, Tank);

        Host.Tap(w._VideoBtn!);
        // The sponsor's card pays after five seconds; an empty network gives up after five.
        Host.RunSeconds(VideoLoadingManager.MAX_LOADING_TIME + SponsorCard.Seconds / 2 + 2);

        if (watched)
        {
            // The wall clock has not moved, so the levels come from the video alone: it finishes
            // the training and claims it in one go, with no second tap.
            Assert.Equal((1, 1, 1, 0L, 0L), State(Tank));
            Assert.Equal(TroopUpgradeView.Train, Caption(w));
            Assert.Equal("Medals Required: 0/400", w._InfoExpTxt!.Value);
        }
        else
        {
            // Nothing is lost by the failure: the same end, the same medals, and the button still
            // offers the video.
            Assert.Equal((0, 0, 0, end, 100L), State(Tank));
            Assert.Equal(TroopUpgradeView.GetItNow, Caption(w));
            var toast = UI.GetSceneObject(WindowID.Toast).GetComponent<Toast>()!; // faded out by now, its text kept
            Assert.Equal(ScreenKit.NoAds, toast._Content!.Value);
        }
    }
}
