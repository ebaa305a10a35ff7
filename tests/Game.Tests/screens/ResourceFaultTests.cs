/*
 * Boots the real game over a fixture resource folder in which one file has been damaged, then
 * checks what the player sees and what the saved record holds. Faults in a table or the build
 * settings are written before the boot, so loading ends at the error panel; faults in a mission
 * file are made after the menu is open, so only the start button meets them. What was read of the
 * tables and settings is held in statics, so Break clears those readers after writing.
 */
using Data.DBCollection;
using Engine;
using Modules.Config;
using Modules.Patterns;
using Data.Manager;
using Runtime;

namespace Game.Tests.Screens;

/// <summary>
/// Broken game files as a player meets them, on the real boot and menu: a table or the build
/// settings that do not read stop the boot at the error panel, a mission file that does not read
/// keeps the player in the menu; the panel names the file and the place in it.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class ResourceFaultTests : MenuHostedTest
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Resources");

    public ResourceFaultTests() => CommonDataCollection.GuideStep = 2; // past the first-run guide

    /// <summary>Writes the shipped <paramref name="file"/> with <paramref name="find"/> replaced, and forgets what was read of it.</summary>
    private void Break(string file, string find, string replace)
    {
        // The text comes from the shipped copy and the result goes to the fixture, so the shipped
        // file stays whole for the next case.
        var text = File.ReadAllText(Path.Combine(Shipped, file));
        // Replace does nothing when the text is not found, and the test would then boot on a good
        // file; this stops it with a clear message once the shipped file has moved on.
        Assert.Contains(find, text);
        Fixture.Resources.Write(file, text.Replace(find, replace));
        // Both readers keep what they have read; without these resets the boot could go on with
        // values from before the damage.
        BuildSettings.ResetForTests();
        Singleton<AutoCsvReaderManager>.ResetForTests();
    }

    /// <summary>
    /// Looked up afresh on each use, and null while the window is not open, so tests take it into a
    /// local only after the step that should open it.
    /// </summary>
    private static ResourceErrorView? Panel => UI.GetOpenedWindowComponent<ResourceErrorView>(WindowID.ResourceErrorView);

    /// <summary>
    /// The four cases fail at different depths, and the place told follows from that. A letter O in
    /// 1.O is one bad cell, so line and column name are known; a row cut short after its second
    /// column can only give the line; an unquoted Always is a JSON syntax error with line and
    /// column; a renamed key leaves valid JSON, so only the missing setting can be named.
    /// </summary>
    [Theory]
    [InlineData("CSV/troops.csv", ",1.0,8,2,", ",1.O,8,2,", "line 3, column \"atk_int\"")]
    [InlineData("CSV/missions.csv", "\n1-3,3#6,25,25,12,3#6", "\n1-3,3#6,25", "line 5")]
    [InlineData("Config/BuildSettings.json", "\"AdsFill\": \"Always\"", "\"AdsFill\": Always", "line 6, column 14")]
    [InlineData("Config/BuildSettings.json", "\"AdsSdkKey\"", "\"AdsKey\"", "setting \"AdsSdkKey\"")]
    public void A_broken_table_or_settings_file_shows_the_panel_in_place_of_the_loading_screen_and_its_button_quits_saving_nothing(
        string file, string find, string replace, string where)
    {
        Break(file, find, replace);
        // Counted before the boot, so that the same count after quitting shows that neither the
        // failed boot nor the quit added a key.
        var saved = SettingsStore.Current.Keys().Count;
        using var log = Log.Capture();

        Boot();
        Host.RunSeconds(LoadingView.LOADING_TIME + 1);

        var panel = Panel;
        Assert.NotNull(panel);
        Assert.True(UI.IsOpenOnly(WindowID.ResourceErrorView));
        Assert.Equal(file, panel._File!.Value);
        Assert.Equal(where, panel._Where!.Value);
        // The detail is searched for the name without its ending, for example "CSV/troops", while
        // the panel's file line must carry the full name.
        Assert.Contains(file[..file.LastIndexOf('.')], panel._Detail!.Value);
        Assert.Equal(ResourceErrorView.CannotRun, panel._Advice!.Value);
        // The logged line is a prefix, ": " and the panel's detail. Splitting into two parts at
        // most keeps any later ": " inside the detail, and Single also requires that the fault was
        // logged once.
        Assert.Equal(panel._Detail.Value, Assert.Single(log.Errors).Split(": ", 2)[1]);

        Host.Tap(panel._Btn!);
        Assert.True(Application.QuitRequested);
        // The tap only has to request the quit; the notification is sent by hand so that whatever
        // saves on quitting has run before the keys are counted.
        Application.NotifyQuit();
        Assert.Equal(saved, SettingsStore.Current.Keys().Count);
    }

    [Fact]
    public void A_broken_mission_file_of_the_group_keeps_the_player_in_the_menu_with_nothing_spent_and_start_works_once_mended()
    {
        var menu = BootToMenu();
        // The player stands on mission 2 of a group that began at 1, and the broken file is
        // mission 3. The start therefore has to look at the whole group, not only at the mission
        // it opens first.
        CommonDataCollection.GameLv = 2;
        CommonDataCollection.GameUnlockLv = 1;
        var (coins, exp) = (CommonDataCollection.Coins, CommonDataCollection.PlayerExp);
        const string file = "Missions/Mission_1_3.json";
        var good = File.ReadAllText(Path.Combine(Shipped, file));
        // The JSON ends where a value is due. On the second line two spaces, "birth" in quotes,
        // the colon and a space fill columns 1 to 11, so the fault is told at column 12.
        Fixture.Resources.Write(file, "{ \"ground\": { \"size\": [10, 10] },\n  \"birth\": ");
        using var log = Log.Capture();

        Host.Tap(menu._BtnStart!);
        Host.RunSeconds(2);

        var panel = Panel;
        Assert.NotNull(panel);
        Assert.True(UI.IsOpenAtLayer(WindowID.ResourceErrorView, UILayer.UI_TOP));
        Assert.Equal((file, "line 2, column 12"), (panel._File!.Value, panel._Where!.Value));
        Assert.Contains("not valid JSON", panel._Detail!.Value);
        Assert.Equal(ResourceErrorView.NotStarted, panel._Advice!.Value);
        Assert.Contains("Mission_1_3", Assert.Single(log.Errors));
        Assert.Null(SceneObject.FindObjectOfType<BattleSession>());
        Assert.False(UI.IsSceneObjectOpen(WindowID.CloudTransition));
        // A start that goes through puts GameLv back to 1, as the end of this test shows, so a 2
        // here means the refusal came before progress was touched.
        Assert.Equal((2, 1), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
        Assert.Equal((coins, exp), (CommonDataCollection.Coins, CommonDataCollection.PlayerExp));

        Host.Tap(panel._Btn!);
        Assert.False(Application.QuitRequested);
        Assert.True(UI.IsOpenOnly(WindowID.MenuView));

        // Nothing is reset after mending, so the second start works only if the failed read was
        // not remembered.
        Fixture.Resources.Write(file, good);
        Host.Tap(menu._BtnStart!);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<BattleSession>() != null, 300));
        Assert.Equal(1, CommonDataCollection.GameLv);
    }

    [Fact]
    public void Winning_a_group_whose_next_mission_has_no_field_pays_once_and_keeps_the_player_in_the_menu_told_why()
    {
        var menu = BootToMenu();
        // With both at 5 the group begins at mission 5; winning it moves both to 6, the mission
        // whose file is taken away.
        CommonDataCollection.GameLv = CommonDataCollection.GameUnlockLv = 5;
        File.Delete(Path.Combine(Fixture.Resources.Root, "Missions", "Mission_1_6.json"));
        MissionRootBuilder.RegisterTemplates();
        var missions = Singleton<MissionDataManager>.Instance;
        var (coins, exp) = (CommonDataCollection.Coins, CommonDataCollection.PlayerExp);

        Host.Tap(menu._BtnStart!);
        // The clouds must be gone as well as the battle screen open, so that play does not begin
        // during the transition.
        Assert.True(Host.RunUntil(() => UI.IsOpen(WindowID.HomeView) && !UI.IsSceneObjectOpen(WindowID.CloudTransition), 600));
        Assert.True(new MissionDriver(Host.Input).Play(Host, 900).Won);
        var result = UI.GetOpenedWindowComponent<MissionCompleteView>(WindowID.MissionCompleteView)!;
        Host.RunSeconds(1);
        Host.Tap(result._ClaimBtn!);
        Assert.True(Host.RunUntil(() => UI.IsOpen(WindowID.MenuView) && !UI.IsSceneObjectOpen(WindowID.CloudTransition), 600));
        // Worked out from the mission table for mission 5 alone and compared exactly, so a second
        // payment would show.
        var paid = (coins + missions.GetFlagsByMission(1, 5), exp + missions.GetExpByMission(1, 5));
        Assert.Equal(paid, (CommonDataCollection.Coins, CommonDataCollection.PlayerExp));
        Assert.Equal((6, 6), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));

        // Two rounds, since the first refusal must leave the menu able to refuse again with the
        // same message, and neither round may move progress or pay anything.
        for (var press = 0; press < 2; press++)
        {
            using var log = Log.Capture();
            Host.Tap(menu._BtnStart!);
            Host.RunSeconds(2);

            var panel = Panel;
            Assert.NotNull(panel);
            Assert.Equal("Missions/Mission_1_6.json", panel._File!.Value);
            Assert.Contains("there is no such mission file", panel._Detail!.Value);
            Assert.False(UI.IsWindowOpened(WindowID.HomeView) || UI.IsSceneObjectOpen(WindowID.CloudTransition));
            Assert.Equal((6, 6), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
            Assert.Equal(paid, (CommonDataCollection.Coins, CommonDataCollection.PlayerExp));
            Host.Tap(panel._Btn!);
            Assert.True(UI.IsOpenOnly(WindowID.MenuView));
        }
    }
}
