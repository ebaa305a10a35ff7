using System.Numerics;
using Data.DBCollection;
using Engine;
using Modules.Config;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// The boot object: it stands in the first scene, keeps itself for the whole run, opens the
/// loading window before the SDKs start, and stamps the time whenever the game leaves the
/// foreground.
/// </summary>
public sealed class GameManager : SceneSingleton<GameManager>
{
    public const int FrameRate = 45;
    public const float StartMusicPitch = 0.5f;
    public const int TweenCapacity = 2000;
    public const int SequenceCapacity = 2000;

    public const string AdsSdkKeySetting = "AdsSdkKey";
    public const string RewardedAdUnitSetting = "RewardedAdUnitId";
    public const string InterstitialAdUnitSetting = "InterstitialAdUnitId";

    /// <summary>The interval timer whose ticks drive the rewarded-video clocks; it must repeat without end.</summary>
    public Timer? _Timer;

    /// <summary>
    /// What opens once the boot object starts, in place of the loading window and so the menu:
    /// the one-battle shortcut loads its battle here. Null opens the loading window.
    /// </summary>
    public Action? _OpenFirst;

    /// <summary>The game file that could not be read at boot; the run shows it and nothing else, and saves nothing.</summary>
    public ResourceFault? BootFault { get; private set; }

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        SceneObject.HideFromHierarchy = true;
        Screen.NeverSleep = true;
        Application.TargetFrameRate = FrameRate;
    }

    protected override void Start()
    {
        SoundManager.Instance.SetMusicPitch(StartMusicPitch);
        // Without its tables or settings the game has no menu to stand on, and without the store's key it must not write.
        BootFault = ResourceCheck.Boot();
        if (BootFault != null)
        {
            ResourceErrorView.Show(BootFault, overMenu: false);
            return;
        }
        if (_OpenFirst != null) _OpenFirst();
        else UIManager.Instance.OpenWindow(WindowID.LoadingView, UILayer.UI_TOP);
        InitSDK();
        Screen.Orientation = ScreenOrientation.Portrait;
        Input.PointerPressed += OnUserAction;
        Tween.SetCapacity(TweenCapacity, SequenceCapacity);
        StartTimer();
    }

    /// <summary>Starts the social, attribution and advertising services, in that order.</summary>
    public void InitSDK()
    {
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else SocialSdk.Init(SocialSdk.ActivateApp);

        Singleton<AttributionHelper>.Instance.Init();

        var ads = Singleton<AdsManager>.Instance;
        ads.Initialize(BuildSettings.GetText(AdsSdkKeySetting));
        ads.RewardedAds.InitializeRewardedAds(BuildSettings.GetText(RewardedAdUnitSetting));
        ads.InterstitialAds.InitializeInterstitialAds(BuildSettings.GetText(InterstitialAdUnitSetting));
    }

    public void OnTimerUpdate(Timer timer) => VideoLoadingManager.UpdateStatus(timer.DeltaTime);

    /// <summary>The finger-down hook; nothing reacts to it yet.</summary>
    public void OnUserAction(Vector2 position) { }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus && BootFault == null) StampOfflineTime();
    }

    protected override void OnApplicationQuit()
    {
        if (BootFault == null) StampOfflineTime();
    }

    protected override void OnDestroy() => Input.PointerPressed -= OnUserAction;

    private static void StampOfflineTime() => CommonDataCollection.OfflineTimestamp = TimeUtils.GetCurrentUTCSeconds();

    /// <summary>
    /// Only an interval callback is given, so a counted timer would complete on its first firing
    /// and the video clocks would never tick: the scene must give one that repeats without end.
    /// </summary>
    private void StartTimer()
    {
        if (_Timer == null)
            throw new InvalidOperationException($"\"{Name}\" has no _Timer; the boot object needs an interval timer to drive the video clocks.");
        if (_Timer._RepeatCount > 0)
            throw new InvalidOperationException(
                $"The _Timer of \"{Name}\" repeats {_Timer._RepeatCount} time(s); the boot timer must repeat without end (a repeat count of 0 or less).");
        _Timer.SwitchOn(OnTimerUpdate, null);
    }
}
