/*
 * Checks how a Rigidbody moves its object: by velocity, against walls and ground, under gravity,
 * after its transform is placed, and as a kinematic body. Most tests take a gravity-free body from
 * Mover, set its velocity, advance the world with Host.Step and compare the transform with a
 * position worked out by hand. The expected distances rest on a step of 0.02 seconds, so 50 steps
 * make one second, and changing the step length would break them.
 */
using System.Numerics;
using Engine;
using static PhysicsScene;

/// <summary>Bodies moved by velocity and kinematic bodies.</summary>
[Collection(EngineState.Name)]
public class RigidbodyTests : OneStepPerFrameTest
{
    public enum Body { Capsule, Sphere, Box }

    /// <summary>A body half a unit wide at (0, 1, 0), without gravity.</summary>
    private static Rigidbody Mover(Body kind = Body.Capsule)
    {
        Collider shape = kind switch
        {
            Body.Capsule => Capsule("Mover", new Vector3(0, 1, 0), 0.5f, 2f),
            Body.Sphere => Sphere("Mover", new Vector3(0, 1, 0), 0.5f),
            _ => Box("Mover", new Vector3(0, 1, 0), Vector3.One),
        };
        var body = shape.SceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        return body;
    }

    /// <summary>A wall whose face toward the origin stands at x = 2.5.</summary>
    private static BoxCollider Wall() => Box("Wall", new Vector3(3, 1, 0), new Vector3(1, 4, 40));

    // Jitter's contacts settle with a hundredth or so of overlap.
    private const float ContactTolerance = 0.03f;

    [Theory]
    [InlineData(Body.Capsule)]
    [InlineData(Body.Sphere)]
    [InlineData(Body.Box)]
    public void AVelocityMovedBodyIsStoppedByAWall(Body kind)
    {
        Wall();
        var body = Mover(kind);
        body.Velocity = new Vector3(5, 0, 0);

        // 75 steps are 1.5 seconds, in which the body would travel 7.5 units if free. The wall's
        // face at 2.5 less the half width of 0.5 leaves its centre at x = 2.
        Host.Step(75);

        Near(new Vector3(2, 1, 0), body.Transform.Position, ContactTolerance);
        Near(0, body.Velocity.X, 0.01f);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void AWallMovedWhileNoBodyWasInTheWorldStopsABodyAddedLater()
    {
        // The world steps only while it has a body; the wall's moves in between must still count.
        var wall = Box("Wall", new Vector3(30, 1, 0), new Vector3(1, 4, 40));
        Host.Step(5);
        wall.Transform.Position = new Vector3(3, 1, 0);
        Host.Step(5);

        var body = Mover();
        body.Velocity = new Vector3(5, 0, 0);
        Host.Step(75);

        Near(new Vector3(2, 1, 0), body.Transform.Position, ContactTolerance);
    }

    [Fact]
    public void MovingDiagonallyItSlidesAlongTheWallWithoutFrictionOrTurning()
    {
        Wall();
        var body = Mover(Body.Box);
        body.Velocity = new Vector3(5, 0, 5);

        // In one second z must gain the full 5 units, as friction would shorten it, while x stops
        // at 2. The wall reaches 20 units either way along z, so the body cannot slide past its
        // end.
        Host.Step(50);

        var p = body.Transform.Position;
        Near(2, p.X, ContactTolerance);
        Near(5, p.Z, 0.05f);
        Near(5, body.Velocity.Z, 0.01f);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void FreeItTravelsByItsVelocityEachStep()
    {
        var body = Mover();
        body.Velocity = new Vector3(1, 0, -2);

        Host.Step(50);

        Near(new Vector3(1, 1, -2), body.Transform.Position, 1e-3f);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 3f)]
    public void GravityPullsItOntoTheGroundOnlyWhenItUsesGravity(bool useGravity, float restingHeight)
    {
        // The ground's top is at y = 0 and the capsule is 2 tall, so it comes to rest with its
        // centre at 1; without gravity it stays at 3.
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var body = Mover();
        body.Transform.Position = new Vector3(0, 3, 0);
        body.UseGravity = useGravity;

        Host.Step(100);

        Near(restingHeight, body.Transform.Position.Y, ContactTolerance);
        Near(0, body.Velocity.Y, 0.05f);
    }

    [Fact]
    public void TheColliderCentreKeepsItsOffsetFromTheMovedTransform()
    {
        Wall();
        var body = Mover(Body.Sphere);
        ((SphereCollider)body.GetComponent<Collider>()!).Center = new Vector3(0, 0, 1);
        body.Transform.Position = new Vector3(0, 1, -1); // the ball itself sits at (0, 1, 0)
        body.Velocity = new Vector3(5, 0, 0);

        Host.Step(50);

        // The ball touches the wall with its centre at z = 0, but the transform must stay at z =
        // -1; copying the ball's centre into it would lose the offset.
        Near(new Vector3(2, 1, -1), body.Transform.Position, ContactTolerance);
    }

    [Fact]
    public void PlacingItsTransformMakesTheBodyJumpThere()
    {
        var body = Mover();
        body.Velocity = new Vector3(1, 0, 0);
        Host.Step(10);

        body.Transform.Position = new Vector3(-5, 1, 0);
        Host.Step(10);

        // Ten steps at speed 1 add 0.2 to the new x of -5, so the jump keeps the velocity and
        // drops the distance covered before it.
        Near(new Vector3(-4.8f, 1, 0), body.Transform.Position, 1e-3f);
    }

    [Fact]
    public void AKinematicBodyIgnoresItsVelocityFollowsItsTransformAndBlocks()
    {
        var kinematic = Mover();
        kinematic.IsKinematic = true;
        kinematic.Velocity = new Vector3(5, 0, 0);
        Host.Step(10);
        Near(new Vector3(0, 1, 0), kinematic.Transform.Position, 1e-5f);
        Assert.Equal(new Vector3(5, 0, 0), kinematic.Velocity);

        // Clears the spot where the runner is about to start and puts the kinematic capsule's near
        // side at x = 2.5, so the runner stops at 2 as it would at the wall.
        kinematic.Transform.Position = new Vector3(3, 1, 0);
        var runner = Mover(Body.Sphere);
        runner.Velocity = new Vector3(5, 0, 0);
        Host.Step(50);

        Near(new Vector3(2, 1, 0), runner.Transform.Position, ContactTolerance);
        Near(new Vector3(3, 1, 0), kinematic.Transform.Position, 1e-5f);
    }

    [Fact]
    public void TheBodyTakesAColliderAddedAfterItAndLetsGoWhenRemoved()
    {
        var obj = new SceneObject("Late");
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        Host.Step(10);
        Assert.Equal(Vector3.Zero, obj.Transform.Position); // nothing to move yet

        var collider = obj.AddComponent<SphereCollider>();
        Assert.Same(body, collider.AttachedRigidbody);
        Host.Step(10);
        // Only the ten steps since the collider arrived count; the earlier ones are not made up
        // for.
        Near(new Vector3(0.2f, 0, 0), obj.Transform.Position, 1e-3f);

        SceneObject.DestroyImmediate(body);
        Host.Step(10);
        Assert.Null(collider.AttachedRigidbody);
        Near(new Vector3(0.2f, 0, 0), obj.Transform.Position, 1e-3f);
        // The collider outlives its body: it stays where the body left it and queries still find
        // it.
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void TriggerVolumesDoNotStopIt()
    {
        Box("Area", new Vector3(2, 1, 0), new Vector3(1, 4, 4), trigger: true);
        var body = Mover();
        body.Velocity = new Vector3(5, 0, 0);

        Host.Step(50);

        // The area spans x from 1.5 to 2.5, and the body still covers its full 5 units.
        Near(new Vector3(5, 1, 0), body.Transform.Position, 1e-3f);
    }

    [Fact]
    public void ItsOtherCollidersRideAlongWithoutHoldingItBack()
    {
        var body = Mover();
        var side = body.SceneObject.AddComponent<BoxCollider>(); // overlaps the capsule
        side.Center = new Vector3(0, 0, 0.5f);
        body.Velocity = new Vector3(1, 0, 0);

        Host.Step(50);

        Near(new Vector3(1, 1, 0), body.Transform.Position, 1e-3f);
        Near(new Vector3(1, 1, 0.5f), side.Bounds.Center, 1e-3f);
        // Looking down -Z, the ray meets the offset box before the capsule, so this shows that
        // queries also see the second collider at its new place.
        Assert.True(Physics.Raycast(new Vector3(1, 1, 5), -Vector3.UnitZ, out var hit));
        Assert.Same(side, hit.Collider);
    }

    [Fact]
    public void ASecondRigidbodyOnTheObjectIsReportedAndDoesNothing()
    {
        var body = Mover();
        body.Velocity = new Vector3(1, 0, 0);
        using var log = Log.Capture();

        var second = body.SceneObject.AddComponent<Rigidbody>();
        second.IsKinematic = true;
        Host.Step(50);
        SceneObject.DestroyImmediate(second);
        Host.Step(50);

        // One error for the whole run, not one per step. The capture has to begin before the
        // second body is added.
        Assert.Single(log.Errors);
        Assert.Same(body, body.GetComponent<Collider>()!.AttachedRigidbody);
        // 100 steps at speed 1 give x = 2, so the kinematic second body neither held the first one
        // still nor detached its collider when destroyed.
        Near(new Vector3(2, 1, 0), body.Transform.Position, 1e-3f);
    }
}
