using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The shape of a bombing run: points 0 to 6 as children of this root, placed by the designer
/// relative to it. The bomber moves the root over its target and flies the points in order.
/// </summary>
public sealed class BombingPath : Component
{
    /// <summary>Approach 0 to 3 (the bombs fall at 3), exit 4 to 6.</summary>
    public const int PointCount = 7;

    public Transform[] _Points = [];

    public int Count => _Points.Length;

    /// <summary>The world position of point <paramref name="index"/>.</summary>
    public Vector3 GetPoint(int index) => _Points[index].Position;
}
