using System.Numerics;
using Data.Manager;
using Data.RuntimeData;
using Engine;
using Modules.Utilities;
using Messages;
using Modules.Patterns;
using Modules.Rendering;

namespace Runtime;

/// <summary>How the line of fire to a candidate target looks.</summary>
public enum LineOfFire
{
    /// <summary>Nothing in the way: this is the target.</summary>
    Clear,

    /// <summary>Out of reach or behind cover: look at the next candidate.</summary>
    Hidden,

    /// <summary>The shot would hit cover: no target in this frame at all.</summary>
    Blocked,
}

/// <summary>
/// What every ground troop shares: its side and the look that goes with it, recruitment,
/// searching its view cone for enemies and firing at the first one in sight every
/// <see cref="ActorData.AtkInterval"/> seconds, taking damage and dying, the commander's charge,
/// its status bar and the battle's pause. The kinds fill in their weapon and their target rule.
/// A unit searches every <see cref="SearchInterval"/>, each on its own phase so a battle's
/// searches spread over its frames; between searches it keeps its target while that stays a
/// live enemy in range, in view and in sight (looked at again whenever either of them moves),
/// and searches at once when it does not.
/// </summary>
public abstract class GroundUnit : BaseMatSwitchObject, IAttackable, IPausable
{
    /// <summary>How far above a unit a target may stand and still be seen along a straight line.</summary>
    public const float MaxTargetRise = 5f;

    /// <summary>How far ahead of the muzzle a straight shot is aimed.</summary>
    public const float AimDistance = 100f;

    public const string StatusLabelFormat = "{0}";

    /// <summary>Game seconds between two searches of a unit: how soon it notices an enemy that comes into view.</summary>
    public const float SearchInterval = 0.2f;

    private static readonly Vector3 HitPunch = new(0.1f);
    private const float HitPunchSeconds = 0.2f;

    // Round-off slack at the edge of the view cone: a target exactly on the edge is in view.
    private const float ConeEdgeSlack = 1e-3f;

    public Transform? _RotTransform;
    public Animator? _Animator;
    public Transform[] _ArmsAnchor = [];
    public ArmyUnlock? _ArmyUnlock;
    public UIAnchor? _UIAnchor;

    /// <summary>Shown over the unit while the commander is its target; may be empty.</summary>
    public SceneObject? _AimMark;

    public ParticleSystem? _UpgradeParticle;
    public int _Faction;
    public LayerMask _AttackableLayer;
    public LayerMask _ObstacleLayer;
    public float _ViewAngle;
    public ActorData _ActorData = new();

    protected float attackingDelta;
    protected bool isLeadByCommander;
    protected Tween attackedTween;
    protected bool isPaused;
    protected UnitStance stance = UnitStance.Idle;

    // Reused by every search of this unit.
    private readonly List<Collider> candidates = new();

    // The target found by the last search, kept while it stays valid; what it is, looked up once.
    private Collider? target;
    private IAttackable? targetBody;
    private bool targetIsCommander;

    // Where the unit stood and aimed, and where its target stood, at the last clear line of fire
    // to it: while none of them moves no new cast is needed (the searches still look again).
    private Vector3 clearFrom, clearAim, clearTo;

    // Game time left until the next search; 0 at first, so a new unit looks round at once.
    private float searchDelta;
    private bool searchedOnce;
    private readonly Action clearAttackedTween;

    // Health figures as label texts, each made once for every unit: a hit writes no new string.
    private static readonly NumberTexts StatusTexts = new(StatusLabelFormat);

    protected GroundUnit(float viewAngle)
    {
        _ViewAngle = viewAngle;
        clearAttackedTween = () => attackedTween = default;
    }

    public int Faction
    {
        get => _Faction;
        set => SetFaction(value);
    }

    public UnitStance Stance => stance;

    public bool IsLeadByCommander => isLeadByCommander;

    /// <summary>True while the commander is the target the unit found in its last search.</summary>
    public bool IsAimingAtCommander { get; private set; }

    /// <summary>The part that turns towards the target; its forward is the aim.</summary>
    protected Transform Aim => _RotTransform ?? Transform;

    protected Transform Muzzle => _ArmsAnchor[MuzzleIndex];

    protected bool IsDead => stance == UnitStance.Die;

    /// <summary>Which of <see cref="_ArmsAnchor"/> the shots leave from.</summary>
    protected abstract int MuzzleIndex { get; }

    protected virtual string FireAnimation => "Fire";

    protected virtual Effects FireSound => Effects.RIFLE_FIRE;

    /// <summary>What the mission's record of this unit's troop gains when it dies.</summary>
    protected virtual long MedalsOnDeath => _ActorData.Medals;

    /// <summary>A projectile of this kind from the battle's pools, or null (logged) when there is none.</summary>
    protected abstract Bullet? TakeProjectile(OPController pools);

    /// <summary>Shows weapon model <paramref name="arm"/> (0 idle, 1 walking, 2 firing) where the kind has them.</summary>
    protected virtual void ShowArm(int arm) { }

    /// <summary>The kind's answer to a hit that leaves <paramref name="remaining"/> health.</summary>
    protected virtual void ShowHit(int remaining) { }

    /// <summary>Shows or hides the commander badge on the status bar, where the kind has one.</summary>
    protected virtual void ShowCommanderBadge(SceneObject bar, bool shown) { }

    protected override void Awake()
    {
        if (_ArmyUnlock != null) _ArmyUnlock.OnUnlocked += OnJoinFaction;
        var bus = Singleton<MessageBus>.Instance;
        bus.Subscribe<GamePause>(this, OnPaused);
        bus.Subscribe<GameResume>(this, OnResumed);
        if (_UIAnchor != null) _UIAnchor.OnStart += OnStatusBarLocked;
    }

    protected override void OnDestroy()
    {
        if (_ArmyUnlock != null) _ArmyUnlock.OnUnlocked -= OnJoinFaction;
        if (_UIAnchor != null) _UIAnchor.OnStart -= OnStatusBarLocked;
        var bus = Singleton<MessageBus>.Instance;
        bus.Unsubscribe<GamePause>(this);
        bus.Unsubscribe<GameResume>(this);
    }

    public void SetFaction(int f)
    {
        _Faction = f;
        SwitchIndex = f;
        _ArmyUnlock?.SceneObject.SetActive(f == Runtime.Faction.Neutral);
    }

    /// <summary>Recruitment is paid: the unit joins side <paramref name="f"/>.</summary>
    public void OnJoinFaction(int f)
    {
        SetFaction(f);
        UpdateStatusBar();
        Singleton<MissionDataManager>.Instance.ArmyUnlock(1);
    }

    protected override void Update()
    {
        // A unit that holds fire or walks aims at nobody.
        if (IsDead || isPaused || (stance != UnitStance.Idle && stance != UnitStance.Fire))
        {
            ShowAimMark(false);
            return;
        }

        var aimed = Target();
        ShowAimMark(aimed != null && targetIsCommander);
        if (aimed != null)
        {
            // The countdown runs only while there is a target, so a unit fires at once at the
            // first enemy that comes into view after a quiet spell.
            attackingDelta -= Time.DeltaTime;
            if (attackingDelta > 0) return;
            attackingDelta = _ActorData.AtkInterval;
            TurnTowards(aimed.Transform.Position);
            AttackTarget(aimed);
        }
        else if (stance == UnitStance.Fire)
        {
            ActionIdle();
        }
    }

    protected override void LateUpdate()
    {
        if (_Faction != Runtime.Faction.Blue) return;
        var commander = UIManager.Instance.Player;
        bool lead = commander is { IsDestroyed: false } && commander.IsWithinCommanderArea(Transform);
        if (lead == isLeadByCommander) return;
        isLeadByCommander = lead;
        UpdateStatusBar();
    }

    /// <summary>
    /// This frame's target: the kept one while it stays valid, else what a search finds when one
    /// is due or the kept target has just been lost; null for none.
    /// </summary>
    private Collider? Target()
    {
        bool due = IsSearchDue();
        if (target != null && !due)
        {
            if (IsStillTarget(target, targetBody!)) return target;
            due = true;
        }
        target = null;
        targetBody = null;
        if (!due) return null;
        var (found, next) = DetectEnemies();
        if (!found || next == null) return null;
        target = next;
        targetBody = next.GetComponent<IAttackable>();
        targetIsCommander = next.GetComponent<Player>() != null;
        NoteClearLine(Transform.Position, next.Transform.Position);
        return target;
    }

    /// <summary>
    /// Counts the frame's time off the wait for the next search, and tells whether it is due.
    /// After its first search each unit waits a part of <see cref="SearchInterval"/> of its own,
    /// so the units of a battle do not all search in the same frames.
    /// </summary>
    protected bool IsSearchDue()
    {
        searchDelta -= Time.DeltaTime;
        if (searchDelta > 0) return false;
        searchDelta = searchedOnce ? Math.Max(searchDelta + SearchInterval, 0) : SearchInterval * SearchPhase;
        searchedOnce = true;
        return true;
    }

    // A fraction in (0, 1] of this unit's own, spread evenly over the units in the order they were made.
    private float SearchPhase => (float)(1 - InstanceId * 0.6180339887 % 1);

    /// <summary>The kept target is still a live enemy, in range, in the view cone and with a clear line of fire.</summary>
    private bool IsStillTarget(Collider kept, IAttackable body)
    {
        if (kept.IsDestroyed) return false;
        var position = Transform.Position;
        if (!IsEnemyInView(kept, body, position)
            || !Physics.SphereOverlaps(position, _ActorData.ViewDistance, kept, _AttackableLayer, QueryTriggerInteraction.Ignore))
            return false;
        var at = kept.Transform.Position;
        if (position == clearFrom && at == clearTo && Aim.Forward == clearAim) return true;
        if (CheckLineOfFire(kept, position) != LineOfFire.Clear) return false;
        NoteClearLine(position, at);
        return true;
    }

    private void NoteClearLine(Vector3 from, Vector3 to)
    {
        clearFrom = from;
        clearTo = to;
        clearAim = Aim.Forward;
    }

    /// <summary>
    /// The first collider, in the physics query's order, that is an enemy in the view cone and
    /// passes the kind's line-of-fire test. Neutral units search for nothing.
    /// </summary>
    public (bool found, Collider? target) DetectEnemies()
    {
        if (_Faction == Runtime.Faction.Neutral) return (false, null);
        var position = Transform.Position;
        Physics.OverlapSphere(position, _ActorData.ViewDistance, candidates, _AttackableLayer, QueryTriggerInteraction.Ignore);
        foreach (var candidate in candidates)
        {
            // The cone first: most of the sphere lies outside it, and the test needs no component.
            if (candidate.SceneObject == SceneObject || !InViewCone(candidate, position)) continue;
            if (candidate.GetComponent<IAttackable>() is not { } body || !IsLiveEnemy(body)) continue;
            switch (CheckLineOfFire(candidate, position))
            {
                case LineOfFire.Clear: return (true, candidate);
                case LineOfFire.Blocked: return (false, candidate);
            }
        }
        return (false, null);
    }

    /// <summary>Straight sight: not too far above, and no obstacle on the line to it.</summary>
    protected virtual LineOfFire CheckLineOfFire(Collider candidate, Vector3 position)
    {
        var at = candidate.Transform.Position;
        if (at.Y - position.Y > MaxTargetRise) return LineOfFire.Hidden;
        return IsObstructed(position, at) ? LineOfFire.Hidden : LineOfFire.Clear;
    }

    protected bool IsObstructed(Vector3 from, Vector3 to) =>
        Physics.Linecast(from, to, out _, _ObstacleLayer, QueryTriggerInteraction.Ignore);

    private bool IsEnemyInView(Collider candidate, IAttackable body, Vector3 position) =>
        IsLiveEnemy(body) && InViewCone(candidate, position);

    private bool IsLiveEnemy(IAttackable body)
    {
        int side = body.GetFaction();
        return side != Runtime.Faction.Neutral && side != _Faction && body.IsAttackable();
    }

    private bool InViewCone(Collider candidate, Vector3 position) =>
        AngleDegrees(candidate.Transform.Position - position, Aim.Forward) <= _ViewAngle / 2 + ConeEdgeSlack;

    /// <summary>The unsigned angle between two directions; 0 when either has no length.</summary>
    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-12f) return 0;
        float cos = Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>Shows or hides <see cref="_AimMark"/>: the commander is in the unit's sights, or no longer.</summary>
    protected void ShowAimMark(bool aiming)
    {
        if (aiming == IsAimingAtCommander) return;
        IsAimingAtCommander = aiming;
        _AimMark?.SetActive(aiming);
    }

    /// <summary>Turns the aim about the vertical axis only.</summary>
    protected void TurnTowards(Vector3 target)
    {
        var aim = Aim;
        var level = new Vector3(target.X, aim.Position.Y, target.Z);
        if (level != aim.Position) aim.LookAt(level);
    }

    /// <summary>Fires at <paramref name="target"/>, which has just been found.</summary>
    protected virtual void AttackTarget(Collider target) => ActionAttack();

    /// <summary>Fires a shot straight ahead.</summary>
    public virtual void ActionAttack() => Shoot(Muzzle.Position + Aim.Forward * AimDistance);

    /// <summary>Fire pose, then one projectile from the muzzle along the aim, towards <paramref name="destination"/>.</summary>
    protected void Shoot(Vector3 destination)
    {
        stance = UnitStance.Fire;
        ShowArm(2);
        _Animator?.Play(FireAnimation);
        UpdateStatusBar();

        var bullet = TakeProjectile(OPController.Instance);
        if (bullet == null) return;
        var forward = Aim.Forward;
        bullet.Transform.Position = Muzzle.Position;
        bullet.Transform.Rotation = Rotations.LookRotation(forward);
        bullet.Faction = _Faction;
        bullet.Attack = _ActorData.Attack;
        bullet.MoveTo(destination);
        SoundManager.Instance.PlayEffect(FireSound);
    }

    /// <summary>A projectile from <paramref name="pool"/>; null, logged, when the battle has no such pool.</summary>
    protected Bullet? Take<T>(ObjectPool<T>? pool) where T : Bullet
    {
        if (pool == null)
        {
            Log.Error($"\"{Name}\" finds no {typeof(T).Name} pool to fire from.");
            return null;
        }
        return pool.GetOne().GetComponent<T>();
    }

    public void ActionIdle()
    {
        ShowArm(0);
        stance = UnitStance.Idle;
        _Animator?.Play("Idle");
        UpdateStatusBar();
    }

    /// <summary>The dying pose; the unit stays where it fell, no longer attackable.</summary>
    public virtual void ActionDie()
    {
        ShowAimMark(false);
        stance = UnitStance.Die;
        ShowArm(0);
        _Animator?.Play("Die");
    }

    public void OnAttacked(int delta)
    {
        // A unit dies once: a late hit on the fallen changes nothing and counts no second death.
        if (IsDead) return;
        int remaining = Math.Max(0, _ActorData.RemainingHealth - delta);
        _ActorData.RemainingHealth = remaining;
        Singleton<MessageBus>.Instance.Publish(new OnActorAttacked { WorldPos = Transform.Position, Damage = delta });
        ShowHit(remaining);
        UpdateStatusBar();
        if (!attackedTween.IsActive())
            attackedTween = Transform.DOPunchScale(HitPunch, HitPunchSeconds, vibrato: 1, elasticity: 1).OnComplete(clearAttackedTween);
        if (remaining > 0) return;

        ActionDie();
        var mission = Singleton<MissionDataManager>.Instance;
        mission.ArmyDie(_Faction, 1);
        mission.AddArmyMedals(_ActorData.UnitType, MedalsOnDeath);
    }

    /// <summary>The commander's charge: the troop's training bonuses, once per mission, for the living.</summary>
    public void BoostActor()
    {
        if (_ActorData.IsCharged || IsDead) return;
        if (_UpgradeParticle is { IsPlaying: false }) _UpgradeParticle.Play();
        var training = Singleton<TroopsDataManager>.Instance.GetTrainingData(_ActorData.UnitType);
        _ActorData.IsCharged = true;
        _ActorData.HealthBuff = training.HPExtra;
        _ActorData.AttackBuff = training.DamageExtra;
        _ActorData.ViewDistanceBuff = training.RangeExtra;
        _ActorData.RemainingHealth = Math.Min(_ActorData.Health, _ActorData.RemainingHealth + training.HPExtra);
        StatusTexts.PrepareUpTo(_ActorData.Health);
        UpdateStatusBar();
    }

    public void DefineFaction(int f) => SetFaction(f);

    public int GetFaction() => _Faction;

    public bool IsAttackable() => _ActorData.RemainingHealth > 0;

    public bool IsPaused() => isPaused;

    public void OnPaused(GamePause? msg, string sender) => isPaused = true;

    public void OnResumed(GameResume? msg, string sender) => isPaused = false;

    // Every health figure the bar can show is written before the battle, not on the hit that shows it.
    private void OnStatusBarLocked()
    {
        StatusTexts.PrepareUpTo(_ActorData.Health);
        UpdateStatusBar();
    }

    /// <summary>Shows or hides the status bar for the unit's side and health, and fills it.</summary>
    public void UpdateStatusBar()
    {
        if (_UIAnchor == null) return;
        int remaining = _ActorData.RemainingHealth;
        int health = _ActorData.Health;
        _UIAnchor.Enabled = IsStatusBarShown(remaining, health);

        var barObject = _UIAnchor.Reference;
        if (barObject?.GetComponent<ProgressBar>() is not { } bar) return;
        if (_Faction == Runtime.Faction.Blue) ShowCommanderBadge(barObject, isLeadByCommander);
        bar._UpdateLabel = false; // the label shows health points, not the bar's percentage
        if (bar.Label != null) bar.Label.Value = StatusTexts[remaining];
        bar.FillAmount = health > 0 ? (float)remaining / health : 0;
    }

    // Blue shows its bar while hurt, firing or led by the commander; red only while hurt.
    private bool IsStatusBarShown(int remaining, int health) => _Faction switch
    {
        Runtime.Faction.Blue => remaining > 0 && (remaining < health || stance == UnitStance.Fire || isLeadByCommander),
        Runtime.Faction.Red => remaining > 0 && remaining < health,
        _ => false,
    };
}
