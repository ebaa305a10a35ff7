/*
 * Checks how CSVLoader splits a table file into headers and records, before any field is given a
 * type. Load writes the text into temporary resources and loads it by its path without extension,
 * and Rows flattens the result for comparison. The cases cover line breaks, blank lines, records
 * that are too short or too long, repeated columns and missing files.
 */
using Modules.CSV;

using Runtime;

namespace Game.Tests.Tables;

[Collection(GlobalState.Name)]
public class CSVLoaderTests
{
    /// <summary>
    /// The first line names the columns, the second is skipped whatever it holds, and data starts
    /// on the third. The last row ends in a comma, so its third field is empty but present.
    /// </summary>
    private const string Table = "id,name,golds\nint,string,list\n1,Hello<comma> world,3#6\n2,b,\n";

    /// <summary>
    /// The resources are disposed before the caller reads the table, so the table must hold its
    /// rows itself.
    /// </summary>
    private static CSVTable Load(string text)
    {
        using var resources = new TempResources();
        resources.Write("CSV/table.csv", text);
        return CSVLoader.LoadCSV("CSV/table");
    }

    private static string[][] Rows(CSVTable table) =>
        table.Records.Select(r => table.Headers.Select(h => r.GetField(h)!).ToArray()).ToArray();

    [Fact]
    public void ReadsHeaderSkipsLineTwoAndKeepsFieldsRaw()
    {
        var table = Load(Table);

        Assert.Equal(new[] { "id", "name", "golds" }, table.Headers);
        Assert.Equal(new[] { new[] { "1", "Hello<comma> world", "3#6" }, new[] { "2", "b", "" } }, Rows(table));
        // An unknown column gives null, while a record index outside the table throws.
        Assert.Null(table.GetRecord(0).GetField("missing"));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetRecord(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetRecord(-1));
    }

    [Theory]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void CrlfAndCrFilesLoadLikeLfFiles(string lineBreak)
    {
        var expected = Load(Table);
        var table = Load(Table.Replace("\n", lineBreak));

        Assert.Equal(expected.Headers, table.Headers);
        Assert.Equal(Rows(expected), Rows(table));
    }

    [Fact]
    public void BlankLineVanishesFromAnLfFile()
    {
        var table = Load("id,name\nint,string\n1,a\n\n2,b\n");
        Assert.Equal(new[] { new[] { "1", "a" }, new[] { "2", "b" } }, Rows(table));
    }

    [Fact]
    public void BlankLineOfACrlfFileIsAnEmptyRecord()
    {
        // In a CRLF file the blank line counts as a record with one empty field, which is too
        // short for two columns.
        var error = Assert.Throws<TableFormatException>(() => Load("id,name\r\nint,string\r\n1,a\r\n\r\n2,b\r\n"));
        Assert.Contains("CSV/table", error.Message);

        // With a single column that one empty field is enough, so the blank line becomes a row
        // holding "".
        var single = Load("id\r\nint\r\n1\r\n\r\n2\r\n");
        Assert.Equal(new[] { new[] { "1" }, new[] { "" }, new[] { "2" } }, Rows(single));
    }

    [Theory]
    [InlineData("id,name\nint,string\n1,a\n\n\n\n")]
    [InlineData("id,name\r\nint,string\r\n1,a\r\n\r\n\r\n\r\n")]
    [InlineData("\n\nid,name\nint,string\n1,a")]
    public void BlankLinesAtEitherEndAreIgnored(string text)
    {
        var table = Load(text);
        Assert.Equal(new[] { "id", "name" }, table.Headers);
        Assert.Equal(new[] { new[] { "1", "a" } }, Rows(table));
    }

    [Fact]
    public void ShortRecordFailsTheWholeLoad()
    {
        var error = Assert.Throws<TableFormatException>(() => Load("id,name,golds\nint,string,list\n1,a,3\n2,b\n"));
        Assert.Equal((4, null), (error.Line, error.Column));
    }

    [Fact]
    public void SurplusFieldsAreIgnoredAndTheFirstOfTwoEqualColumnsWins()
    {
        // The trailing space in "Name " belongs to the column's name, so looking up "Name" finds
        // nothing.
        var table = Load("id,Name ,id\nannotation\n1,a,9,extra\n");

        Assert.Equal(new[] { "id", "Name ", "id" }, table.Headers);
        Assert.Equal("1", table.GetRecord(0).GetField("id"));
        Assert.Equal("a", table.GetRecord(0).GetField("Name "));
        Assert.Null(table.GetRecord(0).GetField("Name"));
        // The repeated id column and the surplus field are both left out of the text; the third
        // space after Name comes from the header itself.
        Assert.Equal(" [id  1 ] [Name   a ]", table.GetRecord(0).ToString());
    }

    [Fact]
    public void HeaderWithoutDataLinesIsAnEmptyTable()
    {
        Assert.Empty(Load("id,name\n").Records);
        // The second line is skipped as usual, so a file that ends there has no records and is
        // still valid.
        Assert.Empty(Load("id,name\nint,string\n").Records);
    }

    [Fact]
    public void MissingResourceIsAMissingObjectError()
    {
        using var resources = new TempResources();
        var error = Assert.Throws<FileNotFoundException>(() => CSVLoader.LoadCSV("CSV/absent"));
        Assert.Contains("CSV/absent", error.Message);
    }
}
