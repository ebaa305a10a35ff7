/*
 * Checks the pose that a clip's curves write at a given time: positions, scales, rotations, active
 * flags and component properties. The constructor builds one clip covering the transform curves
 * and the flag, and the theory compares it with a table of hand-worked values. The remaining tests
 * bring their own clips to check how paths are bound to children, including missing and late ones.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public sealed class PoseTests : AnimatorTest
{
    private readonly Transform body;

    public PoseTests()
    {
        body = Unit.Transform.Find("Body")!;
        // The body's turn is given in Euler degrees, so it goes all the way round; as quaternions,
        // 0 and 360 degrees would be the same rotation and nothing would move.
        var clip = new AnimationClip("Pose", 1f)
            .Position("Body/ArmL", (0, V(0, 0, 0)), (0.5f, V(2, 0, 0)), (1, V(2, 4, 0)))
            .Scale("Body/ArmL", (0, Vector3.One), (1, V(3, 3, 3)))
            .Scale("Body", Ease.InQuad, (0, Vector3.One), (1, V(3, 3, 3)))
            .Rotation("Body", (0, V(0, 0, 0)), (1, V(0, 360, 0)))
            .Rotation("Flag", (0, Quaternion.Identity), (1, Rotations.Euler(90, 0, 0)))
            .Active("Flag", (0, true), (0.5f, false), (0.75f, true));
        Use(new AnimatorController().State("Pose", clip));
    }

    /// <summary>
    /// Worked for 0.6: the arm is a fifth of the way from key 0.5 to key 1, so y = 0.2 x 4 = 0.8,
    /// and the eased body scale is 1 + 2 x 0.6 x 0.6 = 1.72. On a key of the active flag, the new
    /// value already holds.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, bool, float> Times => new()
    {
        // time, arm x, arm y, arm scale, body yaw, flag pitch, flag shown, body scale (eased in)
        { 0f, 0, 0, 1, 0, 0, true, 1 },
        { 0.25f, 1, 0, 1.5f, 90, 22.5f, true, 1.125f },
        { 0.5f, 2, 0, 2, 180, 45, false, 1.5f },
        { 0.6f, 2, 0.8f, 2.2f, 216, 54, false, 1.72f },
        { 0.75f, 2, 2, 2.5f, 270, 67.5f, true, 2.125f },
        { 1f, 2, 4, 3, 360, 90, true, 3 },
        // A clip that does not loop holds its last pose.
        { 1.5f, 2, 4, 3, 360, 90, true, 3 },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void KeysAreBlendedLinearlyAndTheActiveFlagSteps(float time, float armX, float armY, float armScale, float yaw, float pitch, bool shown, float bodyScale)
    {
        // Frozen at the time: the animator still poses, it just does not move on.
        Animator.Speed = 0;
        // The clip lasts one second, so the table's seconds serve as normalized time.
        Animator.Play("Pose", 0, time);
        Host.Step();

        AssertNear(V(armX, armY, 0), ArmL.LocalPosition);
        AssertNear(new Vector3(armScale), ArmL.LocalScale);
        AssertNear(new Vector3(bodyScale), body.LocalScale);
        AssertTurn(Rotations.Euler(0, yaw, 0), body.LocalRotation);
        // The flag's rotation is written even while the flag is hidden, as the rows for 0.5 and
        // 0.6 show.
        AssertTurn(Rotations.Euler(pitch, 0, 0), Flag.Transform.LocalRotation);
        Assert.Equal(shown, Flag.ActiveSelf);
    }

    [Fact]
    public void APoseIsTakenFromTheTimeReachedAtTheEndOfTheFrame()
    {
        Animator.Play("Pose");
        Host.Step(2);
        // After two frames the time is 0.25, halfway to the key at 0.5; a pose one frame behind
        // would give x = 0.5.
        AssertNear(V(1, 0, 0), ArmL.LocalPosition);
        Assert.Equal(0.25f, Animator.GetCurrentStateInfo().NormalizedTime, 5);
    }

    [Fact]
    public void AMissingChildIsReportedOnceAndTheRestStillPlays()
    {
        var clip = new AnimationClip("Wave", 1f)
            .Position("Body/ArmR", (0, V(0, 0, 0)), (1, V(0, 1, 0)))
            .Position("Body/ArmL", (0, V(0, 0, 0)), (1, V(0, 1, 0)));
        Use(new AnimatorController().State("Wave", clip));
        using var log = Log.Capture();
        Animator.Play("Wave");
        Host.Step(4);
        Animator.Play("Wave");
        Host.Step(4);

        // The clip is played twice, yet the missing arm is logged once.
        Assert.Single(log.Errors, e => e.Contains("\"Body/ArmR\""));
        AssertNear(V(0, 0.5f, 0), ArmL.LocalPosition);
    }

    [Fact]
    public void RebindFindsAChildAddedAfterTheClipWasBound()
    {
        var clip = new AnimationClip("Raise", 1f).Scale("Body/Gun", (0, Vector3.Zero), (1, Vector3.One));
        Use(new AnimatorController().State("Raise", clip));
        using var log = Log.Capture();
        Animator.Play("Raise");
        var gun = new SceneObject("Gun", body).Transform;
        Host.Step(2);
        // The gun came after Play had bound the clip, so it keeps its own scale of one.
        Assert.Equal(Vector3.One, gun.LocalScale);

        Animator.Rebind();
        Host.Step(2);
        // Rebind finds the gun without restarting the state: four frames in all give 0.5, where a
        // restart would give 0.25.
        AssertNear(new Vector3(0.5f), gun.LocalScale);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void APropertyCurveWritesAComponentOfTheChild()
    {
        var dial = Flag.AddComponent<Dial>();
        var clip = new AnimationClip("Fade", 1f).Property<Dial>("Flag", static (d, v) => d.Value = v, (0, 1f), (1, 0f));
        Use(new AnimatorController().State("Fade", clip));
        Animator.Play("Fade");
        Host.Step(2);
        // A quarter of the way from 1 to 0. The dial starts at 0, so only the curve can have
        // written this.
        Assert.Equal(0.75f, dial.Value, 5);
    }

    private sealed class Dial : Component
    {
        public float Value;
    }
}
