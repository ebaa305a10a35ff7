namespace Engine;

/// <summary>
/// The animation state machine of a scene object. For now it carries the playback
/// <see cref="Speed"/> and relays state changes to its <see cref="StateMachineBehaviour"/>s; state
/// playback itself (states by name, clips, events at points of a state) drives the notify calls
/// once it is built.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<StateMachineBehaviour> behaviours = new();

    /// <summary>Playback speed multiplier; 1 is normal speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Adds a behaviour that hears the enter, exit and move of every state.</summary>
    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var behaviour = new T();
        behaviours.Add(behaviour);
        return behaviour;
    }

    /// <summary>Playback call: a state of layer <paramref name="layer"/> was entered.</summary>
    public void NotifyStateEnter(AnimatorStateInfo state, int layer) => Notify(StateEvent.Enter, state, layer);

    /// <summary>Playback call: a state of layer <paramref name="layer"/> was left.</summary>
    public void NotifyStateExit(AnimatorStateInfo state, int layer) => Notify(StateEvent.Exit, state, layer);

    /// <summary>Playback call: a state of layer <paramref name="layer"/> moved the object (root motion).</summary>
    public void NotifyStateMove(AnimatorStateInfo state, int layer) => Notify(StateEvent.Move, state, layer);

    private void Notify(StateEvent kind, AnimatorStateInfo state, int layer)
    {
        foreach (var b in behaviours)
        {
            try
            {
                switch (kind)
                {
                    case StateEvent.Enter: b.OnStateEnter(this, state, layer); break;
                    case StateEvent.Exit: b.OnStateExit(this, state, layer); break;
                    case StateEvent.Move: b.OnStateMove(this, state, layer); break;
                }
            }
            catch (Exception e)
            {
                Lifecycle.Report(e, $"{b.GetType().Name}.OnState{kind} on \"{Name}\"");
            }
        }
    }

    private enum StateEvent { Enter, Exit, Move }
}

/// <summary>Where an animator state stands: its name, how far it has played and how long a pass takes.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length);

/// <summary>Code that an <see cref="Animator"/> runs when one of its states is entered, left or moved.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) { }
    public virtual void OnStateMove(Animator animator, AnimatorStateInfo state, int layer) { }
}
