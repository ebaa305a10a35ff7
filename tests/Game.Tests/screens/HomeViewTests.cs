/*
 * Exercises the battle screen on chapter 1, mission 2, which the base constructor loads and steps
 * before a test body runs. Tests act through taps and keys on the headless host, through mission
 * data calls, or by publishing messages, then read the view's labels, bars and flags. Game time
 * moves on only when the host is stepped or run, so the seconds passed to it decide which
 * countdown or animation state an assertion sees. The mission data, player record and message bus
 * are shared singletons, and the collection attribute keeps these tests from running in parallel
 * with others of that collection.
 */
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Game.Tests.Battle.Mission;
using Game.Tests.UI;
using Messages;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens;

/// <summary>The battle screen over a shipped mission with the real battle objects, driven by pointer clicks.</summary>
[Collection(GlobalState.Name)]
public sealed class HomeViewTests : BattleScreenTest
{
    /// <summary>
    /// The base constructor runs first, so the battle is already loaded here. The menu id is
    /// registered for the leave test, which ends with that window open.
    /// </summary>
    public HomeViewTests() => StubWindow.Register(WindowID.MenuView);

    /// <summary>
    /// Looks the window up on each use, so it answers the screen open now. A test that closes the
    /// screen must keep its own reference first.
    /// </summary>
    private static HomeView View => UI.GetOpenedWindowComponent<HomeView>(WindowID.HomeView)!;

    [Fact]
    public void Leaving_from_the_pause_panel_pays_nothing_drops_the_gains_and_keeps_the_mission_counters()
    {
        Assert.True(UI.IsOpenAtLayer(WindowID.HomeView, UILayer.OVERLAY));
        var paused = 0;
        Singleton<MessageBus>.Instance.Subscribe<GamePause>(this, (_, _) => paused++);
        // Non-zero gains are made first, so the zeros checked after leaving show a reset and not
        // just the starting values.
        Data.GoldsChange(7);
        Data.ExpChange(new BigNumber(40));
        var coins = CommonDataCollection.Coins.ToString();
        var exp = CommonDataCollection.PlayerExp.ToString();

        Host.Tap(View._BtnPause!);
        Assert.True(View.IsPaused);
        Assert.Equal(1, paused);
        Assert.Equal("Mission 1-2", View._PauseMissionTxt!.Value);

        // Kept in a local because the leave closes the window, and the paused flag is still read
        // from it afterwards.
        var view = View;
        Host.Tap(view._BtnLeave!);
        Host.RunSeconds(4);

        Assert.False(UI.IsOpen(WindowID.HomeView));
        Assert.True(UI.IsOpenAtLayer(WindowID.MenuView, UILayer.OVERLAY));
        Assert.False(view.IsPaused);
        Assert.Empty(SceneObject.FindObjectsOfType<MissionController>());
        Assert.False(UI.Player!.SceneObject.ActiveSelf);
        Assert.False(UI.Player.HasPileStock);
        Assert.Equal(0, Data.CurrentMission!.GoldsNum);
        Assert.Equal("0", Data.CurrentMission.ExpNum.ToString());
        // These are the values the base constructor set, so leaving neither advances nor lowers
        // either counter.
        Assert.Equal((2, 1), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
        Assert.Equal(coins, CommonDataCollection.Coins.ToString());
        Assert.Equal(exp, CommonDataCollection.PlayerExp.ToString());
    }

    [Fact]
    public void Resume_closes_the_pause_panel_and_the_battle_goes_on()
    {
        var resumed = 0;
        Singleton<MessageBus>.Instance.Subscribe<GameResume>(this, (_, _) => resumed++);
        Host.Tap(View._BtnPause!);
        Host.Tap(View._BtnResume!);
        Assert.False(View.IsPaused);
        Assert.Equal(1, resumed);
        Assert.True(UI.IsOpen(WindowID.HomeView));
        Assert.Single(SceneObject.FindObjectsOfType<MissionController>());
    }

    [Fact]
    public void A_mission_that_starts_while_paused_starts_unpaused()
    {
        // The resume button is not used here: the mission is left and entered straight through
        // MissionFlow, and the single GameResume must come from that change.
        var resumed = 0;
        Singleton<MessageBus>.Instance.Subscribe<GameResume>(this, (_, _) => resumed++);
        Host.Tap(View._BtnPause!);
        MissionFlow.LeaveMission();
        MissionFlow.EnterMission();
        Host.Step(2);
        Assert.False(View.IsPaused);
        Assert.Equal(1, resumed);
    }

    [Fact]
    public void The_first_gold_box_is_ready_and_pays_the_chapters_bars_then_counts_down_five_minutes()
    {
        Host.RunSeconds(5); // the landing
        Assert.Equal(HomeView.Ready, View._GoldBoxCountdown!.Value);
        // Read after the landing, so the difference of 20 covers just the tap and the four seconds
        // after it.
        var before = Data.CurrentMission!.GoldsNum;

        Host.Tap(View._BtnGoldBox!);
        Host.RunSeconds(4);

        Assert.Equal(before + 20, Data.CurrentMission.GoldsNum);
        Assert.Equal(HomeView.GoldBoxCooldown - 4, View.GoldBoxCountDown, 0.5f);
        // Five minutes less four seconds is 04:56, and the pattern allows one second either way
        // for the frames around the tap.
        Assert.Matches("^04:5[5-7]$", View._GoldBoxCountdown.Value);
        Assert.True(View._GoldBoxAdIcon!.SceneObject.ActiveSelf);
        // The charge is over its countdown but dark: no troops stand by the commander, and its caption says so.
        Assert.Equal(HomeView.NoTroops, View._ResetChargeCountdown!.Value);
    }

    [Fact]
    public void A_video_on_the_counting_gold_box_makes_it_ready_without_gold_and_charge_counts_three_minutes()
    {
        Host.RunSeconds(5);
        // The first tap takes the ready box and starts its countdown, so that the second tap below
        // asks for the video instead.
        Host.Tap(View._BtnGoldBox!);
        Host.RunSeconds(4);
        var gold = Data.CurrentMission!.GoldsNum;
        CommonDataCollection.NoAds = true; // the video is granted at once

        Host.Tap(View._BtnGoldBox!);
        Host.RunSeconds(1.2f);
        Assert.Equal(HomeView.Ready, View._GoldBoxCountdown!.Value);
        Assert.False(View._GoldBoxAdIcon!.SceneObject.ActiveSelf);
        Assert.Equal(gold, Data.CurrentMission.GoldsNum);

        // No blue army is near the commander at the landing: no charge to offer, even when ready.
        Assert.False(UI.Player!.HasArmiesAround);
        Assert.False(View._BtnCharge!.SceneObject.ActiveSelf);
        // The charge button is hidden, so a tap could not reach it. The handler is called directly
        // to start the three-minute countdown.
        View.OnChargeBtnClick();
        Assert.Equal("03:00", View._ResetChargeCountdown!.Value);
        // Slightly more than a second, so the caption is surely past the change from 03:00 to
        // 02:59.
        Host.RunSeconds(1.1f);
        Assert.Equal("02:59", View._ResetChargeCountdown.Value);
        // Ads are still off, so this video is granted as well. The countdown ends, yet the caption
        // says there are no troops rather than ready.
        Host.Tap(View._BtnResetCharge!);
        Host.RunSeconds(1.1f);
        Assert.Equal(HomeView.NoTroops, View._ResetChargeCountdown.Value);
    }

    [Fact]
    public void The_readouts_follow_the_running_mission()
    {
        var md = Data.CurrentMission!;
        Assert.Equal("0", View._GoldsNum!.Value);
        Assert.Equal(md.Flags, View._PBTowers!.Slots);
        Assert.Equal(0, View._PBTowers.Progress);
        // The row may hold more grids than the mission has flags, so just the first Flags of them
        // are measured. Their average must be 0 and their positions must rise from left to right.
        var slots = View._PBTowers._Grids.Take(md.Flags).Select(g => ((RectTransform)g!).AnchoredPosition.X).ToList();
        Assert.Equal(0, slots.Average(), 3); // the mission's slots sit in the middle of the row
        Assert.True(slots.Zip(slots.Skip(1)).All(p => p.First < p.Second));

        // The counts are written directly, so the message has to be published by hand before the
        // bar follows. With 3 blue and 5 red it shows 4/9, that is (3 + 1) / (3 + 1 + 5), not 3/8.
        md.BlueNum = 3;
        md.RedNum = 5;
        Singleton<MessageBus>.Instance.Publish<RivalChange>(null);
        Assert.Equal(4f / 9f, View._PBProgress!.FillAmount, 4);

        Data.GoldsChange(12);
        Assert.Equal("12", View._GoldsNum.Value);
        Data.OccupyFlag();
        Assert.Equal(1, View._PBTowers.Progress);
    }

    [Fact]
    public void A_taken_flags_reward_flies_into_the_counter_which_climbs_as_the_icons_land()
    {
        var view = View;
        var counter = view._FlagsNum!;
        // The icons start at x 120 and y 400 of this position; the depth of 7 plays no part in the
        // distance check.
        Data.CollectFlags(new BigNumber(95), new Vector3(120, 400, 7));
        Assert.Equal("0", counter.Value);
        var icons = new List<Collect2DAnimParticle>();
        view._CollectFlags!.SceneObject.GetComponentsInChildren(icons);
        Assert.Equal(HomeView.FlagIcons, icons.Count);
        Assert.All(icons, i => Assert.True(Vector2.Distance(new Vector2(120, 400), new Vector2(i.Transform.Position.X, i.Transform.Position.Y)) < 0.01f));

        // Three quarters through the flight the counter may show anything from 0 to 94, but not
        // yet the full 95. The second run goes well past the end.
        Host.RunSeconds(view._CollectFlags.TotalTime * 0.75f);
        var midway = float.Parse(counter.Value, System.Globalization.CultureInfo.InvariantCulture);
        Host.RunSeconds(view._CollectFlags.TotalTime);
        Assert.False(view._CollectFlags.IsPlaying);
        Assert.InRange(midway, 0, 94);
        Assert.Equal("95", counter.Value);
    }

    [Fact]
    public void Flags_cleared_while_their_icons_fly_leave_the_counter_at_the_record()
    {
        var view = View;
        Data.CollectFlags(new BigNumber(40), new Vector3(270, 480, 0));
        Host.RunSeconds(0.2f);
        Data.FlagsClear(); // a revival drops the group's gains
        var shown = new List<string>();
        // Ten samples spread over one whole flight time would catch a late icon that writes any of
        // the 40 cleared flags back, even for a moment.
        for (var i = 0; i < 10; i++)
        {
            Host.RunSeconds(view._CollectFlags!.TotalTime / 10);
            shown.Add(view._FlagsNum!.Value);
        }
        Assert.All(shown, v => Assert.Equal("0", v));
    }

    [Fact]
    public void A_hit_pops_its_damage_and_a_heal_its_coloured_amount()
    {
        var bus = Singleton<MessageBus>.Instance;
        bus.Publish(new OnActorAttacked { Damage = 25, WorldPos = UI.Player!.Transform.Position });
        bus.Publish(new OnPlayerRecovered { BoostType = 1, BoostValue = 8, WorldPos = UI.Player.Transform.Position });
        // The labels are read without stepping the host, so both numbers must appear while the
        // messages are being published.
        var labels = new List<Text>();
        View._FloatingDamage!.SceneObject.GetComponentsInChildren(labels);
        var shown = labels.Select(t => t.Value).ToList();
        Assert.Contains("-25", shown);
        Assert.Contains("<size=40><color=#406DFF>+8</color></size>", shown);
    }

    [Fact]
    public void Hits_in_a_row_pop_their_numbers_on_either_side_so_they_do_not_pile_up()
    {
        var bus = Singleton<MessageBus>.Instance;
        var at = UI.Player!.Transform.Position;
        // The two damages differ so that each label can be found by its text; Single would throw
        // if both read the same.
        bus.Publish(new OnActorAttacked { Damage = 8, WorldPos = at });
        bus.Publish(new OnActorAttacked { Damage = 9, WorldPos = at });
        var labels = new List<Text>();
        View._FloatingDamage!.SceneObject.GetComponentsInChildren(labels);
        float X(string value) => labels.Single(t => t.Value == value).Transform.Position.X;
        // Twice the offset apart, as the canvas scales logical pixels.
        Assert.InRange(MathF.Abs(X("-8") - X("-9")), 1.5f * HomeView.DamageSideOffset, 2.5f * HomeView.DamageSideOffset);
    }

    [Fact]
    public void The_mission_banner_sweeps_once_and_a_second_request_while_it_shows_is_dropped()
    {
        Assert.True(View.IsWarningBarShown);
        Assert.Equal("Mission 1-2", View._WarningTxt!.Value);
        // Changing the mission number makes a wrongly accepted request visible: the banner would
        // then read 1-3 at once. After the sweep ends, the same call does pick up the new number.
        CommonDataCollection.GameLv = 3;
        View.ShowWarningBar();
        Assert.Equal("Mission 1-2", View._WarningTxt.Value);
        Host.RunSeconds(4.5f);
        Assert.False(View.IsWarningBarShown);
        View.ShowWarningBar();
        Assert.Equal("Mission 1-3", View._WarningTxt.Value);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible as the method.
    /// </summary>
    public enum Held { Key, AnalogAxis }

    [Theory]
    [InlineData(Held.Key)]
    [InlineData(Held.AnalogAxis)]
    public void Esc_opens_and_closes_the_pause_panel_and_nothing_held_under_it_walks_the_commander(Held held)
    {
        Host.RunSeconds(5); // the landing
        var commander = UI.Player!;
        // Position on the ground plane, X and Z, leaving the height out so that vertical movement
        // does not count as walking.
        Vector2 Ground() => new(commander.PosTransform.Position.X, commander.PosTransform.Position.Z);
        // Holds or releases forward on the input chosen by the theory case, so both devices run
        // through the same steps.
        void Hold(bool on)
        {
            if (held == Held.AnalogAxis) Host.Input.SetAxis(Input.Vertical, on ? 1 : 0);
            else if (on) Host.Input.Press(Key.W);
            else Host.Input.Release(Key.W);
        }

        PressEscape();
        Assert.True(View.IsPaused);
        var at = Ground();
        Hold(true);
        Host.RunSeconds(1);
        Assert.Equal(at, Ground());

        Hold(false); // let go under the panel
        // One frame with the input released before the panel closes, so the battle does not resume
        // with it still down.
        Host.Step();
        PressEscape();
        Assert.False(View.IsPaused);
        Host.RunSeconds(0.5f);
        Assert.Equal(at, Ground()); // nothing held from before walks on

        // Shows that the same input does move the commander, without which the standing-still
        // checks above would also pass with dead input.
        Hold(true);
        Host.RunSeconds(0.5f);
        Assert.True(Vector2.Distance(at, Ground()) > 1, "the commander walks again once the panel is closed");
    }

    /// <summary>
    /// Press and release each get a frame of their own, so a later call counts as a new press and
    /// not as a key still held.
    /// </summary>
    private void PressEscape()
    {
        Host.Input.Press(Key.Escape);
        Host.Step();
        Host.Input.Release(Key.Escape);
        Host.Step();
    }
}
