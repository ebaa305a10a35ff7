using System.Numerics;

namespace Modules.Physics;

/// <summary>Something whose current velocity others follow (the flock reads its leader's).</summary>
public interface IVelocityObject
{
    Vector3 GetVelocity();
}
