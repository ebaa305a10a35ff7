using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// A missile silo with one warhead. At the end of each countdown it opens its hatch on the first
/// enemy with a clear arc, raises the warhead out of its seat and launches it at where the enemy
/// stood; it strikes again only once the warhead has ended and the countdown has run out anew.
/// </summary>
public sealed class Nuclear : StrikeUnit
{
    /// <summary>The arc a silo tests for cover: 60 units up over the middle, in five pieces.</summary>
    public const float ArcRise = 60f;
    public const int ArcSegments = 5;

    public const float HatchOpenSeconds = 2f;
    public const float RiseSeconds = 2f;
    public const float HatchHoldSeconds = 2f;
    public const float HatchCloseSeconds = 0.5f;

    /// <summary>The hatch's local angles when open.</summary>
    public static readonly Vector3 HatchOpen = new(0, 0, 110);

    public Transform? _LaunchAnchor;
    public Transform? _Cover;
    public NuclearBullet? _Bullet;
    public Vector3 SiloOffset = new(0, 20, 0);

    // Made once, so a strike starts no new delegates; the warhead and aim of the strike under way.
    private readonly Action onBulletRecycled, armWarhead, fireWarhead, clearSequence;
    private NuclearBullet? launching;
    private Vector3 launchAim;

    public Nuclear()
    {
        onBulletRecycled = OnBulletRecycled;
        armWarhead = ArmWarhead;
        fireWarhead = FireWarhead;
        clearSequence = () => sequence = default;
    }

    public NuclearState _NuclearState => (NuclearState)VehicleState;

    protected override Effects FireSound => Effects.NUCLEAR_WARNING;

    /// <summary>The silo's own warhead; it is not pooled.</summary>
    protected override Bullet? TakeProjectile(OPController pools) => _Bullet;

    protected override void Awake()
    {
        base.Awake();
        _Bullet?.SetRecycle(onBulletRecycled);
    }

    protected override void Start()
    {
        // The warhead flies on its own: the silo's hit punch must not shake it.
        KeepOnField(_Bullet?.Transform);
        _Bullet?.SceneObject.SetActive(false);
        base.Start();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _Bullet?.SetRecycle(null);
    }

    protected override LineOfFire CheckLineOfFire(Collider candidate, Vector3 position) =>
        CheckArc(Muzzle.Position + SiloOffset, candidate.Transform.Position, ArcRise, ArcSegments, chained: true);

    protected override void AttackTarget(Collider target) => ActionAttack(target);

    /// <summary>Hatch open, warhead raised by <see cref="SiloOffset"/>, launch at where <paramref name="col"/> stands, hatch closed.</summary>
    public void ActionAttack(Collider col)
    {
        if (sequence.IsActive() || stance == UnitStance.Fire || IsDead) return;
        if (_Bullet is not { } warhead)
        {
            Log.Error($"\"{Name}\" has no warhead to launch.");
            return;
        }
        stance = UnitStance.Fire;
        UpdateStatusBar();
        Play(Effects.NUCLEAR_WARNING);

        var aim = col.Transform.Position;
        // On the ground under the aim, so a bomber aimed at in the air gets no ring in the sky.
        MarkGroundUnder(aim, aim.Y + MarkerLift, orAtPoint: true);
        var seat = Muzzle.Position;
        warhead.Transform.Position = seat;
        warhead.SceneObject.SetActive(true);

        launching = warhead;
        launchAim = aim;
        var launch = Tween.Sequence();
        Hatch(launch, HatchOpen, HatchOpenSeconds);
        launch.AppendCallback(armWarhead)
            .Append(warhead.Transform.DOMove(seat + SiloOffset, RiseSeconds))
            .AppendCallback(fireWarhead)
            .AppendInterval(HatchHoldSeconds);
        Hatch(launch, Vector3.Zero, HatchCloseSeconds);
        sequence = launch.OnComplete(clearSequence);
    }

    private void ArmWarhead()
    {
        launching!.Faction = _Faction;
        launching.Attack = _ActorData.Attack;
        Play(Effects.TANK_FIRE);
    }

    private void FireWarhead() => launching!.MoveTo(launchAim);

    /// <summary>The warhead has ended: the silo is ready to count down again (unless it has fallen).</summary>
    public void OnBulletRecycled()
    {
        if (!IsDead)
        {
            stance = UnitStance.Idle;
            UpdateStatusBar();
        }
        HideMarker();
        if (_Bullet == null) return;
        _Bullet.SceneObject.SetActive(false);
        _Bullet.OnObjectReset();
    }

    /// <summary>
    /// Destroyed before the launch, the warhead goes back into its seat unfired. One already in the
    /// air flies on and bursts; its end no longer wakes the silo.
    /// </summary>
    protected override void OnStrikeCut()
    {
        if (_Bullet is { State: BulletState.Static }) OnBulletRecycled();
    }

    private void Hatch(Sequence launch, Vector3 angles, float seconds)
    {
        if (_Cover != null) launch.Append(_Cover.DOLocalRotate(angles, seconds));
        else launch.AppendInterval(seconds);
    }
}
