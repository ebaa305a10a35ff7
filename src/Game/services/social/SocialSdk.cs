namespace Runtime;

/// <summary>
/// The social SDK's start and app-activation report. Stand-in: initialises at once and calls
/// back in the same call; the social service replaces it with the SDK's own asynchronous start.
/// </summary>
public static class SocialSdk
{
    public static bool IsInitialized { get; private set; }

    public static void Init(Action? onInitComplete)
    {
        StandInCalls.Record("SocialSdk.Init()");
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public static void ActivateApp() => StandInCalls.Record("SocialSdk.ActivateApp()");

    internal static void ResetForTests() => IsInitialized = false;
}
