/*
 * Checks how boids follow a leader: when they stand still, step aside, plan a path, walk it, stop
 * at obstacles and keep apart. The constructor builds flat ground, an open grid and a leader
 * object that also carries the BoidManager; tests then add boids at chosen distances and step the
 * host. Paths arrive some frames after they are asked for, so a boid is Seeking until its path
 * comes and MovingToCursor while it walks. Some tests replace the grid or tune the flock's
 * properties before the first step.
 */
using System.Numerics;
using Engine;
using Modules.AI;
using Modules.Patterns;
using Modules.Physics;
using Runtime;

namespace Game.Tests.Units.Flocking;

/// <summary>A leader that reports a velocity and stays where the test puts it.</summary>
public sealed class TestLeader : Component, IVelocityObject
{
    public Vector3 Velocity;
    public Vector3 GetVelocity() => Velocity;
}

[Collection(GlobalState.Name)]
public class BoidTests : HostedTest
{
    /// <summary>
    /// Layer numbers, not masks: the flock's properties below take them as bits, 1 &lt;&lt; 8 and 1
    /// &lt;&lt; 9.
    /// </summary>
    private const int GroundLayer = 8, ObstacleLayer = 9;
    /// <summary>
    /// The centre of a grid cell: the grid starts at -10 with cells 1 wide, so the eleventh cell is
    /// centred at -10 + 10.5 = 0.5.
    /// </summary>
    private static readonly Vector3 LeaderAt = new(0.5f, 0, 0.5f);

    private readonly TestLeader leader;
    private readonly BoidManager flock;

    public BoidTests()
    {
        var ground = new SceneObject("Ground") { Layer = GroundLayer };
        // The box is 1 high, so centring it at -0.5 puts its top face at y = 0, where the boids
        // stand.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        // Twenty open cells each way cover -10 to 10 on x and z, so a plan fails only in a test
        // that sets another grid.
        AIManager.Instance.SetGraph(WalkableGrid.FromMap(new Vector3(-10, 0, -10), 1f, Enumerable.Repeat(new string('.', 20), 20).ToList()));

        var template = Templates.Register("Tests/Flocking/Boid", root =>
        {
            var body = root.AddComponent<SphereCollider>();
            body.Radius = 0.2f;
            body.Center = new Vector3(0, 0.25f, 0);
            body.Enabled = false;
            root.AddComponent<PathSeeker>();
            root.AddComponent<Boid>();
        });
        var carrier = new SceneObject("Leader");
        carrier.Transform.Position = LeaderAt;
        leader = carrier.AddComponent<TestLeader>();
        flock = carrier.AddComponent<BoidManager>();
        flock._Template = template;
        flock._DefaultParent = PoolObjectDefaultParent.World;
        flock._AIProperties = new AIProperties { GroundLayers = 1 << GroundLayer, ObstacleLayers = 1 << ObstacleLayer };
    }

    private Boid BoidAt(float x, float z) => flock.AddBoid(new Vector3(x, 0, z));

    /// <summary>
    /// Steps the host until a path has been delivered and fails the test if none comes within the
    /// limit. It returns at once if the boid already holds a path, so it cannot be used to wait for
    /// a newer one.
    /// </summary>
    private GridPath AwaitPath(Boid boid)
    {
        Assert.True(Host.RunUntil(() => boid.currentPath != null, 10), "no path arrived");
        return boid.currentPath!;
    }

    [Fact]
    public void ABoidBesideAStandingLeaderKeepsStill()
    {
        // 1.5 units lies between the inner follow radius of 1 and the outer one of 2, so the boid
        // has no reason to move.
        var boid = BoidAt(LeaderAt.X + 1.5f, LeaderAt.Z);

        Host.Step(30);

        Assert.Equal(BoidState.MovingWithCursor, boid.boidState);
        Assert.Equal(LeaderAt.X + 1.5f, boid.Transform.Position.X, 4);
        Assert.Equal(LeaderAt.Z, boid.Transform.Position.Z, 4);
        // Rules out a boid that stands still merely because it is waiting for a plan.
        Assert.Equal(0, AIManager.Instance.PendingPaths);
        Assert.True(boid.SafeArea);
    }

    [Fact]
    public void ABoidTooCloseStepsAsideOnThePlusXAndZSideToASpotBetweenTheInnerAndOuterFollowRadius()
    {
        // 0.8 units is inside the inner radius of 1, so the boid must make room.
        var boid = BoidAt(LeaderAt.X + 0.8f, LeaderAt.Z);
        var stops = 0;
        boid.OnMoveStop += () => stops++;

        Host.Step();
        Assert.Equal(BoidState.Seeking, boid.boidState);
        Assert.Equal(1, stops);

        var path = AwaitPath(boid);
        var offset = path.End - LeaderAt;
        Assert.True(offset.X > 0 && offset.Z > 0, $"stepped to {offset}");
        // Height is left out: the follow radii are compared on the ground plane.
        Assert.InRange(new Vector2(offset.X, offset.Z).Length(), 1f, 2f);
        // A spot beside the leader is no reason to plan again: the boid walks there.
        Host.Step(3);
        Assert.Equal(BoidState.MovingToCursor, boid.boidState);
        // The same path object shows that no new plan replaced it; an equal path planned again
        // would fail here.
        Assert.Same(path, boid.currentPath);
    }

    [Fact]
    public void ABoidFallenBehindWalksAPathToTheLeaderAndPlansAgainOnlyWhenTheLeaderMovesTwoUnitsFromItsEnd()
    {
        // 5 units is well outside the outer radius, so following directly gives way to a planned
        // path.
        var boid = BoidAt(LeaderAt.X + 5f, LeaderAt.Z);
        var starts = 0;
        boid.OnMoveStart += () => starts++;

        Host.Step();
        Assert.Equal(BoidState.Seeking, boid.boidState);
        var path = AwaitPath(boid);
        Assert.Equal(LeaderAt, path.End);
        Assert.Equal(LeaderAt, path.VectorPath[^1]);
        Assert.Equal(BoidState.MovingToCursor, boid.boidState);
        Assert.Equal(1, starts);

        Host.Step(5);
        Assert.True(boid.Transform.Position.X < LeaderAt.X + 5f, "the boid walks its path towards the leader");

        // Both moves are measured from LeaderAt, the end of the current path, not from each other.
        // At 1.9 the path is kept, and at 2.1 it is past the limit of 2 and planned again.
        leader.Transform.Position = LeaderAt + new Vector3(0, 0, 1.9f);
        Host.Step();
        Assert.Equal(BoidState.MovingToCursor, boid.boidState);

        leader.Transform.Position = LeaderAt + new Vector3(0, 0, 2.1f);
        Host.Step();
        Assert.Equal(BoidState.Seeking, boid.boidState);
        // The boid leaves Seeking when the new path arrives, so only then is the path's end worth
        // reading.
        Assert.True(Host.RunUntil(() => boid.boidState == BoidState.MovingToCursor, 10));
        Assert.Equal(leader.Transform.Position, boid.currentPath!.End);
    }

    [Fact]
    public void ABoidWalksItsPathToTheEndAndFollowsAgain()
    {
        flock._AIProperties.CursorAtrractionAmt = 4f;
        flock._AIProperties.MaxVelocity = 4f;
        flock._AIProperties.PathFindingStopDistance = 0.1f;
        var boid = BoidAt(LeaderAt.X + 4f, LeaderAt.Z + 3f);

        // The boid does not start in MovingToCursor, so without this first wait the next one would
        // be satisfied at once and prove nothing.
        Assert.True(Host.RunUntil(() => boid.boidState == BoidState.MovingToCursor, 10));
        Assert.True(Host.RunUntil(() => boid.boidState != BoidState.MovingToCursor, 200), "the boid never reached the path's end");

        // Arrived on the leader's spot, it is too close and steps aside next.
        var flat = new Vector3(boid.Transform.Position.X - LeaderAt.X, 0, boid.Transform.Position.Z - LeaderAt.Z);
        Assert.True(flat.Length() < 0.2f, $"ended {flat.Length()} from the leader");
    }

    [Fact]
    public void ABoidBoxedInByAnObstacleStopsAndPlansAPathToTheLeader()
    {
        var boid = BoidAt(LeaderAt.X + 1.5f, LeaderAt.Z);
        leader.Velocity = new Vector3(1, 0, 0);
        boid.Velocity = new Vector3(1, 0, 0);
        var wall = new SceneObject("Wall") { Layer = ObstacleLayer };
        // The box is 1 wide and centred on the boid, so the boid begins inside the obstacle,
        // whichever way it would go.
        wall.Transform.Position = boid.Transform.Position + new Vector3(0, 0.5f, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);

        Host.Step();

        Assert.Equal(BoidState.Seeking, boid.boidState);
        // The boid had a velocity of 1 along x; meeting the obstacle clears it rather than just
        // steering it.
        Assert.Equal(Vector3.Zero, boid.Velocity);
        Assert.Equal(LeaderAt, AwaitPath(boid).End);
    }

    [Fact]
    public void TwoBoidsTooCloseEachMoveAwayFromTheOtherAtHalfASpeedUnit()
    {
        // The two stand 0.02 apart, both within the leader's follow band, so avoiding each other
        // is what moves them.
        var left = BoidAt(LeaderAt.X + 1.49f, LeaderAt.Z);
        var right = BoidAt(LeaderAt.X + 1.51f, LeaderAt.Z);

        Host.Step();

        // The push depends on the side the other is on, not on how near it is: the left boid gets
        // -0.5 and the right one 0.5, with nothing along z.
        Assert.Equal(-0.5f, left.Velocity.X, 4);
        Assert.Equal(0.5f, right.Velocity.X, 4);
        Assert.Equal(0f, left.Velocity.Z, 4);
        Assert.Single(left.OtherCollisionRisks);

        Host.Step(10);
        // They part until the avoidance limit is reached, after which neither counts as a risk to
        // the other.
        Assert.True(right.Transform.Position.X - left.Transform.Position.X >= flock._AIProperties.OtherAvoidanceLimit);
        Assert.Empty(left.OtherCollisionRisks);
    }

    [Fact]
    public void AFailedPlanIsLoggedAndTheBoidKeepsWaiting()
    {
        // One row of nine cells with a wall at cell 2: the leader is in cell 0 and the boid in
        // cell 6, so no path can join them.
        AIManager.Instance.SetGraph(WalkableGrid.FromMap(Vector3.Zero, 1f, ["..#......"]));
        var boid = BoidAt(6.5f, 0.5f);
        using var log = Log.Capture();

        Host.Step(5);

        Assert.Contains("Error Path: " + GridPath.UnreachableError, log.Errors);
        // A failed plan leaves the boid Seeking and without a path; it does not fall back to
        // walking straight at the leader.
        Assert.Equal(BoidState.Seeking, boid.boidState);
        Assert.Null(boid.currentPath);
    }

    [Fact]
    public void TheFlockIsBornOnWalkableGroundAtTheLeadersHeightAndShrinksWhenABoidLeaves()
    {
        AIManager.Instance.SetGraph(WalkableGrid.FromMap(Vector3.Zero, 1f, ["...", ".#.", "..."]));
        var blocked = new SceneObject("Birth").Transform;
        // The point lies in the blocked middle cell. The centre of cell (1, 0) is 0.9 away on the
        // ground, the side cells about 1.005 and cell (1, 2) 1.1, so the flock is born at z = 0.5.
        blocked.Position = new Vector3(1.5f, 3f, 1.4f);
        flock._BirthPoints = [blocked];
        flock._BoidsNum = 3;
        leader.Transform.Position = new Vector3(1.5f, 0, 1.5f);

        // The manager creates its flock during this step, so the grid, birth points and count have
        // to be set before it.
        Host.Step();

        Assert.Equal(3, flock.AllBoids.Length);
        // The birth point lies in the blocked cell, above the ground: the boids stand on the nearest open node.
        foreach (var boid in flock.AllBoids) Assert.Equal(new Vector3(1.5f, 0, 0.5f), boid.Transform.Position);

        var gone = flock.AllBoids[0];
        // Boids are removed by the id of their scene object, not by the component.
        flock.RemoveBoid(gone.SceneObject.InstanceId);
        Host.Step();
        Assert.Equal(2, flock.AllBoids.Length);
        // The removed boid's object is switched off and can still be read here, as AllBoids no
        // longer lists it.
        Assert.False(gone.SceneObject.ActiveSelf);
        Assert.DoesNotContain(gone, flock.AllBoids);
    }
}
