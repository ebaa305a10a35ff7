using System.Numerics;
using Engine;

/// <summary>
/// A small model to animate: "Unit" with "Body/ArmL" and "Flag" below it, an animator, a receiver
/// of its events and a behaviour noting its state changes. Frames last 1/8 s, exact in binary, so
/// event points land on frame boundaries where a test wants them to.
/// </summary>
public abstract class AnimatorTest : EngineTest
{
    protected const float Frame = 0.125f;

    protected readonly SceneObject Unit;
    protected readonly Transform ArmL;
    protected readonly SceneObject Flag;
    protected readonly Animator Animator;
    protected readonly EventLog Events;
    protected readonly List<string> States = new();

    protected AnimatorTest() : base(frameSeconds: Frame)
    {
        Unit = new SceneObject("Unit");
        var body = new SceneObject("Body", Unit.Transform);
        ArmL = new SceneObject("ArmL", body.Transform).Transform;
        Flag = new SceneObject("Flag", Unit.Transform);
        Animator = Unit.AddComponent<Animator>();
        Events = Unit.AddComponent<EventLog>();
        Animator.AddBehaviour<StateLog>().Log = States;
    }

    protected void Use(AnimatorController controller) => Animator.Controller = controller;

    protected static Vector3 V(float x, float y, float z) => new(x, y, z);

    protected static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    protected static void AssertTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-6f, $"expected {Rotations.ToEuler(expected)}, got {Rotations.ToEuler(actual)}");
}

/// <summary>Notes each event as "frame:name" (with its int parameter when not 0).</summary>
public sealed class EventLog : Component, IAnimationEventReceiver
{
    public readonly List<string> Heard = new();

    /// <summary>Runs after the event is noted.</summary>
    public Action<AnimationEvent>? Then;

    public void OnAnimationEvent(in AnimationEvent e)
    {
        Heard.Add(e.IntParameter == 0 ? $"{Time.FrameCount}:{e.FunctionName}" : $"{Time.FrameCount}:{e.FunctionName}#{e.IntParameter}");
        Then?.Invoke(e);
    }
}

/// <summary>Notes "enter Name", "exit Name@normalizedTime" and "move Name".</summary>
public sealed class StateLog : StateMachineBehaviour
{
    public List<string> Log = new();
    public Action<Animator, AnimatorStateInfo>? OnEnter;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        Log.Add($"enter {state.Name}");
        OnEnter?.Invoke(animator, state);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => Log.Add($"exit {state.Name}@{state.NormalizedTime:0.###}");
    public override void OnStateMove(Animator animator, AnimatorStateInfo state, int layer) => Log.Add($"move {state.Name}");
}
