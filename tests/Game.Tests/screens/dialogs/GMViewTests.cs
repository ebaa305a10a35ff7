/*
 * Opens the developer panel from the menu and sets level, chapter and coins through it. Each test
 * goes through OpenPanel, which boots with the record as set so far, and then compares the stored
 * record and the texts on the menu or the toast. DevTools.Requested is static, so it is set before
 * the boot and cleared afterwards.
 */
using Data.DBCollection;
using Engine;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens.Dialogs;

/// <summary>The test panel, opened from the menu's corner button and typed into.</summary>
[Collection(GlobalState.Name)]
public sealed class GMViewTests : MenuHostedTest
{
    public GMViewTests()
    {
        CommonDataCollection.GuideStep = 2;
        // Set before any boot, because the tests reach the panel through a button on the menu.
        DevTools.Requested = true;
    }

    public override void Dispose()
    {
        DevTools.Requested = false;
        base.Dispose();
    }

    private (MenuView Menu, GMView Panel) OpenPanel()
    {
        var menu = BootToMenu();
        Host.Tap(menu._GMView!);
        Assert.True(UI.IsOpenAtLayer(WindowID.GMView, UILayer.OVERLAY_UPPER));
        return (menu, UI.GetOpenedWindowComponent<GMView>(WindowID.GMView)!);
    }

    private void TypeInto(InputField field, string text)
    {
        // The tap gives the field the focus, without which the typed text would have nowhere to
        // go; the step lets the field take it in.
        Host.Tap(field);
        Host.Input.Type(text);
        Host.Step();
    }

    [Fact]
    public void Level_41_fills_in_chapter_3_and_sets_mission_1_of_chapter_3()
    {
        var (menu, panel) = OpenPanel();
        // Levels are counted across chapters. The first two take up 40, so 41 is chapter 3,
        // mission 41 - 40 = 1.
        TypeInto(panel._LvInput!, "41");
        Assert.Equal("3", panel._ChapterInput!.Text);

        Host.Tap(panel._BtnSetLv!);
        Assert.Equal((3, 1, 1), (CommonDataCollection.GameChapter, CommonDataCollection.GameUnlockLv, CommonDataCollection.GameLv));
        Assert.StartsWith("3. ", menu._ChapterTxt!.Value);
        Assert.Equal("Mission: 1/20", menu._MissionTxt!.Value);

        Host.Tap(panel._BtnClose!);
        Assert.False(UI.IsOpen(WindowID.GMView));
    }

    [Fact]
    public void Typed_coins_with_a_suffix_are_set_and_counted_on_the_menu()
    {
        var (menu, panel) = OpenPanel();
        TypeInto(panel._MoneyInput!, "2.5K");
        Host.Tap(panel._BtnSetMoney!);
        // The suffix stands for a thousand, so 2.5K is stored as 2500, and the menu shortens it
        // again to the same text.
        Assert.Equal(new BigNumber(2500), CommonDataCollection.Coins);
        Assert.Equal("2.5K", menu._FlagsNum!.Value);
    }

    [Theory]
    [InlineData("money", "abc", GMView.BadMoney)]
    [InlineData("money", "12Q", GMView.BadMoney)] // no such suffix (they are case-sensitive)
    [InlineData("money", "-5", GMView.BadMoney)]
    [InlineData("money", "", GMView.BadMoney)]
    [InlineData("money", "999999zz", GMView.BadMoney)] // past the largest suffix
    [InlineData("level", "", GMView.BadLevel)]
    [InlineData("level", "0", GMView.BadLevel)]
    [InlineData("level", "-4", GMView.BadLevel)]
    [InlineData("chapter", "0", GMView.BadChapter)]
    [InlineData("chapter", "9", "There is no chapter 9.")]
    public void Text_that_is_no_amount_or_level_gives_a_toast_and_changes_nothing(string field, string text, string toast)
    {
        // An amount other than zero, so that a failed reading stored as zero would be seen.
        CommonDataCollection.Coins = new BigNumber(70);
        var (_, panel) = OpenPanel();
        // Taken after the boot, so that only what the button does can make a difference.
        var before = (CommonDataCollection.Coins, CommonDataCollection.GameChapter, CommonDataCollection.GameUnlockLv, CommonDataCollection.GameLv);
        switch (field)
        {
            // The text is assigned, not typed, so the empty cases also put a definite value in the
            // field.
            case "money": panel._MoneyInput!.Text = text; break;
            case "level": panel._LvInput!.Text = text; break;
            default:
                // The level is valid, so only the chapter can be refused. The chapter goes in
                // second because entering a level fills in the chapter field and could overwrite
                // it.
                panel._LvInput!.Text = "5";
                panel._ChapterInput!.Text = text;
                break;
        }

        // Level and chapter are applied by the same button, so both kinds of case press it.
        Host.Tap(field == "money" ? panel._BtnSetMoney! : panel._BtnSetLv!);
        Host.Step(2);
        Assert.Equal(toast, ToastText());
        Assert.Equal(before, (CommonDataCollection.Coins, CommonDataCollection.GameChapter, CommonDataCollection.GameUnlockLv, CommonDataCollection.GameLv));
    }
}
