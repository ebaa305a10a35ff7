namespace Runtime;

/// <summary>Outcome a progression event reports for a mission.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>
/// The game's analytics: mission progression and design events (the ad placements), and on the
/// desktop the attribution events, handed to <see cref="Sink"/>. Sending never fails into the game.
/// </summary>
public static class Analytics
{
    /// <summary>Design event of a rewarded-video request: formed with the placement name.</summary>
    public const string VideoDesignEvent = "AdUnit_Video";

    /// <summary>Design event of an interstitial shown: formed with the placement name.</summary>
    public const string InterstitialDesignEvent = "AdUnit_Inter";

    /// <summary>Where events go; a JSON-lines file with no path (nothing written) until the host sets one.</summary>
    public static IAnalyticsSink Sink { get; set; } = new JsonLinesAnalyticsSink();

    /// <summary>A mission started, was won or was lost; chapter and mission as texts, the carried gold as score.</summary>
    public static void ProgressionEvent(ProgressionStatus status, string chapter, string mission, int score) =>
        Sink.Send(new AnalyticsEvent("progression",
        [
            new("status", status.ToString()),
            new("chapter", chapter),
            new("mission", mission),
            new("score", score),
        ]));

    /// <summary>A design event with its id, as "AdUnit_Video:Video_LevelComplete".</summary>
    public static void DesignEvent(string eventId) =>
        Sink.Send(new AnalyticsEvent("design", [new("id", eventId)]));

    /// <summary>The design event "{unit}:{placement}" the ad layer sends, unit being one of the design event constants above.</summary>
    public static void AdDesignEvent(string unit, string placement) => DesignEvent($"{unit}:{placement}");

    /// <summary>
    /// An event handed to the attribution service, as the desktop's stand-in records it: its token
    /// and the rewarded-video watch count it marks (0 for a token of no milestone). No device or
    /// advertising id goes with it.
    /// </summary>
    public static void AttributionEvent(string eventToken, int watchCount) =>
        Sink.Send(new AnalyticsEvent("attribution", [new("token", eventToken), new("watch_count", watchCount)]));
}

/// <summary>One named field of an event; the value is a text or a whole number.</summary>
public readonly record struct AnalyticsField(string Name, object Value);

/// <summary>One analytics event: its name and fields, in order.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsField> Fields);

/// <summary>Receives analytics events; a real analytics SDK would sit behind this.</summary>
public interface IAnalyticsSink
{
    /// <summary>Delivers one event; must not throw.</summary>
    void Send(AnalyticsEvent analyticsEvent);
}
