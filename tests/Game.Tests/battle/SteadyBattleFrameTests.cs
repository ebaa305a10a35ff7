using System.Globalization;
using System.Text;
using Engine;
using Game.Tests.Battle.Mission;
using Runtime;

namespace Game.Tests.Battle;

/// <summary>A running battle, headless with the real templates and HUD: what its frames leave behind.</summary>
[Collection(GlobalState.Name)]
public sealed class SteadyBattleFrameTests : MissionHostedTest
{
    private static readonly string[] Kinds = ["Soldier", "SoldierSquad", "Tank", "Humvee", "Patriot"];

    public SteadyBattleFrameTests()
    {
        Fixture.UseShippedMissions();
        GameTemplates.RegisterAll(); // the fixture's stand-ins give way to the real battle objects
    }

    /// <summary>
    /// Blocks to dig by the landing place (more than the run digs out: once they are gone the
    /// mission is lost), a flag too dear ever to be taken, and far off two
    /// armies of every kind facing each other in range, with a bomber and a silo a side.
    /// </summary>
    private static string Battle()
    {
        var json = new StringBuilder("{ \"ground\": { \"size\": [30, 60] }, \"birth\": { \"position\": [0, 0, -22] }, \"blocks\": [");
        for (int i = 0; i < 36; i++)
            json.Append(i > 0 ? ", " : "").Append(CultureInfo.InvariantCulture,
                $"{{ \"kind\": \"{(i % 3 == 2 ? "RockBlock" : "GoldBlock")}\", \"position\": [{i % 6 * 3 - 7.5f}, 0, {i / 6 * 3 - 18}], \"health\": 60 }}");
        json.Append("], \"flags\": [ { \"position\": [0, 0, -26], \"price\": 100000 } ], \"units\": [");
        for (int side = 0; side < 2; side++)
            for (int k = 0; k < Kinds.Length; k++)
                json.Append(side + k > 0 ? ", " : "").Append(CultureInfo.InvariantCulture,
                    $"{{ \"kind\": \"{Kinds[k]}\", \"faction\": \"{(side == 0 ? "blue" : "red")}\", \"position\": [{k * 3 - 6}, 0, {(side == 0 ? 14 : 20)}], \"rotation\": {side * 180} }}");
        json.Append(", { \"kind\": \"Bomber\", \"faction\": \"blue\", \"position\": [-10, 0, 10], \"path\": [[0, 0, -8], [0, 0, -5], [0, 0, -2.5], [0, 0, 0], [0, 1.5, 5], [5, 3, 9], [10, 4, 9]] }");
        json.Append(", { \"kind\": \"Nuclear\", \"faction\": \"red\", \"position\": [10, 0, 24], \"rotation\": 180 } ] }");
        return json.ToString();
    }

    [Fact]
    public void Steady_battle_frames_with_the_driver_playing_allocate_nothing_but_rare_one_offs()
    {
        Fixture.WriteMission(1, 4, Battle());
        BattleSession.SetMission(1, 4);
        BattleSession.LoadScene();
        Host.Step(2);
        var troops = SceneObject.FindObjectsOfType<GroundUnit>();
        var driver = new MissionDriver(Host.Input);
        Host.Input.Script = _ =>
        {
            // Nobody falls: the fight and its shots go on for the whole run.
            foreach (var unit in troops)
                if (unit._ActorData.RemainingHealth * 2 < unit._ActorData.Health) unit._ActorData.RemainingHealth = unit._ActorData.Health;
            driver.Tick(Host.FrameSeconds);
        };
        Host.Step(3000); // landed, digging, every pool and buffer at its size

        // Frames that allocate, with their bytes. A first-time event late in a battle (the pile's
        // first bar at a new height, a payment's first flight) may still make a one-off; a frame
        // path that allocates does so frame after frame.
        var allocating = new List<(int Frame, long Bytes)>(1000);
        for (int i = 0; i < 1000; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) allocating.Add((i, bytes));
        }

        Assert.True(UIManager.Instance.Player is { } commander && commander.IsDroppable(), "the commander still fights");
        Assert.False(UIManager.Instance.IsOpen(WindowID.RevivalView) || UIManager.Instance.IsOpen(WindowID.MissionCompleteView), "the battle still runs");
        Assert.True(SceneObject.FindObjectsOfType<Bullet>().Count > 0, "shots are flying");
        var found = string.Join(", ", allocating.Select(a => $"frame {a.Frame}: {a.Bytes} B"));
        Assert.True(allocating.Count <= 5 && allocating.Sum(a => a.Bytes) < 4096, found);
    }
}
