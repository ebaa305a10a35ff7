using System.Security.Cryptography;
using Engine;
using Modules.Database;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// The desktop's attribution SDK: there is no attribution service, so it keeps the events it is
/// given, writes each one beside the analytics events (<see cref="Analytics.AttributionEvent"/>)
/// and reports it delivered. Its device and advertising ids are made once per installation and
/// kept in the settings store encrypted, as a real SDK keeps its own; they never go into the events.
/// </summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    public const string AdvertisingIdKey = "AttributionSdk.AdvertisingId";
    public const string DeviceIdKey = "AttributionSdk.DeviceId";

    private readonly List<string> tracked = new();

    public AttributionConfig? Config { get; private set; }

    /// <summary>The tokens tracked so far, oldest first.</summary>
    public IReadOnlyList<string> Tracked => tracked;

    public string DeviceId { get; private set; } = "";

    public void Start(AttributionConfig config)
    {
        Config = config;
        DeviceId = StoredId(DeviceIdKey);
        StandInCalls.Record("AttributionSdk.Start()");
    }

    public void GetAdvertisingId(Action<string> onId) => onId(StoredId(AdvertisingIdKey));

    public void TrackEvent(string eventToken)
    {
        if (Config == null) throw new InvalidOperationException("The attribution SDK tracks events only after it has been started.");
        tracked.Add(eventToken);
        Analytics.AttributionEvent(eventToken, AttributionEvents.WatchCountOf(eventToken));
        Config.EventSuccess?.Invoke(new AttributionEventReport(eventToken, "delivered locally"));
    }

    /// <summary>
    /// The id kept under <paramref name="key"/>, made when there is none; stored encrypted as the
    /// game's records are. One an earlier version kept in plain text is carried over and its
    /// plain copy removed; one that no longer decrypts is replaced.
    /// </summary>
    private static string StoredId(string key)
    {
        var records = Singleton<PersistenceManager>.Instance;
        string? id;
        try
        {
            id = records.GetPrefs(key);
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            id = null;
        }
        if (!string.IsNullOrEmpty(id)) return id;

        var store = SettingsStore.Current;
        var plain = store.GetString(key);
        id = string.IsNullOrEmpty(plain) ? Guid.NewGuid().ToString() : plain;
        records.SetPrefs(key, id);
        if (plain != null) store.DeleteKey(key);
        return id;
    }
}
