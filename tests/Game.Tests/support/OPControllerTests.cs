using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.Support;

[Collection(GlobalState.Name)]
public class OPControllerTests : HostedTest
{
    private static readonly Template Rock = Templates.Register("Prefabs/Game/Tests/RockParticle", root => root.AddComponent<RockParticle>());
    private static readonly Template Gold = Templates.Register("Prefabs/Game/Tests/GoldParticle", root => root.AddComponent<GoldParticle>());

    private readonly OPController controller;

    public OPControllerTests()
    {
        var obj = new SceneObject("OPController");
        controller = obj.AddComponent<OPController>();
        controller._OPRockParticle = obj.AddComponent<OPRockParticle>();
        controller._OPRockParticle._Template = Rock;
        controller._OPGoldParticle = obj.AddComponent<OPGoldParticle>();
        controller._OPGoldParticle._Template = Gold;
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)] // slow motion stretches the wait
    public void ADigShowsItsParticleAndTakesItBackTwoGameSecondsLater(bool isGold, float timeScale)
    {
        Time.TimeScale = timeScale;
        var at = new Vector3(3, 2, -1);

        controller.PlayRockParticleAt(at, isGold);

        var gold = controller.OPGoldParticle!;
        var rock = controller.OPRockParticle!;
        var (made, otherMade) = isGold ? (gold.objectDict, rock.objectDict) : (rock.objectDict, gold.objectDict);
        var (waiting, otherWaiting) = isGold ? (gold.availableList, rock.availableList) : (rock.availableList, gold.availableList);
        Assert.Empty(otherMade);
        var shown = Assert.Single(made.Values);
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(at, shown.Transform.Position);
        Assert.Equal(1, shown.GetComponent<DigParticle>()!.PlayCount);
        Assert.Empty(waiting);

        Host.RunSeconds(1.95f / timeScale);
        Assert.True(shown.ActiveSelf);

        Host.RunSeconds(0.1f / timeScale);
        Assert.False(shown.ActiveSelf);
        Assert.Equal([shown.InstanceId], waiting);
        Assert.Empty(otherWaiting);
    }
}
