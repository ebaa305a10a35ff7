/*
 * Presses the controls of the settings window and checks each change in three places: the view,
 * the device it acts on, and the saved record. Sound is observed through a recording audio device,
 * and the display through a headless window. To prove that a value was saved, the tests forget the
 * records held in memory and read them again.
 */
using Data.DBCollection;
using Engine;
using Game.Tests.Persistence;
using Game.Tests.Services.Sound;
using Runtime;

namespace Game.Tests.Screens.Dialogs;

/// <summary>The settings window, from the menu's cog and the pause panel, pressed through the pointer.</summary>
[Collection(GlobalState.Name)]
public sealed class SettingViewTests : MenuHostedTest
{
    private readonly RecordingAudio audio = new();

    public SettingViewTests()
    {
        CommonDataCollection.GuideStep = 2;
        // Installed before the boot, so that the menu's tune is started on the recording device.
        Platform.Audio = audio;
    }

    private SettingView OpenFromMenu()
    {
        var menu = BootToMenu();
        Host.Tap(menu._BtnSettings!);
        Assert.True(UI.IsOpenAtLayer(WindowID.SettingView, UILayer.OVERLAY_UPPER));
        return UI.GetOpenedWindowComponent<SettingView>(WindowID.SettingView)!;
    }

    /// <summary>
    /// The latest looping voice, found again on each use; Last throws if no tune has been started.
    /// </summary>
    private RecordingAudio.Voice Tune => audio.Voices.Last(v => v.Loop);

    [Fact]
    public void The_switches_and_volumes_are_heard_at_once_and_kept_through_a_restart()
    {
        var view = OpenFromMenu();
        var full = Tune.Volume;
        Assert.True(full > 0);

        Host.Tap(view._BtnMusicDown!);
        Host.Tap(view._BtnMusicDown!);
        // Each press takes off a tenth, so two of them leave 0.8 of the first volume. The record
        // keeps this as 8.
        Assert.Equal(full * 0.8f, Tune.Volume, 4);
        Assert.Equal(0.8f, view._MusicBar!.FillAmount, 4);

        Host.Tap(view._BtnMusic!);
        // Switching off silences the tune but leaves the chosen volume alone, which is why the
        // record below still holds 8.
        Assert.Equal(0f, Tune.Volume);
        Assert.Equal(SettingView.Off, SettingView.Caption(view._BtnMusic!));

        Host.Tap(view._BtnSound!);
        // With sound off no voice is made at all, so the answer is null and not a silent voice.
        Assert.Null(SoundManager.Instance.PlayEffect(Effects.CLAIM));
        Host.Tap(view._BtnSound!);
        for (var i = 0; i < 4; i++) Host.Tap(view._BtnSoundDown!);
        // Four presses bring the volume from 1.0 to 0.6, which is then multiplied by the factor
        // GetEffectPitch gives.
        Assert.Equal(0.6f * SoundManager.Instance.GetEffectPitch(), SoundManager.Instance.PlayEffect(Effects.CLAIM)!.Volume, 4);
        Host.Tap(view._BtnVibration!);

        // Drops the values in memory, as a restart would, so the comparison reads what was stored.
        PlayerRecordsScope.ForgetRecords();
        Assert.Equal((false, true, false, 8, 6), (CommonDataCollection.MusicOn, CommonDataCollection.SoundOn, CommonDataCollection.VibrationOn,
            CommonDataCollection.MusicVolume, CommonDataCollection.SoundVolume));
    }

    [Fact]
    public void Full_screen_and_the_window_size_change_the_window_and_are_saved()
    {
        var view = OpenFromMenu();
        var window = (HeadlessWindow)Platform.Window;
        Assert.Equal(DisplaySettings.SizeText((540, 960)), SettingView.Caption(view._BtnWindowSize!));

        Host.Tap(view._BtnWindowSize!);
        Assert.Equal((720, 1280), window.Size);
        Assert.Equal(DisplaySettings.SizeText((720, 1280)), SettingView.Caption(view._BtnWindowSize!));

        Host.Tap(view._BtnFullScreen!);
        Assert.True(window.FullScreen);
        Assert.Equal(SettingView.On, SettingView.Caption(view._BtnFullScreen!));
        // F11 switches it back, and the open window follows.
        Host.Input.Press(Key.F11);
        Host.Step();
        Host.Input.Release(Key.F11);
        // The key is released in a frame of its own, so the press does not stay held for the taps
        // that follow.
        Host.Step();
        Assert.False(window.FullScreen);
        Assert.Equal(SettingView.Off, SettingView.Caption(view._BtnFullScreen!));

        // The one press above and these three bring the choice round to the size it began with.
        for (var i = 0; i < 3; i++) Host.Tap(view._BtnWindowSize!);
        Assert.Equal((540, 960), window.Size); // past the largest back to the first
        PlayerRecordsScope.ForgetRecords();
        Assert.Equal(((540, 960), false), (DisplaySettings.WindowSize, DisplaySettings.FullScreen));

        // The next start puts the saved window back.
        CommonDataCollection.WindowWidth = 900;
        CommonDataCollection.WindowHeight = 1600;
        CommonDataCollection.FullScreen = true;
        // A new window knows nothing of the earlier changes, so its size and mode can come only
        // from ApplySaved.
        Platform.Window = new HeadlessWindow();
        DisplaySettings.ApplySaved();
        Assert.Equal(((900, 1600), true), (Platform.Window.Size, Platform.Window.FullScreen));
    }

    [Fact]
    public void Without_a_device_that_can_vibrate_the_switch_stays_and_says_so()
    {
        var view = OpenFromMenu();
        // The switch still takes presses, so the choice can be saved even though nothing vibrates;
        // the note tells the player why.
        Assert.True(view._BtnVibration!.IsInteractable());
        Assert.True(view._VibrationNote!.SceneObject.ActiveInHierarchy);
        Assert.Equal(SettingView.NoVibrator, view._VibrationNote.Value);
    }
}
