using Engine;

namespace Runtime;

/// <summary>Forwards the dig animation's hit frame from the animated model to its commander.</summary>
public sealed class PlayerAnimTrigger : Component, IAnimationEventReceiver
{
    /// <summary>The event the dig clip raises on its hit frame.</summary>
    public const string DigHitEvent = "OnDigHit";

    public Player? _Player;

    protected override void Awake() => _Player ??= GetComponentInParent<Player>(includeInactive: true);

    public void OnAnimationEvent(in AnimationEvent e)
    {
        if (e.FunctionName == DigHitEvent) _Player?.OnDigActionTriggered();
    }
}
