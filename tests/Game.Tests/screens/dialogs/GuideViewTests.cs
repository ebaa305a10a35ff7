/*
 * Checks the guide against the real menu: which step shows for the GuideStep in the record, which
 * taps get through, and what a tap sets off. The step is read at boot, so a test that starts past
 * the first one writes it before BootToMenu. A tap that counts moves GuideStep on, closes the
 * guide and still does the work of the menu button beneath.
 */
using Data.DBCollection;
using Data.Manager;
using Engine;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens.Dialogs;

/// <summary>The first-run guide over the real menu, tapped where the player would tap.</summary>
[Collection(GlobalState.Name)]
public sealed class GuideViewTests : MenuHostedTest
{
    private static GuideView Guide => UI.GetOpenedWindowComponent<GuideView>(WindowID.GuideView)!;

    [Fact]
    public void A_first_run_points_at_start_ignores_a_tap_within_half_a_second_and_the_next_tap_starts_the_battle()
    {
        var menu = BootToMenu();
        Assert.True(UI.IsOpenAtLayer(WindowID.GuideView, UILayer.OVERLAY_UPPER));
        Assert.True(Guide._GuideSteps[0].ActiveSelf);

        // Only the hole takes taps: the chapter item beside it stays shut.
        Host.Tap(menu._ChapterItems[0]);
        Assert.False(UI.IsOpen(WindowID.MapView));

        // Showing the step restarts its blocking time, which the boot and the earlier tap may have
        // used up. The next tap is therefore sure to fall inside it.
        UI.ShowGuide(0); // the step shows afresh
        Host.Tap(menu._BtnStart!);
        Assert.Equal(0, CommonDataCollection.GuideStep);
        Assert.False(UI.IsSceneObjectOpen(WindowID.CloudTransition));

        // The same tap, once the whole block has run out, is accepted.
        Host.RunSeconds(GuideView.BlockSeconds);
        Host.Tap(menu._BtnStart!);
        Assert.Equal(1, CommonDataCollection.GuideStep);
        Assert.False(UI.IsOpen(WindowID.GuideView));
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<BattleSession>() != null, 300));
        Assert.False(UI.IsOpen(WindowID.MenuView));
    }

    [Fact]
    public void Step_one_points_at_the_quick_level_up_and_its_tap_levels_the_commander()
    {
        CommonDataCollection.GuideStep = 1;
        // One point more than the upgrade from level 1 costs, so the quick level-up can be paid
        // for.
        CommonDataCollection.PlayerExp = Singleton<PlayerDataManager>.Instance.GetPlayerUpgradeExp(1) + 1;
        var menu = BootToMenu();
        Assert.True(Guide._GuideSteps[1].ActiveSelf);
        Assert.False(Guide._GuideSteps[0].ActiveSelf);

        Host.Tap(menu._PlayerUpgradeBtn!);
        Assert.Equal(2, CommonDataCollection.GuideStep);
        Assert.False(UI.IsOpen(WindowID.GuideView));
        // The tab changes only after its delay; the extra tenth of a second carries the run past
        // it.
        Host.RunSeconds(TabMenu.ChangeDelay + 0.1f);
        Assert.Equal(MenuView.SkillsTab, menu._TabMenu!._Container!.CurrentPage);
        // What the quick level-up does: the level-up window opens to raise it.
        Assert.True(UI.IsOpenAtLayer(WindowID.PlayerUpgradeView, UILayer.OVERLAY_UPPER));
    }

    [Fact]
    public void A_finished_guide_stays_away()
    {
        CommonDataCollection.GuideStep = 2;
        BootToMenu();
        // Asks whether the window was loaded, which is stricter than being closed: a finished
        // guide is not even built.
        Assert.False(UI.IsWindowLoaded(WindowID.GuideView));
    }
}
