/*
 * Covers starting a battle from the stored chapter and level, and playing a single battle on a
 * copy of the player's records. The first class registers prefabs and writes a mission, then loads
 * the scene and checks the objects, cameras and home view wired up by it. The second needs no
 * scene: it takes a snapshot of the saved store, plays on a copy and shows that the store was not
 * written.
 */
using Data.DBCollection;
using Data.Manager;
using Engine;
using Messages;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Battle.Mission;

[Collection(GlobalState.Name)]
public sealed class BattleSessionTests : MissionHostedTest
{

    /// <summary>
    /// All of this must exist before LoadScene. Chapter 2 and level 7 select the mission written
    /// here, which is why the test expects the name Mission_2_7.
    /// </summary>
    public BattleSessionTests()
    {
        MissionFixture.Register(GamePrefabs.Player, root => root.AddComponent<Player>());
        MissionFixture.Register(GamePrefabs.OPController, root => root.AddComponent<OPController>());
        Fixture.WriteMission(2, 7, MissionFixture.Field(price: 4));
        CommonDataCollection.GameChapter = 2;
        CommonDataCollection.GameLv = 7;
    }

    [Fact]
    public void TheBattleStartsTheMissionInPlayWithCommanderCameraJoystickAndReadout()
    {
        var mounted = new List<MountJoyStick?>();
        // Subscribed before the scene loads, because the joystick is announced during start-up and
        // a later subscriber would miss it.
        Singleton<MessageBus>.Instance.Subscribe<MountJoyStick>(this, (msg, _) => mounted.Add(msg));

        BattleSession.LoadScene();
        Host.Step(3);

        var root = Assert.Single(SceneObject.FindObjectsOfType<MissionController>());
        Assert.Equal("Mission_2_7", root._Mission);
        var ui = UIManager.Instance;
        Assert.True(ui.Player!.SceneObject.ActiveInHierarchy);
        Assert.Same(ui.PlayerCamera!._TargetCamera, ui.GetCamera(UILayer.DEFAULT));
        Assert.Same(ui.Player.Transform, ui.PlayerCamera._TargetAnchor);
        Assert.NotNull(Assert.Single(mounted)!.JoyStick!.SceneObject.GetComponent<VirtualJoystick>());
        Assert.Single(SceneObject.FindObjectsOfType<OPController>());

        var hud = ui.GetOpenedWindowComponent<HomeView>(WindowID.HomeView)!;
        Assert.True(ui.IsOpenAtLayer(WindowID.HomeView, UILayer.OVERLAY));
        Assert.Same(hud._Joystick!.Transform, mounted[0]!.JoyStick);
        Assert.Equal(("0", 1, 0), (hud._GoldsNum!.Value, hud._PBTowers!.Slots, hud._PBTowers.Progress));
        Singleton<MissionDataManager>.Instance.GoldsChange(3);
        Singleton<MissionDataManager>.Instance.OccupyFlag();
        // Read straight after the two calls with no frame in between, so the readout must follow
        // the mission data immediately.
        Assert.Equal(("3", 1), (hud._GoldsNum.Value, hud._PBTowers.Progress));
    }
}

[Collection(GlobalState.Name)]
public sealed class BattleOnCopyTests : IDisposable
{
    private readonly PlayerRecordsScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void TheOneBattleShortcutPlaysOnACopyAndLeavesTheSavedProgressAlone()
    {
        CommonDataCollection.GameChapter = 2;
        CommonDataCollection.GameLv = 9;
        CommonDataCollection.GameUnlockLv = 6;
        CommonDataCollection.Coins = new BigNumber(500);
        var saved = scope.Store;
        // Taken after the setup writes, so the snapshot and the write count describe the state
        // just before the copy is made.
        var before = saved.Keys().ToDictionary(k => k, k => saved.GetString(k));
        int writes = saved.Writes.Count;
        // Drops the records held in memory, so the copy has to begin from what the store contains.
        PlayerRecordsScope.ForgetRecords();

        BattleSession.PlayOnCopy(saved, 1, 13);
        // A write after the switch, which must land in the copy: Coins reads 900 while the saved
        // store keeps its 500.
        CommonDataCollection.Coins = new BigNumber(900);

        Assert.Equal((1, 13, 11), (CommonDataCollection.GameChapter, CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
        Assert.Equal("900", CommonDataCollection.Coins.ToString());
        // The count catches a write that stores an unchanged value, which the comparison of
        // contents below would not notice.
        Assert.Equal(writes, saved.Writes.Count);
        Assert.Equal(before, saved.Keys().ToDictionary(k => k, k => saved.GetString(k)));

        // What the copy started from is the player's own record.
        PlayerRecordsScope.ForgetRecords();
        // With the records forgotten and the saved store current again, the getters must read 2, 9
        // and 6 from it, not the copy's 1, 13 and 11.
        SettingsStore.Current = saved;
        Assert.Equal((2, 9, 6), (CommonDataCollection.GameChapter, CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
    }
}
