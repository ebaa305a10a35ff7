/*
 * Checks the rank-up window over the menu: the old badge spins, gives way to the new one and comes
 * to rest, and a tap can cut this short. The times in the tests add up from the moment the window
 * is shown, so changing one wait shifts the checks after it. Badge gives the expected sprite and
 * OnScreen measures the drawn one, which is how a turn in depth becomes visible as a change of
 * width.
 */
using System.Numerics;
using Data.Manager;
using Engine;
using Modules.Patterns;
using Modules.ResourcePool;
using Runtime;

namespace Game.Tests.Screens.Dialogs;

[Collection(GlobalState.Name)]
public sealed class RankUpgradeViewTests : MenuHostedTest
{
    /// <summary>
    /// Keeps the finished guide from opening over the menu, so that the taps reach the rank window.
    /// </summary>
    public RankUpgradeViewTests() => Data.DBCollection.CommonDataCollection.GuideStep = 2;

    private static Sprite? Badge(int rank) => MenuAtlas.Get(RankSprites.SpriteName(rank));

    /// <summary>The badge's width and height as drawn on screen (depth dropped).</summary>
    private static Vector2 OnScreen(Component c)
    {
        // Width runs from top left to top right, height from bottom left to top left. The absolute
        // values are needed because the corners swap sides once the badge has turned past edge-on.
        var corners = c.ScreenCorners();
        return new Vector2(MathF.Abs(corners[2].X - corners[1].X), MathF.Abs(corners[1].Y - corners[0].Y));
    }

    [Fact]
    public void The_old_badge_spins_about_its_upright_axis_a_second_display_is_ignored_and_it_lands_on_the_new_rank()
    {
        BootToMenu();
        UI.ShowRankUpgradeView(4, 5);
        var view = UI.GetOpenedWindowComponent<RankUpgradeView>(WindowID.RankUpgradeView)!;
        Assert.True(UI.IsOpenAtLayer(WindowID.RankUpgradeView, UILayer.OVERLAY_UPPER));
        Assert.Equal(("Lance Corporal", Badge(4)), (view._RankTxt!.Value, view._Rank!.Sprite));
        Assert.False(view._Effects!.ActiveSelf);

        // Turning about the upright axis: edge-on at times, never shorter.
        Host.RunSeconds(0.2f); // the window has grown in
        float narrowest = float.MaxValue, shortest = float.MaxValue;
        for (var t = 0.2f; t < 0.5f; t += Host.FrameSeconds)
        {
            Host.Step();
            // Dividing by the window's own scale leaves the badge's size in its own units,
            // comparable with BadgeSize.
            var size = OnScreen(view._Rank) / view.Transform.LossyScale.X;
            narrowest = MathF.Min(narrowest, size.X);
            shortest = MathF.Min(shortest, size.Y);
        }
        Assert.InRange(narrowest, 0, 0.3f * RankUpgradeView.BadgeSize);
        // The height must hold at full size to one decimal in every sampled frame; a turn about
        // any other axis would shorten it.
        Assert.Equal(RankUpgradeView.BadgeSize, shortest, 1);
        Assert.InRange(view._Glowing!.LocalScale.X, 0.2f, 0.9f);

        // Display is called about 0.5 s in. Had it restarted the spin, only 0.85 s would have
        // passed by the next check.
        view.Display(); // while spinning: no fresh start
        Host.RunSeconds(0.85f); // 1.35 s in: a restarted spin would still show the old rank
        Assert.Equal(("Corporal", Badge(5)), (view._RankTxt.Value, view._Rank.Sprite));
        Assert.True(view._Effects.ActiveSelf);

        // At about 1.65 s the play is over: the glow has shrunk to nothing and the badge faces
        // front at full width.
        Host.RunSeconds(0.3f);
        Assert.False(view.IsPlaying);
        Assert.Equal(Vector3.Zero, view._Glowing.LocalScale);
        Assert.Equal(RankUpgradeView.BadgeSize, OnScreen(view._Rank).X, 1);
    }

    [Fact]
    public void A_tap_anywhere_closes_it_even_mid_spin_and_the_next_rank_up_plays_in_full()
    {
        BootToMenu();
        UI.ShowRankUpgradeView(1, 2);
        var view = UI.GetOpenedWindowComponent<RankUpgradeView>(WindowID.RankUpgradeView)!;
        Host.RunSeconds(0.3f);
        Host.Tap(view._TouchArea!);
        Assert.False(UI.IsOpen(WindowID.RankUpgradeView));

        // The same view is shown again after being closed mid-spin. Since Display is ignored while
        // playing, closing must have ended the old play, or this one would never start.
        UI.ShowRankUpgradeView(2, 3);
        Assert.True(view.IsPlaying);
        Assert.Equal("Private", view._RankTxt!.Value);
        Host.RunSeconds(1.6f);
        Assert.Equal(("Private First Class", Badge(3)), (view._RankTxt.Value, view._Rank!.Sprite));
    }

    [Fact]
    public void Every_rank_of_the_table_has_a_badge_of_its_own()
    {
        // There is no boot in this test, so the badges have to be registered before they are
        // looked up.
        RankSprites.RegisterAll();
        var ranks = Singleton<AutoCsvReaderManager>.Instance.RanksCSVAutoModelDic.Values.ToList();
        Assert.NotEmpty(ranks);
        var badges = ranks.Select(r => Singleton<ResourcePool>.Instance.GetSpriteItem(r.sprite.ToArray())).ToList();
        Assert.All(badges, b => Assert.NotNull(b?.Pixels));
        // Compared by content: byte arrays are equal only by reference, so each is turned into
        // text before the distinct ones are counted.
        Assert.Equal(badges.Count, badges.Select(b => Convert.ToHexString(b!.Pixels!)).Distinct().Count());
    }
}
