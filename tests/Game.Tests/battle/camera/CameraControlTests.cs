/*
 * Checks the camera controller by driving a real rig on the headless engine: each test builds a
 * CameraRig, moves its commander or calls the controller, advances the loop through Host, and
 * compares transforms or the field of view. The rig starts 10 above the origin, pitched 60
 * degrees, following the commander with damping off unless a test asks for it. Following, flights,
 * zooms, offsets and delayed calls need engine time, so assertions come after Step, RunSeconds or
 * RunUntil. Tests that depend on the default field of view call SetCamera first, because that call
 * records it.
 */
using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.Battle.CameraRigs;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. These tests need that,
/// because engine state such as Time is static and would be shared between two running hosts.
/// </summary>
[Collection(GlobalState.Name)]
public class CameraControlTests : HostedTest
{
    /// <summary>
    /// No test assigns this value to the controller. It is the offset a freshly added controller
    /// follows with, so a change of that default shows up here.
    /// </summary>
    private static readonly Vector3 DefaultOffset = new(0, 10, 0);

    /// <summary>
    /// Compares by straight-line distance, so the tolerance bounds the error of the whole vector
    /// and not of each axis. The bound itself passes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void WithoutDampingTheRigSitsAtTheCommanderPlusTheOffsetAfterEveryStep()
    {
        var rig = new CameraRig(damping: false);
        for (var i = 1; i <= 20; i++)
        {
            // The commander moves before the step, and the rig must match in that same step: after
            // the last one he is at (14, 0, -6) and the rig at (14, 10, -6). Equality is exact,
            // since nothing eases.
            rig.Commander.Position = new Vector3(i * 0.7f, 0, -i * 0.3f);
            Host.Step();
            Assert.Equal(rig.Commander.Position + DefaultOffset, rig.Rig.Position);
        }
    }

    [Fact]
    public void WithDampingTheRigEasesAfterTheCommanderAndComesToRestWithinTheTolerance()
    {
        var rig = new CameraRig(damping: true);
        rig.Control._GroundCamOffset = new Vector3(0, 12, -4);
        var goal = new Vector3(5, 0, 3) + rig.Control._GroundCamOffset;
        rig.Commander.Position = new Vector3(5, 0, 3);

        Host.Step();
        var afterOne = rig.Rig.Position;
        // The rig starts at (0, 10, 0) and the goal is (5, 12, -1), about 5.48 away, so a distance
        // above 1 after one step rules out a snap.
        Assert.True(Vector3.Distance(afterOne, goal) > 1, "the rig eases, it does not jump");

        Host.RunSeconds(0.2f);
        Assert.True(Vector3.Distance(rig.Rig.Position, goal) < Vector3.Distance(afterOne, goal), "the rig closes in");

        Assert.True(Host.RunUntil(() => Vector3.Distance(rig.Rig.Position, goal) <= 0.01f, 400));
        var rest = rig.Rig.Position;
        Host.RunSeconds(1);
        // Exact equality after a further second shows that the easing really ends. A rig still
        // creeping by tiny amounts would pass the 0.01 check but fail here.
        Assert.Equal(rest, rig.Rig.Position);
    }

    [Fact]
    public void TheThirdPersonRigCopiesItsAnchorAndResetCameraMakesOneThatTravelsWithTheCommander()
    {
        var rig = new CameraRig();
        rig.Control._CameraAngle = CameraAngle.ThirdPerson;
        // The anchor takes this as its place relative to the commander. With him at (4, 0, 1) the
        // rig must stand at (4, 3, -5), while the camera stays at the rig's own origin.
        rig.Control._TargetPos = new Vector3(0, 3, -6);
        rig.Control.ResetCamera();

        var anchor = rig.Control._ThirdPersonAnchor;
        Assert.NotNull(anchor);
        Assert.Equal(CameraControl.ThirdPersonAnchorName, anchor.SceneObject.Name);
        Assert.Same(rig.Commander, anchor.Parent);

        rig.Commander.Position = new Vector3(4, 0, 1);
        Host.Step();
        Near(new Vector3(4, 3, -5), rig.Rig.Position);
        Near(Vector3.Zero, rig.View.Transform.LocalPosition);
    }

    [Fact]
    public void LockGroundOffsetKeepsTheRigsHeightAndAngleOverTheGroundPointAtTheViewsCentre()
    {
        // Pitched 60 degrees, a rig 10 up and 10/tan(60) behind looks at the origin.
        var behind = 10 / MathF.Tan(MathF.PI / 3);
        // behind is about 5.774, so the view's centre meets the ground at (2, 0, 1), which is
        // where the commander is put. The locked offset is therefore the rig's position minus that
        // point.
        var rig = new CameraRig(rigAt: new Vector3(2, 10, 1 - behind));
        rig.Commander.Position = new Vector3(2, 0, 1);
        rig.View.FieldOfView = 40;

        rig.Control.SetCamera(rig.View, rig.Rig);

        Assert.Equal(40, rig.Control._DefaultFOV);
        Near(new Vector3(0, 10, -behind), rig.Control._GroundCamOffset);
        Near(rig.Rig.Position, rig.Control._TargetPos);

        // Following from here keeps that view of the commander.
        rig.Commander.Position = new Vector3(-3, 0, 7);
        Host.Step();
        Near(new Vector3(-3, 10, 7 - behind), rig.Rig.Position);
    }

    [Fact]
    public void SetCameraWithoutARigSteersTheCameraItself()
    {
        var rig = new CameraRig();
        // With no rig given, the camera's own transform becomes the one the controller moves.
        rig.Control.SetCamera(rig.View, null);
        Assert.Same(rig.View.Transform, rig.Control._CameraTransform);
    }

    [Fact]
    public void TheGroundPointOfAViewRayThatNeverMeetsTheGroundIsTheRaysOrigin()
    {
        var rig = new CameraRig();
        // Without the pitch the rig looks level along +Z, so the centre ray runs parallel to the
        // ground and has no point to return but its start.
        rig.Rig.Rotation = Quaternion.Identity;
        var ray = rig.View.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.Equal(ray.Origin, rig.Control.GetWorldPosAtViewportPoint(0.5f, 0.5f));
        Assert.Equal(new Vector3(3, 0, -2), CameraControl.GetTargetGroundPos(new Vector3(3, 7, -2)));
    }

    [Fact]
    public void AFlightCentresThePointHoldsThereForItsHoldThenFollowsAgain()
    {
        var rig = new CameraRig();
        Host.Step();
        var point = new Vector3(20, 5, 10);
        // The target's height is dropped before the offset is added: (20, 5, 10) becomes (20, 0,
        // 10), and the rig must end at (20, 10, 10).
        var over = CameraControl.GetTargetGroundPos(point) + DefaultOffset;

        rig.Control.MoveCameraCenterTo(point, duration: 0.3f, staticDuration: 2);
        Host.Step();
        Assert.True(rig.Control.IsAutoMoving);
        Assert.True(Vector3.Distance(rig.Rig.Position, over) > 1, "the rig flies, it does not jump");

        Assert.True(Host.RunUntil(() => rig.Control.IsHolding, 400));
        Near(over, rig.Rig.Position, 0.01f);
        var arrived = Time.TimeSinceStart;

        // The commander walks off while the camera holds the point.
        rig.Commander.Position = new Vector3(-5, 0, -5);
        // 1.9 s is just short of the 2 s hold, so the rig must still ignore the commander's new
        // place.
        Host.RunSeconds(1.9f);
        Assert.True(rig.Control.IsHolding);
        Near(over, rig.Rig.Position, 0.01f);

        Assert.True(Host.RunUntil(() => !rig.Control.IsAutoMoving, 100));
        Assert.InRange(Time.TimeSinceStart - arrived, 2f, 2.1f);
        // Following takes over on the step after the flight has ended. Damping is off, so that one
        // step puts the rig exactly over the commander.
        Host.Step();
        Assert.Equal(rig.Commander.Position + DefaultOffset, rig.Rig.Position);
    }

    [Fact]
    public void AFlightStartedDuringAnotherFlightsHoldKeepsItsOwnHold()
    {
        var rig = new CameraRig();
        rig.Control.MoveCameraCenterTo(new Vector3(10, 0, 0), 0.1f, staticDuration: 1);
        Assert.True(Host.RunUntil(() => rig.Control.IsHolding, 400));
        Host.RunSeconds(0.5f);

        // Starts with about half of the first hold left. If that older countdown still ran, it
        // would end this flight's hold within its first half second.
        rig.Control.MoveCameraCenterTo(new Vector3(-10, 0, 0), 0.1f, staticDuration: 3);
        Assert.True(Host.RunUntil(() => rig.Control.IsHolding, 400));
        Host.RunSeconds(1.5f); // well past the end of the first hold
        Assert.True(rig.Control.IsHolding);
        Near(new Vector3(-10, 10, 0), rig.Rig.Position, 0.01f);
    }

    /// <summary>
    /// Zero and 180 are the excluded ends of the range. NaN needs its own row because each ordered
    /// comparison with it is false, so a plain lower and upper bound test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(float.NaN)]
    public void AZoomToAnImpossibleFieldOfViewIsRefusedAndTheViewKept(float fieldOfView)
    {
        var rig = new CameraRig();
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Control.Zoom(fieldOfView, 0.5f));
        // Longer than the 0.5 s zoom, so a tween started before the exception was thrown would
        // have changed the view by now.
        Host.RunSeconds(0.6f);
        Assert.Equal(30, rig.View.FieldOfView);
    }

    [Fact]
    public void ZoomTweensTheFieldOfViewAndResetZoomReturnsToTheDefaultEvenMidZoom()
    {
        var rig = new CameraRig();
        rig.Control.SetCamera(rig.View, rig.Rig);

        rig.Control.Zoom(90, 0.5f);
        Host.RunSeconds(0.25f);
        // Only rules out a jump and a standstill. The bounds are wide so that the test does not
        // depend on the easing curve.
        Assert.InRange(rig.View.FieldOfView, 31, 89);
        Host.RunSeconds(0.3f);
        Assert.Equal(90, rig.View.FieldOfView, 3);

        rig.Control.ResetZoom(0.5f);
        Host.RunSeconds(0.6f);
        Assert.Equal(30, rig.View.FieldOfView, 3);

        // A reset that interrupts a zoom wins: the old tween does not pull the view back out.
        rig.Control.Zoom(90, 0.5f);
        Host.RunSeconds(0.2f);
        rig.Control.ResetZoom(0.5f);
        // Outlasts both the 0.3 s left of the zoom and the 0.5 s of the reset, so whichever tween
        // had the last word is visible.
        Host.RunSeconds(1);
        Assert.Equal(30, rig.View.FieldOfView, 3);
    }

    [Fact]
    public void OffsetsMoveTheCameraOnTheRigAndResetOffsetBringsItBack()
    {
        var rig = new CameraRig();
        rig.Control.OffsetTo(new Vector3(0, 1, -2), new Vector3(10, 0, 0), 0.3f, isWorldPosition: false);
        Host.RunSeconds(0.4f);
        Near(new Vector3(0, 1, -2), rig.View.Transform.LocalPosition);
        Near(new Vector3(10, 0, 0), rig.View.Transform.LocalEulerAngles, 0.05f);

        // OffsetTo sets an absolute offset and Offset adds to it: (0, 1, -2) plus (1, 0, 0) gives
        // (1, 1, -2). The zero rotation leaves the 10 degree tilt for ResetOffset to undo.
        rig.Control.Offset(new Vector3(1, 0, 0), Vector3.Zero, 0.3f, isWorldPosition: false);
        Host.RunSeconds(0.4f);
        Near(new Vector3(1, 1, -2), rig.View.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 1, -2), rig.Control._CameraPosOffset);

        rig.Control.ResetOffset(0.3f);
        Host.RunSeconds(0.4f);
        Near(Vector3.Zero, rig.View.Transform.LocalPosition);
        Near(Vector3.Zero, rig.View.Transform.LocalEulerAngles, 0.05f);
        Assert.Equal(Vector3.Zero, rig.Control._CameraPosOffset);
    }

    [Fact]
    public void DelayExecCallsBackOnceTheDelayHasPassed()
    {
        var rig = new CameraRig();
        var calls = 0;
        rig.Control.DelayExec(() => calls++, 0.5f);
        Host.RunSeconds(0.4f);
        Assert.Equal(0, calls);
        Host.RunSeconds(0.2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void CameraOperationsWithoutACameraSayWhatIsMissing()
    {
        var control = new SceneObject("Rig").AddComponent<CameraControl>();
        var error = Assert.Throws<InvalidOperationException>(() => control.Zoom(90, 0.5f));
        Assert.Contains("no camera", error.Message);
        Host.Step(); // and the physics step leaves a bare controller alone
    }
}
