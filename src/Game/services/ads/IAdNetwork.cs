namespace Runtime;

/// <summary>What the network reports once it has started.</summary>
public sealed record AdSdkConfiguration(string SdkKey, string? UserId);

/// <summary>
/// The callbacks of one ad format, each with the unit it concerns. Handlers may be called on any
/// thread; the local network raises the reward on a worker thread, as a real one does.
/// </summary>
public sealed class AdUnitEvents
{
    public event Action<string>? Loaded;
    public event Action<string, string>? LoadFailed;
    public event Action<string>? Displayed;
    public event Action<string>? Clicked;
    public event Action<string>? RevenuePaid;
    public event Action<string>? Hidden;
    public event Action<string, string>? DisplayFailed;
    public event Action<string>? RewardReceived;

    public void RaiseLoaded(string unit) => Loaded?.Invoke(unit);
    public void RaiseLoadFailed(string unit, string error) => LoadFailed?.Invoke(unit, error);
    public void RaiseDisplayed(string unit) => Displayed?.Invoke(unit);
    public void RaiseClicked(string unit) => Clicked?.Invoke(unit);
    public void RaiseRevenuePaid(string unit) => RevenuePaid?.Invoke(unit);
    public void RaiseHidden(string unit) => Hidden?.Invoke(unit);
    public void RaiseDisplayFailed(string unit, string error) => DisplayFailed?.Invoke(unit, error);
    public void RaiseRewardReceived(string unit) => RewardReceived?.Invoke(unit);
}

/// <summary>The ad-mediation SDK as the ad layer uses it; a real SDK drops in behind this.</summary>
public interface IAdNetwork
{
    /// <summary>Raised once the network has started, never inside <see cref="Initialize"/>.</summary>
    event Action<AdSdkConfiguration>? Initialized;

    AdUnitEvents Rewarded { get; }
    AdUnitEvents Interstitial { get; }

    void Initialize(string sdkKey, string? userId);

    void LoadRewarded(string unit);
    bool IsRewardedReady(string unit);
    void ShowRewarded(string unit, string placement);

    void LoadInterstitial(string unit);
    bool IsInterstitialReady(string unit);
    void ShowInterstitial(string unit, string placement);

    void CreateBanner(string unit);
    void ShowBanner(string unit);
    void HideBanner(string unit);
}
