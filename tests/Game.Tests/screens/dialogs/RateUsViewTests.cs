/*
 * Boots the real menu on a chosen stored mission and checks whether the rate-us window opens over
 * it. The stored numbers go in before the boot, since the menu decides on its way in. A tap on
 * either button must then close the window and store the next mission to ask at.
 */
using Data.DBCollection;
using Runtime;

namespace Game.Tests.Screens.Dialogs;

[Collection(GlobalState.Name)]
public sealed class RateUsViewTests : MenuHostedTest
{
    public RateUsViewTests() => CommonDataCollection.GuideStep = 2;

    [Theory]
    [InlineData(20, false, 5)]
    [InlineData(20, true, 10)]
    [InlineData(11, false, 16)]
    [InlineData(11, true, 1)]
    public void The_menu_asks_at_the_stored_mission_and_the_answer_moves_the_next_ask(int askAt, bool rate, int nextAsk)
    {
        CommonDataCollection.RateUsLv = askAt;
        CommonDataCollection.GameUnlockLv = askAt;
        var review = new LocalReviewClient();
        // The local client counts finished review flows, so a decline can be told from a rating by
        // 0 against 1.
        ReviewHelper.ReviewManager = review;
        BootToMenu();
        Assert.True(UI.IsOpenAtLayer(WindowID.RateUsView, UILayer.OVERLAY_UPPER));
        var view = UI.GetOpenedWindowComponent<RateUsView>(WindowID.RateUsView)!;

        Host.Tap(rate ? view._BtnRateUs! : view._BtnDecline!);
        Host.Step(3);

        Assert.Equal(nextAsk, CommonDataCollection.RateUsLv);
        Assert.False(UI.IsOpen(WindowID.RateUsView));
        Assert.Equal(rate ? 1 : 0, review.FlowsFinished);
        Assert.Equal(rate ? RateUsView.Thanks : null, ToastText());
    }

    [Fact]
    public void Elsewhere_in_the_chapter_the_menu_does_not_ask()
    {
        CommonDataCollection.GameUnlockLv = 10;
        BootToMenu();
        Assert.False(UI.IsWindowLoaded(WindowID.RateUsView));
    }
}
