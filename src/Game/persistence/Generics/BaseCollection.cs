using Engine;

namespace Modules.Database.Generics;

/// <summary>Turns the in-memory record into its stored text and back.</summary>
public interface IDBSerializer
{
    string Serialize();

    /// <summary>Replaces the in-memory record with <paramref name="text"/>; null is an empty record.</summary>
    void Deserialize(string? text);
}

/// <summary>
/// A player record kept in memory and written back in batches: a change marks it dirty, and it
/// writes when a change comes more than <see cref="CacheInterval"/> game seconds after the last
/// load or write, on every change when <see cref="ForceSaved"/>, or when told to <see cref="Save"/>.
/// The record is stored under the name of the collection's own type.
/// </summary>
public abstract class BaseCollection<TCache, S> : IDBSerializer where S : Storage.IKind
{
    protected TCache cacheSpace;
    protected float lastCacheTime;
    protected bool updatedSinceLastCache;

    protected BaseCollection()
    {
        cacheSpace = CreateEmpty();
        lastCacheTime = -1;
        Sync();
    }

    public virtual float CacheInterval => 10f;
    public virtual bool ForceSaved => false;

    protected string RecordName => GetType().Name;

    private static float Now => Time.TimeSinceStart;

    public void Sync()
    {
        if (lastCacheTime < 0) LoadPersistent();
        else if (ForceSaved) SavePersistent();
        else if (CacheInterval < Now - lastCacheTime && updatedSinceLastCache) SavePersistent();
    }

    /// <summary>
    /// Loads the record. A stored record that cannot be decrypted or parsed is moved to a backup
    /// key, reported once, and the record starts empty; the other records are not touched.
    /// </summary>
    public void LoadPersistent()
    {
        lastCacheTime = Now;
        updatedSinceLastCache = false;
        try
        {
            Deserialize(RecordStore.Read<S>(RecordName));
        }
        catch (Exception error) when (RecordStore.IsUnreadable(error))
        {
            var backup = RecordStore.KeepAside<S>(RecordName);
            Log.Error($"Save record \"{RecordName}\" is unreadable ({error.GetType().Name}: {error.Message}); "
                + $"kept it aside as \"{backup}\" and started the record empty.");
            SetAsideNotices.Add(PlayerWords(RecordName), $"the save file, as the entry {backup}");
            Deserialize(null);
        }
    }

    /// <summary>What the player knows record <paramref name="name"/> as.</summary>
    private static string PlayerWords(string name) => name switch
    {
        "BaseJsonCollection`1" => "your missions, level and currencies",
        "TroopsDataCollection" => "your troops' training",
        "SkillsDataCollection" => "your commander's skills",
        _ => "the saved record " + name,
    };

    public void SavePersistent()
    {
        lastCacheTime = Now;
        updatedSinceLastCache = false;
        RecordStore.Write<S>(RecordName, Serialize());
    }

    public void Save() => SavePersistent();

    /// <summary>The empty record: an empty container, or no model for the single kind.</summary>
    protected abstract TCache CreateEmpty();

    public string Serialize() => CollectionJson.Serialize(cacheSpace);

    /// <summary>A missing record or the JSON null gives the empty record.</summary>
    public void Deserialize(string? text) =>
        cacheSpace = (text == null ? default : CollectionJson.Deserialize<TCache>(text)) ?? CreateEmpty();

    /// <summary>
    /// Before a change: load if never loaded, and a force-saved record writes its old contents.
    /// The interval write waits for <see cref="EndChange"/> so that it carries the change itself.
    /// </summary>
    protected void BeginChange()
    {
        if (lastCacheTime < 0) LoadPersistent();
        else if (ForceSaved) SavePersistent();
    }

    protected void EndChange()
    {
        updatedSinceLastCache = true;
        Sync();
    }
}
