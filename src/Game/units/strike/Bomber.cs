using System.Numerics;
using Engine;
using Modules.AI;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// An aircraft parked on the field. At the end of each countdown it takes off towards the first
/// enemy with a clear arc, climbs to its cruise height, flies its bombing path over the target (points 0 to 3),
/// drops five bombs there, leaves along points 4 to 6, flies home and lands on its pad.
/// </summary>
public sealed class Bomber : StrikeUnit
{
    /// <summary>How far above the parked height the run is flown, unless the scene sets <see cref="_CruiseRise"/>.</summary>
    public const float DefaultCruiseRise = 20f;

    /// <summary>The arc a bomber tests for cover: 40 units up over the middle, in seven pieces.</summary>
    public const float ArcRise = 40f;
    public const int ArcSegments = 7;

    /// <summary>
    /// How far the exit may climb over the run's height. The camera looks down from above, so a
    /// bomber climbing towards it grows on screen until it hides the top bar; the exit keeps its
    /// turn and flies out near the run's height, in view and readable.
    /// </summary>
    public const float MaxExitClimb = 1f;

    public const float ClimbSeconds = 3f;
    public const float ApproachSeconds = 3f;
    public const float LegSeconds = 0.75f;
    public const int BombCount = 5;
    public const float BombSpacing = 0.3f;
    public const float HomeSeconds = 5f;
    public const float LandingSeconds = 2f;

    /// <summary>How far below the bomber each bomb is aimed: it falls straight and bursts on what it meets.</summary>
    public const float BombDrop = 50f;

    /// <summary>A bomber shot down falls to the ground in this time.</summary>
    public const float CrashSeconds = 1.2f;

    public Transform? _LandingAnchor;
    /// <summary>A bombing run's points: approach 0 to 3 (the bombs fall at 3), exit 4 to 6.</summary>
    public const int PathPointCount = 7;

    /// <summary>The run's shape, its points placed relative to it; the bomber moves it over its target and flies the points in order.</summary>
    public SimplePath? _BombingPath;
    public ParticleSystem? _JetEffect;
    public Transform? _Shadow;
    public Vector3 _BomberRange = new(2, 0, 2);

    /// <summary>
    /// How far above the parked height the run is flown. A field so that a scene can keep the run
    /// under its camera: the battle camera hangs lower than the default height.
    /// </summary>
    public float _CruiseRise = DefaultCruiseRise;

    private readonly Action dropBomb;
    private readonly Action hideMarker;
    private readonly Action onMarched, onDropped, onLanded;

    // Each leg's callback faces the point kept for it when the run was built; runs never overlap.
    private readonly Action[] faceLeg = new Action[PathPointCount];
    private float cruiseHeight;
    private readonly Vector3[] legPoints = new Vector3[PathPointCount];

    public Bomber()
    {
        dropBomb = DropBomb;
        hideMarker = HideMarker;
        onMarched = OnMarched;
        onDropped = OnDropped;
        onLanded = OnLanded;
        for (int i = 0; i < PathPointCount; i++)
        {
            var leg = i;
            faceLeg[i] = () => Face(legPoints[leg]);
        }
    }

    public BomberState _BomberState => stance switch
    {
        UnitStance.Marching => BomberState.Marching,
        UnitStance.Returning => BomberState.Returning,
        UnitStance.Fire => BomberState.Fire,
        UnitStance.Die => BomberState.Die,
        _ => BomberState.Idle,
    };

    protected override Effects FireSound => Effects.AIRBOMBING;

    protected override Bullet? TakeProjectile(OPController pools) => Take(pools.OPBomberBullet);

    protected override void Start()
    {
        // The pad and the path stay where the scene put them while the bomber flies.
        KeepOnField(_LandingAnchor);
        KeepOnField(_BombingPath?.Transform);
        base.Start();
    }

    protected override LineOfFire CheckLineOfFire(Collider candidate, Vector3 position) =>
        CheckArc(Muzzle.Position, candidate.Transform.Position, ArcRise, ArcSegments, chained: false);

    protected override void AttackTarget(Collider target)
    {
        TurnTowards(target.Transform.Position);
        ActionMarch(target);
    }

    /// <summary>Take-off, climb and approach over <paramref name="col"/> along path points 0 to 3; then the drop.</summary>
    public void ActionMarch(Collider col)
    {
        if (sequence.IsActive() || IsDead) return;
        if (_BombingPath is not { Count: PathPointCount } path)
        {
            Log.Error($"\"{Name}\" has no bombing path of {PathPointCount} points to fly.");
            return;
        }
        stance = UnitStance.Marching;
        UpdateStatusBar();
        var body = Transform;
        float cruise = body.Position.Y + _CruiseRise;
        cruiseHeight = cruise;
        _Shadow?.SceneObject.SetActive(false);
        _JetEffect?.Play();

        var target = col.Transform.Position;
        var over = new Vector3(target.X, cruise, target.Z);
        MarkGroundUnder(target, cruise, orAtPoint: false);

        path.Transform.Position = over;
        var heading = new Vector3(target.X - body.Position.X, 0, target.Z - body.Position.Z);
        if (heading.LengthSquared() > 1e-8f) path.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(heading));

        var run = Tween.Sequence()
            .Append(body.DOMoveY(cruise, ClimbSeconds))
            .Append(body.DOMove(path.GetPoint(0), ApproachSeconds).SetEase(Ease.Linear));
        Legs(run, path, 1, 3);
        sequence = run.OnComplete(onMarched);
    }

    private void OnMarched()
    {
        sequence = default;
        ActionAttack();
    }

    /// <summary>Five bombs 0.3 s apart over the target, then the exit along path points 4 to 6; then home.</summary>
    public override void ActionAttack()
    {
        if (sequence.IsActive() || IsDead || _BombingPath is not { Count: PathPointCount } path) return;
        stance = UnitStance.Fire;
        UpdateStatusBar();
        Play(Effects.AIRBOMBING);

        var drop = Tween.Sequence();
        for (int i = 0; i < BombCount; i++) drop.AppendCallback(dropBomb).AppendInterval(BombSpacing);
        drop.AppendCallback(hideMarker);
        Legs(drop, path, 4, 6);
        sequence = drop.OnComplete(onDropped);
    }

    private void OnDropped()
    {
        Aim.LocalRotation = Quaternion.Identity;
        sequence = default;
        ActionReturn();
    }

    /// <summary>The flight back over the pad and the landing; the countdown resumes once it is down.</summary>
    public void ActionReturn()
    {
        if (sequence.IsActive() || IsDead) return;
        stance = UnitStance.Returning;
        UpdateStatusBar();
        var body = Transform;
        var pad = Pad;
        TurnTowards(pad);
        sequence = Tween.Sequence()
            .Append(body.DOMove(new Vector3(pad.X, body.Position.Y, pad.Z), HomeSeconds))
            .Append(body.DOMoveY(pad.Y, LandingSeconds))
            .OnComplete(onLanded);
    }

    private void OnLanded()
    {
        sequence = default;
        _JetEffect?.Stop();
        if (_LandingAnchor != null) Aim.Rotation = _LandingAnchor.Rotation;
        stance = UnitStance.Idle;
        _Shadow?.SceneObject.SetActive(true);
        UpdateStatusBar();
    }

    /// <summary>Shot down: the engines die and the bomber falls where it is, its shadow under it again.</summary>
    protected override void OnStrikeCut()
    {
        HideMarker();
        _JetEffect?.Stop();
        _Shadow?.SceneObject.SetActive(true);
        var body = Transform;
        if (body.Position.Y > Pad.Y) sequence = body.DOMoveY(Pad.Y, CrashSeconds).SetEase(Ease.InQuad);
    }

    private Vector3 Pad => _LandingAnchor?.Position ?? Transform.Position;

    // Faces each point from `first` to `last` in turn and flies to it, linear in time.
    private void Legs(Sequence run, SimplePath path, int first, int last)
    {
        var body = Transform;
        for (int i = first; i <= last; i++)
        {
            var point = path.GetPoint(i);
            point.Y = MathF.Min(point.Y, cruiseHeight + MaxExitClimb);
            legPoints[i] = point;
            run.AppendCallback(faceLeg[i]).Append(body.DOMove(point, LegSeconds).SetEase(Ease.Linear));
        }
    }

    private void Face(Vector3 point)
    {
        if (point != Aim.Position) Aim.LookAt(point);
    }

    private void DropBomb()
    {
        var bomb = TakeProjectile(OPController.Instance);
        if (bomb == null) return;
        bomb.Transform.Position = Muzzle.Position;
        bomb.Transform.Rotation = Rotations.LookRotation(Aim.Forward);
        bomb.Faction = _Faction;
        bomb.Attack = _ActorData.Attack;
        bomb.MoveTo(Transform.Position + RandomUtils.Range(-_BomberRange, _BomberRange) - BombDrop * Vector3.UnitY);
    }
}
