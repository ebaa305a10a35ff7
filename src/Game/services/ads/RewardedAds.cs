namespace Runtime;

/// <summary>The rewarded-video unit: kept loaded, retried with back-off, shown on request.</summary>
public sealed class RewardedAds : BaseAds
{
    public RewardedAds(IAdNetwork network) : base(network) { }

    public RewardedAds InitializeRewardedAds(string adUnitId)
    {
        var events = network.Rewarded;
        Subscribe(adUnitId, events, LoadRewardedAd);
        events.RewardReceived += unit => { if (unit == this.adUnitId) Complete(true); };
        events.Hidden += unit =>
        {
            if (unit != this.adUnitId) return;
            // The reward clears the actions first; still holding them means the video was closed
            // early: it was shown, so the request ends as shown without its reward, not as no ad.
            if (onComplete != null || onFailure != null) Complete(false);
            LoadRewardedAd();
        };
        return this;
    }

    public void LoadRewardedAd() => network.LoadRewarded(adUnitId);

    public override bool IsReady() => network.IsRewardedReady(adUnitId);

    public void ShowAds(string placement)
    {
        if (IsReady()) network.ShowRewarded(adUnitId, placement);
    }
}
