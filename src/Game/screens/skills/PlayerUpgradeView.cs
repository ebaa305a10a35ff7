/*
 * Runs the pop-up that pays out one commander level. OnWindowOpen clears the per-opening flags,
 * fills in the texts and starts the reveal; nothing is paid until a button is used. The claim
 * button and the video callback both set isRewarded, call SendReward and close the window, so
 * whichever comes first shuts out the other. Build creates the widgets and hands them to the view,
 * and Register must have put Build under the window's template path before the window is opened.
 */
using System.Globalization;
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Messages;
using Modules.Patterns;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>
/// The commander's level-up: the level about to be reached, a skill point and a coin reward
/// revealed one after the other. Claiming pays the level-up; the video pays it with one more
/// skill point. Either pays once per opening.
/// </summary>
public sealed class PlayerUpgradeView : GUIWindow
{
    /// <summary>
    /// With all four reward parts present the reveal lasts 0.5 + 4 * 0.2 = 1.3 seconds.
    /// </summary>
    public const float RevealDelay = 0.5f, RevealStepSeconds = 0.2f;

    /// <summary>Coins per level reached.</summary>
    public const int CoinsPerLevel = 50;

    public Button? _VideoBtn;
    public Button? _CloseBtn;
    public Image? _IconSP;
    public Text? _TextSP;
    public Image? _IconFlags;
    public Text? _TextFlags;
    public Text? _Level;

    /// <summary>
    /// Handle of the running reveal, kept so that OnDestroy can stop it; default when none runs.
    /// </summary>
    private Sequence tweenAnim;
    private bool isRevealing;
    /// <summary>
    /// Set only by the video callback, and it must be set before SendReward, which reads it to add
    /// the extra point.
    /// </summary>
    private bool isExtraClaimed;
    private bool isRewarded;

    private static PlayerDataManager Players => Singleton<PlayerDataManager>.Instance;

    public bool IsRewarded => isRewarded;

    /// <summary>The coins the level-up pays on reaching <paramref name="level"/>.</summary>
    public static BigNumber CoinsFor(int level) => BigNumber.One * CoinsPerLevel * level;

    protected override void Awake()
    {
        // Build must have assigned the buttons by the time this runs, as a null one is skipped.
        if (_VideoBtn != null) UIManager.BindBtnEvent(_VideoBtn, OnVideoBtnClick);
        if (_CloseBtn != null) UIManager.BindBtnEvent(_CloseBtn, OnCloseBtnClick);
    }

    protected override void OnDestroy() => tweenAnim.Kill();

    public override void OnWindowOpen()
    {
        // The same view can be opened again; a flag left over from the last opening would block
        // the claim or grant the extra point again.
        isExtraClaimed = false;
        isRewarded = false;
        SoundManager.Instance.PlayEffect(Effects.PLAYER_UPGRADE);
        // The level has not risen yet, hence the + 1: at level 4 this shows 5 and 50 * 5 = 250
        // coins, the sum SendReward works out after the rise.
        var next = CommonDataCollection.PlayerLv + 1;
        if (_Level != null) _Level.Value = next.ToString(CultureInfo.InvariantCulture);
        if (_TextSP != null) _TextSP.Value = "+1";
        // What the claim will really pay: the coins of the level about to be reached.
        if (_TextFlags != null) _TextFlags.Value = "+" + CoinsFor(next).ToCountString();
        PlayUpgradeAnim();
    }

    public void PlayUpgradeAnim()
    {
        // A second sequence would scale the same parts and overwrite the only handle to the first.
        if (isRevealing) return;
        Component?[] parts = [_IconSP, _TextSP, _IconFlags, _TextFlags];
        // Shrunk before the sequence starts, so the parts stay hidden through the opening delay.
        foreach (var part in parts)
            if (part != null) part.Transform.LocalScale = Vector3.Zero;
        var sequence = Tween.Sequence().AppendInterval(RevealDelay);
        foreach (var part in parts)
            if (part != null) sequence.Append(part.Transform.DOScale(1f, RevealStepSeconds));
        isRevealing = true;
        tweenAnim = sequence.AppendCallback(() =>
        {
            tweenAnim = default;
            isRevealing = false;
        });
    }

    public override Button? MainButton => _CloseBtn;

    public void OnCloseBtnClick()
    {
        if (isRewarded) return;
        isRewarded = true;
        SendReward();
        UIManager.Instance.CloseWindow(WindowID.PlayerUpgradeView);
    }

    public void OnVideoBtnClick()
    {
        // isRewarded is not set here, so the plain claim stays open until the video's callback
        // runs.
        if (isRewarded) return;
        ScreenKit.PlayVideo(AdUnitID.Video_ExtraSkillPoints, () =>
        {
            // A claim made while the video played has paid already.
            if (isRewarded) return;
            isExtraClaimed = true;
            isRewarded = true;
            SendReward();
            UIManager.Instance.CloseWindow(WindowID.PlayerUpgradeView);
        });
    }

    /// <summary>
    /// The level-up with its skill point, the video's extra point, and the coins of the level
    /// reached; then the skills page and the menu's coin counter hear of it. Nothing is paid when
    /// the level could not rise.
    /// </summary>
    public void SendReward()
    {
        // Success is judged by comparing the level before and after. If it did not change, no
        // coins, extra point or messages follow, though the callers still close the window.
        var before = CommonDataCollection.PlayerLv;
        Players.UpgradePlayerLv();
        if (CommonDataCollection.PlayerLv == before) return;
        // Adds only the video's extra point; the ordinary one is not added in this method.
        if (isExtraClaimed) CommonDataCollection.RankPoints += 1;
        Singleton<CurrencyDataManager>.Instance.CoinsChange(CoinsFor(CommonDataCollection.PlayerLv), isDeduction: false, sendMsg: true);
        // Sent after points and coins have changed, because SkillsPanel answers by rereading both;
        // it ignores the message body, so null will do.
        Singleton<MessageBus>.Instance.Publish<SkillPointsChange>(null);
        UIManager.Instance.GetOpenedWindowComponent<MenuView>(WindowID.MenuView)?.CollectFlags();
    }

    // ---- Template -----------------------------------------------------------------------------

    public static void Register() =>
        Templates.Register<RectTransform>(ResourcePool.WINDOW_TEMPLATE_DIR + WindowID.PlayerUpgradeView, Build);

    private static void Build(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        ScreenKit.Backdrop(rect, ScreenKit.Shade);
        var view = root.AddComponent<PlayerUpgradeView>();

        var panel = ScreenKit.Panel(rect, "Panel", ScreenKit.Centre, new(0, 10), new(440, 580)).Transform;
        var ribbon = ScreenKit.Picture(panel, "Ribbon", ScreenKit.Top, new(0, -4), new(380, 80), UiSprites.Pill, Palette.Go);
        ScreenKit.Label(ribbon.Transform, "Title", ScreenKit.Centre, Vector2.Zero, new(380, 80), "LEVEL UP!", 44);

        var badge = ScreenKit.Picture(panel, "LevelBadge", ScreenKit.Top, new(0, -158), new(150, 150), UiSprites.Disc, Palette.Gold);
        ScreenKit.Picture(badge.Transform, "Ring", ScreenKit.Centre, Vector2.Zero, new(124, 124), UiSprites.Disc, Palette.Blue);
        view._Level = ScreenKit.Label(badge.Transform, "Level", ScreenKit.Centre, new(0, 2), new(124, 124), "", 60);
        ScreenKit.Label(panel, "Caption", ScreenKit.Top, new(0, -256), new(400, 36), "Commander level", 26).Color = ScreenKit.BodyText;

        var rewards = ScreenKit.Picture(panel, "Rewards", ScreenKit.Top, new(0, -322), new(380, 88), UiSprites.Panel, ScreenKit.Track);
        var rt = rewards.Transform;
        // These four widgets are the ones the reveal scales, in this order. Around the row's
        // centre the first pair spans -170 to -19 and the second 0 to 176, within the row's half
        // width of 190.
        view._IconSP = ScreenKit.Picture(rt, "IconSP", ScreenKit.Centre, new(-140, 0), new(60, 60), MenuAtlas.Get(MenuAtlas.Star), Palette.Gold);
        view._TextSP = ScreenKit.Label(rt, "TextSP", ScreenKit.Centre, new(-64, 0), new(90, 60), "+1", 34, alignment: TextAnchor.MiddleLeft);
        view._IconFlags = ScreenKit.Picture(rt, "IconFlags", ScreenKit.Centre, new(28, 0), new(56, 56), MenuAtlas.Get(MenuAtlas.Flag), Palette.Gold);
        view._TextFlags = ScreenKit.Label(rt, "TextFlags", ScreenKit.Centre, new(114, 0), new(124, 60), "", 34, alignment: TextAnchor.MiddleLeft);

        // The leading spaces push the caption right, clear of the icon at the button's left edge.
        view._VideoBtn = ScreenKit.PillButton(panel, "VideoBtn", ScreenKit.Bottom, new(0, 150), new(340, 84), ScreenKit.Video, "    +1 Skill Point", 30);
        ScreenKit.VideoIcon(view._VideoBtn.Transform, new(0, 0.5f), new(44, 0));
        view._CloseBtn = ScreenKit.PillButton(panel, "CloseBtn", ScreenKit.Bottom, new(0, 56), new(260, 76), Palette.Go, "CLAIM", 32);
    }
}
