using System.Numerics;
using Engine;
using Modules.Physics;

namespace Runtime;

/// <summary>
/// A vehicle: a turret with a narrow view that fires from its first muzzle, and damage smoke
/// that shows one plume after another as its health falls.
/// </summary>
public abstract class VehicleUnit : GroundUnit
{
    public const float DefaultViewAngle = 60f;

    public ParticleSystem[] _Smokes = [];

    protected VehicleUnit() : base(DefaultViewAngle) { }

    protected override int MuzzleIndex => 0;

    /// <summary>The stance as the vehicles' states number it: Idle 0, Fire 1, Die 2.</summary>
    protected int VehicleState => stance switch
    {
        UnitStance.Fire => 1,
        UnitStance.Die => 2,
        _ => 0,
    };

    /// <summary>
    /// Tests a lobbed shot's arc from <paramref name="start"/> to <paramref name="end"/>, peaking
    /// towards <paramref name="rise"/> above their middle, in <paramref name="segments"/> straight
    /// pieces. Each point lies on the arc from the start, or, <paramref name="chained"/>, on the arc
    /// from the point before it. Cover on any piece blocks the shot.
    /// </summary>
    protected LineOfFire CheckArc(Vector3 start, Vector3 end, float rise, int segments, bool chained)
    {
        var peak = (end + start) / 2 + Vector3.UnitY * rise;
        var from = start;
        for (int j = 1; j <= segments; j++)
        {
            var to = ParabolaExt.GetBezierPoint((float)j / segments, chained ? from : start, peak, end);
            if (IsObstructed(from, to)) return LineOfFire.Blocked;
            from = to;
        }
        return LineOfFire.Clear;
    }

    protected override void ShowHit(int remaining)
    {
        int health = _ActorData.Health;
        float plumes = health > 0 ? (float)(health - remaining) / health * _Smokes.Length : 0;
        for (int i = 0; i < _Smokes.Length; i++) _Smokes[i].SceneObject.SetActive(plumes > i);
    }
}

/// <summary>Heavy armour that fires shells.</summary>
public class Tank : VehicleUnit
{
    public TankState _TankState => (TankState)VehicleState;

    protected override Effects FireSound => Effects.TANK_FIRE;

    protected override Bullet? TakeProjectile(OPController pools) => Take(pools.OPTankBullet);
}

/// <summary>An armoured car with a fast roof gun.</summary>
public class Humvee : VehicleUnit
{
    public HumveeState _HumveeState => (HumveeState)VehicleState;

    protected override string FireAnimation => "Fire2";

    protected override Bullet? TakeProjectile(OPController pools) => Take(pools.OPRifleBullet);
}

/// <summary>
/// A missile launcher: lobs its missiles over cover at the target itself, so it needs no
/// straight sight and has no height limit, only a clear arc.
/// </summary>
public class Patriot : VehicleUnit
{
    /// <summary>How far above the midpoint of muzzle and target the arc is drawn to.</summary>
    public const float ArcRise = 10f;

    /// <summary>Straight pieces the arc is tested in.</summary>
    public const int ArcSegments = 5;

    public PatriotState _PatriotState => (PatriotState)VehicleState;

    protected override Effects FireSound => Effects.TANK_FIRE;

    protected override Bullet? TakeProjectile(OPController pools) => Take(pools.OPMissileBullet);

    /// <summary>Fires a missile at <paramref name="col"/>'s position.</summary>
    public void ActionAttack(Collider col) => Shoot(col.Transform.Position);

    protected override void AttackTarget(Collider target) => ActionAttack(target);

    /// <summary>The arc from the muzzle to the first candidate must be clear, or the launcher holds fire.</summary>
    protected override LineOfFire CheckLineOfFire(Collider candidate, Vector3 position) =>
        CheckArc(Muzzle.Position, candidate.Transform.Position, ArcRise, ArcSegments, chained: false);
}
