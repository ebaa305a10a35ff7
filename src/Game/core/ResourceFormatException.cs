namespace Runtime;

/// <summary>
/// A game resource (a table, a mission file, the build settings) that cannot be read: which
/// file, where in it when that is known ("line 4, column \"atk_int\"", "flags[0]"), and the
/// whole story in the message.
/// </summary>
public class ResourceFormatException(string file, string? where, string message, Exception? inner = null)
    : FormatException(message, inner)
{
    /// <summary>The file under the resources folder, with its extension ("CSV/troops.csv").</summary>
    public string File { get; } = file;

    /// <summary>The place in the file, or null when the fault is the whole file.</summary>
    public string? Where { get; } = where;
}

/// <summary>A table that does not read: its line, and the column when one is at fault.</summary>
public sealed class TableFormatException(string table, int line, string? column, string problem, Exception? inner = null)
    : ResourceFormatException(table + ".csv", column == null ? $"line {line}" : $"line {line}, column \"{column}\"",
        column == null ? $"Table \"{table}\" line {line}: {problem}" : $"Table \"{table}\" line {line}, column \"{column}\": {problem}", inner)
{
    /// <summary>The line of the file, counting the column names as line 1.</summary>
    public int Line { get; } = line;

    public string? Column { get; } = column;
}
