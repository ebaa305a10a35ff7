using Data.DBCollection;
using Engine;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// The one entry point for rewarded videos: shows one at once when loaded, otherwise waits
/// behind the waiting window, asking for a load every second for up to five seconds, and ends every
/// request in exactly one success or one failure. The success action always runs on the main
/// thread in a later frame; the failure action runs where the failure is found. The network may
/// call back on other threads, so the state is guarded by one lock.
/// </summary>
public static class VideoLoadingManager
{
    public const float MAX_LOADING_TIME = 5f;
    public const float ADS_RETRY_TIME = 1f;

    private static readonly object gate = new();
    private static VideoStatus videoStatus = VideoStatus.Idle;
    private static float accuLoadingTime;
    private static float adsLoadingTime;
    private static Action<bool>? onCompleteListener;
    private static Action? onFailureListener;
    private static string showAdPlace = "";

    public static VideoStatus Status { get { lock (gate) return videoStatus; } }
    public static string ShowAdPlace { get { lock (gate) return showAdPlace; } }

    private static RewardedAds Rewarded => Singleton<AdsManager>.Instance.RewardedAds;

    /// <summary>
    /// Asks for a rewarded video for <paramref name="mShowAdPlace"/>. Ignored (no action runs)
    /// while another request is in progress; granted at once with the stored no-ads switch.
    /// </summary>
    public static void PlayAds(string mShowAdPlace, Action<bool>? onComplete, Action? onFailure)
    {
        Analytics.AdDesignEvent(Analytics.VideoDesignEvent, mShowAdPlace);
        lock (gate)
        {
            if (videoStatus != VideoStatus.Idle) return;
            if (CommonDataCollection.NoAds)
            {
                onComplete?.Invoke(true);
                return;
            }
            onCompleteListener = result =>
            {
                if (onComplete != null) MainThreadDispatcher.Instance().Enqueue(() => onComplete(result));
            };
            onFailureListener = onFailure;
            showAdPlace = mShowAdPlace;
            // Each wait counts from zero, whatever an earlier one left.
            accuLoadingTime = 0;
            adsLoadingTime = 0;
            TryLoadingVideo();
        }
    }

    public static void TryLoadingVideo()
    {
        lock (gate)
        {
            var rewarded = Rewarded;
            if (rewarded.IsReady())
            {
                videoStatus = VideoStatus.Playing;
                rewarded.SetListener(OnVideoComplete, OnVideoFailure);
                rewarded.ShowAds(showAdPlace);
            }
            else
            {
                videoStatus = VideoStatus.Loading;
                UIManager.Instance.OpenWindow(WindowID.CommonLoadingView, UILayer.UI_TOP);
                rewarded.LoadRewardedAd();
            }
        }
    }

    /// <summary>Drives the wait; the boot object's timer calls it with the seconds since its last tick.</summary>
    public static void UpdateStatus(float deltaTime)
    {
        lock (gate)
        {
            if (videoStatus != VideoStatus.Loading) return;
            accuLoadingTime += deltaTime;
            adsLoadingTime += deltaTime;
            if (accuLoadingTime > MAX_LOADING_TIME)
            {
                accuLoadingTime = 0;
                adsLoadingTime = 0;
                OnVideoFailure($"No video within {MAX_LOADING_TIME} s");
            }
            else if (adsLoadingTime > ADS_RETRY_TIME)
            {
                adsLoadingTime = 0;
                TryLoadingVideo();
            }
        }
    }

    public static void OnVideoComplete(bool shouldReward)
    {
        lock (gate)
        {
            if (videoStatus != VideoStatus.Playing) return;
            onCompleteListener?.Invoke(shouldReward);
            // The network may call from its own thread: scene objects are touched on the main thread only.
            MainThreadDispatcher.Instance().Enqueue(CloseWaiting);
            Clear();
        }
    }

    /// <summary>Ends the request through its failure action; the caller tells the player (the "No ads available now!" toast).</summary>
    public static void OnVideoFailure(string errorMsg)
    {
        lock (gate)
        {
            if (videoStatus == VideoStatus.Idle) return;
            Log.Warning($"Rewarded video for \"{showAdPlace}\" failed: {errorMsg}");
            onFailureListener?.Invoke();
            CloseWaiting();
            Clear();
        }
    }

    private static void CloseWaiting() => UIManager.Instance.CloseWindow(WindowID.CommonLoadingView);

    /// <summary>Whether the waiting window is up.</summary>
    public static bool IsWaitingShown => UIManager.Instance.IsOpen(WindowID.CommonLoadingView);

    public static void Clear()
    {
        lock (gate)
        {
            onCompleteListener = null;
            onFailureListener = null;
            showAdPlace = "";
            videoStatus = VideoStatus.Idle;
        }
    }

    public static bool IsIdle() => Status == VideoStatus.Idle;

    public static bool IsReady() => Rewarded.IsReady();

    internal static void ResetForTests()
    {
        lock (gate)
        {
            Clear();
            accuLoadingTime = 0;
            adsLoadingTime = 0;
        }
    }
}
