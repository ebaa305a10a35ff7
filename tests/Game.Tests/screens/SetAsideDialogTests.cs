/*
 * Checks how the player learns that saved data could not be read. The first test plants a bad
 * value, boots to the menu and reads and closes the dialog there; the second skips the boot and
 * turns a notice straight into text.
 */
using Data.DBCollection;
using Engine;
using Modules.Database;
using Modules.Database.Generics;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens;

/// <summary>The player is told on the menu when saved progress was set aside.</summary>
[Collection(GlobalState.Name)]
public sealed class SetAsideDialogTests : MenuHostedTest
{
    public SetAsideDialogTests()
    {
        // Past the first-run guide, so the menu opens without it.
        CommonDataCollection.GuideStep = 2;
    }

    private static SetAsideView? Dialog => UI.GetOpenedWindowComponent<SetAsideView>(WindowID.SetAsideView);

    [Fact]
    public void A_bad_value_read_on_the_way_to_the_menu_is_told_there_and_the_dialog_closes_onto_a_working_menu()
    {
        CommonDataCollection.IsNewUser = false;
        CommonDataCollection.GameLv = 3;
        // Written as raw text under the key, since the typed Coins property could not store "abc";
        // the fault then appears when the boot reads it as a number.
        Singleton<BaseJsonCollection<Storage.SETTINGS>>.Instance.SetValue(CommonDataKey.Coins, "abc");

        BootToMenu();
        Host.Step(2);

        var dialog = Dialog!;
        Assert.True(UI.IsOpenAtLayer(WindowID.SetAsideView, UILayer.OVERLAY_UPPER));
        var body = dialog._Body!.Value;
        Assert.Contains("Coins (\"abc\")", body);
        Assert.Contains("A copy is kept in the save file, beside it as Coins.corrupt.", body);
        Assert.EndsWith(SetAsideView.RestIntact, body);
        // Only the bad value falls back to zero; the level set beside it must survive, as the
        // dialog's last sentence promises.
        Assert.True(CommonDataCollection.Coins.IsZero());
        Assert.Equal(3, CommonDataCollection.GameLv);

        Host.Tap(dialog._BtnOk!);
        Host.Step(2);
        Assert.False(UI.IsWindowOpened(WindowID.SetAsideView));
        Assert.True(UI.IsOpenOnly(WindowID.MenuView));
    }

    [Fact]
    public void A_whole_store_set_aside_says_the_game_starts_afresh_and_where_the_old_file_is()
    {
        // With whole set, the text has to end in StartedAfresh instead of RestIntact, since no
        // other progress is left to keep.
        SetAsideNotices.Add("the saved progress file", "/data/settings.db.unreadable-1", whole: true);
        var text = SetAsideView.Describe(SetAsideNotices.TakeAll());
        Assert.Equal("Could not read the saved progress file. A copy is kept in /data/settings.db.unreadable-1.\n\n" + SetAsideView.StartedAfresh, text);
    }
}
