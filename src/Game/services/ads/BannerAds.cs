using Engine;

namespace Runtime;

/// <summary>The banner unit, bottom centre on white; no screen shows it yet.</summary>
public sealed class BannerAds : BaseAds
{
    public BannerAds(IAdNetwork network) : base(network) { }

    public BannerAds InitializeBannerAds(string adUnitId)
    {
        this.adUnitId = adUnitId;
        network.CreateBanner(adUnitId);
        return this;
    }

    public BannerAds ShowBanner()
    {
        if (!NoAds) network.ShowBanner(adUnitId);
        return this;
    }

    /// <summary>Hides the banner; an error of the network while hiding does not reach the game.</summary>
    public BannerAds HideBanner()
    {
        try
        {
            network.HideBanner(adUnitId);
        }
        catch (Exception e)
        {
            Log.Warning($"Hiding banner \"{adUnitId}\" failed: {e.Message}");
        }
        return this;
    }
}
