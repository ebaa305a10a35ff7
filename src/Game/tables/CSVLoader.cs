using Engine;
using Runtime;

namespace Modules.CSV;

/// <summary>
/// Reads a table resource. Line 1 names the columns, line 2 is an annotation line and is
/// skipped, every further line is a record of ","-separated fields (no quoting).
/// </summary>
public static class CSVLoader
{
    public static CSVTable LoadCSV(string path)
    {
        var text = Resources.LoadText(path)
            ?? throw new FileNotFoundException($"Table resource \"{path}\" is missing.", path);
        var lines = SplitLines(text);

        var table = new CSVTable();
        foreach (var name in lines[0].Split(',')) table.AddHeaders(name);

        var headers = table.Headers;
        for (var line = 2; line < lines.Length; line++)
        {
            var fields = lines[line].Split(',');
            if (fields.Length < headers.Count)
                throw new TableFormatException(path, line + 1, null, $"has {fields.Length} fields, the header names {headers.Count}.");
            var record = new CSVRecord();
            for (var i = 0; i < headers.Count; i++) record.AddField(headers[i], fields[i]);
            table.AddRecord(record);
        }
        return table;
    }

    /// <summary>
    /// LF becomes CR, so LF, CRLF and CR files all split at CR. Pairs of CRs collapse in one
    /// pass only: a blank line vanishes from an LF file but stays (as an empty record) in a CRLF one.
    /// </summary>
    internal static string[] SplitLines(string text) =>
        text.Replace('\n', '\r').Trim('\r').Replace("\r\r", "\r").Split('\r');
}
