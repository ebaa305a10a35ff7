/*
 * Checks how an Animator moves through time and between states: starting, restarting, looping,
 * following on, pausing, scaling time and moving its root. The tests share one controller, set in
 * the constructor, and step the host in frames of 0.125 s, so the expected numbers are frame
 * counts times that length. Position is read in two ways: from the arm's x, which tells both state
 * and time, and from the enter, exit and move notes that the base class collects in States. Some
 * tests check what is refused, either by an exception or by a logged error that leaves playback as
 * it was.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Time is static state that these tests change; xUnit runs the classes of one collection one after
/// another, so they do not disturb each other.
/// </summary>
[Collection(EngineState.Name)]
public sealed class PlaybackTests : AnimatorTest
{
    // The arm's x shows where a state stands: Idle walks it 0 → 1 over a looping second, Fire 10 → 20 once over half a second.
    private static readonly AnimationClip Idle = new AnimationClip("Idle", 1f, loop: true).Position("Body/ArmL", (0, new Vector3(0, 0, 0)), (1, new Vector3(1, 0, 0)));
    private static readonly AnimationClip Fire = new AnimationClip("Fire", 0.5f).Position("Body/ArmL", (0, new Vector3(10, 0, 0)), (0.5f, new Vector3(20, 0, 0)));

    /// <summary>
    /// Aim and Fire play the same clip and differ only in the follower: Fire goes on to Idle, while
    /// Aim has nowhere to go and holds its end.
    /// </summary>
    public PlaybackTests() => Use(new AnimatorController()
        .State("Idle", Idle)
        .State("Fire", Fire, next: "Idle")
        .State("Aim", Fire)
        .Default("Idle"));

    private float ArmX => ArmL.LocalPosition.X;

    [Fact]
    public void TheDefaultStateStartsOnTheFirstFrameUnlessSomethingWasPlayed()
    {
        // No state is entered by assigning the controller; the default one starts with the first
        // frame, and that frame already counts: 2 x 0.125 = 0.25.
        Assert.Equal(AnimatorStateInfo.None, Animator.GetCurrentStateInfo());
        Host.Step(2);
        Assert.True(Animator.IsInState("Idle"));
        Assert.Equal(0.25f, ArmX, 5);

        var other = new SceneObject("Other", Unit.Transform).AddComponent<Animator>();
        other.Controller = Animator.Controller;
        // Playing before this animator's first frame keeps its default, Idle, from starting.
        other.Play("Aim");
        Host.Step();
        Assert.True(other.IsInState("Aim"));
    }

    [Fact]
    public void PlayRestartsTheStateFromItsStartWithAnExitAndAnEnter()
    {
        Animator.Play("Idle");
        Host.Step(4);
        Assert.Equal(0.5f, ArmX, 5);

        Animator.Play("Idle");
        // Play takes effect at once, so the time reads 0 before any frame has run.
        Assert.Equal(0f, Animator.GetCurrentStateInfo().NormalizedTime);
        Host.Step();
        Assert.Equal(0.125f, ArmX, 5);
        Assert.Equal(["enter Idle", "exit Idle@0.5", "enter Idle"], States);
    }

    [Fact]
    public void ALoopStartsOverAndItsNormalizedTimeCountsThePasses()
    {
        Animator.Play("Idle");
        Host.Step(10); // 1.25 s
        var info = Animator.GetCurrentStateInfo();
        // Ten frames make 1.25 passes: the normalized time keeps the whole pass, while the pose
        // uses only the 0.25 left over.
        Assert.Equal(new AnimatorStateInfo("Idle", 1.25f, 1f, Loop: true), info);
        Assert.Equal(Animator.StringToHash("Idle"), info.NameHash);
        Assert.Equal(0.25f, ArmX, 5);
    }

    [Fact]
    public void AClipThatDoesNotLoopHoldsItsLastPoseOrGoesOnToItsFollower()
    {
        Animator.Play("Aim");
        Host.Step(8);
        Assert.True(Animator.IsInState("Aim"));
        // Time runs on past the end though the pose is held: 1 s over a clip of 0.5 s gives 2.
        Assert.Equal(2f, Animator.GetCurrentStateInfo().NormalizedTime, 5);
        Assert.Equal(20f, ArmX, 5);

        States.Clear();
        Animator.Play("Fire");
        Host.Step(4); // Fire ends on this frame, holding its end pose; Idle follows from its start
        Assert.Equal(20f, ArmX, 5);
        Assert.True(Animator.IsInState("Idle"));
        Host.Step();
        Assert.Equal(0.125f, ArmX, 5);
        Assert.Equal(["exit Aim@2", "enter Fire", "exit Fire@1", "enter Idle"], States);
    }

    [Fact]
    public void PlayFromANormalizedTime()
    {
        Animator.Play("Idle", 0, 0.5f);
        Host.Step();
        // Half of Idle's one second plus one frame: 0.5 + 0.125.
        Assert.Equal(0.625f, ArmX, 5);
    }

    [Fact]
    public void ABehaviourThatPlaysAnotherStateOnEnterHasTheLastWord()
    {
        var relay = Animator.AddBehaviour<StateLog>();
        // The name check matters, because entering Idle calls this again. The relay keeps its own
        // log, so States holds only the notes of the behaviour added first, which hears of Aim
        // before the relay leaves it.
        relay.OnEnter = (a, s) => { if (s.IsName("Aim")) a.Play("Idle"); };
        Animator.Play("Aim");
        Assert.True(Animator.IsInState("Idle"));
        Assert.Equal(["enter Aim", "exit Aim@0", "enter Idle"], States);
    }

    [Fact]
    public void ScaledTimeSlowsTheAnimatorAndUnscaledTimeIgnoresIt()
    {
        var clouds = new SceneObject("Clouds");
        var cloud = new SceneObject("Cloud", clouds.Transform).Transform;
        var ui = clouds.AddComponent<Animator>();
        ui.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        ui.Controller = new AnimatorController().State("Open", new AnimationClip("Open", 1f).Position("Cloud", (0, Vector3.Zero), (1, Vector3.UnitY)));
        ui.Play("Open");
        Animator.Play("Idle");

        Time.TimeScale = 0.5f;
        // Half a second of frames is 0.25 s at half scale for the arm, but the full 0.5 s for the
        // cloud.
        Host.Step(4);
        Assert.Equal(0.25f, ArmX, 5);
        Assert.Equal(0.5f, cloud.LocalPosition.Y, 5);

        Time.TimeScale = 0;
        // At scale 0 the arm stands still while two more frames bring the cloud from 0.5 to 0.75.
        Host.Step(2);
        Assert.Equal(0.25f, ArmX, 5);
        Assert.Equal(0.75f, cloud.LocalPosition.Y, 5);
    }

    [Fact]
    public void ADisabledAnimatorStandsStillAndResumesWhereItStopped()
    {
        Animator.Play("Idle");
        Host.Step(2);
        Animator.Enabled = false;
        // These four frames are not made up for later: the next enabled frame goes from 0.25 to
        // 0.375.
        Host.Step(4);
        Assert.Equal(0.25f, ArmX, 5);
        Animator.Enabled = true;
        Host.Step();
        Assert.Equal(0.375f, ArmX, 5);
    }

    [Fact]
    public void AnUnknownStateOrLayerIsReportedAndChangesNothing()
    {
        Animator.Play("Idle");
        using var log = Log.Capture();
        Animator.Play("Dance");
        // The controller has no layer 1. Like the unknown name, this is logged and Idle plays on,
        // whereas a NaN time or a negative speed throws.
        Animator.Play("Fire", 1, 0);
        Assert.True(Animator.IsInState("Idle"));
        Assert.Equal(2, log.Errors.Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => Animator.Play("Fire", 0, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Animator.Speed = -1);
    }

    [Fact]
    public void AControllerNamingAStateItLacksIsRefused()
    {
        // Building such a controller succeeds, since a follower may be added after the state
        // naming it; the names are checked on assignment. A duplicate state name is refused at
        // once by State.
        var noFollower = new AnimatorController().State("Fire", Fire, next: "Reload");
        var noDefault = new AnimatorController().State("Fire", Fire).Default("Idle");
        Assert.Contains("\"Reload\"", Assert.Throws<ArgumentException>(() => Animator.Controller = noFollower).Message);
        Assert.Contains("\"Idle\"", Assert.Throws<ArgumentException>(() => Animator.Controller = noDefault).Message);
        Assert.Throws<ArgumentException>(() => new AnimatorController().State("Fire", Fire).State("Fire", Idle));
    }

    [Fact]
    public void ClipKeysAreCheckedAndAPlayedClipNoLongerChanges()
    {
        var clip = new AnimationClip("Swing", 1f);
        // In turn: keys out of time order, a key past the clip's end, an event before its start, a
        // curve without keys and a clip without length.
        Assert.Throws<ArgumentException>(() => clip.Position("Body", (0.5f, Vector3.One), (0.2f, Vector3.Zero)));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Scale("Body", (1.5f, Vector3.One)));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Event(-0.1f, "Early"));
        Assert.Throws<ArgumentException>(() => clip.Active("Flag"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Empty", 0f));

        // Playing is what closes the clip to changes. Fire is static, so an event added here would
        // reach the other tests too.
        Animator.Play("Fire");
        Assert.Throws<InvalidOperationException>(() => Fire.Event(0.1f, "Late"));
    }

    [Fact]
    public void RootMotionMovesTheObjectAlongItsOwnFacingOnlyWhileOn()
    {
        // The empty path names the animator's own object, so this curve is the root motion: 2
        // units forward per second.
        var walk = new AnimationClip("Walk", 1f, loop: true)
            .Position("", (0, Vector3.Zero), (1, new Vector3(0, 0, 2)))
            .Position("Body/ArmL", (0, Vector3.Zero), (1, Vector3.UnitY));
        var turn = new AnimationClip("Turn", 1f).Rotation("", (0, Vector3.Zero), (1, new Vector3(0, 90, 0)));
        Use(new AnimatorController().State("Walk", walk).State("Turn", turn));
        Unit.Transform.LocalRotation = Rotations.Euler(0, 90, 0); // facing +X
        Unit.Transform.LocalPosition = new Vector3(5, 0, 0);

        Animator.Play("Walk");
        Host.Step(12); // 1.5 s across a wrap: 3 units
        // The motion is added to where the object stands and turned by its facing: 5 + 1.5 x 2 = 8
        // along X, with no jump back at the wrap.
        AssertNear(new Vector3(8, 0, 0), Unit.Transform.LocalPosition);
        Assert.Equal(12, States.Count(s => s == "move Walk"));

        // Off: the object stays where code puts it; children still play.
        Animator.ApplyRootMotion = false;
        Unit.Transform.LocalPosition = Vector3.Zero;
        Host.Step(2);
        AssertNear(Vector3.Zero, Unit.Transform.LocalPosition);
        // Walk has now run 14 frames, 1.75 s, which is 0.75 into its second pass.
        Assert.Equal(0.75f, ArmL.LocalPosition.Y, 5);

        Animator.ApplyRootMotion = true;
        Unit.Transform.LocalRotation = Quaternion.Identity;
        Animator.Play("Turn");
        Host.Step(12); // a clip that does not loop turns its 90 degrees once
        AssertTurn(Rotations.Euler(0, 90, 0), Unit.Transform.LocalRotation);
    }
}
