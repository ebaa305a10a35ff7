using System.Numerics;
using Engine;
using Modules.Physics;

namespace Runtime;

/// <summary>
/// A rifle round, fired by infantry, squads, armoured cars and the commander. It bursts on the
/// first thing it touches, damaging it only when that is a live enemy; a dead unit lets it through.
/// </summary>
public sealed class RifleBullet : StraightBullet
{
    protected override Effects BlastSound => Effects.RIFLE_BLAST;

    protected override void ReturnToPool() => Return(OPController.Instance.OPRifleBullet, this);

    protected override Collider? ContactVolume => _Collider;

    protected override void TestContact()
    {
        var found = QueryBox(_Collider);
        if (found.Count == 0 || FirstIsDead(found)) return;
        if (found[0].GetComponent<IAttackable>() is { } target && IsLiveEnemy(target)) target.OnAttacked(_Attack);
        Burst();
    }
}

/// <summary>
/// A tank shell: on contact it damages every live enemy in its blast volume. It holds its burst
/// while the last thing in its contact box is a unit it may not hurt.
/// </summary>
public sealed class TankBullet : StraightBullet
{
    public Collider? _BlastCollider;

    protected override Effects BlastSound => Effects.TANK_BLAST;

    protected override void ReturnToPool() => Return(OPController.Instance.OPTankBullet, this);

    protected override void TestContact() => ShellContact(_BlastCollider);
}

/// <summary>
/// A launcher missile: flies an arc of ten points peaking 10 units above the middle of its flight,
/// and blasts every live enemy in its blast volume on contact. At the arc's end it bursts harmlessly.
/// </summary>
public sealed class MissileBullet : ArcBullet
{
    public const int PathPoints = 10;
    public const float PeakHeight = 10f;

    public Collider? _BlastCollider;

    public MissileBullet() : base(PathPoints, PeakHeight) { }

    protected override Effects BlastSound => Effects.TANK_BLAST;

    protected override void ReturnToPool() => Return(OPController.Instance.OPMissileBullet, this);

    protected override Collider? ContactVolume => _Collider;

    protected override void TestContact()
    {
        var found = QueryBox(_Collider);
        if (found.Count == 0 || FirstIsDead(found)) return;
        var blasted = QueryBox(_BlastCollider);
        if (blasted.Count > 0 && LastIsSpared(blasted)) return;
        DamageLiveEnemies(blasted);
        Burst();
    }

    protected override void Face(Vector3 point, float seconds)
    {
        if (point != Transform.Position) Transform.LookAt(point, Vector3.UnitY);
    }
}

/// <summary>
/// A bomb dropped by the bomber: it bursts on the ground or once everything it touches is a live
/// enemy, holding while the last of them is a unit it may not hurt, and blasts every live enemy on
/// the attackable layers around it.
/// </summary>
public sealed class BomberBullet : StraightBullet
{
    public Collider? _BlastCollider;
    public LayerMask _AttackableMask;

    protected override Effects BlastSound => Effects.TANK_BLAST;

    protected override void ReturnToPool() => Return(OPController.Instance.OPBomberBullet, this);

    protected override void TestContact()
    {
        var found = QueryBox(OwnBox);
        if (found.Count == 0 || FirstIsDead(found)) return;
        for (var i = 0; i < found.Count; i++)
        {
            if (found[i].GetComponent<IAttackable>() is not { } touched) break;
            if (!IsLiveEnemy(touched) && i == found.Count - 1) return;
        }
        DamageLiveEnemies(QueryBox(_BlastCollider, _AttackableMask));
        Burst();
    }
}
