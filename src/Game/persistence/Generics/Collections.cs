namespace Modules.Database.Generics;

public interface IDictCollection<T>
{
    bool Contains(string key);
    int Count { get; }
    T Get(string key);
    T GetIfContains(string key, T returnOnDefault);
    List<T> GetAll();
    List<string> GetAllKeys();
    void Set(string key, T model);
    void SetAndSave(string key, T model);
    void Remove(string key);
    void ClearAll();
}

public interface IListCollection<T>
{
    T Get(int index);
    List<T> GetAll();
    void AddRange(IEnumerable<T> models);
    void Insert(int index, T model);
    void Prepend(T model);
    void Append(T model);
    void RemoveAt(int index);
    void Remove(T model);
    void ClearAll();
}

public interface ISingletonCollection<T>
{
    T? Get();
    T GetIfContains(T returnOnDefault);
    void Set(T? model);
    void SetAndSave(T? model);
    void Remove();
}

public interface IJsonCollection
{
    T GetValue<T>(string key, T returnOnDefault);
    void SetValue(string key, int value);
    void SetValue(string key, long value);
    void SetValue(string key, bool value);
    void SetValue(string key, string? value);
    T GetValueCustomFromStr<T>(string key, T returnOnDefault);
    void SetValueCustomAsStr<T>(string key, T value);
    void Remove();
}

/// <summary>A record of models by text key, kept in insertion order.</summary>
public class BaseDictCollection<T, S> : BaseCollection<OrderedDictionary<string, T>, S>, IDictCollection<T>
    where S : Storage.IKind
{
    /// <summary>
    /// Called from the base constructor, so an override must not rely on anything a derived
    /// constructor sets.
    /// </summary>
    protected override OrderedDictionary<string, T> CreateEmpty() => new();

    public bool Contains(string key) => cacheSpace.ContainsKey(key);
    public int Count => cacheSpace.Count;

    /// <summary>The model under <paramref name="key"/>; an absent key raises the dictionary's error.</summary>
    public T Get(string key) => cacheSpace[key];

    public T GetIfContains(string key, T returnOnDefault) =>
        cacheSpace.TryGetValue(key, out var model) ? model : returnOnDefault;

    /// <summary>
    /// The list is a copy, so adding to it leaves the record alone, but models of a reference type
    /// are shared with the record, and altering one does not mark it dirty.
    /// </summary>
    public List<T> GetAll() => new(cacheSpace.Values);
    public List<string> GetAllKeys() => new(cacheSpace.Keys);

    /// <summary>
    /// An existing key keeps its position and gets the new model; a new key goes to the end.
    /// </summary>
    public void Set(string key, T model)
    {
        BeginChange();
        cacheSpace[key] = model;
        // With the default 10-second interval and a last write at 100, a change at 105 only marks
        // the record; one at 111 writes both.
        EndChange();
    }

    public void SetAndSave(string key, T model)
    {
        Set(key, model);
        Save();
    }

    /// <summary>
    /// An absent key removes nothing, yet the record is still marked dirty and may be written.
    /// </summary>
    public void Remove(string key)
    {
        BeginChange();
        cacheSpace.Remove(key);
        EndChange();
    }

    public void ClearAll()
    {
        BeginChange();
        cacheSpace.Clear();
        EndChange();
    }
}

/// <summary>A record of models in a list.</summary>
public class BaseListCollection<T, S> : BaseCollection<List<T>, S>, IListCollection<T>
    where S : Storage.IKind
{
    protected override List<T> CreateEmpty() => new();

    public T Get(int index) => cacheSpace[index];
    public List<T> GetAll() => new(cacheSpace);

    /// <summary>
    /// The batch shares one BeginChange and EndChange, so its size does not multiply the writes.
    /// </summary>
    public void AddRange(IEnumerable<T> models)
    {
        BeginChange();
        cacheSpace.AddRange(models);
        EndChange();
    }

    /// <summary>
    /// An index outside 0 to the count raises before EndChange, so the failed insert does not mark
    /// the record.
    /// </summary>
    public void Insert(int index, T model)
    {
        BeginChange();
        cacheSpace.Insert(index, model);
        EndChange();
    }

    public void Prepend(T model) => Insert(0, model);
    public void Append(T model) => Insert(cacheSpace.Count, model);

    public void RemoveAt(int index)
    {
        BeginChange();
        cacheSpace.RemoveAt(index);
        EndChange();
    }

    /// <summary>
    /// Takes out the first model equal by the type's default equality, so duplicates further on
    /// remain.
    /// </summary>
    public void Remove(T model)
    {
        BeginChange();
        cacheSpace.Remove(model);
        EndChange();
    }

    public void ClearAll()
    {
        BeginChange();
        cacheSpace.Clear();
        EndChange();
    }
}

/// <summary>A record of one model, or none. An empty record is stored as the JSON null.</summary>
public class BaseSingletonCollection<T, S> : BaseCollection<T?, S>, ISingletonCollection<T>
    where S : Storage.IKind
{
    protected override T? CreateEmpty() => default;

    public T? Get() => cacheSpace;
    public T GetIfContains(T returnOnDefault) => cacheSpace ?? returnOnDefault;

    /// <summary>
    /// Needs no BeginChange because the old model is replaced whole, but relies on the
    /// constructor's load: with a negative lastCacheTime, EndChange would load the stored record
    /// over the new model.
    /// </summary>
    public void Set(T? model)
    {
        cacheSpace = model;
        EndChange();
    }

    public void SetAndSave(T? model)
    {
        Set(model);
        Save();
    }

    public void Remove()
    {
        BeginChange();
        cacheSpace = default;
        EndChange();
    }
}

/// <summary>
/// A record of loosely typed values by text key: integers, texts and booleans as JSON values,
/// read back as 64-bit integers, doubles, texts or booleans and converted on the way out.
/// </summary>
public class BaseJsonCollection<S> : BaseCollection<OrderedDictionary<string, object?>, S>, IJsonCollection
    where S : Storage.IKind
{
    protected override OrderedDictionary<string, object?> CreateEmpty() => new();

    /// <summary>The value converted to <typeparamref name="T"/>; malformed texts and overflow raise.</summary>
    public T GetValue<T>(string key, T returnOnDefault) =>
        cacheSpace.TryGetValue(key, out var value) ? Converters.TypeConverter.DOConvert<T>(value) : returnOnDefault;

    /// <summary>
    /// The value stays a boxed int until the record is reloaded, when it becomes a long, so readers
    /// convert rather than cast.
    /// </summary>
    public void SetValue(string key, int value) => Store(key, value);
    public void SetValue(string key, long value) => Store(key, value);
    public void SetValue(string key, bool value) => Store(key, value);
    public void SetValue(string key, string? value) => Store(key, value);

    /// <summary>The stored text read as the JSON of a <typeparamref name="T"/>.</summary>
    public T GetValueCustomFromStr<T>(string key, T returnOnDefault) =>
        cacheSpace.TryGetValue(key, out var value)
            ? CollectionJson.Deserialize<T>(Converters.TypeConverter.DOConvert<string>(value) ?? "null")!
            : returnOnDefault;

    /// <summary>
    /// The value's JSON is stored as a text within the record's JSON: a list of 1 and 2 becomes the
    /// text "[1,2]", which GetValueCustomFromStr parses back into its type.
    /// </summary>
    public void SetValueCustomAsStr<T>(string key, T value) => Store(key, CollectionJson.Serialize(value));

    public bool Contains(string key) => cacheSpace.ContainsKey(key);

    /// <summary>
    /// Moves the value under <paramref name="key"/> to the first free key beside it (key +
    /// ".corrupt", then ".corrupt.2", ...), writes the record, and answers that key and the
    /// value's JSON text.
    /// </summary>
    public (string Backup, string Text) KeepAsideValue(string key)
    {
        BeginChange();
        var value = cacheSpace[key];
        var backup = key + ".corrupt";
        for (var n = 2; cacheSpace.ContainsKey(backup); n++) backup = key + ".corrupt." + n;
        cacheSpace.Remove(key);
        cacheSpace[backup] = value;
        EndChange();
        Save();
        return (backup, value == null ? "null" : CollectionJson.Serialize(value));
    }

    /// <summary>
    /// Clears every key, not a single one.
    /// </summary>
    public void Remove()
    {
        BeginChange();
        cacheSpace.Clear();
        EndChange();
    }

    private void Store(string key, object? value)
    {
        BeginChange();
        cacheSpace[key] = value;
        EndChange();
    }
}
