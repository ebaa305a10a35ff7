using System.Collections;
using System.Numerics;
using Engine;
using Modules.Patterns;
using Modules.Physics;
using Runtime;

namespace Modules.AI;

/// <summary>
/// The pool and driver of a flock, on its leader's object (which carries the
/// <see cref="IVelocityObject"/> the boids follow). Makes <see cref="_BoidsNum"/> boids on
/// walkable ground near the birth points before its first frame, then each frame tells every
/// boid its close neighbours, the leader's position and the flock's mean velocity and position.
/// Its items should not sit under the leader (they move on their own): give the pool a parent
/// off the leader or <see cref="PoolObjectDefaultParent.World"/>.
/// </summary>
public sealed class BoidManager : ObjectPool<Boid>
{
    public int _BoidsNum;
    public Transform[] _BirthPoints = [];
    public float _BirthRadius = 1f;
    public AIProperties _AIProperties = new();

    public readonly Dictionary<int, Boid> boids = new();
    public Boid[] boidsList = [];
    public Vector3 avgVelocity;
    public Vector3 avgPosition;
    public bool isDataDirty;

    /// <summary>The snapshot of the flock the frame works on.</summary>
    public Boid[] AllBoids => boidsList;

    /// <summary>The largest absolute component of the world scale of the items' parent; 1 at the scene root.</summary>
    public float ParentScale
    {
        get
        {
            var parent = GetParent();
            if (parent == null) return 1f;
            var s = Vector3.Abs(parent.LossyScale);
            return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public void AddBoidsUntil(int keepNum)
    {
        while (boids.Count < keepNum) AddBoid();
    }

    /// <summary>A new boid on the walkable node nearest the next birth point, at the leader's height.</summary>
    public Boid AddBoid()
    {
        var boid = TakeBoid();
        if (_BirthPoints.Length == 0) throw new InvalidOperationException($"Flock \"{Name}\" has no birth point to place its boids at.");
        Place(boid, AIManager.Instance.GetWalkableNode(_BirthPoints[boids.Count % _BirthPoints.Length].Position));
        return boid;
    }

    /// <summary>A new boid at <paramref name="pos"/> on the ground plane, at the leader's height.</summary>
    public Boid AddBoid(Vector3 pos)
    {
        var boid = TakeBoid();
        Place(boid, pos);
        return boid;
    }

    /// <summary>Gives the boid of <paramref name="instanceID"/> back to the pool; an id not in the flock is ignored.</summary>
    public void RemoveBoid(int instanceID)
    {
        if (!boids.Remove(instanceID, out var boid)) return;
        ReturnOne(boid.SceneObject);
        isDataDirty = true;
    }

    /// <summary>Puts every boid back on the walkable node nearest its birth point.</summary>
    public void RelocateBoids()
    {
        if (_BirthPoints.Length == 0) return;
        RefreshSnapshot();
        for (var i = 0; i < boidsList.Length; i++)
            Place(boidsList[i], AIManager.Instance.GetWalkableNode(_BirthPoints[i % _BirthPoints.Length].Position));
    }

    /// <summary>A routine that waits <paramref name="delay"/> seconds of game time and calls <paramref name="f"/>.</summary>
    public static IEnumerator WaitAndExec(float delay, Action f)
    {
        yield return new WaitForSeconds(delay);
        f();
    }

    /// <summary>Refills <paramref name="self"/>'s risk list with the boids nearer to it than the avoidance limit.</summary>
    public void UpdateNeighbours(Boid self)
    {
        self.OtherCollisionRisks.Clear();
        var limit = _AIProperties.OtherAvoidanceLimit;
        var here = self.Transform.Position;
        foreach (var other in boidsList)
        {
            if (other == self) continue;
            var there = other.Transform.Position;
            if (Vector3.Distance(here, there) < limit) self.OtherCollisionRisks.Add(there);
        }
    }

    protected override void Start()
    {
        for (var i = 0; i < _BoidsNum; i++) AddBoid();
        RefreshSnapshot();
        UpdateMeans();
    }

    protected override void Update()
    {
        RefreshSnapshot();
        var leader = Transform.Position;
        foreach (var boid in boidsList)
        {
            UpdateNeighbours(boid);
            boid.UpdateMovement(leader, avgVelocity, avgPosition);
        }
    }

    protected override void LateUpdate() => UpdateMeans();

    private Boid TakeBoid()
    {
        var item = GetOne();
        var boid = item.GetComponent<Boid>()!;
        boids[item.InstanceId] = boid;
        boid.SetAIProperties(_AIProperties);
        var leader = GetComponent<IVelocityObject>();
        if (leader != null) boid.SetCursor(leader);
        isDataDirty = true;
        return boid;
    }

    private void Place(Boid boid, Vector3 at) =>
        boid.Transform.Position = new Vector3(at.X, Transform.Position.Y, at.Z);

    private void RefreshSnapshot()
    {
        if (!isDataDirty) return;
        boidsList = new Boid[boids.Count];
        boids.Values.CopyTo(boidsList, 0);
        isDataDirty = false;
    }

    private void UpdateMeans()
    {
        if (boidsList.Length == 0) return;
        Vector3 velocity = Vector3.Zero, position = Vector3.Zero;
        foreach (var boid in boidsList)
        {
            velocity += boid.Velocity;
            position += boid.Transform.Position;
        }
        avgVelocity = velocity / boidsList.Length;
        avgPosition = position / boidsList.Length;
    }
}
