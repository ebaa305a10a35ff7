namespace Runtime;

/// <summary>
/// The ad-mediation front. Stand-in: records the SDK start and holds the two placement wrappers
/// that start-up initialises; the ads service adds the SDK, its callbacks and the loads.
/// Reached through <c>Singleton</c>.
/// </summary>
public sealed class AdsManager
{
    public RewardedAds RewardedAds { get; } = new();
    public InterstitialAds InterstitialAds { get; } = new();

    public string? SdkKey { get; private set; }

    public void Initialize(string sdkKey)
    {
        SdkKey = sdkKey;
        StandInCalls.Record($"AdsManager.Initialize({sdkKey})");
    }
}

/// <summary>The rewarded-video unit. Stand-in: keeps its unit id.</summary>
public sealed class RewardedAds
{
    public string? AdUnitId { get; private set; }

    public RewardedAds InitializeRewardedAds(string adUnitId)
    {
        AdUnitId = adUnitId;
        StandInCalls.Record($"RewardedAds.InitializeRewardedAds({adUnitId})");
        return this;
    }
}

/// <summary>The interstitial unit. Stand-in: keeps its unit id.</summary>
public sealed class InterstitialAds
{
    public string? AdUnitId { get; private set; }

    public InterstitialAds InitializeInterstitialAds(string adUnitId)
    {
        AdUnitId = adUnitId;
        StandInCalls.Record($"InterstitialAds.InitializeInterstitialAds({adUnitId})");
        return this;
    }
}
