using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>Keeps a capsule on the ground when asked: lifts it out of the ground a little, or drops it onto the ground below.</summary>
public sealed class GroundDetector : Component
{
    public LayerMask _GroundLayers;
    public float _SlopeStepOffset = 0.0001f;

    private CapsuleCollider? collider;
    private readonly List<Collider> overlaps = new();

    protected override void Awake() => collider = GetComponent<CapsuleCollider>();

    public void StickToGround()
    {
        if (collider == null) return;
        var (grounded, nearGround) = CharacterCapsule.Ground(collider, _GroundLayers, _SlopeStepOffset, -Vector3.UnitY, overlaps);
        var t = Transform;
        if (grounded) t.Position += Vector3.UnitY * (_SlopeStepOffset / 2);
        else if (!nearGround && Physics.Raycast(t.Position, -t.Up, out var hit, float.PositiveInfinity, _GroundLayers))
            MovePositionY(hit.Point.Y);
    }

    public void MovePositionY(float y) => Transform.Position = Transform.Position with { Y = y };
}
