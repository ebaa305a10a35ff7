using Data.DBCollection;
using Modules.Config;

namespace Runtime;

/// <summary>
/// Reports the installation and the rewarded-video milestones to the attribution service: starts
/// its SDK once at boot, keeps the advertising id it reports, and sends each milestone at most
/// once per installation. Reached through <c>Singleton</c>.
/// </summary>
public sealed class AttributionHelper
{
    public const string AppTokenSetting = "AttributionAppToken";

    /// <summary>The SDK; the local stand-in unless a host puts a real one in before <see cref="Init"/>.</summary>
    public IAttributionSdk Sdk { get; set; } = new LocalAttributionSdk();

    /// <summary>The application's token at the attribution service (a build setting).</summary>
    public static string APP_TOKEN => BuildSettings.GetText(AppTokenSetting);

    public void Init()
    {
        var config = new AttributionConfig(APP_TOKEN, AttributionEnvironment.Production)
        {
            LogLevel = AttributionLogLevel.Suppress,
            SendInBackground = true,
            EventBuffering = true,
            LaunchDeferredDeeplink = true,
            AttributionChanged = OnAttributionChanged,
            DeeplinkDeferred = OnDeeplinkDeferred,
            EventSuccess = OnEventSuccess,
            EventFailure = OnEventFailure,
        };
        Sdk.Start(config);
        Sdk.GetAdvertisingId(id => CommonDataCollection.GAID = id);
    }

    /// <summary>Sends the milestone of the 1st, 5th, 10th, 15th or 20th rewarded video watched; other counts send nothing.</summary>
    public void CheckAttributionEventsByWatchCount(int count)
    {
        var token = AttributionEvents.ForWatchCount(count);
        if (token != null) EventTrace(token, true);
    }

    /// <summary>
    /// Hands one event to the SDK and records it as sent at once; with <paramref name="deduplicate"/>
    /// an event already recorded is not sent again. Delivery failures are not retried.
    /// </summary>
    public void EventTrace(string eventToken, bool deduplicate)
    {
        var sent = AttributionDataCollection.Instance;
        if (deduplicate && sent.Contains(eventToken)) return;
        Sdk.TrackEvent(eventToken);
        sent.SetAndSave(eventToken, eventToken);
    }

    // The SDK's reports need no reaction from the game.
    public void OnAttributionChanged(AttributionReport attribution) { }
    public void OnDeeplinkDeferred(Uri deeplink) { }
    public void OnEventSuccess(AttributionEventReport report) { }
    public void OnEventFailure(AttributionEventReport report) { }
}
