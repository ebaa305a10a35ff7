using Engine;
using System.Numerics;

namespace Runtime;

/// <summary>How the character is moved.</summary>
public enum ControlType
{
    /// <summary>Through a physics body: the physics step moves it by its velocity.</summary>
    Rigidbody = 0,

    /// <summary>By moving transforms directly.</summary>
    Transform = 1,
}

/// <summary>What to do when the character stays boxed in.</summary>
public enum CollisionResolver
{
    Static = 0,
    HorizontalAvailable = 1,
    HeightAvailable = 2,
    BestAvailable = 3,
}

/// <summary>One probe of the obstacle check: its direction, whether it hit, and whether sliding along the hit surface is blocked too.</summary>
public readonly record struct BlockingDetectionResult(
    float AngleOffset, bool IsBlocked, bool IsNormalBlocked, RaycastHit HitInfo, Vector3 AngleDirection);
