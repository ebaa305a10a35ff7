/*
 * Runs a whole battle scene and checks its followers and birds there, not in isolation. The
 * constructor loads the scene for each test; one test then lets the followers gather round the
 * player, and the other leaves for an empty scene while birds are on their way. Both read the live
 * singletons and look objects up by type, so they depend on the scene having started.
 */
using System.Numerics;
using Data.DBCollection;
using Engine;
using Game.Tests.Battle.Mission;
using Modules.AI;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Units.Flocking;

/// <summary>The battle's followers and birds, on a shipped mission with the real templates.</summary>
[Collection(GlobalState.Name)]
public sealed class BattleFlockTests : MissionHostedTest
{
    /// <summary>
    /// Missions, templates and the chosen chapter and level are set before LoadScene, so they are
    /// in place when the scene is built.
    /// </summary>
    public BattleFlockTests()
    {
        Fixture.UseShippedMissions();
        GameTemplates.RegisterAll();
        CommonDataCollection.GameChapter = 1;
        CommonDataCollection.GameLv = 3;
        CommonDataCollection.GameUnlockLv = 1;
        BattleSession.LoadScene();
        Host.Step(2);
    }

    [Fact]
    public void TheBattleTurnsTheBirdsOnAndItsFollowersGatherOnWalkableGroundAroundTheCommander()
    {
        Assert.True(ModelEffectController.Instance.BirdEffect);
        Assert.NotNull(AIManager.Instance.Graph);

        Host.RunSeconds(12f);

        var commander = UIManager.Instance.Player!;
        var followers = SceneObject.FindObjectsOfType<Boid>();
        Assert.Equal(FlockTemplates.FollowerCount, followers.Count);
        foreach (var boid in followers)
        {
            var offset = boid.Transform.Position - commander.Transform.Position;
            // Distance is measured on the ground plane only; height has its own check below.
            Assert.InRange(new Vector2(offset.X, offset.Z).Length(), 0.5f, 8f);
            Assert.InRange(boid.Transform.Position.Y, -0.05f, 0.05f);
        }
    }

    [Fact]
    public void LeavingTheBattleWithBirdsInFlightLeavesNothingBehindAndLogsNothing()
    {
        var birds = ModelEffectController.Instance;
        Assert.True(Host.RunUntil(() => birds.curIndexQueue.Count > 0, 45 * 60), "no bird set off in a minute");
        // Capture starts only now, so the log holds just what the scene change and the three
        // seconds after it produce.
        using var log = Log.Capture();

        SceneManager.Register("Elsewhere", _ => new SceneObject("Nothing"));
        SceneManager.LoadScene("Elsewhere");
        Host.RunSeconds(3f);

        Assert.True(!log.Errors.Any(), string.Join("\n", log.Errors));
        Assert.Empty(SceneObject.FindObjectsOfType<Crow>());
        Assert.Empty(SceneObject.FindObjectsOfType<Boid>());
    }
}
