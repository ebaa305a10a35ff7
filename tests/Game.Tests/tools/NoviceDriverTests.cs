/*
 * Plays shipped chapter 1 missions with the novice policy and checks both the outcome and the
 * manner of play. The constructor loads the mission files and real templates, then each battle is
 * set, loaded and stepped twice before a driver takes the host's input. StickLog runs as a
 * component inside the same engine, so it records the axes as the game reads them. The last theory
 * tests the rounding to eight directions on its own, without a battle.
 */
using System.Numerics;
using Data.DBCollection;
using Engine;
using Game.Tests.Battle.Mission;
using Runtime;
using Xunit.Abstractions;

namespace Game.Tests.Tools;

/// <summary>The novice driver on the shipped missions, played through the host's input as a person on the keys.</summary>
[Collection(GlobalState.Name)]
public sealed class NoviceDriverTests : MissionHostedTest
{
    private readonly ITestOutputHelper output;

    public NoviceDriverTests(ITestOutputHelper output)
    {
        this.output = output;
        Fixture.UseShippedMissions();
        GameTemplates.RegisterAll();
    }

    private MissionDriverReport Play(int mission, float maxSeconds)
    {
        BattleSession.SetMission(1, mission);
        BattleSession.LoadScene();
        Host.Step(2);
        var driver = new MissionDriver(Host.Input, DriverPolicy.Novice);
        var report = driver.Play(Host, maxSeconds);
        output.WriteLine(report.ToString());
        return report;
    }

    /// <summary>What the game read from the movement axes, each time it changed.</summary>
    private sealed class StickLog : Component
    {
        public readonly List<(float At, Vector2 Axes)> Changes = [];

        protected override void Update()
        {
            var axes = new Vector2(Input.GetAxis(Input.Horizontal), Input.GetAxis(Input.Vertical));
            // An idle start is not logged: the first entry waits for a non-zero stick, and later
            // ones for any difference from the last. Reads of (0,0), (1,0), (1,0), (0,0) leave two
            // entries, (1,0) and (0,0).
            if (Changes.Count == 0 ? axes != Vector2.Zero : axes != Changes[^1].Axes) Changes.Add((Time.TimeSinceStart, axes));
        }
    }

    [Fact]
    public void The_novice_presses_only_the_eight_directions_and_no_faster_than_a_person()
    {
        BattleSession.SetMission(1, 1);
        BattleSession.LoadScene();
        Host.Step(2);
        // Added before the driver plays, so its first key press is logged too.
        var log = new SceneObject(nameof(StickLog)).AddComponent<StickLog>();
        var commander = UIManager.Instance.Player!;
        var driver = new MissionDriver(Host.Input, DriverPolicy.Novice);
        var start = commander.Transform.Position;
        driver.Play(Host, 120);

        // Two changes at least, or the spacing loop below would have no pair to compare.
        Assert.True(log.Changes.Count >= 2, $"the novice changed keys {log.Changes.Count} times");
        Assert.True(Vector3.Distance(start, commander.Transform.Position) > 3, "the novice did not walk the commander");
        foreach (var (at, axes) in log.Changes)
        {
            // Exact values: a diagonal reads as (1, 1), not as a vector scaled to length 1.
            Assert.Contains(axes.X, new[] { -1f, 0f, 1f });
            Assert.Contains(axes.Y, new[] { -1f, 0f, 1f });
        }
        // The 1e-3 s allows for float rounding when two clock readings are subtracted.
        for (var i = 1; i < log.Changes.Count; i++)
            Assert.True(log.Changes[i].At - log.Changes[i - 1].At >= MissionDriver.NoviceDecisionSeconds - 1e-3f,
                $"two decisions {log.Changes[i].At - log.Changes[i - 1].At:F3} s apart, at {log.Changes[i].At:F2} s");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_novice_driver_wins_1_1_to_1_5(int mission)
    {
        var report = Play(mission, 900);
        Assert.True(report.Won && report.HealthLeft > 0, report.ToString());
    }

    /// <summary>
    /// The angle decides, not the size: (0.4, 0.1) lies about 14 degrees off the X axis, inside the
    /// 22.5 that belong to it, while (0.3, 0.35) lies at about 49 and becomes a diagonal. A zero
    /// stick presses nothing.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.1f, 1, 0)]
    [InlineData(0.3f, 0.35f, 1, 1)]
    [InlineData(-0.2f, 0.9f, 0, 1)]
    [InlineData(-0.7f, -0.71f, -1, -1)]
    [InlineData(0.001f, -0.5f, 0, -1)]
    [InlineData(0, 0, 0, 0)]
    public void A_stick_becomes_the_nearest_of_the_eight_key_directions(float x, float y, float keyX, float keyY) =>
        Assert.Equal(new Vector2(keyX, keyY), MissionDriver.EightWay(new Vector2(x, y)));
}
