using System.Diagnostics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Game.Tests.Battle.Mission;
using Modules.Patterns;
using Runtime;
using Xunit.Abstractions;

namespace Game.Tests.Tools;

/// <summary>
/// The drivers play a whole chapter through the stick, each mission started on its own engine
/// with a fresh commander grown as far as the missions table's <c>skills</c> says a player is
/// by then (level 0 all through chapter 1), and report each battle.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class CampaignChapterTests(ITestOutputHelper output)
{
    private const int Missions = 20;
    private const int GroupSize = 5;
    private const float MaxBattleSeconds = 900;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_driver_wins_every_mission_and_each_group_of_five_ends_on_a_longer_battle_than_it_starts(int chapter)
    {
        var reports = new MissionDriverReport[Missions];
        for (var mission = 1; mission <= Missions; mission++)
        {
            var clock = Stopwatch.StartNew();
            reports[mission - 1] = Play(chapter, mission);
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

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_novice_plays_a_chapter_and_reports_each_battle(int chapter)
    {
        var reports = new MissionDriverReport[Missions];
        for (var mission = 1; mission <= Missions; mission++)
        {
            reports[mission - 1] = Play(chapter, mission, DriverPolicy.Novice);
            output.WriteLine(reports[mission - 1].ToString());
        }
        output.WriteLine($"won {reports.Count(r => r.Won)} of {Missions}");

        for (var mission = 1; mission <= Missions; mission++)
        {
            var r = reports[mission - 1];
            Assert.Equal($"Mission_{chapter}_{mission}", r.Mission);
            Assert.True(!r.Won || r.HealthLeft > 0, r.ToString());
        }
    }

    /// <summary>
    /// Plays one mission with a commander at <paramref name="skills"/> (the missions table's
    /// <c>skills</c> of the mission when null).
    /// </summary>
    internal MissionDriverReport Play(int chapter, int mission, DriverPolicy policy = DriverPolicy.Expert, int? skills = null)
    {
        using var host = new HeadlessHost();
        using var fixture = new MissionFixture();
        fixture.UseShippedMissions();
        GameTemplates.RegisterAll();
        ProgressPresets.SetEverySkill(skills ?? Singleton<MissionDataManager>.Instance.GetMissionConfig(chapter, mission).skills);
        BattleSession.SetMission(chapter, mission);
        BattleSession.LoadScene();
        host.Step(2);
        var driver = new MissionDriver(host.Input, policy);
        var report = driver.Play(host, MaxBattleSeconds);
        if (!report.Won && UIManager.Instance.Player is { } commander) output.WriteLine($"  stopped at: {driver.Status(commander)}");
        return report;
    }
}
