namespace Engine;

/// <summary>
/// Where an animator state stands: its name, how far it has played and how long a pass takes.
/// <see cref="NormalizedTime"/> counts passes: 0 at the start, 1 at the end of the first pass, and
/// on past that (a loop's whole part is the passes done; a clip that does not loop holds its last
/// pose from 1 on). <see cref="Length"/> is the clip's seconds at speed 1.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop = false)
{
    /// <summary>What an animator with no state reports.</summary>
    public static readonly AnimatorStateInfo None = new("", 0f, 0f);

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int NameHash => Animator.StringToHash(Name);

    public bool IsName(string name) => Name == name;
}

/// <summary>Code that an <see cref="Animator"/> runs when one of its states is entered, left or moved.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) { }
    public virtual void OnStateMove(Animator animator, AnimatorStateInfo state, int layer) { }
}
