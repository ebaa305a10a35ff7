using Modules.Database;
using Modules.Database.Generics;
using Modules.Patterns;

namespace Data.DBCollection;

/// <summary>Names of the members of the player's common record.</summary>
public static class CommonDataKey
{
    public const string OfflineTimestamp = "OfflineTimestamp";
}

/// <summary>
/// The player's common record: typed members over one JSON bag in the settings store, stored
/// under the bag's own type name. So far only the member start-up writes; the common record
/// adds the others to this class.
/// </summary>
public static class CommonDataCollection
{
    private static BaseJsonCollection<Storage.SETTINGS> Record => Singleton<BaseJsonCollection<Storage.SETTINGS>>.Instance;

    /// <summary>UTC seconds at which the game last went to the background or closed; written at once.</summary>
    public static long OfflineTimestamp
    {
        get => Record.GetValue(CommonDataKey.OfflineTimestamp, 0L);
        set
        {
            Record.SetValue(CommonDataKey.OfflineTimestamp, value);
            Record.Save();
        }
    }
}
