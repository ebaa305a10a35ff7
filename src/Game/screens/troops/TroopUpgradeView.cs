using System.Globalization;
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Modules.Patterns;
using Modules.ResourcePool;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// The training window of one troop kind: its stats now and after the next training, how long
/// that training takes, and one button that follows the training: "TRAIN" (grey until the medals
/// are in), "GET IT NOW" with a video while the countdown runs, "CLAIM" when it has run out.
/// The countdown is read from the wall clock on every tick of the window's timer, which runs
/// only while the window is open.
/// </summary>
public sealed class TroopUpgradeView : GUIWindow
{
    public Text? _Name;
    public Text? _Desc;
    public Text? _InfoHP;
    public Text? _InfoDamage;
    public Text? _InfoShootRange;
    public Text? _InfoCountdown;
    public Image? _Preview;
    public Button? _VideoBtn;
    public Button? _CloseBtn;
    public ProgressBar? _PBCountdown;
    public Text? _InfoCDTxt1;
    public Text? _InfoCDTxt2;
    public Text? _InfoExpTxt;
    public Material? _MatGreyScale;
    public Timer? _Timer;

    public const string StatFormat = "+{0} → <color=#18D396>{1}</color>";
    public const string MedalsFormat = "Medals Required: {0}/{1}";
    public const string Train = "TRAIN", GetItNow = "GET IT NOW", Claim = "CLAIM", Finished = "Finished", Ready = "Ready";
    public const float PunchStrength = 0.1f, PunchSeconds = 0.2f, VideoCaptionShift = 24f;

    private bool isTraining;
    private bool isClaimable;
    private int troopId;
    private Tween tween;

    public int TroopId => troopId;
    public bool IsTraining => isTraining;
    public bool IsClaimable => isClaimable;

    private static TroopsDataManager Troops => Singleton<TroopsDataManager>.Instance;

    protected override void Awake()
    {
        if (_VideoBtn != null) UIManager.BindBtnEvent(_VideoBtn, OnVideoBtnClick);
        if (_CloseBtn != null) UIManager.BindBtnEvent(_CloseBtn, OnCloseBtnClick);
    }

    public override void OnWindowOpen()
    {
        SoundManager.Instance.PlayEffect(Effects.INTERFACE_CLAIM);
        _Timer?.SwitchOn(OnTimerUpdate, null);
    }

    public override void OnWindowClose() => _Timer?.SwitchOff();

    public override void OnBack() => OnCloseBtnClick();

    public void OnCloseBtnClick() => UIManager.Instance.CloseWindow(WindowID.TroopUpgradeView);

    public void SetTroop(int id)
    {
        troopId = id;
        UpdateUI(false);
    }

    public void OnTimerUpdate(Timer timer) => UpdateCountdown();

    /// <summary>Everything about the kind; <paramref name="punchTxt"/> punches the stat lines (after a claim raised them).</summary>
    /// <exception cref="KeyNotFoundException">The troops table has no such kind.</exception>
    public void UpdateUI(bool punchTxt)
    {
        var row = Singleton<AutoCsvReaderManager>.Instance.TroopsCSVAutoModelDic[troopId];
        var now = Troops.GetTrainingData(troopId);
        var next = now.WithLevelsRaised();
        ReadState(now);

        if (_Name != null) _Name.Value = row.name;
        if (_Desc != null) _Desc.Value = row.desc;
        if (_Preview != null) _Preview.Sprite = TroopSprites.Of(row);
        SetStat(_InfoHP, now.HPExtra, next.HPExtra, punchTxt);
        SetStat(_InfoDamage, now.DamageExtra, next.DamageExtra, punchTxt);
        SetStat(_InfoShootRange, now.RangeExtra, next.RangeExtra, punchTxt);
        UpdateCountdown();
    }

    private static void SetStat(Text? line, int now, int next, bool punch)
    {
        if (line == null) return;
        line.Value = string.Format(CultureInfo.InvariantCulture, StatFormat, now, next);
        if (punch) Punch(line.Transform);
    }

    private static Tween Punch(Transform target) => target.DOPunchScale(new Vector3(PunchStrength), PunchSeconds, 1, 1);

    /// <summary>The training's state as the clock stands: the bar, the medals or the time left, and the button.</summary>
    public void UpdateCountdown()
    {
        var data = Troops.GetTrainingData(troopId);
        var now = ReadState(data);
        if (_InfoCountdown != null) _InfoCountdown.Value = TimeUtils.FormatDurationHMS(data.UpgradeCountdown, true);

        _InfoCDTxt1?.SceneObject.SetActive(isTraining);
        _InfoCDTxt2?.SceneObject.SetActive(isTraining);
        _InfoExpTxt?.SceneObject.SetActive(!isTraining);
        if (isTraining)
        {
            var left = data.Timestamp - now;
            if (_InfoCDTxt2 != null) _InfoCDTxt2.Value = isClaimable ? Finished : TimeUtils.FormatDurationHMS(left, false);
            SetBar(isClaimable ? 1 : (float)left / data.UpgradeCountdown, 0);
            SetButton(grey: false, video: !isClaimable, isClaimable ? Claim : GetItNow);
        }
        else
        {
            var share = (float)data.Medals / data.UpgradeMedals;
            SetBar(0, share);
            if (_InfoExpTxt != null) _InfoExpTxt.Value = string.Format(CultureInfo.InvariantCulture, MedalsFormat, data.Medals, data.UpgradeMedals);
            SetButton(grey: share < 1, video: false, Train);
            if (_InfoCDTxt2 != null) _InfoCDTxt2.Value = Ready;
        }
    }

    /// <summary>Sets <see cref="isTraining"/> and <see cref="isClaimable"/> from <paramref name="data"/>; answers the clock's second it read.</summary>
    private long ReadState(TroopTrainingData data)
    {
        var now = TimeUtils.GetCurrentUTCSeconds();
        isTraining = data.Timestamp > 0;
        isClaimable = now >= data.Timestamp;
        return now;
    }

    private void SetBar(float fill, float delta)
    {
        if (_PBCountdown == null) return;
        _PBCountdown.FillAmount = fill;
        _PBCountdown.DeltaFillAmount = delta;
    }

    /// <summary>The action button: grey or not, the video mark (its first child) and the caption (in its second).</summary>
    private void SetButton(bool grey, bool video, string caption)
    {
        if (_VideoBtn == null) return;
        var face = _VideoBtn.SceneObject.GetComponent<Image>();
        if (face != null)
        {
            face.Material = grey ? _MatGreyScale : null;
            // A video offer is orange, as every video offer in the game is.
            face.Color = video ? ScreenKit.Video : Palette.Go;
        }
        var t = _VideoBtn.Transform;
        if (t.ChildCount > 0) t.GetChild(0).SceneObject.SetActive(video);
        if (t.ChildCount < 2) return;
        var holder = t.GetChild(1);
        // The caption moves aside for the video mark.
        if (holder is RectTransform rect) rect.AnchoredPosition = new Vector2(video ? VideoCaptionShift : 0, 0);
        if (holder.SceneObject.GetComponentInChildren<Text>() is { } label) label.Value = caption;
    }

    /// <summary>
    /// Starts the training when the medals are in (nothing happens when they are short); while it
    /// runs, a video finishes it at once; once it has run out, claims it.
    /// </summary>
    public void OnVideoBtnClick()
    {
        if (!tween.IsActive() && _VideoBtn != null) tween = Punch(_VideoBtn.Transform).OnComplete(() => tween = default);

        var data = Troops.GetTrainingData(troopId);
        ReadState(data);
        if (isTraining)
        {
            SoundManager.Instance.PlayEffect(Effects.COLLECT, false);
            if (isClaimable) ClaimAndShow(troopId);
            else
            {
                // The reward lands frames later: it finishes the kind it was asked for, and only
                // if that training still runs, whatever the window shows by then.
                var asked = troopId;
                ScreenKit.PlayVideo(AdUnitID.Video_TroopTraining, () =>
                {
                    if (Troops.GetTrainingData(asked).Timestamp > 0) ClaimAndShow(asked);
                });
            }
            return;
        }
        if (!Troops.StartTraining(troopId)) return;
        SoundManager.Instance.PlayEffect(Effects.BTN_MECHANIC);
        UpdateUI(false);
    }

    private void ClaimAndShow(int id)
    {
        Troops.ClaimTraining(id);
        if (id == troopId) UpdateUI(true);
    }

    // ---- Template -----------------------------------------------------------------------------

    /// <summary>Registers the window's template and the troop pictures it and the troops page show.</summary>
    public static void Register()
    {
        TroopSprites.RegisterAll();
        Templates.Register<RectTransform>(ResourcePool.WINDOW_TEMPLATE_DIR + WindowID.TroopUpgradeView, TroopUpgradeViewLayout.Build);
    }
}
