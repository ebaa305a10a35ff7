/*
 * Checks the step from CSV text to typed records: readers match columns to fields by name, convert
 * each cell to the field's type, and offer rows as a list and as a dictionary by key. Tests write
 * a table into temporary resources and build a reader, or ask AutoCsvReaderManager, which loads a
 * table on request and keeps it. Bad cells must fail the load and say where they are. The last
 * test covers tables that hold one setting per line and fill a single record.
 */
using Data.AutoCSV;
using Data.Manager;
using Modules.CSV;
using Modules.Patterns;

using Runtime;

namespace Game.Tests.Tables;

[Collection(GlobalState.Name)]
public class TableReaderTests
{
    /// <summary>
    /// Holds the awkward cells on purpose: empty lists, amounts in several spellings, a repeated
    /// key and a designer_note column.
    /// </summary>
    private const string Missions =
        "mission_id,golds,exp,flags,blocks_hp,unlock_golds,designer_note\n" +
        "text,int list,amount,amount,int,int list,ignored\n" +
        "1-1,3#6,1.5K,10,12,,first\n" +
        "1-2,,1500,2.5#1,12,4#8,second\n" +
        "1-1,4#7,1,1,12,,replaces the first\n";

    [Fact]
    public void RowsTakeTheirColumnsByNameInFileOrder()
    {
        using var resources = new TempResources();
        resources.Write("CSV/missions.csv", Missions);

        var reader = new MissionsCSVAutoReader();

        Assert.Equal(new[] { "1-1", "1-2", "1-1" }, reader.MissionsList.Select(r => r.mission_id));
        var second = reader.MissionsList[1];
        // An empty list cell reads as an empty list, so callers can loop over it without a null
        // check.
        Assert.Empty(second.golds);
        Assert.Equal(new[] { 4, 8 }, second.unlock_golds);
        // The cell "2.5#1" reads as 2500.
        Assert.Equal(new BigNumber(2500), second.flags);
        // "1.5K" and "1500" are two spellings of one amount and must compare equal.
        Assert.Equal(reader.MissionsList[0].exp, second.exp);
        Assert.Equal(new[] { 3, 6 }, reader.MissionsList[0].golds);

        // The later "1-1" replaces the earlier one but keeps its place.
        Assert.Equal(new[] { "1-1", "1-2" }, reader.MissionsDic.Keys);
        Assert.Same(reader.MissionsList[2], reader.MissionsDic["1-1"]);
        Assert.Throws<KeyNotFoundException>(() => reader.MissionsDic["1-3"]);
    }

    [Fact]
    public void ColumnsMissingFromATableLeaveTheirFieldsAtRest()
    {
        using var resources = new TempResources();
        resources.Write("CSV/troops.csv", "troop_id,name,extra\nint,text,text\n3,Tank<comma> heavy,x\n");

        var tank = new TroopsCSVAutoReader().TroopsDic[3];

        // The typed reader turns the <comma> marker into a real comma; the CSV loader below it
        // leaves the marker as it is.
        Assert.Equal("Tank, heavy", tank.name);
        Assert.Equal("", tank.desc);
        Assert.Empty(tank.sprite);
        Assert.Equal(0, tank.hp_base);
    }

    [Theory]
    [InlineData("troop_id,hp_base\nint,int\n1,40\n2,forty\n", 4, "hp_base", "line 4, column \"hp_base\": \"forty\" does not read as")]
    [InlineData("troop_id,hp_base\nint,int\n1,99999999999\n", 3, "hp_base", "line 3, column \"hp_base\": \"99999999999\" does not fit")]
    [InlineData("troop_id,hp_base\nint,int\n1\n", 3, null, "line 3: has 1 fields")]
    public void ABadRowFailsTheLoadNamingTheTableLineAndColumn(string table, int line, string? column, string where)
    {
        // The three tables fail in different ways: text that is no number, a number beyond the int
        // range, and a row with too few fields, which has no single column to name.
        using var resources = new TempResources();
        resources.Write("CSV/troops.csv", table);

        var thrown = Assert.Throws<TableFormatException>(() => new TroopsCSVAutoReader());

        Assert.Equal(("CSV/troops.csv", line, column), (thrown.File, thrown.Line, thrown.Column));
        Assert.Contains("\"CSV/troops\"", thrown.Message);
        Assert.Contains(where, thrown.Message);
    }

    [Fact]
    public void AFailedTableLoadsAgainOnTheNextRequest()
    {
        using var resources = new TempResources();
        var manager = new AutoCsvReaderManager();

        // All requests go to the same manager, so a failed load must leave nothing behind that
        // would block or answer the next one.
        var missing = Assert.Throws<FileNotFoundException>(() => manager.SkillsCSVAutoModelDic);
        Assert.Contains("CSV/skills", missing.Message);

        resources.Write("CSV/skills.csv", "skill_id,boost_base\nint,float\n1001,1x\n");
        Assert.Throws<TableFormatException>(() => manager.SkillsCSVAutoModelDic);

        resources.Write("CSV/skills.csv", "skill_id,boost_base\nint,float\n1002,2.5\n1001,1\n");
        var skills = manager.SkillsCSVAutoModelDic;
        // Keys come in file order, 1002 before 1001, not sorted.
        Assert.Equal(new[] { 1002, 1001 }, skills.Keys);
        Assert.Equal(2.5f, skills[1002].boost_base);

        // Loaded once: a changed file is not read again in this run.
        resources.Write("CSV/skills.csv", "skill_id,boost_base\nint,float\n1003,3\n");
        Assert.Same(skills, manager.SkillsCSVAutoModelDic);
    }

    /// <summary>
    /// The field names have to equal the entries in the table's name column, because that is how
    /// values find their field.
    /// </summary>
    private sealed class Tuning
    {
        public int MaxPile = 0; // set by the reader through reflection
        public float Speed = 0;
        public string Title = "";
    }

    private sealed class TuningReader : BaseAutoCSVReader<Tuning>;

    [Fact]
    public void AKeyValueTableFillsOneRecord()
    {
        using var resources = new TempResources();
        // Each value is converted to the type of its field: int, float and string. "Unknown"
        // matches no field and is passed over without an error.
        resources.Write("CSV/tuning.csv", "name,value\ntext,any\nMaxPile,50\nUnknown,7\nSpeed,4.5\nTitle,Go<comma> go\n");
        var reader = new TuningReader();

        var tuning = reader.RealLoadNative(typeof(Tuning).FullName!, "CSV/tuning", "name", "value");

        Assert.Equal((50, 4.5f, "Go, go"), (tuning.MaxPile, tuning.Speed, tuning.Title));
        // The table has no column called "val", and a wrong column name is an error, unlike an
        // unknown setting name in a row.
        Assert.Throws<ArgumentException>(() => reader.RealLoadNative(typeof(Tuning).FullName!, "CSV/tuning", "name", "val"));
        Assert.Throws<ArgumentException>(() => reader.RealLoadConfig("Data.AutoCSV.TroopsCSVAutoModel", "CSV/tuning"));
    }
}
