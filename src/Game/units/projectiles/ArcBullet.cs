using System.Numerics;
using Modules.Physics;

namespace Runtime;

/// <summary>
/// A projectile that flies a quadratic arc over a fixed number of points, its peak a set height
/// above the middle of its flight, and bursts without damage once it has passed the last point.
/// </summary>
public abstract class ArcBullet : Bullet
{
    private readonly int pointCount;
    private readonly float peakHeight;

    internal Vector3 peakPoint;
    internal Vector3 destPoint;
    internal int pathIndex;
    internal readonly List<Vector3> path;

    protected ArcBullet(int pointCount, float peakHeight)
    {
        this.pointCount = pointCount;
        this.peakHeight = peakHeight;
        path = new List<Vector3>(pointCount);
    }

    public override void OnObjectReset()
    {
        base.OnObjectReset();
        path.Clear();
        pathIndex = 0;
    }

    public override void MoveTo(Vector3 destination)
    {
        var start = Transform.Position;
        destPoint = destination;
        peakPoint = (destination + start) / 2 + peakHeight * Vector3.UnitY;
        for (var k = 1; k <= pointCount; k++)
            path.Add(ParabolaExt.GetBezierPoint((float)k / pointCount, start, peakPoint, destination));
        Launch();
    }

    /// <summary>Turns the projectile towards the next point of its arc.</summary>
    protected abstract void Face(Vector3 point, float seconds);

    protected override void Fly(float seconds)
    {
        if (path.Count == 0) return;
        if (pathIndex < path.Count && Vector3.Distance(Transform.Position, path[pathIndex]) < 0.01f) pathIndex++;
        if (pathIndex >= path.Count)
        {
            Burst();
            return;
        }
        moveVector = path[pathIndex];
        Face(moveVector, seconds);
        StepTowards(moveVector, seconds);
    }
}
