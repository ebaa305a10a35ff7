using System.Numerics;
using Engine;
using Modules.Patterns;

namespace Runtime;

public enum BulletState
{
    /// <summary>Taken out of the pool, not yet launched.</summary>
    Static = 0,
    Moving = 1,
    Blasted = 2,
}

/// <summary>
/// A shot in flight: launched by <see cref="MoveTo"/> with its shooter's faction and attack, it
/// tests for contact each frame along the way it flew since the last test (from the muzzle on, so
/// a target at point-blank range or thinner than a frame's flight is not flown through), bursts,
/// and after its death period (or its longest life, counted from launch) goes back to its pool.
/// Damage reaches units only through <see cref="IAttackable"/>.
/// </summary>
public abstract class Bullet : PooledItem
{
    public Collider? _Collider;
    public LayerMask _CollisionMask;
    public Transform? _Visuals;
    public float _Speed = 10f;
    public float _DeathPeriod = 5f;
    public float _MaxAlivePeriod = 10f;
    public int _Attack;
    public ParticleSystem? _BlastParticle;

    protected internal BulletState state = BulletState.Static;
    protected internal float deathTimer;
    protected internal float aliveTimer;
    protected internal Vector3 moveVector;
    protected internal int faction;

    // Where the last contact test ended, and whether that point itself is still untested (the muzzle).
    private Vector3 tested;
    private bool launchUntested;

    // Reused by every query of this bullet; room for a crowd, so a battle frame never grows it.
    private readonly List<Collider> hits = new(16);

    public int Faction { get => faction; set => faction = value; }
    public int Attack { get => _Attack; set => _Attack = value; }
    public BulletState State => state;

    /// <summary>The burst sound of this kind.</summary>
    protected abstract Effects BlastSound { get; }

    /// <summary>Gives this bullet back to the pool it came from.</summary>
    protected abstract void ReturnToPool();

    /// <summary>Runs while moving, at the bullet's position; bursts (and deals damage) when the kind's contact rule says so.</summary>
    protected abstract void TestContact();

    /// <summary>The box <see cref="TestContact"/> looks for contact in.</summary>
    protected virtual Collider? ContactVolume => OwnBox;

    /// <summary>The most contact tests one frame's flight is split into.</summary>
    public const int MaxContactSteps = 16;

    /// <summary>Flies one frame of <paramref name="seconds"/>; runs after the frame's updates.</summary>
    protected abstract void Fly(float seconds);

    public virtual void MoveTo(Vector3 destination)
    {
        moveVector = destination;
        Launch();
    }

    /// <summary>Starts the flight from where the bullet is: the first contact test covers the way from here.</summary>
    protected void Launch()
    {
        state = BulletState.Moving;
        tested = Transform.Position;
        launchUntested = true;
    }

    public override void OnObjectReset()
    {
        faction = Runtime.Faction.Neutral;
        deathTimer = 0;
        aliveTimer = 0;
        _Attack = 0;
        state = BulletState.Static;
        _Visuals?.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        var seconds = Time.DeltaTime;
        if (state != BulletState.Static)
        {
            aliveTimer += seconds;
            if (aliveTimer >= _MaxAlivePeriod)
            {
                End();
                return;
            }
        }
        if (state == BulletState.Moving) TestAlongTheWay();
        if (state == BulletState.Blasted)
        {
            deathTimer += seconds;
            if (deathTimer >= _DeathPeriod) End();
        }
    }

    /// <summary>
    /// Runs the kind's contact test at points along the way flown since the last test, nearest
    /// first, no farther apart than the contact box is wide, and stops where it bursts (the bullet
    /// stays there). A way with nothing on it anywhere takes one query.
    /// </summary>
    private void TestAlongTheWay()
    {
        var here = Transform.Position;
        var travel = here - tested;
        var volume = ContactVolume;
        if (volume != null && !AnythingOnTheWay(volume.Bounds, travel))
        {
            tested = here;
            launchUntested = false;
            return;
        }
        var width = volume != null ? 2 * MathF.Min(volume.Bounds.Extents.X, MathF.Min(volume.Bounds.Extents.Y, volume.Bounds.Extents.Z)) : 0;
        var steps = width > 1e-3f ? Math.Clamp((int)MathF.Ceiling(travel.Length() / width), 1, MaxContactSteps) : 1;
        for (var i = launchUntested ? 0 : 1; i <= steps && state == BulletState.Moving; i++)
        {
            if (i < steps) Transform.Position = tested + travel * ((float)i / steps);
            else Transform.Position = here;
            TestContact();
        }
        tested = Transform.Position;
        launchUntested = false;
    }

    // Whether anything on the collision layers lies in the box swept from the last test to here.
    private bool AnythingOnTheWay(in Bounds box, Vector3 travel)
    {
        var any = Overlap(box.Center - travel / 2, box.Extents + Vector3.Abs(travel) / 2, _CollisionMask).Count > 0;
        hits.Clear();
        return any;
    }

    protected override void LateUpdate()
    {
        if (state == BulletState.Moving) Fly(Time.DeltaTime);
    }

    private void End()
    {
        _BlastParticle?.Stop();
        state = BulletState.Static;
        ReturnToPool();
    }

    protected void Burst()
    {
        _BlastParticle?.Play();
        _Visuals?.SceneObject.SetActive(false);
        state = BulletState.Blasted;
        SoundManager.Instance.PlayEffect(BlastSound);
    }

    /// <summary>
    /// Colliders on <see cref="_CollisionMask"/> (or <paramref name="mask"/>) in the axis-aligned box
    /// of <paramref name="volume"/>, triggers left out. The list is reused by the next query.
    /// </summary>
    // This object's own box, looked up once: contact is tested every frame of flight.
    private BoxCollider? ownBox;
    protected BoxCollider? OwnBox => ownBox ??= GetComponent<BoxCollider>();

    protected List<Collider> QueryBox(Collider? volume, int? mask = null)
    {
        if (volume == null)
        {
            hits.Clear();
            return hits;
        }
        // The collider's bounds are already in the world: its centre offset and scale are in them.
        var area = volume.Bounds;
        return Overlap(area.Center, area.Extents, mask ?? _CollisionMask);
    }

    private List<Collider> Overlap(Vector3 centre, Vector3 extents, int mask)
    {
        hits.Clear();
        Physics.OverlapBox(centre, extents, hits, mask, QueryTriggerInteraction.Ignore);
        return hits;
    }

    /// <summary>An attackable that is alive and of a side other than neutral and this bullet's.</summary>
    protected bool IsLiveEnemy(IAttackable target)
    {
        var side = target.GetFaction();
        return target.IsAttackable() && side != Runtime.Faction.Neutral && side != faction;
    }

    /// <summary>True when the first collider is a dead unit: the bullet flies through it.</summary>
    protected static bool FirstIsDead(List<Collider> found) =>
        found[0].GetComponent<IAttackable>() is { } first && !first.IsAttackable();

    /// <summary>True when the last collider is an attackable that this bullet may not damage.</summary>
    protected bool LastIsSpared(List<Collider> found) =>
        found[^1].GetComponent<IAttackable>() is { } last && !IsLiveEnemy(last);

    /// <summary>Deals <see cref="_Attack"/> once to each live enemy collider in <paramref name="found"/>.</summary>
    protected void DamageLiveEnemies(List<Collider> found)
    {
        foreach (var collider in found)
            if (collider.GetComponent<IAttackable>() is { } target && IsLiveEnemy(target)) target.OnAttacked(_Attack);
    }

    /// <summary>
    /// The shell's rule: on contact through this object's box, unless the first thing touched is dead
    /// or the last is a unit it may not hurt, blast every live enemy in <paramref name="blast"/>.
    /// </summary>
    protected void ShellContact(Collider? blast)
    {
        var found = QueryBox(OwnBox);
        if (found.Count == 0 || FirstIsDead(found) || LastIsSpared(found)) return;
        DamageLiveEnemies(QueryBox(blast));
        Burst();
    }

    /// <summary>Moves towards <paramref name="point"/> by at most frame time × speed, never past it.</summary>
    protected void StepTowards(Vector3 point, float seconds)
    {
        var position = Transform.Position;
        var offset = point - position;
        var distance = offset.Length();
        var step = seconds * _Speed;
        Transform.Position = distance <= step ? point : position + offset / distance * step;
    }

    protected static void Return<T>(ObjectPool<T>? pool, Bullet bullet) where T : Component, PoolableObject
    {
        if (pool == null)
        {
            Log.Error($"\"{bullet.Name}\" has no {typeof(T).Name} pool to go back to.");
            bullet.SceneObject.SetActive(false);
            return;
        }
        pool.ReturnOne(bullet.SceneObject);
    }
}

/// <summary>A bullet that flies in a straight line and stays at its destination until its life ends.</summary>
public abstract class StraightBullet : Bullet
{
    protected override void Fly(float seconds) => StepTowards(moveVector, seconds);
}
