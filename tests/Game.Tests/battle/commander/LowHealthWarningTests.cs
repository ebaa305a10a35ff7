/*
 * Checks the low-health warning on the commander's health bar: at 30 % of full health or less the
 * bar's fill blinks red and white and the screen edge pulses, and both end once health is back
 * above. The constructor hangs a fill image and a LowHealthWarning on the rig's health bar; tests
 * then change health through the Player and step the host before reading the warning, the fill
 * colour and the UIManager's edge warning.
 */
using Engine;
using Runtime;

namespace Game.Tests.Battle.Commander;

[Collection(GlobalState.Name)]
public sealed class LowHealthWarningTests : HostedTest
{
    private readonly CommanderRig rig;
    private readonly Image fill;
    private readonly LowHealthWarning warning;

    public LowHealthWarningTests()
    {
        rig = new CommanderRig(Host);
        fill = SceneObject.Create<RectTransform>("Fill", rig.HealthBar.Transform).AddComponent<Image>();
        fill.Color = Palette.Health;
        rig.HealthBar._Filler = fill;
        warning = rig.HealthBar.SceneObject.AddComponent<LowHealthWarning>();
        warning._Bar = rig.HealthBar;
        Host.Step();
    }

    public override void Dispose()
    {
        // The rig goes first, while the engine that the base class holds is still up.
        rig.Dispose();
        base.Dispose();
    }

    private Player Player => rig.Player;

    private static bool Pulsing => UIManager.Instance.IsWarningShown;

    [Fact]
    public void FromThirtyPercentTheBarBlinksAndTheScreenEdgePulsesUntilTheHealthIsBackAbove()
    {
        // Full health is 150 with a shield of 10: a hit of 114 leaves 46, one more point 45 (30 %).
        Player.OnAttacked(114);
        // A hit flashes the screen edge by itself, so a second passes before the edge is expected
        // to be quiet at 46 of 150, just above 30 %.
        Host.RunSeconds(1);
        Assert.False(warning.IsOn);
        Assert.False(Pulsing);
        Assert.Equal(Palette.Health, fill.Color);

        Player.OnAttacked(1);
        Host.Step();
        Assert.Equal(45, Player._ActorData.RemainingHealth);
        Assert.True(warning.IsOn);
        var colours = new HashSet<Color>();
        // Three seconds at 64 steps a second, checked step by step so that a gap between two
        // pulses is caught.
        for (var i = 0; i < 3 * 64; i++)
        {
            Host.Step();
            Assert.True(Pulsing, $"the edge stopped pulsing {i} frames in");
            colours.Add(fill.Color);
        }
        Assert.Equal(new HashSet<Color> { Palette.Red, Palette.White }, colours);

        Player.AddHP(1);
        Host.Step();
        Assert.False(warning.IsOn);
        Assert.Equal(Palette.Health, fill.Color);
        // The pulse under way fades out; none follows it.
        Host.RunSeconds(warning._PulseSeconds);
        for (var i = 0; i < 64; i++)
        {
            Host.Step();
            Assert.False(Pulsing);
        }
    }

    [Fact]
    public void ARefillEndsTheWarning()
    {
        // The shield takes 10 and health 120, leaving 30 of 150, or 20 %.
        Player.OnAttacked(130);
        Host.Step();
        Assert.True(warning.IsOn);

        Player.RefillHP();
        Host.Step();
        Assert.False(warning.IsOn);
        Assert.Equal(Palette.Health, fill.Color);
    }

    [Fact]
    public void TheCommandersHealthBarCarriesTheWarning()
    {
        GameTemplates.RegisterAll();
        var commander = Templates.Instantiate(GameTemplates.Get(GamePrefabs.Player)).GetComponent<Player>()!;
        var bar = commander._UIAnchor!._Target!.GetComponent<ProgressBar>()!;
        Assert.Same(bar, bar.SceneObject.GetComponent<LowHealthWarning>()!._Bar);
    }
}
