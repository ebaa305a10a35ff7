/*
 * Checks the bomber's path entry in mission files, first as text and then in play. Malformed units
 * go through the parser, which must reject each one with a message naming the unit and the fault.
 * Shipped chapter 2 missions are loaded both as a layout and as a running battle scene, and the
 * two are compared before the battle plays for thirty seconds.
 */
using Data.DBCollection;
using Engine;
using Game.Tests.Battle.Mission;
using Runtime;

namespace Game.Tests.Units.Strike;

/// <summary>Strike units in mission files: the bomber's path entry, and chapter 2's strike fields played headless.</summary>
[Collection(GlobalState.Name)]
public sealed class StrikeMissionTests : MissionHostedTest
{
    private const string File = "Missions/Mission_2_1";

    private static readonly string Path7 = "[[0, 0, -9], [0, 0, -6], [0, 0, -3], [0, 0, 0], [0, 1, 4], [3, 2, 7], [6, 3, 7]]";

    /// <summary>
    /// The extra text is spliced in right after the position, inside the unit's braces, so it must
    /// bring its own leading comma.
    /// </summary>
    private static string Unit(string kind, string extra = "") =>
        MissionFixture.Field(extra: $"\"units\": [ {{ \"kind\": \"{kind}\", \"faction\": \"red\", \"position\": [0, 0, 0]{extra} }} ]");

    public static TheoryData<string, string> Malformed => new()
    {
        { Unit("Bomber"), "units[0]: path is missing." },
        { Unit("Bomber", ", \"path\": [[0, 0, 0], [0, 0, 1]]"), "units[0]: path must be a list of 7 points [x, y, z]." },
        { Unit("Bomber", ", \"path\": [[0, 0, -9], [0, 0, -6], [0, 0, -3], [0, 0], [0, 1, 4], [3, 2, 7], [6, 3, 7]]"),
            "units[0].path[3]: point must be a list of 3 numbers." },
        { Unit("Nuclear", ", \"path\": " + Path7), "units[0]: path is only for bombers." },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void ABombersPathMustBeSevenPointsAndBelongsToBombersAlone(string text, string expected)
    {
        var e = Assert.Throws<MissionFormatException>(() => MissionFileReader.Parse(File, text));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData(1)] // a red bomber alone
    [InlineData(6)] // a red silo and a bomber to recruit
    [InlineData(20)] // two red bombers, a silo, a bomber and a silo to recruit
    public void AChapterTwoFieldsBombersFlyTheirOwnPathsAndItsStrikeUnitsPlayWithoutAnError(int mission)
    {
        Fixture.UseShippedMissions();
        GameTemplates.RegisterAll();
        var layout = MissionFileReader.Load(MissionRootBuilder.NameOf(2, mission));
        // Without a bomber in the layout the loop below would compare nothing and pass.
        Assert.Contains(layout.Units, u => u.Kind == GamePrefabs.Bomber);

        CommonDataCollection.GameChapter = 2;
        CommonDataCollection.GameLv = mission;
        CommonDataCollection.GameUnlockLv = 1;
        BattleSession.LoadScene();
        Host.Step(2);
        // Scene objects need not be found in file order, so both lists are sorted by x and then z
        // to pair each bomber with its own entry.
        var bombers = SceneObject.FindObjectsOfType<Bomber>().OrderBy(b => b.Transform.Position.X).ThenBy(b => b.Transform.Position.Z).ToList();
        var entries = layout.Units.Where(u => u.Kind == GamePrefabs.Bomber).OrderBy(u => u.Position.X).ThenBy(u => u.Position.Z).ToList();
        Assert.Equal(entries.Count, bombers.Count);
        for (int i = 0; i < bombers.Count; i++)
            Assert.Equal(entries[i].Path, bombers[i]._BombingPath!._Points!.Select(p => p.LocalPosition));
        Assert.Equal(layout.Units.Count(u => u.Kind == GamePrefabs.Nuclear), SceneObject.FindObjectsOfType<Nuclear>().Count);

        // Capture starts after loading and two steps, so only errors logged during the thirty
        // seconds of play count.
        using var log = Log.Capture();
        Host.RunSeconds(30);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
