/*
 * Plays the skills page through the hosted menu: taps go to real buttons, frames are stepped, and
 * the results are read both from the widgets and from the saved player data. Tests that need
 * certain levels, points, coins or rank write them to the static collections before
 * OpenSkillsPage, so the page opens on those values. Moments within a roll are worked out from
 * RollSteps and the star timings of SkillsPanel. The saved data changes at the tap while the page
 * shows it only at the landing, so several checks compare the two sides at different times.
 */
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens.Skills;

/// <summary>The skills page of the menu: its rolls, paid and free, the rank-up they lead to, and the tiles' hints.</summary>
[Collection(GlobalState.Name)]
public sealed class SkillsPanelTests : SkillsMenuTest
{
    /// <summary>
    /// Length of a whole roll in seconds, not a number of steps: two steps for each skill, at
    /// StepSeconds per step. With eight skills that is sixteen steps.
    /// </summary>
    private const float RollSteps = 2 * SkillIds.Count * SkillsPanel.StepSeconds;

    /// <summary>
    /// Counts the tiles in the lit state; one or two are expected during the flicker and exactly
    /// one after the landing.
    /// </summary>
    private static int Lit(SkillsPanel panel) => panel._SkillItems.Count(i => i.State == PlayerSkillItem.StateLit);

    /// <summary>
    /// Greyness is read from the material of the button's image. It is only a look: a grey button
    /// still takes taps and answers with a toast.
    /// </summary>
    private static bool IsGrey(Button button) => button.SceneObject.GetComponent<Image>()!.Material == Material.GreyScaleUI;

    /// <summary>
    /// Each case lacks one thing only. The first has coins enough for the price of 100 but no
    /// point; the second has the point but is one coin short at 99.
    /// </summary>
    [Theory]
    [InlineData(0, 500, SkillsPanel.NoSkillPointsToast)]
    [InlineData(1, 99, ToastID.NO_COINS)]
    public void A_paid_roll_that_cannot_be_paid_only_shows_its_toast_and_spends_nothing(int points, int coins, string toast)
    {
        CommonDataCollection.RankPoints = points;
        CommonDataCollection.Coins = new BigNumber(coins);
        OpenSkillsPage();
        Assert.True(IsGrey(Panel._BtnNormal!));
        Assert.Equal("x100", Panel._UpgradeCostFlags!.Value);

        Host.Tap(Panel._BtnNormal!);

        Assert.Equal(toast, ToastShown());
        Assert.False(Panel.IsRolling);
        Assert.Equal((points, coins.ToString(System.Globalization.CultureInfo.InvariantCulture)), (CommonDataCollection.RankPoints, CommonDataCollection.Coins.ToString()));
        // Waits two seconds beyond the length of a whole roll, so a roll that had started in spite
        // of the toast would have landed and left a tile lit.
        Host.RunSeconds(RollSteps + 2);
        Assert.Equal(0, Lit(Panel));
    }

    /// <summary>
    /// Follows one roll along its timeline: the tap pays and saves, the flicker runs for RollSteps,
    /// the star flies to the rank bar and shrinks, and only then does the rank-up window open. Each
    /// stage is checked just after the moment it should be reached.
    /// </summary>
    [Fact]
    public void A_paid_roll_that_completes_the_rank_flickers_two_tiles_at_most_lands_and_opens_the_rank_up_after_the_star_arrives()
    {
        // Seven skills at rank 1: the roll can only land on the gold capacity.
        for (var id = SkillIds.First; id <= SkillIds.Last; id++) SetSkillLevel(id, id == SkillIds.GoldCapacity ? 0 : 1);
        // One point and 150 coins pay for a single roll at 100, leaving no points and 50 coins;
        // those are the values expected right after the tap.
        CommonDataCollection.RankPoints = 1;
        CommonDataCollection.Coins = new BigNumber(150);
        OpenSkillsPage();
        Assert.False(IsGrey(Panel._BtnNormal!));
        // The bar counts the skills that have reached the current rank, here seven of eight, so
        // one more level completes it.
        Assert.Equal(("Recruit", 7), (Panel._PlayerRank!.Value, Panel._PBRankStars!.Progress));

        using var log = Log.Capture();
        Host.Tap(Panel._BtnNormal!);
        var start = Time.TimeSinceStart;
        // Times are counted from the tap and not from the previous stage, so the small overshoot
        // of one wait does not add to the next.
        void RunTo(float seconds) => Assert.True(Host.RunUntil(() => Time.TimeSinceStart >= start + seconds, 600));
        Assert.True(Panel.IsRolling);
        Assert.Equal("50", CommonDataCollection.Coins.ToString());

        // Taps on either roll during the flicker take nothing and ask for no video.
        var most = 0;
        // Stops 0.3 seconds before the landing so that the two taps below still fall within the
        // roll. The highest count is kept because a single frame could miss the moment when two
        // tiles are lit.
        while (Time.TimeSinceStart < start + RollSteps - 0.3f)
        {
            Host.Step();
            most = Math.Max(most, Lit(Panel));
        }
        Host.Tap(Panel._BtnNormal!);
        Host.Tap(Panel._BtnVideo!);
        Assert.InRange(most, 1, 2);
        Assert.True(VideoLoadingManager.IsIdle());
        // Paid for and kept already, so quitting now loses nothing; the page tells it at the landing.
        Assert.Equal(("50", 0, 1, 2), (CommonDataCollection.Coins.ToString(), CommonDataCollection.RankPoints, SkillLevel(SkillIds.GoldCapacity), CommonDataCollection.RankLv));
        Assert.Equal(("1", "Recruit"), (Panel._RemainingSP!.Value, Panel._PlayerRank.Value));

        RunTo(RollSteps + 0.1f); // landed
        // Tiles lie in the order of the skill ids but start at index 0, so the first id is taken
        // off to find the tile.
        var landed = Panel._SkillItems[SkillIds.GoldCapacity - SkillIds.First];
        Assert.Equal(PlayerSkillItem.StateLit, landed.State);
        Assert.Equal(1, Lit(Panel));
        Assert.True(Panel._ParticleRankStar!.ActiveSelf);

        RunTo(RollSteps + SkillsPanel.StarFlySeconds + 0.05f);
        // Only x and y are compared, since depth does not matter for the star meeting the bar on
        // screen. The window must still be closed here, because the star has yet to shrink.
        var (bar, star) = (Panel._PBRankStars.Transform.Position, Panel._ParticleRankStar.Transform.Position);
        Assert.True(Vector2.Distance(new(bar.X, bar.Y), new(star.X, star.Y)) < 2);
        Assert.False(UI.IsOpen(WindowID.RankUpgradeView));

        RunTo(RollSteps + SkillsPanel.StarFlySeconds + SkillsPanel.StarShrinkSeconds + 0.1f);
        Assert.Empty(log.Lines);
        Assert.False(Panel.IsRolling);
        Assert.False(Panel._ParticleRankStar.ActiveSelf);
        var rankUp = UI.GetOpenedWindowComponent<RankUpgradeView>(WindowID.RankUpgradeView)!;
        Assert.Equal((1, 2), (rankUp.rankA, rankUp.rankB));
        Assert.Equal((1, 2, 0), (SkillLevel(SkillIds.GoldCapacity), CommonDataCollection.RankLv, CommonDataCollection.RankPoints));
        // The bar falls to 0 because the new rank asks for level 2 and all eight skills stand at
        // 1. The price has risen to 200, so the 50 coins left and the missing point both keep the
        // button grey.
        Assert.Equal(("Private", 0, "0", "x200"), (Panel._PlayerRank.Value, Panel._PBRankStars.Progress, Panel._RemainingSP!.Value, Panel._UpgradeCostFlags!.Value));
        Assert.True(IsGrey(Panel._BtnNormal!));
    }

    /// <summary>
    /// Uses the same setup that completes a rank, but leaves the page in the middle of the roll.
    /// The rank was saved at the tap and must survive, while the window that normally ends the
    /// sequence must not appear.
    /// </summary>
    [Fact]
    public void A_rank_up_roll_still_running_when_the_battle_starts_keeps_the_rank_but_opens_no_window_over_the_battle()
    {
        for (var id = SkillIds.First; id <= SkillIds.Last; id++) SetSkillLevel(id, id == SkillIds.GoldCapacity ? 0 : 1);
        CommonDataCollection.RankPoints = 1;
        CommonDataCollection.Coins = new BigNumber(150);
        OpenSkillsPage();

        Host.Tap(Panel._BtnNormal!);
        Host.Tap(Menu._TabItems[MenuView.ChapterTab]);
        Host.RunSeconds(0.5f);
        Host.Tap(Menu._BtnStart!);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<BattleSession>() != null, 600));
        // The full length of roll and star is waited again from the start of the battle, so the
        // sequence is certainly past the point where it would have opened the window.
        Host.RunSeconds(RollSteps + SkillsPanel.StarFlySeconds + SkillsPanel.StarShrinkSeconds + 0.5f);

        Assert.False(Panel.IsRolling); // the roll ran to its end
        Assert.Equal(2, CommonDataCollection.RankLv);
        Assert.False(UI.IsOpen(WindowID.RankUpgradeView));
    }

    [Fact]
    public void A_video_roll_upgrades_a_skill_for_nothing_and_ignores_paid_taps_while_it_runs()
    {
        CommonDataCollection.NoAds = true; // the video is granted at once
        // All skills are at level 0 under rank 2, so the single level gained cannot complete the
        // rank, whichever skill the roll picks.
        CommonDataCollection.RankLv = 2;
        CommonDataCollection.RankPoints = 3;
        CommonDataCollection.Coins = new BigNumber(1000);
        OpenSkillsPage();

        Host.Tap(Panel._BtnVideo!);
        Assert.True(Panel.IsRolling);
        Host.RunSeconds(1);
        Host.Tap(Panel._BtnNormal!);
        Host.RunSeconds(RollSteps + 1.5f);

        Assert.False(Panel.IsRolling);
        // The roll may land on any skill, so the levels are summed: a total of 1 shows that the
        // video roll counted once and the paid tap added nothing.
        Assert.Equal(1, Enumerable.Range(SkillIds.First, SkillIds.Count).Sum(SkillLevel));
        Assert.Equal((3, "1K"), (CommonDataCollection.RankPoints, CommonDataCollection.Coins.ToString()));
        var upgraded = Panel._SkillItems.Single(i => i._Level!.Value == "Lv.1");
        Assert.Null(upgraded._Icon!.Material); // below the rank of 2: not grey yet
    }

    [Fact]
    public void Past_the_last_rank_nothing_can_be_rolled_and_nothing_is_spent()
    {
        // Builds the state after the last rank: every skill at the highest level and the rank one
        // above RankCount. The bar then stays full and does not start again from 0.
        for (var id = SkillIds.First; id <= SkillIds.Last; id++) SetSkillLevel(id, RankSprites.RankCount);
        CommonDataCollection.RankLv = RankSprites.RankCount + 1;
        // Points and coins are in hand, so the toast must come from the finished ranks and not
        // from an empty purse.
        CommonDataCollection.RankPoints = 2;
        CommonDataCollection.Coins = new BigNumber(1_000_000);
        OpenSkillsPage();
        Assert.Equal(("Supreme Commander", SkillIds.Count), (Panel._PlayerRank!.Value, Panel._PBRankStars!.Progress));
        Assert.All(Panel._SkillItems, i => Assert.Equal(Material.GreyScaleUI, i._Icon!.Material));

        Host.Tap(Panel._BtnNormal!);
        Assert.Equal(SkillsPanel.AllSkillsMasteredToast, ToastShown());
        Host.Tap(Panel._BtnVideo!);
        // An idle manager shows that the tap on the video button asked for no video.
        Assert.True(VideoLoadingManager.IsIdle());
        Assert.False(Panel.IsRolling);
        Assert.Equal((2, "1M"), (CommonDataCollection.RankPoints, CommonDataCollection.Coins.ToString()));
    }

    [Fact]
    public void A_second_tile_closes_the_first_hint_at_once_and_a_hint_closes_two_seconds_after_its_own_tap()
    {
        OpenSkillsPage();
        var (first, second) = (Panel._SkillItems[0], Panel._SkillItems[5]);
        Assert.Equal(0, first._HintPanel!.Alpha);

        Host.Tap(first);
        Assert.Equal((1f, "Health"), (first._HintPanel.Alpha, first._HintName!.Value));
        Assert.Equal("Max health 150", first._HintDesc!.Value);
        Host.Tap(second);
        Assert.Equal((0f, 1f), (first._HintPanel.Alpha, second._HintPanel!.Alpha));

        // The first tile opened again: its earlier timer must not cut the new hint short.
        Host.RunSeconds(1.5f);
        Host.Tap(first);
        // The first tile was tapped at 0 and again at 1.5 seconds. At 2.1 its old two-second timer
        // has run out, yet the hint must still show; by 3.6 the timer of the second tap, due at
        // 3.5, has closed it.
        Host.RunSeconds(0.6f);
        Assert.Equal((1f, 0f), (first._HintPanel.Alpha, second._HintPanel.Alpha));
        Host.RunSeconds(1.5f);
        Assert.False(first.IsHintDisplayed);
        Assert.Equal(0, first._HintPanel.Alpha);
    }

    [Fact]
    public void The_commander_preview_shows_its_cameras_picture_and_draws_only_while_the_menu_shows()
    {
        OpenSkillsPage();
        Assert.True(UI.IsSceneObjectOpen(SkillsPanel.PlayerRT));
        var rig = UI.GetSceneObject(SkillsPanel.PlayerRT);
        var camera = rig.GetComponentInChildren<Camera>()!;
        Assert.NotNull(camera.TargetTexture);
        Assert.Same(camera.TargetTexture, Panel._PlayerPreview!.Texture);
        // The camera draws just the one layer and all the rig's renderers are on it, so the
        // picture holds the commander and nothing of the other layers.
        Assert.Equal(1 << UI._RTLayer, camera.CullingMask);
        var renderers = new List<MeshRenderer>();
        rig.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(UI._RTLayer, r.SceneObject.Layer));

        UI.CloseWindow(WindowID.MenuView);
        Host.RunSeconds(1);
        Assert.False(UI.IsSceneObjectOpen(SkillsPanel.PlayerRT));
        UI.OpenWindow(WindowID.MenuView, UILayer.OVERLAY);
        // Checked without stepping a frame: the rig is open again as soon as the menu is, and it
        // is the same object, not a new one.
        Assert.True(UI.IsSceneObjectOpen(SkillsPanel.PlayerRT));
        Assert.Same(rig, UI.GetSceneObject(SkillsPanel.PlayerRT));
    }
}
