using System.Numerics;
using Engine;
using Game.Tests.Battle.Commander;
using Runtime;

namespace Game.Tests.Battle.Mining;

/// <summary>The chest as the field builds it, walked into by the commander with the stick.</summary>
[Collection(GlobalState.Name)]
public sealed class ChestTests : HostedTest
{
    private readonly CommanderRig rig;

    public ChestTests() => rig = new CommanderRig(Host);

    public override void Dispose()
    {
        rig.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(0f, 1f)]   // walking up to it
    [InlineData(-1f, 0f)]  // from its side
    public void A_chest_opens_as_soon_as_the_commander_walks_against_it(float x, float z)
    {
        var at = new Vector3(3 * x, 0, 3 * z);
        var chest = Templates.Instantiate(GameTemplates.Get(GamePrefabs.SceneBox)).GetComponent<SceneBox>()!;
        chest.Transform.Position = at;
        chest.Taker = rig.Player;
        var area = chest.GetComponent<BoxCollider>()!;

        Host.Input.SetAxis(Input.Horizontal, x);
        Host.Input.SetAxis(Input.Vertical, z);
        Assert.True(Host.RunUntil(() => chest.isUnlocked, 200), "the chest never opened");
        Host.Input.SetAxis(Input.Horizontal, 0);
        Host.Input.SetAxis(Input.Vertical, 0);

        // Touched, not walked to its middle: the commander's centre is still outside the chest's area.
        var half = area.Size * 0.5f;
        var offset = rig.Player.Transform.Position - at;
        Assert.True(MathF.Abs(offset.X) > half.X || MathF.Abs(offset.Z) > half.Z, $"opened only at {offset}");
        Assert.True(chest._Animator!.IsInState(AnimStates.Open));
        rig.LandFlyingBars();
        Assert.Equal(10, rig.Mission.GoldsNum);
    }
}
