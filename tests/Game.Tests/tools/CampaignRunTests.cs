using Data.RuntimeData;
using System.Globalization;
using Data.DBCollection;
using Data.Manager;
using Game.Desktop;
using Game.Tests.Battle.Mission;
using Game.Tests.Screens;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Tools;

/// <summary>The campaign run over short stretches of the real flow, from a fresh record.</summary>
[Collection(GlobalState.Name)]
public sealed class CampaignRunTests : MenuHostedTest
{
    private const string Summary = @"^campaign: won {0} of {1}, game time \d+ s, wall time \d+\.\d s, \d+ x real time$";

    private readonly StringWriter output = new();

    private string[] Lines => output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    private static string[] Cells(string row) => row.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_first_group_is_won_through_the_guide_and_claimed_and_its_pay_levels_rolls_and_trains_in_the_menu()
    {
        // 1-2 balanced for a grown commander: the run warns that this one is short of it.
        var table = Path.Combine(Fixture.Resources.Root, "CSV", "missions.csv");
        File.WriteAllText(table, File.ReadAllText(table).Replace("\n1-2,3#6,20,20,12,3#6,0", "\n1-2,3#6,20,20,12,3#6,1"));
        // Every skill but the last at the first rank: the roll the level-up pays for raises the rank.
        for (var skill = SkillIds.First; skill < SkillIds.Last; skill++) SkillsDataCollection.Instance.Set(skill.ToString(CultureInfo.InvariantCulture), 1);
        var troops = Singleton<TroopsDataManager>.Instance;
        troops.AddMedals(TroopIds.Infantry, 100); // ready to train
        troops.AddMedals(TroopIds.Tank, 100);
        troops.StartTraining(TroopIds.Tank); // done by the time the group is over
        var missions = Singleton<MissionDataManager>.Instance;
        var players = Singleton<PlayerDataManager>.Instance;
        var pay = new BigNumber();
        for (var mission = 1; mission <= MissionProgress.GroupSize; mission++) pay += missions.GetFlagsByMission(1, mission);

        var result = new CampaignRun(Host, output) { Missions = MissionProgress.GroupSize }.Play();

        var lines = Lines;
        Assert.Equal(CampaignRow.Header, lines[0]);
        Assert.Equal("warning: 1-2 is balanced for every skill at level 1; the commander's lowest is at 0", lines[2]);
        var rows = lines[1..^1].Where(l => !l.StartsWith("warning")).Select(Cells).ToArray();
        Assert.Equal(["1-1", "1-2", "1-3", "1-4", "1-5"], rows.Select(r => r[0]));
        Assert.All(rows, r => Assert.Equal(("won", "1", "1"), (r[1], r[2], r[6])));
        Assert.All(rows, r => Assert.True(float.Parse(r[3]) > 0 && int.Parse(r[4]) > 0, string.Join(' ', r)));
        Assert.Matches(string.Format(Summary, 5, 5), lines[^1]);
        Assert.Equal((5, true), (result.Won, result.AllWon));

        // Back in the menu on mission 6, grown: the guide's level-up claimed with its video's extra
        // point, one point spent on a roll that raised the rank (the next roll costs more coins than
        // are left), two video rolls on top, the trainings seen to.
        Assert.True(UI.IsOpen(WindowID.MenuView));
        Assert.Equal(MenuView.ChapterTab, UI.GetOpenedWindowComponent<MenuView>(WindowID.MenuView)!._TabMenu!._Container!.CurrentPage);
        Assert.Equal((6, 6), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
        Assert.Equal((2, 2, 1), (CommonDataCollection.GuideStep, CommonDataCollection.PlayerLv, CommonDataCollection.RankPoints));
        var levels = Enumerable.Range(SkillIds.First, SkillIds.Count).Select(s => players.GetSkillsData(s).Level).ToArray();
        Assert.Equal((1, SkillIds.Count + CampaignRun.FreeRollsPerVisit), (levels.Min(), levels.Sum()));
        Assert.Equal(2, CommonDataCollection.RankLv);
        Assert.False(UI.IsWindowOpened(WindowID.RankUpgradeView));
        var rollAtFirstRank = new BigNumber(100);
        Assert.Equal((pay + PlayerUpgradeView.CoinsFor(2) - rollAtFirstRank).ToString(), CommonDataCollection.Coins.ToString());
        Assert.True(troops.GetTrainingData(TroopIds.Infantry).Timestamp > 0);
        Assert.Equal((1, 0L), (troops.GetTrainingData(TroopIds.Tank).HPLv, troops.GetTrainingData(TroopIds.Tank).Timestamp));
    }

    [Theory]
    [InlineData(null, "there is no such mission file.")]
    [InlineData("{ \"ground\": ", "line 1: not valid JSON")]
    public void A_mission_file_that_cannot_load_keeps_the_run_in_the_menu_and_ends_it_non_zero_on_its_row_and_the_summary(string? text, string told)
    {
        var file = Path.Combine(Fixture.Resources.Root, "Missions", "Mission_1_3.json");
        if (text == null) File.Delete(file);
        else File.WriteAllText(file, text);
        var console = Console.Out;
        Console.SetOut(output);
        int exit;
        try
        {
            exit = Program.Main(["--autoplay-campaign"]);
        }
        finally
        {
            Console.SetOut(console);
        }

        Assert.Equal(1, exit);
        var lines = Lines;
        Assert.Equal(3, lines.Length);
        Assert.Equal(CampaignRow.Header, lines[0]);
        Assert.StartsWith("1-3      cannot load: Missions/Mission_1_3: " + told, lines[1]);
        Assert.Matches(string.Format(Summary, 0, 80), lines[2]);
    }

    [Fact]
    public void A_group_that_fails_every_try_is_retried_from_the_menu_and_then_given_up()
    {
        // Nothing to dig and a flag dearer than nothing: standing in it loses at once.
        Fixture.WriteMission(1, 1, MissionFixture.Field(price: 50));

        var result = new CampaignRun(Host, output).Play();

        var lines = Lines;
        var row = Cells(lines[1]);
        // Each try is played twice: once, then again after the revival's video.
        Assert.Equal(("1-1", "lost", (2 * CampaignRun.MaxGroupTries).ToString()), (row[0], row[1], row[2]));
        Assert.Equal("gave up: the group 1-1 to 1-5 failed 5 tries, the last at 1-1", lines[2]);
        Assert.Matches(string.Format(Summary, 0, 80), lines[3]);
        Assert.Equal(4, lines.Length);
        Assert.False(result.AllWon);
        // Each failure was claimed, back to the group's first mission, and earned the commander nothing.
        Assert.Equal((1, 1, 1), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv, CommonDataCollection.PlayerLv));
        Assert.True(UI.IsOpen(WindowID.MenuView));
    }
}
