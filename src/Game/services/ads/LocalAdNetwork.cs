using Engine;
using Modules.Config;

namespace Runtime;

/// <summary>
/// The ad network of the desktop build. A load answers after <see cref="LoadDelaySeconds"/> as
/// <see cref="Fill"/> decides; a rewarded show is the sponsor card, which pays on a worker
/// thread when its countdown ends and reports a hide when it closes. Interstitials and banners
/// load and show nothing on screen.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public const float DefaultLoadDelaySeconds = 0.5f;
    public const string NoFillError = "No fill";
    public const string DisplayError = "Ad failed to display";

    private readonly HashSet<string> loadedUnits = new();
    private readonly HashSet<string> shownBanners = new();
    private float startedAt = float.NaN;

    public LocalAdNetwork(AdFill? fill = null) => Fill = fill ?? AdFill.Parse(BuildSettings.GetText(AdFill.Setting));

    public event Action<AdSdkConfiguration>? Initialized;

    public AdUnitEvents Rewarded { get; } = new();
    public AdUnitEvents Interstitial { get; } = new();

    public AdFill Fill { get; set; }
    public float LoadDelaySeconds { get; set; } = DefaultLoadDelaySeconds;

    /// <summary>Load requests received, of both formats, with the real time of each.</summary>
    public List<(string Unit, float Time)> Loads { get; } = new();

    /// <summary>The sponsor card on screen, if any.</summary>
    public SponsorCard? ShownCard { get; private set; }

    public bool IsStarted => !float.IsNaN(startedAt);

    public bool IsBannerShown(string unit) => shownBanners.Contains(unit);

    public void Initialize(string sdkKey, string? userId)
    {
        StandInCalls.Record($"AdNetwork.Initialize({sdkKey})");
        var config = new AdSdkConfiguration(sdkKey, userId);
        // Started in a later frame, as a real network answers: callers set their units first.
        AdsRoutineHost.After(0, () =>
        {
            startedAt = Time.RealTimeSinceStart;
            Initialized?.Invoke(config);
        });
    }

    public void LoadRewarded(string unit) => Load(Rewarded, unit);
    public void LoadInterstitial(string unit) => Load(Interstitial, unit);
    public bool IsRewardedReady(string unit) => loadedUnits.Contains(unit);
    public bool IsInterstitialReady(string unit) => loadedUnits.Contains(unit);

    public void ShowRewarded(string unit, string placement)
    {
        if (!TakeLoaded(Rewarded, unit)) return;
        ShownCard = SponsorCard.Open(placement, onFinished: rewarded =>
        {
            ShownCard = null;
            if (rewarded) PayOnWorkerThread(unit);
            Rewarded.RaiseHidden(unit);
        });
        Rewarded.RaiseDisplayed(unit);
    }

    /// <summary>
    /// Raises the reward on a worker thread, as a real network does, and waits for it so the
    /// hide that follows is seen after the reward. A thread of its own: a pooled task could be
    /// run inline on the waiting main thread.
    /// </summary>
    private void PayOnWorkerThread(string unit)
    {
        var worker = new Thread(() => Rewarded.RaiseRewardReceived(unit)) { IsBackground = true, Name = "Ad reward" };
        worker.Start();
        worker.Join();
    }

    public void ShowInterstitial(string unit, string placement)
    {
        if (!TakeLoaded(Interstitial, unit)) return;
        Interstitial.RaiseDisplayed(unit);
        Interstitial.RaiseHidden(unit);
    }

    public void CreateBanner(string unit) { }
    public void ShowBanner(string unit) => shownBanners.Add(unit);
    public void HideBanner(string unit) => shownBanners.Remove(unit);

    private void Load(AdUnitEvents events, string unit)
    {
        Loads.Add((unit, Time.RealTimeSinceStart));
        if (!IsStarted)
        {
            events.RaiseLoadFailed(unit, "Ad network not started");
            return;
        }
        AdsRoutineHost.After(LoadDelaySeconds, () =>
        {
            if (Fills())
            {
                loadedUnits.Add(unit);
                events.RaiseLoaded(unit);
            }
            else events.RaiseLoadFailed(unit, NoFillError);
        });
    }

    private bool Fills() => Fill.Mode switch
    {
        AdFillMode.Never => false,
        AdFillMode.AfterSeconds => Time.RealTimeSinceStart - startedAt >= Fill.Seconds,
        _ => true,
    };

    /// <summary>Uses up the loaded ad of <paramref name="unit"/>; false (with a display failure where due) when there is none to show.</summary>
    private bool TakeLoaded(AdUnitEvents events, string unit)
    {
        if (!loadedUnits.Remove(unit))
        {
            events.RaiseDisplayFailed(unit, "Ad not ready");
            return false;
        }
        if (Fill.Mode != AdFillMode.FailDisplay) return true;
        events.RaiseDisplayFailed(unit, DisplayError);
        return false;
    }
}
