/*
 * Sends a capsule through a fixed trigger box and checks which trigger calls are made, on which
 * physics step and in what order. Crossing builds the scene, Host.Step runs it, and each Listener
 * writes its calls to the static list heard, which the tests compare with the expected lines.
 * Crossing also empties that list, so it has to run before the steps that a test wants to judge.
 */
using System.Numerics;
using Engine;
using static PhysicsScene;

/// <summary>Trigger enter/stay/exit, step by step.</summary>
[Collection(EngineState.Name)]
public class TriggerTests : OneStepPerFrameTest
{
    private static readonly List<string> heard = new();

    /// <summary>Notes each trigger call as "step:self.Call(other)".</summary>
    private sealed class Listener : Component, ITriggerHandler
    {
        /// <summary>
        /// Fixed time divided by the step length is the step number; the :0 format rounds it, so a
        /// float result just under 4 still prints as 4.
        /// </summary>
        private void Note(string call, Collider other) => heard.Add($"{Time.FixedTime / Time.FixedDeltaTime:0}:{Name}.{call}({other.Name})");
        public void OnTriggerEnter(Collider other) => Note("Enter", other);
        public void OnTriggerStay(Collider other) => Note("Stay", other);
        public void OnTriggerExit(Collider other) => Note("Exit", other);
    }

    /// <summary>Walks half a unit along +X on each physics step, before the bodies move.</summary>
    private sealed class Walker : Component
    {
        protected override void FixedUpdate() => Transform.Position += new Vector3(0.5f, 0, 0);
    }

    /// <summary>
    /// A trigger box "Area" two wide around the origin and a capsule "Commander" (radius 0.5) that
    /// walks through it from x = -3.25: it first overlaps at x = -1.25 (step 4) and last at 1.25 (step 9).
    /// </summary>
    private static CapsuleCollider Crossing(bool withBody, bool listenOnCommander = true)
    {
        var area = Box("Area", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        area.SceneObject.AddComponent<Listener>();
        var commander = Capsule("Commander", new Vector3(-3.25f, 0, 0), 0.5f, 2f);
        commander.SceneObject.AddComponent<Walker>();
        if (listenOnCommander) commander.SceneObject.AddComponent<Listener>();
        // Kinematic, so that Walker alone sets the position and no gravity disturbs the step
        // numbers.
        if (withBody) commander.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        // The list is static and may still hold lines from an earlier test.
        heard.Clear();
        return commander;
    }

    [Fact]
    public void BothSidesHearEnterThenStayOnEachStepThenExit()
    {
        Crossing(withBody: true);

        Host.Step(12);

        var expected = new List<string> { "4:Area.Enter(Commander)", "4:Commander.Enter(Area)" };
        for (var step = 5; step <= 9; step++) expected.AddRange([$"{step}:Area.Stay(Commander)", $"{step}:Commander.Stay(Area)"]);
        expected.AddRange(["10:Area.Exit(Commander)", "10:Commander.Exit(Area)"]);
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void WithoutARigidbodyOnEitherSideNothingIsHeard()
    {
        Crossing(withBody: false);

        Host.Step(12);

        Assert.Empty(heard);
    }

    [Fact]
    public void AVelocityMovedBodyPassesThroughAndIsHeard()
    {
        var commander = Crossing(withBody: false, listenOnCommander: false);
        // Walker has to go, or its half unit per step would come on top of the velocity and double
        // the pace.
        SceneObject.DestroyImmediate(commander.GetComponent<Walker>());
        var body = commander.SceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(25, 0, 0); // half a unit per step

        Host.Step(12);

        Assert.Equal("4:Area.Enter(Commander)", heard[0]);
        Assert.Equal("10:Area.Exit(Commander)", heard[^1]);
        // One enter at step 4, five stays at steps 5 to 9 and one exit at step 10 make 7.
        Assert.Equal(7, heard.Count);
        // The capsule ends at -3.25 + 12 × 0.5 = 2.75.
        Assert.True(commander.Transform.Position.X > 2.5f);
    }

    [Fact]
    public void DeactivatingTheCommanderInsideEndsTheOverlapForTheSideStillLive()
    {
        var commander = Crossing(withBody: true);
        Host.Step(5);
        // Drops the enter of step 4 and the stays of step 5, so that only the effect of the
        // deactivation is left to compare.
        heard.Clear();

        commander.SceneObject.SetActive(false);
        Host.Step(3);

        Assert.Equal(["6:Area.Exit(Commander)"], heard);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillHear()
    {
        var commander = Crossing(withBody: true);
        commander.SceneObject.AddComponent<Thrower>();
        using var log = Log.Capture();

        Host.Step(4);

        Assert.Contains(log.Errors, line => line.Contains("Thrower.OnTriggerEnter"));
        Assert.Equal(["4:Area.Enter(Commander)", "4:Commander.Enter(Area)"], heard);
    }

    /// <summary>
    /// Only the enter call is written out; stay and exit fall back on the interface's default
    /// bodies.
    /// </summary>
    private sealed class Thrower : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
