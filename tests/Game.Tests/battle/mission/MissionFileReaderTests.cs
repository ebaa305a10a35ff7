/*
 * Checks how MissionFileReader.Parse turns mission JSON into a layout, working on text alone with
 * no resources or singletons to prepare. Malformed supplies broken texts to a theory that expects
 * a MissionFormatException naming the file and the entry; the last test reads a valid text and
 * checks what absent fields become. Most texts come from MissionFixture.Field, which wraps a
 * snippet in an otherwise valid mission, so the snippet is the only thing that can fail.
 */
using System.Numerics;
using Runtime;

namespace Game.Tests.Battle.Mission;

public sealed class MissionFileReaderTests
{
    /// <summary>
    /// Passed to Parse as the name and expected at the front of each error; its last segment
    /// becomes the layout's Name.
    /// </summary>
    private const string File = "Missions/Mission_1_2";

    /// <summary>
    /// Takes the arguments in the opposite order to the fixture's method, since nearly all rows
    /// vary the extra sections and keep the valid price of 5.
    /// </summary>
    private static string Field(string extra = "", int price = 5) => MissionFixture.Field(price, extra);

    /// <summary>
    /// Each row pairs a text with a part of the expected message. Entry numbers count from 0, so a
    /// bad second block is blocks[1]. Position (9, 0) is off the ground because a size of 10
    /// reaches from -5 to 5 around the centre. The "heath" row also lacks health, yet it is the
    /// unknown name that must be reported. Recruit is required for neutral units and refused for
    /// others, and its own errors carry the path units[0].recruit.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "{ \"ground\": { \"size\": [10, 10] }, ", "line 1: not valid JSON" },
        { "[1, 2]", "Missions/Mission_1_2: must be an object" },
        { Field("\"blocks\": [ { \"kind\": \"GoldBlock\", \"position\": [0, 0, 0], \"health\": 12 }, { \"kind\": \"GoldBlock\", \"position\": [1, 0, 0], \"health\": 0 } ]"),
            "Missions/Mission_1_2: blocks[1]: health must be > 0." },
        { Field("\"blocks\": [ { \"kind\": \"Gem\", \"position\": [0, 0, 0], \"health\": 12 } ]"),
            "blocks[0]: kind \"Gem\" is not one of GoldBlock, RockBlock." },
        { Field("\"blocks\": [ { \"kind\": \"GoldBlock\", \"position\": [0, 0, 0] } ]"), "blocks[0]: health is missing." },
        { Field("\"blocks\": [ { \"kind\": \"GoldBlock\", \"position\": [0, 0, 0], \"health\": \"12\" } ]"), "blocks[0]: health must be a whole number." },
        { Field("\"blocks\": [ { \"kind\": \"GoldBlock\", \"position\": [0, 0, 0], \"health\": 12.5 } ]"), "blocks[0]: health must be a whole number." },
        { Field("\"blocks\": [ { \"kind\": \"GoldBlock\", \"position\": [0, 0], \"health\": 12 } ]"), "blocks[0]: position must be a list of 3 numbers." },
        { Field("\"blocks\": [ { \"kind\": \"GoldBlock\", \"position\": [0, 0, 0], \"heath\": 12 } ]"), "blocks[0]: unknown field \"heath\"." },
        { Field("\"blocks\": [ { \"kind\": \"GoldBlock\", \"position\": [0, 0, 0], \"health\": 12, \"gold\": 1 } ]"), "blocks[0]: gold must be true or false." },
        { Field("\"blocks\": [ { \"kind\": \"RockBlock\", \"position\": [9, 0, 0], \"health\": 12 } ]"), "blocks[0]: position (9, 0) lies off the ground" },
        { Field("\"blocks\": { \"kind\": \"GoldBlock\" }"), "Missions/Mission_1_2: blocks must be a list" },
        { Field("", price: 0), "flags[0]: price must be > 0." },
        { Field("\"pickups\": [ { \"kind\": \"SceneGold\", \"position\": [0, 0, 0], \"amount\": -3 } ]"), "pickups[0]: amount must be > 0." },
        { Field("\"obstacles\": [ { \"kind\": \"Wall\", \"position\": [0, 0, 0], \"size\": [2, 0, 1] } ]"), "obstacles[0]: size must be > 0 in every direction." },
        { Field("\"units\": [ { \"kind\": \"Soldier\", \"faction\": \"green\", \"position\": [0, 0, 0] } ]"), "units[0]: faction \"green\" is not one of neutral, blue, red." },
        { Field("\"units\": [ { \"kind\": \"Soldier\", \"faction\": \"neutral\", \"position\": [0, 0, 0] } ]"), "units[0]: recruit is missing." },
        { Field("\"units\": [ { \"kind\": \"Soldier\", \"faction\": \"red\", \"position\": [0, 0, 0], \"recruit\": { \"price\": 3 } } ]"), "units[0]: recruit is only for neutral units." },
        { Field("\"units\": [ { \"kind\": \"Tank\", \"faction\": \"neutral\", \"position\": [0, 0, 0], \"recruit\": { \"price\": 3, \"faction\": \"neutral\" } } ]"),
            "units[0].recruit: faction \"neutral\" is not one of blue, red." },
        { "{ \"ground\": { \"size\": [10, 10] }, \"birth\": { \"position\": [0, 0, 0] }, \"flags\": [] }", "Missions/Mission_1_2: flags must hold at least one flag" },
        { "{ \"ground\": { \"size\": [10, 10] }, \"flags\": [ { \"position\": [0, 0, 0], \"price\": 1 } ] }", "Missions/Mission_1_2: birth is missing." },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedFileFailsNamingTheFileAndTheEntry(string text, string expected)
    {
        var e = Assert.Throws<MissionFormatException>(() => MissionFileReader.Parse(File, text));
        // Checked apart from the row's text, because many rows give only the part from the entry
        // onwards.
        Assert.StartsWith(File + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void OptionalFieldsTakeTheirDefaults()
    {
        // Left out here are gold on the first two blocks, layers on the first and third, and the
        // unit's rotation together with its recruit level and faction.
        var layout = MissionFileReader.Parse(File, Field(
            "\"blocks\": [ { \"kind\": \"GoldBlock\", \"position\": [1, 0, 2], \"health\": 12 }," +
            " { \"kind\": \"RockBlock\", \"position\": [2, 0, 2], \"health\": 12, \"layers\": 2 }," +
            " { \"kind\": \"RockBlock\", \"position\": [3, 0, 2], \"health\": 12, \"gold\": true } ]," +
            " \"units\": [ { \"kind\": \"SoldierSquad\", \"faction\": \"Neutral\", \"level\": 3, \"position\": [0, 0, 1], \"recruit\": { \"price\": 6 } } ]"));

        Assert.Equal("Mission_1_2", layout.Name);
        // Without a gold field the kind decides: a GoldBlock has gold and a RockBlock has none,
        // but the third block shows that an explicit true overrides this.
        Assert.Equal([true, false, true], layout.Blocks.Select(b => b.HasGold));
        // Absent layers stay null instead of becoming a number, which leaves the count to the
        // block's template.
        Assert.Equal([null, 2, null], layout.Blocks.Select(b => b.Layers));
        // Counted by HasGold and not by kind, so the rock with gold is included.
        Assert.Equal(2, layout.GoldBlockCount);
        Assert.Equal(new Vector3(3, 0, 2), layout.Blocks[2].Position);
        var unit = Assert.Single(layout.Units);
        // The text says "Neutral" with a capital, so faction names are matched without regard to
        // case.
        Assert.Equal((Faction.Neutral, 3, 0f), (unit.Faction, unit.Level, unit.Rotation));
        // The recruit takes level 3 from its unit and turns blue unless told otherwise; only the
        // price of 6 was written.
        Assert.Equal(new RecruitEntry(6, 3, Faction.Blue), unit.Recruit);
    }
}
