namespace Engine;

/// <summary>
/// The states an animator can play, by name: each a clip played at a speed multiplier, optionally
/// followed by another state when a clip that does not loop reaches its end ("Fire" then "Idle").
/// A default state, if named, starts on the animator's first frame unless something was played
/// before. Built fluently; one controller can serve many animators.
/// <code>new AnimatorController().State("Idle", idle).State("Fire", fire, next: "Idle").Default("Idle")</code>
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> byName = new();
    private string? defaultName;

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state started on the first frame, or null when the animator waits to be told.</summary>
    public AnimatorState? DefaultState => defaultName != null ? Find(defaultName) : null;

    public AnimatorController State(string name, AnimationClip clip, float speed = 1f, string? next = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (byName.ContainsKey(name)) throw new ArgumentException($"The controller already has a state \"{name}\".", nameof(name));
        var state = new AnimatorState(name, clip, Animator.CheckSpeed(speed, nameof(speed)), next);
        states.Add(state);
        byName.Add(name, state);
        return this;
    }

    public AnimatorController Default(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        defaultName = name;
        return this;
    }

    public AnimatorState? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>Every state named as a default or a follower exists; checked when an animator takes the controller.</summary>
    internal void Validate()
    {
        if (defaultName != null && !byName.ContainsKey(defaultName))
            throw new ArgumentException($"The default state \"{defaultName}\" is not among the controller's states.");
        foreach (var s in states)
            if (s.Next != null && !byName.ContainsKey(s.Next))
                throw new ArgumentException($"State \"{s.Name}\" is followed by \"{s.Next}\", which is not among the controller's states.");
    }
}

/// <summary>One state of an <see cref="AnimatorController"/>.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed, string? next)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        Next = next;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimationClip Clip { get; }

    /// <summary>Multiplies the animator's own speed while this state plays.</summary>
    public float Speed { get; }

    /// <summary>The state that follows when the clip, not looping, reaches its end; null: it holds its last pose.</summary>
    public string? Next { get; }

    public override string ToString() => Name;
}
