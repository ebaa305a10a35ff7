using System.Reflection;
using Modules.Converters;
using Runtime;

namespace Modules.CSV;

/// <summary>
/// Reads a table resource into rows of <typeparamref name="T"/>: each public field of the row
/// type takes the column of the same name, converted to the field's type. Columns without a
/// field are ignored; fields without a column keep their initial value.
/// </summary>
public abstract class BaseAutoCSVReader<T> where T : new()
{
    /// <summary>
    /// Every record of the table at <paramref name="path"/> as a row, in file order.
    /// <paramref name="typeName"/> is the row type's full name and must name <typeparamref name="T"/>.
    /// A field that does not convert fails the load with a <see cref="TableFormatException"/> naming the table, line and column.
    /// </summary>
    public List<T> RealLoadConfig(string typeName, string path)
    {
        CheckTypeName(typeName);
        var table = CSVLoader.LoadCSV(path);
        var headers = table.Headers;
        var fields = new FieldInfo?[headers.Count];
        for (var i = 0; i < headers.Count; i++) fields[i] = FieldNamed(headers[i]);

        var rows = new List<T>(table.Records.Count);
        for (var n = 0; n < table.Records.Count; n++)
        {
            var record = table.Records[n];
            var row = new T();
            for (var i = 0; i < headers.Count; i++)
            {
                var field = fields[i];
                if (field != null) Assign(row, field, record.GetField(headers[i])!, path, n);
            }
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// A key-value table read into one <typeparamref name="T"/>: each record's
    /// <paramref name="nativeKey"/> column names a field, which takes the record's
    /// <paramref name="nativeVal"/> column. Records naming no field are skipped.
    /// </summary>
    public T RealLoadNative(string typeName, string path, string nativeKey, string nativeVal)
    {
        CheckTypeName(typeName);
        var table = CSVLoader.LoadCSV(path);
        foreach (var column in new[] { nativeKey, nativeVal })
            if (!table.Headers.Contains(column))
                throw new ArgumentException($"Table \"{path}\" has no column \"{column}\".", nameof(nativeKey));

        var result = new T();
        for (var n = 0; n < table.Records.Count; n++)
        {
            var record = table.Records[n];
            var field = FieldNamed(record.GetField(nativeKey)!);
            if (field != null) Assign(result, field, record.GetField(nativeVal)!, path, n);
        }
        return result;
    }

    private static void CheckTypeName(string typeName)
    {
        if (typeName != typeof(T).FullName)
            throw new ArgumentException($"This reader makes {typeof(T).FullName} rows, not {typeName}.", nameof(typeName));
    }

    private static FieldInfo? FieldNamed(string name) => typeof(T).GetField(name, BindingFlags.Public | BindingFlags.Instance);

    private static void Assign(object row, FieldInfo field, string text, string path, int record)
    {
        try
        {
            field.SetValue(row, TypeConverter.DOConvert(text, field.FieldType));
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            var what = e is OverflowException ? "does not fit" : "does not read as";
            // Line 1 names the columns and line 2 annotates them: record 0 is line 3.
            throw new TableFormatException(path, record + 3, field.Name, $"\"{text}\" {what} {Describe(field.FieldType)}.", e);
        }
    }

    private static string Describe(Type type) =>
        type.IsGenericType ? "a list of " + type.GetGenericArguments()[0].Name : "a " + type.Name;
}

/// <summary>
/// A table reader that loads its table when constructed: the rows in file order, and the same
/// rows by key, where a later row with a key already seen replaces the earlier one in place.
/// The rows by key enumerate in file order.
/// </summary>
public abstract class KeyedCSVAutoReader<TKey, T> : BaseAutoCSVReader<T>
    where TKey : notnull
    where T : new()
{
    private readonly string path;
    private readonly Func<T, TKey> keyOf;

    protected KeyedCSVAutoReader(string path, Func<T, TKey> keyOf)
    {
        this.path = path;
        this.keyOf = keyOf;
        LoadData();
    }

    public IReadOnlyList<T> Rows { get; private set; } = [];
    public IReadOnlyDictionary<TKey, T> Dic { get; private set; } = new Dictionary<TKey, T>();

    public void LoadData()
    {
        var list = RealLoadConfig(typeof(T).FullName!, path);
        var dic = new OrderedDictionary<TKey, T>(list.Count);
        foreach (var row in list) dic[keyOf(row)] = row;
        Rows = list;
        Dic = dic;
    }
}
