/*
 * Drives the menu, the battle and the sponsor card with simulated keys, pad buttons, axes and
 * pointer, and checks focus, pausing and what a video does to the game around it. A test boots
 * either to the menu or into mission 1-1, then feeds Host.Input and steps the host so that the
 * screens react. Input stays as set until it is released or set back to zero, so the tests undo
 * each push themselves. The video tests pick the ad fill mode before they boot.
 */
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Game.Tests.Screens;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.UI;

/// <summary>The keyboard and the gamepad on the real menu, battle and sponsor card, through the input model.</summary>
[Collection(GlobalState.Name)]
public sealed class KeyNavigationTests : MenuHostedTest
{
    /// <summary>
    /// Set before a test boots any screen; 2 is the step the campaign run also ends on once the
    /// guide's level-up is claimed.
    /// </summary>
    public KeyNavigationTests() => CommonDataCollection.GuideStep = 2;

    private static KeyNavigation Keys => UI.GetComponent<KeyNavigation>()!;
    /// <summary>
    /// Looked up afresh on each use, and usable only while the battle's HomeView is open.
    /// </summary>
    private static HomeView Battle => UI.GetOpenedWindowComponent<HomeView>(WindowID.HomeView)!;

    /// <summary>
    /// One frame with the key down and one after its release, so two calls in a row are two
    /// separate presses.
    /// </summary>
    private void Press(Key key)
    {
        Host.Input.Press(key);
        Host.Step();
        Host.Input.Release(key);
        Host.Step();
    }

    private void Press(PadButton button)
    {
        Host.Input.Press(button);
        Host.Step();
        Host.Input.Release(button);
        Host.Step();
    }

    private void BootIntoBattle()
    {
        BattleSession.SetMission(1, 1);
        BootScene.LoadIntoBattle();
        // The mission and an active commander are both awaited, since the tests use the two right
        // after this.
        Assert.True(Host.RunUntil(() => Singleton<MissionDataManager>.Instance.CurrentMission?.Mission == "Mission_1_1" && UI.Player is { SceneObject.ActiveInHierarchy: true }, 600));
        Host.RunSeconds(6); // the landing, and the first video loads
    }

    [Fact]
    public void Tab_moves_a_visible_focus_Esc_closes_the_dialog_on_top_and_Enter_presses_the_main_button()
    {
        var menu = BootToMenu();
        Host.Tap(menu._BtnSettings!);
        var settings = UI.GetOpenedWindowComponent<SettingView>(WindowID.SettingView)!;
        Assert.Same(settings, UI.TopWindow());
        // The dialog was opened by a tap, and no focus shows until a key moves it.
        Assert.False(Keys.ShowsFocus);

        Press(Key.Tab);
        var focused = Keys.Focused!;
        Assert.True(focused.Transform.IsChildOf(settings.Transform));
        Assert.NotSame(settings.MainButton, focused); // one on from the main button
        Assert.True(Keys.ShowsFocus);
        var ring = focused.GetComponentInChildren<FocusRing>()!;
        Assert.True(ring.SceneObject.ActiveInHierarchy);
        // A pointer press anywhere hides the focus again; the ring object stays but turns
        // inactive.
        Host.Input.PressPointer(new Vector2(20, 20));
        Host.Step();
        Host.Input.ReleasePointer();
        Host.Step();
        Assert.False(Keys.ShowsFocus);
        Assert.False(ring.SceneObject.ActiveSelf);

        Press(Key.Escape);
        Assert.False(UI.IsOpen(WindowID.SettingView));
        Assert.True(UI.IsOpen(WindowID.MenuView));
        Press(Key.Escape); // the menu has nowhere to go back to
        Assert.True(UI.IsOpen(WindowID.MenuView));

        // No focus is showing by now, so Enter falls to the menu's main button.
        Press(Key.Enter);
        Assert.True(Host.RunUntil(() => UI.IsOpen(WindowID.HomeView), 10 * 45), "Enter did not press START");
    }

    [Fact]
    public void The_pad_pauses_with_Start_goes_back_with_B_confirms_with_A_and_its_axes_steer_or_move_the_focus()
    {
        BootIntoBattle();
        Press(PadButton.Start);
        Assert.True(Battle.IsPaused);
        Press(PadButton.B);
        Assert.False(Battle.IsPaused);

        // Steering: the axes move the commander and no focus.
        Host.Input.SetAxis(Input.Vertical, 1);
        // The battle is running here, so the same axis that moves the focus in the pause panel
        // must leave it null.
        Host.Step(3);
        Assert.Null(Keys.Focused);
        Host.Input.SetAxis(Input.Vertical, 0);

        Press(PadButton.Start);
        Host.Input.SetAxis(Input.Vertical, -1); // down the pause panel: the button after Resume
        // One push held for a frame and then centred moves the focus by one button.
        Host.Step();
        Host.Input.SetAxis(Input.Vertical, 0);
        Host.Step();
        Assert.Same(Battle._BtnSettings, Keys.Focused);
        Press(PadButton.A);
        Assert.True(UI.IsOpen(WindowID.SettingView));
        Press(PadButton.B);
        Assert.False(UI.IsOpen(WindowID.SettingView));
        // B closed only the settings on top; the pause beneath needs its own Resume.
        Assert.True(Battle.IsPaused);

        Host.Input.SetAxis(Input.Vertical, 1); // back up to Resume
        Host.Step();
        Host.Input.SetAxis(Input.Vertical, 0);
        // A presses whatever has the focus, so the battle resumes only if the push up really
        // reached Resume.
        Press(PadButton.A);
        Assert.False(Battle.IsPaused);
    }

    [Fact]
    public void The_sponsor_card_covers_the_window_holds_the_battle_ducks_the_music_and_closing_it_early_says_the_reward_needs_the_whole_video()
    {
        // Comes before the boot, so the first video loads from a service that always fills.
        ResetServices(AdFillMode.Always);
        BootIntoBattle();
        Host.Tap(Battle._BtnGoldBox!); // the first box is free; the next needs a video
        Host.Tap(Battle._BtnGoldBox!);
        Assert.True(Host.RunUntil(() => SponsorCard.Current != null, 2 * 45));
        var card = SponsorCard.Current!;

        var back = card.GetComponentInChildren<Image>()!;
        // Full alpha, anchors from 0 to 1 and zero offsets together mean an opaque image stretched
        // over its whole parent.
        Assert.Equal(1f, back.Color.A);
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (back.RectTransform!.AnchorMin, back.RectTransform.AnchorMax, back.RectTransform.OffsetMin, back.RectTransform.OffsetMax));
        Assert.True(SoundManager.Instance.IsDucked);
        // Clock, box countdown and position are taken before the stick is pushed; all three must
        // be unchanged after 2 s under the card.
        var clock = Time.TimeSinceStart;
        var boxLeft = Battle.GoldBoxCountDown;
        var at = UI.Player!.Transform.Position;
        Host.Input.SetAxis(Input.Horizontal, 1);
        Host.RunSeconds(2);
        Host.Input.SetAxis(Input.Horizontal, 0);
        Assert.Equal((clock, boxLeft, at), (Time.TimeSinceStart, Battle.GoldBoxCountDown, UI.Player.Transform.Position));
        // The card runs on while the game clock stands still: 2 s of 5 fill 0.4 of the bar and
        // leave 3 on the countdown. The last argument compares to one decimal.
        Assert.Equal(0.4f, card.Progress!.FillAmount, 1);
        Assert.Equal("Reward in 3", card.Countdown!.Value);

        Press(Key.Escape);
        Host.Step(2);
        Assert.True(card.IsDestroyed);
        Assert.Equal(ScreenKit.ClosedEarly, ToastText());
        Assert.False(SoundManager.Instance.IsDucked);
        Host.RunSeconds(1.5f);
        // The clock was held under the card, so gaining more than 1 s in the 1.5 s since proves
        // that the battle runs again.
        Assert.True(Time.TimeSinceStart > clock + 1);
        Assert.True(Battle.GoldBoxCountDown > 0, "closed early, the box still counts down");
    }

    [Fact]
    public void The_wait_for_a_video_opens_the_common_loading_window_and_no_video_says_so()
    {
        ResetServices(AdFillMode.Never);
        BootIntoBattle();
        // The first tap takes the free box, so only the second asks for a video and starts the
        // wait.
        Host.Tap(Battle._BtnGoldBox!);
        Host.Tap(Battle._BtnGoldBox!);
        Assert.True(UI.IsOpenAtLayer(WindowID.CommonLoadingView, UILayer.UI_TOP));
        Assert.Same(UI.GetOpenedWindow(WindowID.CommonLoadingView), UI.TopWindow());

        // Half a second past the loading limit, so the wait has timed out and its window has
        // closed.
        Host.RunSeconds(VideoLoadingManager.MAX_LOADING_TIME + 0.5f);
        Assert.False(UI.IsOpen(WindowID.CommonLoadingView));
        Assert.Equal(ScreenKit.NoAds, ToastText());
    }
}
