using Data.DBCollection;
using Engine;
using Game.Tests.Battle.Mission;
using Game.Tests.UI;
using Runtime;
using Xunit.Abstractions;

namespace Game.Tests.Tools;

/// <summary>Whole battles on the headless engine, with the real templates and mission files, played by the stick alone.</summary>
[Collection(GlobalState.Name)]
public sealed class MissionDriverTests : MissionHostedTest
{
    private readonly ITestOutputHelper output;

    public MissionDriverTests(ITestOutputHelper output)
    {
        this.output = output;
        Fixture.UseShippedMissions();
        GameTemplates.RegisterAll(); // the fixture's stand-ins give way to the real battle objects
    }

    private MissionDriverReport Play(int chapter, int mission, float maxSeconds = 600, int? health = null)
    {
        BattleSession.SetMission(chapter, mission);
        BattleSession.LoadScene();
        Host.Step(2);
        if (health != null) UIManager.Instance.Player!._ActorData.RemainingHealth = health.Value;
        var report = new MissionDriver(Host.Input).Play(Host, maxSeconds);
        output.WriteLine(report.ToString());
        return report;
    }

    [Fact]
    public void Standing_at_a_flag_the_gold_cannot_pay_once_every_block_is_dug_loses_the_mission()
    {
        // One gold block yields at most 6 bars with the extra-gold skill at level 0; the flag asks 25.
        Fixture.WriteMission(1, 4, MissionFixture.Field(price: 25,
            "\"blocks\": [ { \"kind\": \"GoldBlock\", \"position\": [2, 0, 0], \"health\": 12 } ]"));
        StubWindow.Register(WindowID.RevivalView);

        var report = Play(1, 4);

        Assert.True(report.Lost, report.ToString());
        Assert.True(report.HealthLeft > 0); // lost for lack of gold, not shot down
        Assert.InRange(report.GoldLeft, 1, 24);
        Assert.True(UIManager.Instance.IsOpenAtLayer(WindowID.RevivalView, UILayer.OVERLAY_UPPER));
    }

    // Six gold blocks by the landing spot, all in the view of a red bomber and a red silo that
    // also stand beside the flag, so they must be shot down before the flag is paid.
    private const string StrikeUnits = "\"blocks\": [" +
        "{ \"kind\": \"GoldBlock\", \"position\": [0, 0, -6], \"health\": 12 }, { \"kind\": \"GoldBlock\", \"position\": [1, 0, -6], \"health\": 12 }," +
        "{ \"kind\": \"GoldBlock\", \"position\": [2, 0, -6], \"health\": 12 }, { \"kind\": \"GoldBlock\", \"position\": [0, 0, -8], \"health\": 12 }," +
        "{ \"kind\": \"GoldBlock\", \"position\": [1, 0, -8], \"health\": 12 }, { \"kind\": \"GoldBlock\", \"position\": [2, 0, -8], \"health\": 12 } ]," +
        "\"units\": [ { \"kind\": \"Nuclear\", \"faction\": \"red\", \"position\": [-4, 0, 10], \"rotation\": 180 }," +
        "{ \"kind\": \"Bomber\", \"faction\": \"red\", \"position\": [4, 0, 8], \"rotation\": 180," +
        " \"path\": [[0, 0, -12], [0, 0, -7], [0, 0, -3], [0, 0, 0], [0, 1.5, 6], [5, 3, 10], [10, 4, 10]] } ]";

    private void LoadUnderStrikes()
    {
        var field = MissionFixture.Field(price: 20, StrikeUnits).Replace("\"size\": [10, 10]", "\"size\": [20, 44]")
            .Replace("\"position\": [0, 0, -4] }", "\"position\": [0, 0, -10] }").Replace("[0, 0, 4], \"price\"", "[0, 0, 6], \"price\"");
        Fixture.WriteMission(2, 1, field);
        StubWindow.Register(WindowID.RevivalView);
        BattleSession.SetMission(2, 1);
        BattleSession.LoadScene();
        Host.Step(2);
    }

    [Fact]
    public void The_expert_walks_out_from_under_every_red_strike_and_shoots_the_strike_units_off_their_flag()
    {
        LoadUnderStrikes();
        var report = new MissionDriver(Host.Input).Play(Host, 600);
        output.WriteLine(report.ToString());

        Assert.True(report.Won, report.ToString());
        Assert.Equal(0, SceneObject.FindObjectsOfType<Nuclear>().Single()._ActorData.RemainingHealth);
        Assert.Equal(UIManager.Instance.Player!._ActorData.Health, report.HealthLeft);
    }

    [Fact]
    public void A_commander_that_stays_where_it_landed_is_struck_down()
    {
        LoadUnderStrikes();
        var commander = UIManager.Instance.Player!;
        Host.RunUntil(() => commander._ActorData.RemainingHealth == 0, (int)(40 / Host.FrameSeconds));

        Assert.Equal(0, commander._ActorData.RemainingHealth);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 3)] // two armies to recruit
    public void The_driver_wins_through_the_stick(int chapter, int mission)
    {
        var report = Play(chapter, mission);
        Assert.True(report.Won, report.ToString());
        Assert.True(report.HealthLeft > 0);
    }

    [Theory]
    [InlineData("HPBox", 40, true)]
    [InlineData("ShieldBox", 40, true)]
    [InlineData("HPBox", null, false)] // unhurt: a far health box is not worth the walk
    public void A_hurt_commander_walks_to_a_far_box_before_it_pays_the_flag(string kind, int? health, bool taken)
    {
        // The box lies well off the way from the landing spot to the gold and the flag.
        Fixture.WriteMission(1, 4, "{ \"ground\": { \"size\": [30, 30] }, \"birth\": { \"position\": [0, 0, -4] }," +
            " \"flags\": [ { \"position\": [0, 0, 4], \"price\": 5 } ]," +
            " \"blocks\": [ { \"kind\": \"GoldBlock\", \"position\": [2, 0, 0], \"health\": 12 } ]," +
            $" \"pickups\": [ {{ \"kind\": \"{kind}\", \"position\": [-12, 0, -12], \"amount\": 30 }} ] }}");

        var report = Play(1, 4, health: health);

        Assert.True(report.Won, report.ToString());
        var boxes = new List<UpgradeBox>();
        SceneObject.FindObjectsOfType(boxes, includeInactive: true);
        Assert.Equal(taken, Assert.Single(boxes).isUnlocked);
    }
}
