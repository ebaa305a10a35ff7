/*
 * Drives shipped mission 1-3 to its various endings and checks what each leaves behind. The
 * constructor stubs the windows that follow a battle, puts a logging analytics sink in place and
 * starts listening for MissionEnd once the landing is over. One test loses the battle at the flag,
 * shows that the decided battle ignores further input, then revives and loses again. The other
 * widens the camera in the zoom area and ends the stay there in four ways.
 */
using System.Numerics;
using Data.DBCollection;
using Engine;
using Game.Tests.UI;
using Messages;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens;

/// <summary>How a battle ends, on shipped mission 1-3 (a zoom area across the way to its one flag, red soldiers before it).</summary>
[Collection(GlobalState.Name)]
public sealed class BattleEndingsTests : BattleScreenTest
{
    private static readonly Vector3 InZoomArea = new(0, 0.3f, -5.5f);

    /// <summary>
    /// Read before the base constructor runs, as field initialisers are, so it is the sink from
    /// before the battle's set-up.
    /// </summary>
    private readonly IAnalyticsSink previousSink = Analytics.Sink;
    private readonly ProgressionLog progression = new();
    /// <summary>
    /// Created in the constructor and not here, because an initialiser would subscribe before the
    /// base class has set up the battle.
    /// </summary>
    private readonly BusLog bus;

    public BattleEndingsTests() : base(mission: 3)
    {
        StubWindow.Register(WindowID.MissionCompleteView, WindowID.MenuView);
        Analytics.Sink = progression;
        Host.RunSeconds(5); // the landing
        bus = new BusLog().Listen<MissionEnd>();
    }

    public override void Dispose()
    {
        Analytics.Sink = previousSink;
        base.Dispose();
        VideoLoadingManager.ResetForTests();
    }

    /// <summary>
    /// The commander, the view and the camera are looked up at each access, so a test does not hold
    /// on to objects from a battle that a revival or the next mission has replaced.
    /// </summary>
    private static Player Commander => UI.Player!;
    private static HomeView View => UI.GetOpenedWindowComponent<HomeView>(WindowID.HomeView)!;
    private static float FieldOfView => UI.PlayerCamera!._TargetCamera!.FieldOfView;

    /// <summary>
    /// Places the commander directly, without walking. The host must run afterwards for the flag or
    /// the area to notice.
    /// </summary>
    private static void StandAt(Vector3 at) => Commander.PosTransform.Position = at;

    /// <summary>
    /// Counts failures reported to analytics, a separate channel from the MissionEnd messages, so
    /// the tests can check that both report a loss once.
    /// </summary>
    private int Fails => progression.Lines.Count(l => l.StartsWith("Fail"));

    /// <summary>
    /// Steps once with the key down and once after its release, so the game sees both changes and
    /// the key is not left held.
    /// </summary>
    private void PressEscape()
    {
        Host.Input.Press(Key.Escape);
        Host.Step();
        Host.Input.Release(Key.Escape);
        Host.Step();
    }

    /// <summary>Taps the revival video (granted at once) and waits out the clouds and the landing.</summary>
    private void Revive()
    {
        // Must be set before the tap, since it is what grants the video at once. The revival
        // window must already be open, or the lookup on the next line gives null.
        CommonDataCollection.NoAds = true;
        Host.Tap(UI.GetOpenedWindowComponent<RevivalView>(WindowID.RevivalView)!._VideoBtn!);
        Host.RunSeconds(9);
    }

    [Fact]
    public void A_flag_lost_for_gold_ends_the_battle_once_holds_the_field_still_and_a_revival_starts_a_battle_that_can_end_again()
    {
        var flag = SceneObject.FindObjectOfType<Flag>()!;
        // Counts all the gold blocks as used up, so arriving at the flag ends the mission as a
        // loss.
        Data.CurrentMission!.ExploitBlocks = Data.CurrentMission.TotalGoldBlocks;
        StandAt(flag.Transform.Position + new Vector3(0, 0.3f, 0));
        Host.Step(2);

        Assert.False(Assert.Single(bus.Of<MissionEnd>()).Passed);
        Assert.Equal(1, Fails);
        Assert.True(UI.IsOpen(WindowID.RevivalView));
        var troops = SceneObject.FindObjectsOfType<GroundUnit>();
        // Assert.All passes on an empty list, so the paused check below would mean nothing without
        // this.
        Assert.NotEmpty(troops);
        Assert.All(troops, t => Assert.True(t.IsPaused()));

        // A hit that would kill, keys held, Esc: the decided battle takes none of them.
        var at = Commander.PosTransform.Position;
        Commander.OnAttacked(100_000);
        Host.Input.Press(Key.W);
        Host.RunSeconds(1);
        Host.Input.Release(Key.W);
        PressEscape();
        Assert.NotEqual(PlayerState.Die, Commander.State);
        Assert.Equal(at, Commander.PosTransform.Position);
        Assert.False(View.IsPaused);
        Assert.Single(bus.Of<MissionEnd>());
        Assert.Equal(1, Fails);

        Revive();
        Assert.False(MissionFlow.IsDecided);
        // Some soldiers must be moving again. The same 100,000 hit that was ignored before now
        // kills, and the second loss makes two messages and two analytics failures in all.
        Assert.Contains(SceneObject.FindObjectsOfType<GroundUnit>(), t => !t.IsPaused());
        Commander.OnAttacked(100_000);
        Host.Step();
        Assert.Equal(PlayerState.Die, Commander.State);
        Assert.Equal([false, false], bus.Of<MissionEnd>().Select(e => e.Passed));
        Assert.Equal(2, Fails);
    }

    public enum StayEnd { Death, Revival, Leave, NextMission }

    [Theory]
    [InlineData(StayEnd.Death)]
    [InlineData(StayEnd.Revival)]
    [InlineData(StayEnd.Leave)]
    [InlineData(StayEnd.NextMission)]
    public void The_view_widened_by_a_zoom_area_returns_however_the_stay_in_it_ends(StayEnd end)
    {
        var rest = FieldOfView;
        // Makes sure the view starts unwidened; otherwise the comparison at the end could pass
        // without the view ever having returned.
        Assert.Equal(BattleSession.CameraFieldOfView, rest); // the landing is clear of the area
        StandAt(InZoomArea);
        Host.RunSeconds(0.6f);
        Assert.Equal(CameraZoomingArea.ZoomedFieldOfView, FieldOfView, 3);

        switch (end)
        {
            case StayEnd.Death:
                Commander.OnAttacked(100_000);
                break;
            case StayEnd.Revival:
                // Failing alone does not narrow the view: it is still wide a second later, and the
                // revival has to bring it back.
                MissionFlow.FailMission(); // the commander stays standing in the area
                Host.RunSeconds(1);
                Assert.Equal(CameraZoomingArea.ZoomedFieldOfView, FieldOfView, 3);
                Revive();
                break;
            case StayEnd.Leave:
                Host.Tap(View._BtnPause!);
                Host.Tap(View._BtnLeave!);
                break;
            case StayEnd.NextMission:
                MissionFlow.PassMission();
                break;
        }
        // Gives each ending time to finish. The view must then match the resting value to three
        // decimals, although no case walks the commander out of the area.
        Host.RunSeconds(4);
        Assert.Equal(rest, FieldOfView, 3);
    }
}
