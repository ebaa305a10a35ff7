using System.Numerics;
using Data.DBCollection;
using Engine;

namespace Runtime;

/// <summary>
/// Asks for a store rating when the unlocked mission reaches the stored ask. Either answer moves
/// the next ask along the twenty missions of a chapter: a decline five missions on, a rating ten.
/// </summary>
public sealed class RateUsView : GUIWindow
{
    public const string Thanks = "Thank you, commander!";

    public Button? _BtnDecline;
    public Button? _BtnRateUs;

    protected override void Awake()
    {
        if (_BtnDecline != null) UIManager.BindBtnEvent(_BtnDecline, OnBtnDeclineClick);
        if (_BtnRateUs != null) UIManager.BindBtnEvent(_BtnRateUs, OnBtnRateUsClick);
    }

    /// <summary>The mission, from 1 to 20, <paramref name="step"/> missions after <paramref name="lv"/>.</summary>
    public static int NextAsk(int lv, int step) => (lv + step - 1) % 20 + 1;

    public void OnBtnDeclineClick()
    {
        CommonDataCollection.RateUsLv = NextAsk(CommonDataCollection.RateUsLv, 5);
        Close();
    }

    public void OnBtnRateUsClick()
    {
        CommonDataCollection.RateUsLv = NextAsk(CommonDataCollection.RateUsLv, 10);
        // The review runs over a few frames on the window manager, which outlives this closing window.
        var ui = UIManager.Instance;
        ui.StartRoutine(ReviewHelper.RequestReview());
        ui.ShowToast(Thanks);
        Close();
    }

    public override Button? MainButton => _BtnRateUs;

    public override void OnBack() => OnBtnDeclineClick();

    private static void Close() => UIManager.Instance.CloseWindow(WindowID.RateUsView);

    // ---- Template -----------------------------------------------------------------------------

    internal static void Build(SceneObject root)
    {
        var panel = DialogArt.DialogPanel(root, new(460, 480), "Enjoying Flagfall?", Palette.Blue);
        var view = root.AddComponent<RateUsView>();

        var stars = ScreenKit.Element(panel, "Stars", ScreenKit.Centre, new(0, 90), new(400, 80));
        for (var i = 0; i < 5; i++)
            ScreenKit.Picture(stars, $"Star{i}", ScreenKit.Centre, new((i - 2) * 76, i is 0 or 4 ? -6 : i == 2 ? 8 : 2), new(68, 68), MenuAtlas.Get(MenuAtlas.Star), Palette.Gold);
        var body = ScreenKit.Label(panel, "Body", ScreenKit.Centre, new(0, -20), new(400, 90), "Rate us five stars and help\nmore commanders find the front!", 24, bold: false, outlined: false);
        body.Color = ScreenKit.BodyText;

        view._BtnRateUs = ScreenKit.PillButton(panel, "BtnRateUs", ScreenKit.Bottom, new(0, 140), new(320, 84), Palette.Go, "RATE US", 32);
        view._BtnDecline = ScreenKit.PillButton(panel, "BtnDecline", ScreenKit.Bottom, new(0, 52), new(220, 60), ScreenKit.Disabled, "Later", 26);
    }
}
