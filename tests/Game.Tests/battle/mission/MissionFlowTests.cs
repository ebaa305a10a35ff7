/*
 * Plays whole missions through MissionFlow on the headless engine and checks the loaded roots,
 * windows, counters and messages. Enter sets the progress counters, lets the flow build the
 * mission and steps once; a test then wins or loses it and steps the host again. A win inside a
 * group swaps to the next mission behind a cloud transition, a win of the group's fifth opens the
 * result window, and a loss keeps the battle loaded under the revival window.
 */
using Data.DBCollection;
using Data.Manager;
using Engine;
using Messages;
using Modules.Patterns;
using Game.Tests.UI;
using Runtime;

namespace Game.Tests.Battle.Mission;

[Collection(GlobalState.Name)]
public sealed class MissionFlowTests : MissionHostedTest
{
    /// <summary>
    /// Gives each mission a pickup whose Taker shows whether the commander reached a newly loaded
    /// mission.
    /// </summary>
    private const string LooseGold = "\"pickups\": [ { \"kind\": \"SceneGold\", \"position\": [2, 0, 0], \"amount\": 2 } ]";

    private readonly Player commander;
    private readonly BusLog bus;

    public MissionFlowTests()
    {
        // Covers the missions entered here, 3 to 5, and their successors.
        for (int mission = 3; mission <= 6; mission++) Fixture.WriteMission(1, mission, MissionFixture.Field(price: mission, extra: LooseGold));
        StubWindow.Register(WindowID.MissionCompleteView, WindowID.RevivalView);
        commander = new SceneObject("Commander").AddComponent<Player>();
        // The commander must be known before a mission is entered, as pickups are expected to name
        // him as their Taker.
        UIManager.Instance.SetPlayer(commander);
        bus = new BusLog().Listen<MissionStart>().Listen<MissionEnd>().Listen<MissionChangeEffect>();
    }

    private static MissionDataManager Manager => Singleton<MissionDataManager>.Instance;

    private MissionController Enter(int lv, int unlockLv)
    {
        // The counters have to be set first: EnterMission takes no arguments and finds the mission
        // through them.
        CommonDataCollection.GameChapter = 1;
        CommonDataCollection.GameLv = lv;
        CommonDataCollection.GameUnlockLv = unlockLv;
        var mission = MissionFlow.EnterMission()!;
        // The mission starts during this step; before it, changes to gold or flags would be
        // refused for want of a running mission.
        Host.Step();
        return mission;
    }

    /// <summary>
    /// Counts inactive roots too, so a mission that was merely hidden cannot pass as unloaded.
    /// </summary>
    private static List<MissionController> Roots() =>
        SceneObject.FindObjectsOfType<MissionController>(includeInactive: true);

    [Fact]
    public void WinningMissionFourGoesOnWithFiveCarryingGoldFlagsAndExperienceButNotMedals()
    {
        var four = Enter(lv: 4, unlockLv: 1);
        Manager.GoldsChange(7);
        Manager.CollectFlags(new BigNumber(15), default);
        Manager.ExpChange(new BigNumber(20));
        Manager.AddArmyMedals(1, 3);

        MissionFlow.PassMission();
        Host.Step();
        Assert.True(UIManager.Instance.IsSceneObjectOpen(WindowID.CloudTransition));
        Assert.False(four.IsDestroyed); // the swap waits until the clouds cover the screen
        // Long enough for the clouds to close, the missions to be swapped and the clouds to clear
        // again.
        Host.RunSeconds(2);

        Assert.False(UIManager.Instance.IsSceneObjectOpen(WindowID.CloudTransition));
        Assert.True(four.IsDestroyed);
        var five = Assert.Single(Roots());
        Assert.Equal("Mission_1_5", five._Mission);
        // Only the mission number moves, from 4 to 5; the group's first mission stays 1.
        Assert.Equal((1, 5, 1), (CommonDataCollection.GameChapter, CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
        var md = Manager.CurrentMission!;
        Assert.Equal(("Mission_1_5", 7, "15", "20", 0), (md.Mission, md.GoldsNum, md.FlagsNum.ToString(), md.ExpNum.ToString(), md.OccupiedFlags));
        Assert.Empty(md.Medals);

        // Mission five starts under the clouds; its banner comes once they have cleared.
        Assert.Equal([typeof(MissionStart), typeof(MissionEnd), typeof(MissionStart), typeof(MissionChangeEffect)], bus.Order);
        Assert.True(bus.Of<MissionEnd>().Single().Passed);
        Assert.False(UIManager.Instance.IsWindowLoaded(WindowID.MissionCompleteView));
        Assert.True(commander.SceneObject.ActiveSelf);
        Assert.Same(commander, five.GetComponentInChildren<SceneGold>()!.Taker);
    }

    [Fact]
    public void WinningMissionFiveUnloadsItAndOpensTheResultWindowWithoutMovingTheCounters()
    {
        var five = Enter(lv: 5, unlockLv: 1);

        MissionFlow.PassMission();
        Host.Step();

        Assert.True(five.IsDestroyed);
        Assert.Empty(Roots());
        Assert.False(commander.SceneObject.ActiveSelf);
        var result = StubWindow.Opened(WindowID.MissionCompleteView)!;
        Assert.Equal((true, 1), (result.Success, result.Displays));
        Assert.True(UIManager.Instance.IsOpenAtLayer(WindowID.MissionCompleteView, UILayer.OVERLAY_UPPER));
        // The counters still point at mission 5, because they move on only when the result window
        // is finished with.
        Assert.Equal((5, 1), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
        Assert.True(bus.Of<MissionEnd>().Single().Passed);
        // No next mission follows directly, so there is no banner either.
        Assert.Equal(0, bus.Count<MissionChangeEffect>());
    }

    [Fact]
    public void ALostMissionEndsAndOffersTheRevivalOverTheBattle()
    {
        var three = Enter(lv: 3, unlockLv: 1);

        MissionFlow.FailMission();
        Host.Step();

        Assert.False(bus.Of<MissionEnd>().Single().Passed);
        Assert.True(UIManager.Instance.IsOpenAtLayer(WindowID.RevivalView, UILayer.OVERLAY_UPPER));
        // The battle has to survive the loss, since the revival is offered on top of it.
        Assert.False(three.IsDestroyed);
        Assert.Equal(3, CommonDataCollection.GameLv);
    }
}
