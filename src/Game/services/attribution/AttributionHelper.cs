namespace Runtime;

/// <summary>
/// Attribution events. Stand-in: records that it was started; the attribution service adds the
/// SDK start, the advertising id and the watch-count events. Reached through <c>Singleton</c>.
/// </summary>
public sealed class AttributionHelper
{
    public bool IsInitialized { get; private set; }

    public void Init()
    {
        IsInitialized = true;
        StandInCalls.Record("AttributionHelper.Init()");
    }
}
