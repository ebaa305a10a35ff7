/*
 * Holds the settings window: its template, its buttons and the display of the values it changes.
 * Build lays out the panel and hands the controls to the view, and Awake ties each button to one
 * small change through Bind. The view keeps no copy of the switches or volumes; a click writes to
 * CommonDataCollection or DisplaySettings, and Refresh then reads everything back into captions,
 * colours and bars. The one remembered value is the full-screen state last shown, which Update
 * compares so that a change made outside the window is shown too.
 */
using System.Numerics;
using Data.DBCollection;
using Engine;

namespace Runtime;

/// <summary>
/// The player's settings, from the menu's cog and the pause panel: music and sound, each a switch
/// and a volume in ten steps, vibration (where the computer cannot vibrate the switch stays and
/// says so), full screen and the window's size. Every change is saved at once and heard or seen
/// at once.
/// </summary>
public sealed class SettingView : GUIWindow
{
    public const string On = "ON", Off = "OFF";
    public const string NoVibrator = "This computer cannot vibrate; the switch is kept and saved.";

    public Button? _BtnMusic, _BtnSound, _BtnVibration, _BtnFullScreen, _BtnWindowSize;
    public Button? _BtnMusicDown, _BtnMusicUp, _BtnSoundDown, _BtnSoundUp;
    public Button? _BtnClose, _BtnDone;
    public ProgressBar? _MusicBar, _SoundBar;
    public Text? _VibrationNote;

    public static void Open() => UIManager.Instance.OpenWindow(WindowID.SettingView, UILayer.OVERLAY_UPPER);

    protected override void Awake()
    {
        // The toggle flips the saved value, not the caption on the button, so a stale label cannot
        // send it the wrong way.
        Bind(_BtnMusic, () => CommonDataCollection.MusicOn = !CommonDataCollection.MusicOn);
        Bind(_BtnSound, () => CommonDataCollection.SoundOn = !CommonDataCollection.SoundOn);
        Bind(_BtnVibration, () => CommonDataCollection.VibrationOn = !CommonDataCollection.VibrationOn);
        Bind(_BtnMusicDown, () => CommonDataCollection.MusicVolume = Step(CommonDataCollection.MusicVolume, -1));
        Bind(_BtnMusicUp, () => CommonDataCollection.MusicVolume = Step(CommonDataCollection.MusicVolume, 1));
        Bind(_BtnSoundDown, () => CommonDataCollection.SoundVolume = Step(CommonDataCollection.SoundVolume, -1));
        Bind(_BtnSoundUp, () => CommonDataCollection.SoundVolume = Step(CommonDataCollection.SoundVolume, 1));
        Bind(_BtnFullScreen, DisplaySettings.ToggleFullScreen);
        Bind(_BtnWindowSize, () => DisplaySettings.NextWindowSize());
        Bind(_BtnClose, Close);
        Bind(_BtnDone, Close);
    }

    /// <summary>
    /// Gives a button its change and the follow-up they all share; a missing button is skipped. The
    /// change must run first, because the two calls after it work from what it saved. The close
    /// buttons pass through here as well, so for them the follow-up runs after the window has been
    /// told to close, whereas OnBack calls Close directly.
    /// </summary>
    private void Bind(Button? button, Action change)
    {
        if (button == null) return;
        UIManager.BindBtnEvent(button, () =>
        {
            change();
            // Heard at once: the sound manager follows the saved settings before the next effect.
            SoundManager.Instance.ApplySwitches();
            Refresh();
        });
    }

    /// <summary>
    /// Moves a volume by one step and holds it within 0 and MaxVolume: minus at 0 gives -1, which
    /// is clamped back to 0, and plus at the maximum leaves it there.
    /// </summary>
    private static int Step(int volume, int by) => Math.Clamp(volume + by, 0, CommonDataCollection.MaxVolume);

    /// <summary>
    /// The template's captions and colours are only placeholders, so each opening must load the
    /// saved values.
    /// </summary>
    public override void OnWindowOpen() => Refresh();

    public override Button? MainButton => _BtnDone;

    public override void OnBack() => Close();

    private static void Close() => UIManager.Instance.CloseWindow(WindowID.SettingView);

    // Full screen as last shown: F11 can change it while the window is open.
    private bool shownFullScreen;

    protected override void Update()
    {
        // Refresh stores the state it shows, so one change causes one refresh and not one every
        // frame.
        if (DisplaySettings.FullScreen != shownFullScreen) Refresh();
    }

    /// <summary>Shows what is saved now.</summary>
    public void Refresh()
    {
        ShowSwitch(_BtnMusic, CommonDataCollection.MusicOn);
        ShowSwitch(_BtnSound, CommonDataCollection.SoundOn);
        ShowSwitch(_BtnVibration, CommonDataCollection.VibrationOn);
        shownFullScreen = DisplaySettings.FullScreen;
        ShowSwitch(_BtnFullScreen, shownFullScreen);
        // The cast keeps the fraction: whole-number division would give 0 for every volume below
        // the maximum. With a maximum of 10, volume 3 fills 0.3 of the bar.
        if (_MusicBar != null) _MusicBar.FillAmount = CommonDataCollection.MusicVolume / (float)CommonDataCollection.MaxVolume;
        if (_SoundBar != null) _SoundBar.FillAmount = CommonDataCollection.SoundVolume / (float)CommonDataCollection.MaxVolume;
        // Looked up at each refresh only; Update does not watch it, so a change while the window
        // is open shows after the next click.
        if (_VibrationNote != null) _VibrationNote.SceneObject.SetActive(!Input.CanRumble);
        if (_BtnWindowSize != null) SetCaption(_BtnWindowSize, DisplaySettings.SizeText(DisplaySettings.WindowSize));
    }

    private static void ShowSwitch(Button? button, bool on)
    {
        if (button == null) return;
        SetCaption(button, on ? On : Off);
        if (button.GetComponent<Image>() is { } face) face.Color = on ? Palette.Go : ScreenKit.Disabled;
    }

    /// <summary>
    /// Reads back the text a button shows, or an empty string when it has no child named "Label"
    /// with a Text on it.
    /// </summary>
    public static string Caption(Button button) => button.Transform.Find("Label")?.SceneObject.GetComponent<Text>()?.Value ?? "";

    private static void SetCaption(Button button, string caption)
    {
        // Depends on the same "Label" child; without it the caption is silently left alone.
        if (button.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } label) label.Value = caption;
    }

    // ---- Template -----------------------------------------------------------------------------

    private const float CaptionX = -130, ControlX = 120;

    internal static void Build(SceneObject root)
    {
        var panel = DialogArt.DialogPanel(root, new(480, 760), "Settings", Palette.Blue);
        var view = root.AddComponent<SettingView>();
        view._BtnClose = ScreenKit.RoundButton(panel, "BtnClose", new(1, 1), new(-10, -10), 60, Palette.Red, "X", 30);

        view._BtnMusic = Switch(panel, "Music", 240);
        view._MusicBar = Volume(panel, "Music", 180, out view._BtnMusicDown, out view._BtnMusicUp);
        view._BtnSound = Switch(panel, "Sound", 100);
        view._SoundBar = Volume(panel, "Sound", 40, out view._BtnSoundDown, out view._BtnSoundUp);
        view._BtnVibration = Switch(panel, "Vibration", -40);
        view._VibrationNote = ScreenKit.Label(panel, "VibrationNote", ScreenKit.Centre, new(0, -90), new(420, 40), NoVibrator, 17, bold: false, outlined: false);
        view._VibrationNote.Color = ScreenKit.BodyText;
        view._BtnFullScreen = Switch(panel, "Full screen", -150);
        Caption(panel, "Window", -230);
        // Built apart from Switch because it shows a size and not ON or OFF; its caption stays
        // empty until the first Refresh.
        view._BtnWindowSize = ScreenKit.PillButton(panel, "BtnWindow", ScreenKit.Centre, new(ControlX - 10, -230), new(220, 56), Palette.BlueDark, "", 24);
        view._BtnDone = ScreenKit.PillButton(panel, "BtnDone", ScreenKit.Bottom, new(0, 56), new(260, 76), Palette.Go, "DONE", 32);
    }

    private static void Caption(Transform panel, string caption, float y) =>
        ScreenKit.Label(panel, caption + "Caption", ScreenKit.Centre, new(CaptionX, y), new(200, 56), caption, 28, alignment: TextAnchor.MiddleLeft);

    /// <summary>
    /// The object's name is the caption without spaces, so "Full screen" becomes "BtnFullscreen".
    /// The button starts green and ON whatever is saved, until Refresh corrects it.
    /// </summary>
    private static Button Switch(Transform panel, string caption, float y)
    {
        Caption(panel, caption, y);
        return ScreenKit.PillButton(panel, "Btn" + caption.Replace(" ", ""), ScreenKit.Centre, new(ControlX, y), new(140, 56), Palette.Go, On, 26);
    }

    /// <summary>A volume row: minus, the bar in ten steps, plus.</summary>
    private static ProgressBar Volume(Transform panel, string name, float y, out Button? down, out Button? up)
    {
        var caption = ScreenKit.Label(panel, name + "VolumeCaption", ScreenKit.Centre, new(CaptionX, y), new(200, 44), "Volume", 22, bold: false, alignment: TextAnchor.MiddleLeft);
        caption.Color = ScreenKit.BodyText;
        down = ScreenKit.RoundButton(panel, name + "Down", ScreenKit.Centre, new(-20, y), 48, Palette.BlueDark, "-", 30);
        up = ScreenKit.RoundButton(panel, name + "Up", ScreenKit.Centre, new(190, y), 48, Palette.BlueDark, "+", 30);
        // The bar sits midway between the two buttons: (-20 + 190) / 2 = 85. Moving either button
        // means moving the bar as well.
        return ScreenKit.Bar(panel, name + "Volume", ScreenKit.Centre, new(85, y), new(140, 22), ScreenKit.Track, Palette.Gold);
    }
}
