/*
 * Runs one interstitial ad unit on the shared network: initialization hooks the events, ShowAds
 * uses up a loaded ad, and its hide requests the next.
 */
namespace Runtime;

/// <summary>The interstitial unit: kept loaded and retried with back-off; no screen shows it yet.</summary>
public sealed class InterstitialAds : BaseAds
{
    public InterstitialAds(IAdNetwork network) : base(network) { }

    public InterstitialAds InitializeInterstitialAds(string adUnitId)
    {
        var events = network.Interstitial;
        Subscribe(adUnitId, events, LoadInterstitial);
        // Display alone counts as success here; a rewarded video completes only on its reward.
        events.Displayed += unit => { if (unit == this.adUnitId) Complete(true); };
        events.Hidden += unit => { if (unit == this.adUnitId) LoadInterstitial(); };
        return this;
    }

    public void LoadInterstitial() => network.LoadInterstitial(adUnitId);

    public override bool IsReady() => network.IsInterstitialReady(adUnitId);

    public void ShowAds(string showAdPlace)
    {
        // Tested before the event is sent, so skipped shows stay out of the analytics.
        if (NoAds || !IsReady()) return;
        Analytics.AdDesignEvent(Analytics.InterstitialDesignEvent, showAdPlace);
        network.ShowInterstitial(adUnitId, showAdPlace);
    }
}
