namespace Modules.CSV;

/// <summary>A loaded table: its column names and its records, both in file order.</summary>
public sealed class CSVTable
{
    private readonly List<string> m_headers = new();
    private readonly List<CSVRecord> m_records = new();

    public List<string> Headers => m_headers;
    public List<CSVRecord> Records => m_records;

    public void AddHeaders(string name) => m_headers.Add(name);

    public void AddRecord(CSVRecord record) => m_records.Add(record);

    public CSVRecord GetRecord(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(n, m_records.Count);
        return m_records[n];
    }
}

/// <summary>One row: each column name mapped to the field's raw text.</summary>
public sealed class CSVRecord
{
    private readonly Dictionary<string, string> m_record = new();

    /// <summary>Adds a field; a name already present keeps its first value.</summary>
    public void AddField(string name, string text) => m_record.TryAdd(name, text);

    /// <summary>The field's text, or null when the record has no such column.</summary>
    public string? GetField(string name) => m_record.GetValueOrDefault(name);

    public override string ToString()
    {
        var text = new System.Text.StringBuilder();
        foreach (var (name, value) in m_record) text.AppendFormat(" [{0}  {1} ]", name, value);
        return text.ToString();
    }
}
