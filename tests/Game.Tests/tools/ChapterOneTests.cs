using System.Diagnostics;
using Data.DBCollection;
using Engine;
using Game.Tests.Battle.Mission;
using Runtime;
using Xunit.Abstractions;

namespace Game.Tests.Tools;

/// <summary>
/// The drivers play all of chapter 1 through the stick, each mission started on its own engine
/// with a fresh level-0 commander, and report each battle.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class ChapterOneTests(ITestOutputHelper output)
{
    private const int Chapter = 1;
    private const int Missions = 20;
    private const int GroupSize = 5;
    private const float MaxBattleSeconds = 900;

    [Fact]
    public void The_driver_wins_every_mission_and_each_group_of_five_ends_on_a_longer_battle_than_it_starts()
    {
        var reports = new MissionDriverReport[Missions];
        for (var mission = 1; mission <= Missions; mission++)
        {
            var clock = Stopwatch.StartNew();
            reports[mission - 1] = Play(mission);
            clock.Stop();
            var r = reports[mission - 1];
            output.WriteLine($"{r}; {r.BattleSeconds / clock.Elapsed.TotalSeconds:F0}x real time");
        }

        Assert.All(reports, r => Assert.True(r.Won && r.HealthLeft > 0, r.ToString()));
        // Each group of five gets harder as it goes: its last battle lasts longer than its first.
        // (Battles in between shift by seconds with any change to movement or the driver.)
        for (var first = 0; first < Missions; first += GroupSize)
        {
            var last = first + GroupSize - 1;
            Assert.True(reports[first].BattleSeconds < reports[last].BattleSeconds,
                $"a group does not end on a longer battle than it starts: {reports[first]} / {reports[last]}");
        }
    }

    [Fact]
    public void The_novice_plays_chapter_one_and_reports_each_battle()
    {
        var reports = new MissionDriverReport[Missions];
        for (var mission = 1; mission <= Missions; mission++)
        {
            reports[mission - 1] = Play(mission, DriverPolicy.Novice);
            output.WriteLine(reports[mission - 1].ToString());
        }
        output.WriteLine($"won {reports.Count(r => r.Won)} of {Missions}");

        for (var mission = 1; mission <= Missions; mission++)
        {
            var r = reports[mission - 1];
            Assert.Equal($"Mission_{Chapter}_{mission}", r.Mission);
            Assert.True(!r.Won || r.HealthLeft > 0, r.ToString());
        }
    }

    private MissionDriverReport Play(int mission, DriverPolicy policy = DriverPolicy.Expert)
    {
        using var host = new HeadlessHost();
        using var fixture = new MissionFixture();
        fixture.UseShippedMissions();
        GameTemplates.RegisterAll();
        BattleSession.SetMission(Chapter, mission);
        BattleSession.LoadScene();
        host.Step(2);
        var driver = new MissionDriver(host.Input, policy);
        var report = driver.Play(host, MaxBattleSeconds);
        if (!report.Won && UIManager.Instance.Player is { } commander) output.WriteLine($"  stopped at: {driver.Status(commander)}");
        return report;
    }
}
