namespace Runtime;

/// <summary>What the game asks of an attribution SDK.</summary>
public interface IAttributionSdk
{
    void Start(AttributionConfig config);

    /// <summary>Asks for the device's advertising id; <paramref name="onId"/> receives it on the main thread when known.</summary>
    void GetAdvertisingId(Action<string> onId);

    /// <summary>Tracks one event by its token (no revenue, no receipt).</summary>
    void TrackEvent(string eventToken);

    /// <summary>The SDK's own id of this device; empty before the SDK has one.</summary>
    string DeviceId { get; }
}

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

public enum AttributionLogLevel
{
    Verbose,
    Info,
    Warning,
    Error,
    Suppress,
}

/// <summary>The campaign an install was attributed to.</summary>
public sealed record AttributionReport(string Network, string Campaign);

/// <summary>The outcome of one tracked event.</summary>
public sealed record AttributionEventReport(string EventToken, string Message);

/// <summary>How the SDK is started.</summary>
public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment)
{
    public AttributionLogLevel LogLevel { get; init; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; init; }
    public bool EventBuffering { get; init; }
    public bool LaunchDeferredDeeplink { get; init; }
    public Action<AttributionReport>? AttributionChanged { get; init; }
    public Action<Uri>? DeeplinkDeferred { get; init; }
    public Action<AttributionEventReport>? EventSuccess { get; init; }
    public Action<AttributionEventReport>? EventFailure { get; init; }
}
