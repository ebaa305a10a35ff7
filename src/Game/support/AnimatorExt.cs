using Engine;

namespace Modules.Utilities;

public delegate void OnStateActionDelegate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex);

/// <summary>
/// Sits beside an <see cref="Animator"/> and hands its state changes to code: a
/// <see cref="SimpleSMB"/> on the animator calls these when a state is entered, left or moved.
/// </summary>
public sealed class AnimatorExt : Component
{
    public OnStateActionDelegate? OnAnimStateEnter;
    public OnStateActionDelegate? OnAnimStateExit;
    public OnStateActionDelegate? OnAnimStateMove;

    /// <summary>Sets the playback speed of the animator on this object (1 is normal speed).</summary>
    public void SetAnimSpeed(float multiplier)
    {
        var animator = GetComponent<Animator>();
        if (animator == null)
        {
            Log.Error($"\"{Name}\" has no Animator whose speed could be set.");
            return;
        }
        animator.Speed = multiplier;
    }
}

/// <summary>Relays the animator's state notifications to the <see cref="AnimatorExt"/> on its object.</summary>
public sealed class SimpleSMB : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) =>
        Relay(animator)?.OnAnimStateEnter?.Invoke(animator, state, layer);

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) =>
        Relay(animator)?.OnAnimStateExit?.Invoke(animator, state, layer);

    public override void OnStateMove(Animator animator, AnimatorStateInfo state, int layer) =>
        Relay(animator)?.OnAnimStateMove?.Invoke(animator, state, layer);

    private static AnimatorExt? Relay(Animator animator)
    {
        var ext = animator.GetComponent<AnimatorExt>();
        if (ext == null) Log.Error($"\"{animator.Name}\" relays its animator states but has no AnimatorExt.");
        return ext;
    }
}
