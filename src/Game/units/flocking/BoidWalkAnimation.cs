using Engine;
using Modules.AI;

namespace Runtime;

/// <summary>Plays a follower's walk while its boid moves and its idle while it stands.</summary>
public sealed class BoidWalkAnimation : Component
{
    public Animator? _Animator;

    private Boid? boid;
    private Action? walk, idle;

    protected override void Awake()
    {
        boid = GetComponent<Boid>();
        if (boid == null) return;
        walk = () => _Animator?.Play(AnimStates.Walk);
        idle = () => _Animator?.Play(AnimStates.Idle);
        boid.OnMoveStart += walk;
        boid.OnMoveStop += idle;
    }

    protected override void OnDestroy()
    {
        if (boid == null) return;
        boid.OnMoveStart -= walk;
        boid.OnMoveStop -= idle;
    }
}
