using Engine;

namespace Runtime;

/// <summary>
/// Infantry: a rifleman (or a squad of them) with weapon models for standing, walking and firing,
/// a wide view, a hit effect, and a commander badge on its status bar.
/// </summary>
public abstract class SoldierUnit : GroundUnit
{
    public const float DefaultViewAngle = 240f;

    /// <summary>The child of the status bar that shows the commander is near.</summary>
    public const int CommanderBadgeChild = 2;

    public SceneObject[] _Arms = [];
    public ParticleSystem? _HitParticle;
    public int _ArmIndex = -1;
    public int _ActiveArmIndex = -1;

    protected SoldierUnit() : base(DefaultViewAngle) { }

    public SoldierState _SoldierState => (SoldierState)stance;

    public int ArmIndex
    {
        get => _ArmIndex;
        set => SetArm(value);
    }

    protected override int MuzzleIndex => 2;

    protected override Bullet? TakeProjectile(OPController pools) => Take(pools.OPRifleBullet);

    /// <summary>Shows weapon model <paramref name="v"/> alone; -1 shows none.</summary>
    public void SetArm(int v)
    {
        _ArmIndex = Math.Clamp(v, -1, _Arms.Length - 1);
        for (int i = 0; i < _Arms.Length; i++) _Arms[i].SetActive(i == _ArmIndex);
        _ActiveArmIndex = _ArmIndex;
    }

    public void ActionWalk()
    {
        stance = UnitStance.Walk;
        SetArm(1);
        _Animator?.Play("Walk");
    }

    /// <summary>For content that moves the soldier: it walks until <see cref="OnStop"/>.</summary>
    public void OnMove() => ActionWalk();

    public void OnStop()
    {
        if (stance == UnitStance.Walk) ActionIdle();
    }

    protected override void ShowArm(int arm) => SetArm(arm);

    protected override void ShowHit(int remaining) => _HitParticle?.Play();

    protected override void ShowCommanderBadge(SceneObject bar, bool shown)
    {
        if (bar.Transform.ChildCount > CommanderBadgeChild) bar.Transform.GetChild(CommanderBadgeChild).SceneObject.SetActive(shown);
    }
}

/// <summary>A single rifleman.</summary>
public class Soldier : SoldierUnit { }

/// <summary>Three riflemen fighting as one unit; its fall earns a third of a soldier's medals.</summary>
public class SoldierSquad : SoldierUnit
{
    protected override long MedalsOnDeath => _ActorData.Medals / 3;
}
