/*
 * Checks the mission linter by writing small JSON missions into the fixture's resources and
 * comparing the full list of messages it returns. The string helpers build a field that lints
 * clean by default, and a test swaps one part of it to provoke a chosen problem. The linter is
 * reached by mission name, through LintAll and Print over the files present, or through CheckRoot
 * on a root that the test instantiates and then damages. Templates and resources are shared state:
 * the constructor registers the real templates before a test body runs, and a file has to be
 * written before the linter is called.
 */
using Engine;
using Game.Tests.Battle.Mission;
using Modules.ResourcePool;
using Runtime;

namespace Game.Tests.Battle.Mission.Lint;

/// <summary>The mission linter over the shipped files and over small broken fields, with the real battle templates.</summary>
[Collection(GlobalState.Name)]
public sealed class MissionLinterTests : MissionHostedTest
{
    /// <summary>
    /// Serves as the name given to the linter and as the prefix of its messages; the file itself is
    /// written under this name plus ".json".
    /// </summary>
    private const string Name = "Missions/Mission_1_2";

    /// <summary>
    /// xunit builds a new instance for each test, so this also puts back a template that an earlier
    /// test replaced, as the Tank test below does.
    /// </summary>
    public MissionLinterTests() => GameTemplates.RegisterAll(); // the fixture's stand-ins give way to the real battle objects

    [Fact]
    public void EveryShippedMissionLintsClean()
    {
        Fixture.UseShippedMissions();

        var files = MissionLinter.MissionFiles();

        // Assert.Subset takes the superset first: the three named missions must be among the
        // files, and more are allowed. Without this check an empty file list would let the next
        // assertion pass with nothing linted.
        Assert.Subset(files.ToHashSet(), new HashSet<string> { "Missions/Mission_1_1", "Missions/Mission_1_2", "Missions/Mission_1_3" });
        Assert.Empty(MissionLinter.LintAll());
        Assert.Empty(SceneObject.FindObjectsOfType<MissionController>(includeInactive: true)); // the roots it built are gone
    }

    // A 10 × 10 field split by a wall across it at z = 1: the commander lands in front (z < 1),
    // with two gold blocks there paying the flag of 5 in front at the least roll of 3 a block.
    private const string SplitWall = "{ \"kind\": \"Wall\", \"position\": [0, 0, 1], \"size\": [10, 1.5, 0.5] }";
    /// <summary>
    /// These take indices 0 and 1 of the blocks list, so a block appended after them is reported as
    /// blocks[2].
    /// </summary>
    private const string TwoGold =
        "{ \"kind\": \"GoldBlock\", \"position\": [-3, 0, -1], \"health\": 12 }, { \"kind\": \"GoldBlock\", \"position\": [3, 0, -1], \"health\": 12 }";
    private const string FrontFlag = "{ \"position\": [0, 0, -2], \"price\": 5 }";
    /// <summary>
    /// Raises the least yield from 6 to 26 bars, so a case with an added price, such as 5 for the
    /// flag and 5 for a recruit, fails for its own reason and not for the gold budget.
    /// </summary>
    private const string Chest = "{ \"kind\": \"SceneBox\", \"position\": [-3, 0, -3], \"amount\": 20 }";

    /// <summary>
    /// List arguments are bare items joined by commas: an empty string gives an empty array, and an
    /// omitted argument keeps the sound field. The text of extra lands right after the units array,
    /// so it has to start with its own comma.
    /// </summary>
    private static string Mission(string flags = FrontFlag, string blocks = TwoGold, string pickups = "", string units = "",
        string obstacles = SplitWall, string birth = "[-3, 0, -4]", string extra = "") =>
        "{ \"ground\": { \"size\": [10, 10] }, \"birth\": { \"position\": " + birth + " }," +
        $" \"obstacles\": [ {obstacles} ], \"blocks\": [ {blocks} ], \"pickups\": [ {pickups} ]," +
        $" \"flags\": [ {flags} ], \"units\": [ {units} ]{extra} }}";

    /// <summary>
    /// The price is written as given, not derived from the level, so a case can disagree with the
    /// troops table: level 0 calls for 3, level 4 for 3 + 1 × 4 = 7.
    /// </summary>
    private static string Neutral(string kind, int x, int z, int price, int level = 0) =>
        $"{{ \"kind\": \"{kind}\", \"faction\": \"neutral\", \"level\": {level}, \"position\": [{x}, 0, {z}], \"recruit\": {{ \"price\": {price} }} }}";

    // A mine block, or a square obstacle of side <paramref name="size"/>.
    private static string Box(string kind, float x, float z, float size = 1) =>
        $"{{ \"kind\": \"{kind}\", \"position\": [{x}, 0, {z}], " +
        (kind.EndsWith("Block", StringComparison.Ordinal) ? "\"health\": 12 }" : $"\"size\": [{size}, 1.5, {size}] }}");

    /// <summary>
    /// Puts eight boxes on the neighbours of (x, z) and leaves the centre free for the caller's
    /// block. The four corner boxes matter: without them the side boxes of size 1 would touch only
    /// at their corners.
    /// </summary>
    private static string Ring(string kind, int x, int z) =>
        string.Join(", ", Box(kind, x - 1, z), Box(kind, x + 1, z), Box(kind, x, z - 1), Box(kind, x, z + 1),
            Box(kind, x - 1, z - 1), Box(kind, x + 1, z - 1), Box(kind, x - 1, z + 1), Box(kind, x + 1, z + 1));

    /// <summary>
    /// A row pairs a mission text with the complete list of problems, so a case must not trip a
    /// second rule by accident. Price 31 comes with a chest of 40 for that reason: 6 + 40 = 46 bars
    /// cover the budget, and only the bag limit of 30 is broken. Likewise recruit price 5 lies
    /// inside 3 to 6 but is wrong for level 0, while 7 is right for level 4 but lies outside that
    /// range. The unknown block kind yields one message although no gold is left to pay the flag.
    /// </summary>
    public static TheoryData<string, string[]> Broken => new()
    {
        { Mission(), [] },
        // Blocks are dug away: a gold block walled in by rock is reached through the rock.
        { Mission(blocks: TwoGold + ", " + Box("GoldBlock", 0, -2) + ", " + Ring("RockBlock", 0, -2), flags: "{ \"position\": [3, 0, -3], \"price\": 5 }"), [] },
        { Mission(flags: "{ \"position\": [0, 0, -2], \"price\": 5, \"colour\": \"red\" }"), [$"{Name}: flags[0]: unknown field \"colour\"."] },
        { Mission(blocks: "{ \"kind\": \"GoldBrick\", \"position\": [0, 0, 0], \"health\": 12 }"),
            [$"{Name}: blocks[0]: kind \"GoldBrick\" is not one of GoldBlock, RockBlock."] },
        { Mission(flags: "{ \"position\": [0, 0, -2], \"price\": 9 }", pickups: "{ \"kind\": \"HPBox\", \"position\": [2, 0, -3], \"amount\": 50 }"),
            [$"{Name}: gold budget: the field yields at least 6 bars (2 gold blocks × 3 + 0 in pickups), but winning costs 9 (9 for flags + 0 for recruitment)."] },
        { Mission(units: Neutral("Soldier", 0, -1, 3), pickups: "{ \"kind\": \"SceneGold\", \"position\": [-1, 0, -4], \"amount\": 1 }"),
            [$"{Name}: gold budget: the field yields at least 7 bars (2 gold blocks × 3 + 1 in pickups), but winning costs 8 (5 for flags + 3 for recruitment)."] },
        // A recruitment that joins the red side is no price of winning.
        { Mission(units: "{ \"kind\": \"Soldier\", \"faction\": \"neutral\", \"position\": [0, 0, -1], \"recruit\": { \"price\": 3, \"faction\": \"red\" } }"), [] },
        { Mission(flags: "{ \"position\": [0, 0, -2], \"price\": 31 }", pickups: "{ \"kind\": \"SceneBox\", \"position\": [-3, 0, -3], \"amount\": 40 }"),
            [$"{Name}: flags[0]: price 31 is more than the 30 bars a commander with skills at level 0 carries."] },
        { Mission(units: Neutral("Soldier", 0, -1, 5), pickups: Chest),
            [$"{Name}: units[0]: recruit price 5 is not the troops table's 3 + 1 × level 0 = 3."] },
        { Mission(units: Neutral("Soldier", 0, -1, 7, level: 4), pickups: Chest),
            [$"{Name}: units[0]: recruit price 7 lies outside the missions table's unlock_golds, 3 to 6."] },
        { Mission(flags: FrontFlag + ", { \"position\": [0, 0, 3], \"price\": 5 }", pickups: Chest),
            [$"{Name}: flags[1]: the flag cannot be reached from the birth anchor."] },
        { Mission(units: Neutral("Soldier", 3, 4, 3), pickups: Chest),
            [$"{Name}: units[0]: the recruitment point cannot be reached from the birth anchor."] },
        { Mission(blocks: TwoGold + ", " + Box("GoldBlock", -3, 3)),
            [$"{Name}: blocks[2]: the gold block cannot be reached from the birth anchor, not even by digging."] },
        { Mission(blocks: TwoGold + ", " + Box("GoldBlock", 0, -3), obstacles: SplitWall + ", " + Ring("Wall", 0, -3), flags: "{ \"position\": [3, 0, -3], \"price\": 5 }"),
            [$"{Name}: blocks[2]: the gold block cannot be reached from the birth anchor, not even by digging."] },
        { Mission(pickups: "{ \"kind\": \"SceneGold\", \"position\": [3, 0, 3], \"amount\": 2 }"),
            [$"{Name}: pickups[0]: the gold cannot be reached from the birth anchor."] },
        { Mission(obstacles: SplitWall + ", " + Box("Rock", -3, -4, 2)),
            [$"{Name}: birth: the commander lands on an obstacle, so nothing can be reached."] },
    };

    /// <summary>
    /// Assert.Equal compares the lists in order and length, so an extra problem fails a case as
    /// surely as a missing one. The last check requires the linter to remove the root it built even
    /// when it found problems.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void AFieldLintsToTheProblemsItHas(string text, string[] expected)
    {
        Fixture.Resources.Write(Name + ".json", text);

        Assert.Equal(expected, MissionLinter.Lint(Name));
        Assert.Empty(SceneObject.FindObjectsOfType<MissionController>(includeInactive: true));
    }

    // A later mission's flag is weighed against the bag its skills row gives: 30 + 5 a level.
    [Theory]
    [InlineData("2-1", 31, "price 31 is more than the 30 bars a commander with skills at level 0 carries")]
    [InlineData("3-11", 50, "")]
    [InlineData("3-11", 51, "price 51 is more than the 50 bars a commander with skills at level 4 carries")]
    public void AFlagDearerThanTheBagAtItsPointOfTheCampaignIsAProblem(string key, int price, string problem)
    {
        // Turns a campaign key into a resource name: "3-11" becomes "Missions/Mission_3_11".
        var name = "Missions/Mission_" + key.Replace('-', '_');
        // The chest of 60 brings the least yield to 6 + 60 = 66 bars, above the dearest price of
        // 51, so the bag alone decides. At skill level 4 it holds 30 + 5 × 4 = 50: price 50 passes
        // and 51 does not.
        Fixture.Resources.Write(name + ".json", Mission(flags: $"{{ \"position\": [0, 0, -2], \"price\": {price} }}",
            pickups: "{ \"kind\": \"SceneBox\", \"position\": [-3, 0, -3], \"amount\": 60 }"));

        // An empty problem text stands for a clean result, since attribute data can't say "no
        // message" more plainly here.
        Assert.Equal(problem.Length == 0 ? [] : [$"{name}: flags[0]: {problem}."], MissionLinter.Lint(name));
    }

    [Fact]
    public void ATemplateWithoutWhatItsEntrySetsUpIsAProblem()
    {
        // Replaces the real Tank with a root that carries only a MineBlock, so the template can be
        // instantiated but lacks the component a unit entry needs.
        MissionFixture.Register(GamePrefabs.Tank, root => root.AddComponent<MineBlock>());
        Fixture.Resources.Write(Name + ".json", Mission(units: "{ \"kind\": \"Tank\", \"faction\": \"red\", \"position\": [3, 0, 3] }"));

        Assert.Equal([$"{Name}: units[0]: template \"Tank\" has no GroundUnit."], MissionLinter.Lint(Name));
    }

    [Fact]
    public void EveryFilePresentIsLintedByName()
    {
        Fixture.Resources.Write("Missions/Mission_1_4.json", Mission());
        // The text breaks off after a key, so it cannot be parsed. The run must report that and
        // still go on to 1_99, which is well formed but has no row in the missions table.
        Fixture.Resources.Write("Missions/Mission_1_5.json", "{ \"ground\": ");
        Fixture.Resources.Write("Missions/Mission_1_99.json", Mission());

        Assert.Equal(["Missions/Mission_1_4", "Missions/Mission_1_5", "Missions/Mission_1_99"], MissionLinter.MissionFiles());
        // Takes the expected text from the loader's own exception, so the linter has to pass that
        // message on unchanged. Mission_1_4 is sound and adds nothing to the list.
        var badJson = Assert.Throws<MissionFormatException>(() => MissionFileReader.Load("Missions/Mission_1_5")).Message;
        Assert.Equal([badJson, "Missions/Mission_1_99: the missions table has no row \"1-99\"."],
            MissionLinter.LintAll());
    }

    [Fact]
    public void APrintedRunListsTheProblemsAndFailsOnlyWhenThereAreAny()
    {
        Fixture.Resources.Write("Missions/Mission_1_4.json", Mission());
        var clean = new StringWriter();
        Assert.Equal(0, MissionLinter.Print(clean));
        Assert.Equal("1 mission files, 0 problems." + Environment.NewLine, clean.ToString());

        // A price of 7 against the least yield of 6 gives the second file exactly one problem,
        // while the first stays clean.
        Fixture.Resources.Write("Missions/Mission_1_5.json", Mission(flags: "{ \"position\": [0, 0, -2], \"price\": 7 }"));
        var broken = new StringWriter();
        Assert.Equal(1, MissionLinter.Print(broken));
        // The output ends with a line break, so splitting it leaves an empty last element. The
        // summary uses the singular for one problem.
        Assert.Equal(
            ["Missions/Mission_1_5: gold budget: the field yields at least 6 bars (2 gold blocks × 3 + 0 in pickups), but winning costs 7 (7 for flags + 0 for recruitment).",
             "2 mission files, 1 problem.", ""],
            broken.ToString().Split(Environment.NewLine));
    }

    // The controller's lists against what the root holds, on a root built from a sound file and then spoilt.
    public static TheoryData<Action<MissionController>, string> Spoilt => new()
    {
        { c => c._GoldBlocks++, $"{Name}: _GoldBlocks: counts 3 gold-bearing blocks, but the root holds 2." },
        { c => c._Flags.RemoveAt(1), $"{Name}: flags[1]: a flag missing from _Flags." },
        { c => c._Flags.Add(c._Flags[0]), $"{Name}: flags[0]: a flag listed 2 times in _Flags." },
        { c => c._Flags.Add(new SceneObject("Stray").Transform), $"{Name}: _Flags[2]: Stray lies outside the mission root." },
        { c => c._UnitsNeutral.Clear(), $"{Name}: units[0]: a neutral unit missing from _UnitsNeutral." },
        { c => c._UnitsRed.Add(c.Flags[0]), $"{Name}: _UnitsRed[1]: flags[0] is not a red unit." },
        { c => c._UnitsBlue.Add(null!), $"{Name}: _UnitsBlue[0]: is empty." },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void ARootWhoseListsMissWhatItHoldsIsAProblem(Action<MissionController> spoil, string expected)
    {
        // Gives the spoiling actions something to work on: two gold blocks, two flags, a neutral
        // unit as units[0] and a red one as units[1]. With these counts a third entry in _Flags is
        // index 2, a second in _UnitsRed index 1 and a first in _UnitsBlue index 0, as the
        // messages expect.
        Fixture.Resources.Write(Name + ".json", Mission(flags: FrontFlag + ", { \"position\": [3, 0, -3], \"price\": 1 }", pickups: Chest,
            units: Neutral("Soldier", -3, -2, 3) + ", { \"kind\": \"Soldier\", \"faction\": \"red\", \"position\": [0, 0, 3] }"));
        var layout = MissionFileReader.Load(Name);
        // Has to come before Instantiate, which looks the mission root up by its resource path.
        MissionRootBuilder.RegisterTemplates();
        var root = Templates.Instantiate(ResourcePool.GAME_TEMPLATE_DIR + Name);
        var problems = new List<string>();
        // Checks the untouched root first. The same list is used again below, so it must be empty
        // here for the later problem to be the work of the spoiling action alone.
        MissionLinter.CheckRoot(layout, root, new MissionProblems(Name, problems));
        Assert.Empty(problems);

        spoil(root.GetComponent<MissionController>()!);
        MissionLinter.CheckRoot(layout, root, new MissionProblems(Name, problems));

        Assert.Equal([expected], problems);
    }
}
