namespace Runtime;

/// <summary>
/// The ad-mediation front: starts the network and holds the three placement wrappers. The first
/// loads are asked for when the network reports it has started. Reached through <c>Singleton</c>.
/// </summary>
public sealed class AdsManager
{
    /// <summary>The network the next <see cref="AdsManager"/> is made over; tests set their own before it is made.</summary>
    public static Func<IAdNetwork> NetworkFactory { get; set; } = () => new LocalAdNetwork();

    public AdsManager()
    {
        Network = NetworkFactory();
        Network.Initialized += OnInitialized;
        RewardedAds = new RewardedAds(Network);
        InterstitialAds = new InterstitialAds(Network);
        BannerAds = new BannerAds(Network);
    }

    public IAdNetwork Network { get; }
    public RewardedAds RewardedAds { get; }
    public InterstitialAds InterstitialAds { get; }
    public BannerAds BannerAds { get; }

    public string? SdkKey { get; private set; }

    public void Initialize(string sdkKey) => Initialize(sdkKey, null);

    public void Initialize(string sdkKey, string? userId)
    {
        SdkKey = sdkKey;
        Network.Initialize(sdkKey, userId);
    }

    public void OnInitialized(AdSdkConfiguration sdkConfiguration)
    {
        RewardedAds.LoadRewardedAd();
        InterstitialAds.LoadInterstitial();
    }
}
