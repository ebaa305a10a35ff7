/*
 * Loads missions through the UI manager and compares the built object tree with the layout read
 * from the same file. The fixture supplies small templates and mission files, which must be
 * written before the load that uses them. Other tests cover which root a mission number holds, and
 * that a failed load leaves no objects behind. The host is stepped before checks that depend on
 * mission start or on destroyed objects.
 */
using Data.Manager;
using Engine;
using Messages;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Battle.Mission;

[Collection(GlobalState.Name)]
public sealed class MissionRootTests : MissionHostedTest
{

    private static UIManager UI => UIManager.Instance;

    /// <summary>
    /// Includes inactive objects, since parts such as the recruitment points of units that already
    /// have a side are switched off.
    /// </summary>
    private static List<T> Below<T>(SceneObject root) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AShippedMissionLoadsIntoARootWhoseListsMatchWhatIsPlaced(int mission)
    {
        Fixture.UseShippedMissions();
        // The file is read a second time, apart from the load, to serve as the expected result;
        // the lists are compared in file order.
        var layout = MissionFileReader.Load(MissionRootBuilder.NameOf(1, mission));
        var bus = new BusLog().Listen<MissionStart>();

        var root = UI.LoadMission(1, mission)!;
        var controller = root.GetComponent<MissionController>()!;

        var blocks = Below<MineBlock>(root);
        Assert.Equal(layout.Blocks.Count, blocks.Count);
        // Only blocks that hold gold count towards the controller's total, not every block placed.
        Assert.Equal(blocks.Count(b => b.HasGold), controller._GoldBlocks);
        Assert.True(controller._GoldBlocks > 0);
        Assert.Equal(layout.Blocks.Select(b => b.Health), blocks.Select(b => b.MaxHealth));
        // A block without its own layer count keeps the template's 3; a smaller count must also
        // shorten the layer array, not just the remaining number.
        Assert.Equal(layout.Blocks.Select(b => b.Layers ?? MissionFixture.TemplateLayers), blocks.Select(b => b.RemainingLayers));
        Assert.Equal(layout.Blocks.Select(b => b.Layers ?? MissionFixture.TemplateLayers), blocks.Select(b => b._LayerTransform.Length));

        var units = Below<GroundUnit>(root);
        Assert.Equal(layout.Units.Select(u => (u.Faction, u.Level)), units.Select(u => (u.Faction, u._ActorData.Level)));
        // Only neutral units can be recruited, so theirs are the only active recruitment points.
        Assert.All(units, u => Assert.Equal(u.Faction == Faction.Neutral, u._ArmyUnlock!.SceneObject.ActiveSelf));
        Assert.Equal(units.Where(u => u.Faction == Faction.Blue).Select(u => u.Transform), controller.UnitsBlue);
        Assert.Equal(units.Where(u => u.Faction == Faction.Red).Select(u => u.Transform), controller.UnitsRed);
        Assert.Equal(units.Where(u => u.Faction == Faction.Neutral).Select(u => u.Transform), controller.UnitsNeutral);
        Assert.Equal(layout.Units.Count, units.Count);
        // Price, level and the faction joined must come from the file's recruit entry, matched in
        // order with the neutral units.
        var recruits = controller.UnitsNeutral.Select(u => u.SceneObject.GetComponent<GroundUnit>()!._ArmyUnlock!)
            .Select(a => (a.UnlockLimit, a.UnlockLevel, a._UnlockedFaction));
        Assert.Equal(layout.Units.Where(u => u.Recruit != null).Select(u => (u.Recruit!.Price, u.Recruit.Level, u.Recruit.Faction)), recruits);

        var flags = Below<Flag>(root);
        Assert.Equal(flags.Select(f => f.Transform), controller.Flags);
        Assert.Equal(layout.Flags.Select(f => f.Price), flags.Select(f => f.UnlockLimit));
        Assert.Equal(layout.Pickups.Count, Below<Pickup>(root).Count);
        Assert.Equal(layout.Birth, controller.BirthAnchor!.Position);
        Assert.Single(controller.BlockGroups);

        // The ground is fenced in: four walls on its edges, besides the obstacles the file places.
        var obstacles = Enumerable.Range(0, root.Transform.ChildCount).Select(root.Transform.GetChild).Single(t => t.SceneObject.Name == "Obstacles");
        var pieces = Enumerable.Range(0, obstacles.ChildCount).Select(obstacles.GetChild).ToList();
        Assert.Equal(layout.Obstacles.Count + 4, pieces.Count);
        // The walls come first among the pieces. Absolute values fold opposite walls together, so
        // 4 walls give 2 entries: a 10 by 10 ground gives (0, 5) and (5, 0), sorted by X.
        var fence = pieces.Take(4).Select(p => (Math.Abs(p.Position.X), Math.Abs(p.Position.Z))).ToHashSet();
        Assert.Equal([(0f, layout.GroundSize.Y / 2), (layout.GroundSize.X / 2, 0f)], fence.Order());

        // The start message and the mission record are checked only after the first step.
        Host.Step();
        Assert.Equal(1, bus.Count<MissionStart>());
        var md = Singleton<MissionDataManager>.Instance.CurrentMission!;
        Assert.Equal(($"Mission_1_{mission}", controller._GoldBlocks, 0, layout.Flags.Count),
            (md.Mission, md.TotalGoldBlocks, md.ExploitBlocks, md.Flags));
        Assert.Equal((controller.UnitsBlue.Count, controller.UnitsRed.Count, controller.UnitsNeutral.Count), (md.BlueNum, md.RedNum, md.NeutralNum));
    }

    [Fact]
    public void AMissionNumberHoldsOneRootWhateverTheChapter()
    {
        // Written before the first load: loading registers the roots of the files it finds.
        Fixture.Resources.Write("Missions/Mission_1_3.json", MissionFixture.Field());
        Fixture.Resources.Write("Missions/Mission_2_3.json", MissionFixture.Field());

        // The second load of number 3 returns null, even for chapter 2, because the slot is still
        // held. After the unload the same call succeeds.
        var first = UI.LoadMission(1, 3);
        Assert.NotNull(first);
        Assert.Null(UI.LoadMission(1, 3));
        Assert.Null(UI.LoadMission(2, 3));
        Assert.Single(SceneObject.FindObjectsOfType<MissionController>());

        UI.UnloadMission(2, 3); // keyed by the mission alone
        // The root counts as destroyed only after a step, so the check has to follow it.
        Host.Step();
        Assert.True(first!.IsDestroyed);
        var second = UI.LoadMission(2, 3);
        Assert.NotNull(second);
        UI.UnloadMission(1, 4); // another number: nothing
        Host.Step();
        Assert.False(second!.IsDestroyed);
    }

    [Fact]
    public void AMissionWithoutAFileHasNoRoot()
    {
        // The log is captured because a missing file gives a null root and a logged template path,
        // not an exception.
        using var log = Log.Capture();
        Assert.Null(UI.LoadMission(2, 21));
        Assert.Contains(log.Lines, l => l.Text.Contains("Prefabs/Game/Missions/Mission_2_21"));
    }

    /// <summary>
    /// Each row pairs a bad file with its exact message. The first has a field the format does not
    /// know; the second asks for 4 layers of a template that has TemplateLayers, 3.
    /// </summary>
    public static TheoryData<string, string> Unbuildable => new()
    {
        { MissionFixture.Field(extra: "\"health\": 1"), "Missions/Mission_1_2: unknown field \"health\"." },
        { MissionFixture.Field(extra: "\"blocks\": [ { \"kind\": \"GoldBlock\", \"position\": [0, 0, 0], \"health\": 5, \"layers\": 4 } ]"),
            "Missions/Mission_1_2: blocks[0]: layers is 4, but template \"GoldBlock\" has only 3." },
    };

    [Theory]
    [MemberData(nameof(Unbuildable))]
    public void ABadFileLoadsNothingAndALaterGoodOneLoads(string text, string expected)
    {
        Fixture.WriteMission(1, 2, text);

        var e = Assert.Throws<MissionFormatException>(() => UI.LoadMission(1, 2));
        Assert.Equal(expected, e.Message);
        // Gives pending destruction a frame to finish; the search includes inactive objects so
        // that a half-built root cannot hide.
        Host.Step();
        Assert.Empty(SceneObject.FindObjectsOfType<MissionController>(includeInactive: true));
        Assert.Empty(SceneObject.FindObjectsOfType<Flag>(includeInactive: true));

        // Overwrites the same file and registers the templates again, showing that the failure
        // does not block that mission number.
        Fixture.WriteMission(1, 2, MissionFixture.Field());
        Assert.NotNull(UI.LoadMission(1, 2));
    }

    [Fact]
    public void ATemplateWithoutWhatItsEntrySetsUpFailsNamingTheEntry()
    {
        // Replaces the fixture's tank with a template that lacks a GroundUnit. The valid soldier
        // comes first in the file, so the message must name units[1], and the soldier must not
        // survive the failed load.
        MissionFixture.Register(GamePrefabs.Tank, root => root.AddComponent<MineBlock>());
        Fixture.WriteMission(1, 2, MissionFixture.Field(extra:
            "\"units\": [ { \"kind\": \"Soldier\", \"faction\": \"red\", \"position\": [0, 0, 0] }, { \"kind\": \"Tank\", \"faction\": \"red\", \"position\": [1, 0, 0] } ]"));

        var e = Assert.Throws<MissionFormatException>(() => UI.LoadMission(1, 2));
        Assert.Equal("Missions/Mission_1_2: units[1]: template \"Tank\" has no GroundUnit.", e.Message);
        Host.Step();
        Assert.Empty(SceneObject.FindObjectsOfType<GroundUnit>(includeInactive: true));
    }
}
