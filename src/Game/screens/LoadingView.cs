/*
 * Runs the opening seconds on a timer rather than on a measure of work done. Build creates the
 * widgets and hands the bar and the hint to the view. Start records a first run, picks the hint
 * and schedules Preloading; Update then adds up frame time until the bar is full and asks
 * UIManager to close the window. The two constants set the order: PreloadDelay has to stay below
 * LOADING_TIME for the menu to be opened before this window goes.
 */
using System.Numerics;
using Data.DBCollection;
using Engine;
using Modules.Localization;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// The first window of a run: the title, a bar that fills over <see cref="LOADING_TIME"/>
/// seconds and a random hint, while the menu opens beneath it. A first run is recorded here.
/// Once full, the window closes for good: it is used once per run.
/// </summary>
public sealed class LoadingView : GUIWindow
{
    public const float LOADING_TIME = 3f;
    public const float PreloadDelay = 0.2f;

    public static readonly string[] hints = ["local_101", "local_102", "local_103", "local_104", "local_105", "local_106"];

    public ProgressBar? _PB;
    public Text? _Hint;

    /// <summary>
    /// Seconds added up by Update; not clamped, so it can end slightly above LOADING_TIME.
    /// </summary>
    private float currentValue;
    private bool progressEnd;

    public float CurrentValue => currentValue;
    public bool ProgressEnd => progressEnd;

    protected override void Start()
    {
        // Clearing IsNewUser inside the block keeps a later Start from setting both levels back to
        // 1 and overwriting InstallVersion.
        if (CommonDataCollection.IsNewUser)
        {
            CommonDataCollection.InstallVersion = CommonDataCollection.AppVersion;
            CommonDataCollection.IsNewUser = false;
            CommonDataCollection.GameLv = 1;
            CommonDataCollection.PlayerLv = 1;
        }
        if (_Hint != null) _Hint.Value = hints[RandomUtils.Range(0, hints.Length)].ToLocalizedString("");
        if (_PB != null) _PB.FillAmount = 0;
        StartRoutine(this.DelayExec(Preloading, PreloadDelay));
    }

    protected override void Update()
    {
        // Once the bar is full this stops the timer, so the close is requested a single time even
        // if Update runs again.
        if (progressEnd) return;
        currentValue += Time.DeltaTime;
        if (currentValue < LOADING_TIME)
        {
            // The bar takes a fraction, not seconds: 1.5 s of 3 s gives 0.5.
            if (_PB != null) _PB.FillAmount = currentValue / LOADING_TIME;
            return;
        }
        // The last frame can overshoot: 2.99 s plus a 0.02 s frame is 3.01 s, a ratio above 1, so
        // the full value is set outright.
        if (_PB != null) _PB.FillAmount = 1;
        progressEnd = true;
        OnLoadingComplete();
    }

    /// <summary>Opens the menu beneath the loading window.</summary>
    public void Preloading() => UIManager.Instance.OpenWindow(WindowID.MenuView, UILayer.OVERLAY);

    public void OnLoadingComplete() => UIManager.Instance.CloseWindow(WindowID.LoadingView, forceClear: true);

    /// <summary>The look: the game's title and flag on a deep blue screen, the bar and its percentage, the hint under it.</summary>
    internal static void Build(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        ScreenKit.Backdrop(rect, ScreenKit.Deep);
        var emblem = ScreenKit.Picture(rect, "Emblem", ScreenKit.Centre, new(0, 200), new(200, 200), UiSprites.Disc, Palette.Blue);
        ScreenKit.Picture(emblem.Transform, "Flag", ScreenKit.Centre, new(6, 4), new(130, 130), MenuAtlas.Get(MenuAtlas.Flag), Palette.Gold);
        ScreenKit.Label(rect, "Title", ScreenKit.Centre, new(0, 40), new(500, 80), "FLAGFALL", 56);
        var tagline = ScreenKit.Label(rect, "Tagline", ScreenKit.Centre, new(0, -14), new(500, 40), "Dig gold. Raise armies. Take the flags.", 24, bold: false, outlined: false);
        tagline.Color = ScreenKit.BodyText;

        var track = ScreenKit.Picture(rect, "Bar", ScreenKit.Bottom, new(0, 250), new(420, 36), UiSprites.Pill, ScreenKit.Track);
        // The fill is 8 units smaller than its track each way, which leaves a rim of 4 units
        // around it.
        var fill = ScreenKit.Picture(track.Transform, "Fill", ScreenKit.Centre, Vector2.Zero, new(412, 28), UiSprites.Pill, Palette.Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var percent = ScreenKit.Label(track.Transform, "Percent", ScreenKit.Centre, Vector2.Zero, new(420, 36), "0%", 22);
        var bar = track.SceneObject.AddComponent<ProgressBar>();
        bar._Filler = fill;
        bar._Label = percent;
        ScreenKit.Label(rect, "Loading", ScreenKit.Bottom, new(0, 296), new(420, 40), "Loading...", 24, bold: false);

        var hintPanel = ScreenKit.Panel(rect, "HintPanel", ScreenKit.Bottom, new(0, 130), new(480, 130));
        var tip = ScreenKit.Label(hintPanel.Transform, "Tip", ScreenKit.Top, new(0, -22), new(440, 30), "TIP", 22);
        tip.Color = Palette.Gold;
        var hint = ScreenKit.Label(hintPanel.Transform, "Hint", ScreenKit.Centre, new(0, -14), new(440, 80), "", 22, bold: false, outlined: false);
        hint.Color = ScreenKit.BodyText;

        // Start and Update skip a widget that is null, so a reference left out here shows up as a
        // still bar or an empty hint, not as an exception.
        var view = root.AddComponent<LoadingView>();
        view._PB = bar;
        view._Hint = hint;
    }
}
