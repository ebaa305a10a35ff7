using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Data.RuntimeData;
using Engine;
using Messages;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

public enum PlayerState
{
    Idle = 0,
    Walk = 1,
    Fire = 2,
    Dig = 3,
    Die = 4,
    Win = 5,
}

/// <summary>
/// The commander the player steers: lands by parachute, digs the blocks it faces, carries the
/// gold as a pile of bars on its back, shoots red units in view and strengthens blue ones around.
/// </summary>
public class Player : Component, IAttackable, IPickupTaker
{
    public const int MaxPileCount = 50;
    public const float MiningInt = 0.3f;

    /// <summary>Seconds between two shots of a burst.</summary>
    public const float ShotInterval = 0.1f;

    /// <summary>How far ahead of the muzzle a shot is sent.</summary>
    public const float ShotReach = 100f;

    /// <summary>Enemies standing higher than this above the commander are out of its reach.</summary>
    public const float MaxTargetHeight = 5f;

    /// <summary>
    /// The dig probe and the line of sight run this high above the feet: at the feet they would
    /// only graze the bottom of blocks and walls standing on the same ground.
    /// </summary>
    public const float ProbeHeight = 0.5f;

    /// <summary>
    /// The dig probe's rays, in degrees either side of straight ahead, the middle one first: they
    /// cover the commander's front, so a block a little to the side is found too.
    /// </summary>
    private static readonly float[] ProbeBearings = [0f, -20f, 20f, -40f, 40f];

    /// <summary>
    /// A block the stick pushes into is dug when it lies within this of the capsule's surface and
    /// the stick points into its face no more than <see cref="PressAngle"/> degrees askew.
    /// </summary>
    public const float PressReach = 0.3f;
    public const float PressAngle = 45f;

    /// <summary>A faced block counts only when the commander looks at its face no more than this many degrees askew (not along its side).</summary>
    public const float FaceAngle = 60f;

    /// <summary>A physics step that carries the commander less than this share of what the stick asks leaves it stopped.</summary>
    public const float StoppedShare = 0.5f;

    /// <summary>Shown once when gold is lost because the bag holds all the commander can carry.</summary>
    public const string BagFullToast = "Bag full!";

    public const string HealthFormat = "{0}";
    public const string HealthAndShieldFormat = "{0} <color=#406DFF>({1})</color>";

    public SceneObject[] _Arms = [];
    public Transform[] _ArmsAnchor = [];
    public Transform? _BackPile;
    public Collect3DAnim? _CollectGold;
    public ParticleSystem? _HitParticle;
    public ParticleSystem? _HPParticle;
    public ParticleSystem? _ShieldParticle;
    public SceneObject? _UnitUI;
    public SceneObject? _Parachute;
    public SceneObject? _Bag;
    public SceneObject? _SpotingDot;
    public SceneObject? _ShieldEffect;
    public SceneObject? _Shadow;
    public UIAnchor? _UIAnchor;
    public int _ArmIndex = -1;
    public int _ActiveArmIndex = -1;
    public LayerMask _BlockLayerMask;
    public float _BlockDetectionLength = 1f;
    public PlayerState _PlayerState = PlayerState.Idle;
    public LayerMask _AttackableLayer;
    public LayerMask _ObstacleLayer;
    public float _ViewDistance = 10f;
    public float _ViewAngle = 60f;
    public float _BuffDistance = 15f;
    public PlayerData _ActorData = new();

    /// <summary>The part that turns to face the way the commander walks or aims.</summary>
    public Transform? _RotTransform;

    /// <summary>The animated model.</summary>
    public Animator? _Animator;

    /// <summary>Height of one layer of the pile on the back; a layer holds two bars, crosswise to the one below.</summary>
    public float _PileStep = 0.2f;

    /// <summary>How far each bar of a layer sits from the pile's middle.</summary>
    public float _PileSpread = 0.16f;

    private float miningDelta;
    private float[] dueShots = new float[4];
    private int pendingShots;
    private float attackingDelta;
    private SimpleCharacterController? controller;
    private MineBlock? targetMineBlock;
    private RaycastHit targetMineHitInfo;
    private bool hasArmiesAround;
    private CapsuleCollider? body;

    // Where the last physics step left the commander, and whether that step stopped it.
    private Vector3 lastStepPosition;
    private bool stopped;

    // The way the commander turns to while it digs: into the block's face.
    private Vector3 digFacing;

    // A loss of gold to a full bag has been told in this payout.
    private bool bagFullTold;

    private Sequence birthMove;
    private Action? onGoldLanded;
    private readonly List<Collider> nearby = new();

    public int ArmIndex
    {
        get => _ArmIndex;
        set => SetArm(value);
    }

    public PlayerState State => _PlayerState;
    public bool HasArmiesAround => hasArmiesAround;
    public bool HasPileStock => _BackPile != null && _BackPile.ChildCount > 0;
    public Transform LastPileTransform => _BackPile != null && _BackPile.ChildCount > 0 ? _BackPile.GetChild(_BackPile.ChildCount - 1) : _BackPile ?? Transform;

    /// <summary>The transform that moves: the controller's, or this object's without one.</summary>
    public Transform PosTransform => controller != null ? controller.Transform : Transform;

    /// <summary>The transform that turns: the controller's, or <see cref="_RotTransform"/> (else this object's) without one.</summary>
    public Transform RotTransform => controller != null ? controller.RotTransform : _RotTransform ?? Transform;

    private static PlayerDataManager Skills => Singleton<PlayerDataManager>.Instance;
    private static MissionDataManager Mission => Singleton<MissionDataManager>.Instance;
    private static MessageBus Bus => Singleton<MessageBus>.Instance;

    protected override void Awake()
    {
        controller = GetComponent<SimpleCharacterController>();
        body = GetComponent<CapsuleCollider>();
        if (controller != null)
        {
            controller.OnMoveStart.AddListener(OnMove);
            controller.OnMoveStop.AddListener(OnStop);
            controller.MoveSpeed = Skills.GetSkillsData(SkillIds.MoveSpeed).Effect1;
        }
        UIManager.Instance.SetPlayer(this);
        _Parachute?.SetActive(false);
        Bus.Subscribe<MountJoyStick>(this, OnMountJoyStick);
        Bus.Subscribe<SkillsLvChange>(this, OnSkillsLvChange);
        if (_UIAnchor != null) _UIAnchor.OnStart += UpdateHP;
        onGoldLanded = OnGoldLanded;
    }

    protected override void OnDestroy()
    {
        Bus.Unsubscribe<MountJoyStick>(this);
        Bus.Unsubscribe<SkillsLvChange>(this);
        if (_UIAnchor != null) _UIAnchor.OnStart -= UpdateHP;
        birthMove.Kill();
    }

    private void OnMountJoyStick(MountJoyStick? msg, string sender)
    {
        if (controller == null || msg?.JoyStick == null) return;
        controller.JoyStick = msg.JoyStick.GetComponent<VirtualJoystick>() ?? msg.JoyStick.GetComponentInChildren<VirtualJoystick>();
    }

    private void OnSkillsLvChange(SkillsLvChange? msg, string sender)
    {
        if (controller != null && msg?.SkillId == SkillIds.MoveSpeed)
            controller.MoveSpeed = Skills.GetSkillsData(SkillIds.MoveSpeed).Effect1;
    }

    public void SetArm(int v)
    {
        v = Math.Clamp(v, -1, _Arms.Length - 1);
        for (int i = 0; i < _Arms.Length; i++) _Arms[i].SetActive(i == v);
        _ArmIndex = _ActiveArmIndex = v;
    }

    // ---- state actions ----

    public void ActionIdle() => Enter(PlayerState.Idle, 0, "Idle");

    /// <summary>A dead or winning commander does not walk: the pose stays until the next landing.</summary>
    public void ActionWalk()
    {
        if (!IsDroppable()) return;
        Enter(PlayerState.Walk, 2, "Walk");
    }

    public void ActionDig() => Enter(PlayerState.Dig, 1, "Dig");

    // A block is in reach: shovel out, standing, turning to it. The dig animation starts with the
    // target, so its first stroke already strikes.
    private void AimDig(in RaycastHit hit)
    {
        Enter(PlayerState.Dig, 1, "Idle");
        miningDelta = 0;
        targetMineBlock = null;
        digFacing = Flat(-hit.Normal);
        if (controller != null) controller.RotateTowardsVelocity = false;
    }

    // Out of the dig: walking on while the stick is held, standing otherwise.
    private void StopDigging()
    {
        targetMineBlock = null;
        miningDelta = 0;
        if (controller != null) controller.RotateTowardsVelocity = true;
        if (IsSteered) ActionWalk();
        else ActionIdle();
    }

    /// <summary>The fallen commander stays where it fell: no stick or key moves it until the next landing.</summary>
    public void ActionDie()
    {
        StopWalking();
        Enter(PlayerState.Die, 0, "Die");
    }

    public void ActionWin()
    {
        StopWalking();
        Enter(PlayerState.Win, 0, "Win");
    }

    /// <summary>Holds the commander where it stands, the step under way dropped, until the next landing hands back the controls.</summary>
    public void StopWalking()
    {
        if (controller == null) return;
        controller.FreezeHorizontal = true;
        controller.ApplyVelocity(Vector3.Zero, 0);
    }

    public void ActionAttack()
    {
        Enter(PlayerState.Fire, 3, "Fire");
        int shots = 1 + ChanceBonus(SkillIds.ExtraShots);
        Shoot();
        // The rest of the burst follows ShotInterval apart; kept as due times, not a routine a shot.
        float now = Time.TimeSinceStart;
        for (int i = 1; i < shots; i++)
        {
            if (pendingShots == dueShots.Length) Array.Resize(ref dueShots, dueShots.Length * 2);
            dueShots[pendingShots++] = now + i * ShotInterval;
        }
    }

    // Fires the burst's shots whose time has come, in order.
    private void FireDueShots()
    {
        if (pendingShots == 0) return;
        float now = Time.TimeSinceStart;
        int kept = 0;
        for (int i = 0; i < pendingShots; i++)
        {
            if (dueShots[i] <= now) Shoot();
            else dueShots[kept++] = dueShots[i];
        }
        pendingShots = kept;
    }

    private void Enter(PlayerState state, int arm, string animation)
    {
        _PlayerState = state;
        // Digging, the stick pushing into the block does not slide the commander along it.
        if (controller != null) controller.HoldStill = state == PlayerState.Dig;
        SetArm(arm);
        _Animator?.Play(animation);
    }

    private void OnMove()
    {
        if (!IsDroppable()) return;
        // Pushing into the block being dug is not walking away from it: the dig goes on.
        if (_PlayerState == PlayerState.Dig && DetectMinerals() is { Hit: true } pressed && IsDigging(pressed.Info)) return;
        if (_ActiveArmIndex != -1) SetArm(-1);
        targetMineBlock = null;
        miningDelta = 0;
        if (controller != null) controller.RotateTowardsVelocity = true;
        ActionWalk();
    }

    private void OnStop()
    {
        if (_PlayerState == PlayerState.Walk) ActionIdle();
    }

    protected override void Update()
    {
        FireDueShots();
        switch (_PlayerState)
        {
            case PlayerState.Idle when IsSteered:
                // Still pushing once a block broke: into the next one, or walking on.
                if (PressedBlock() is { Hit: true } next) AimDig(next.Info);
                else StopDigging();
                break;
            case PlayerState.Idle:
                if (DetectMinerals() is { Hit: true } faced) AimDig(faced.Info);
                else FightFlow();
                break;
            case PlayerState.Walk:
                if (PressedBlock() is { Hit: true } pressed) AimDig(pressed.Info);
                break;
            case PlayerState.Dig:
                DigFlow();
                break;
            case PlayerState.Fire:
                FightFlow();
                break;
        }
    }

    // Whether this physics step stopped the commander: it went less than StoppedShare of the way
    // the stick asks. Measured between two steps, so it does not matter which component moves first.
    protected override void FixedUpdate()
    {
        var here = PosTransform.Position;
        var asked = controller != null ? Flat(controller.GetMovementDirection()) : Vector3.Zero;
        float want = asked.Length() * (controller?.MoveSpeed ?? 0) * Time.FixedDeltaTime;
        stopped = want > 0 && Vector3.Dot(Flat(here - lastStepPosition), asked) / asked.Length() < StoppedShare * want;
        lastStepPosition = here;
    }

    protected override void LateUpdate()
    {
        if (controller?.JoyStick is { } stick && _SpotingDot != null)
            _SpotingDot.Transform.LocalPosition = new Vector3(5 * stick.Horizontal, 6, 5 * stick.Vertical);
        CheckArmies();
    }

    // ---- digging ----

    /// <summary>Whether the stick is held (walking is not frozen).</summary>
    public bool IsSteered => controller != null && controller.GetMovementDirection().LengthSquared() > 0;

    /// <summary>
    /// The block (tag "Blocks") the commander digs: while the stick is held, the one it pushes
    /// into, touching it; standing, the one it faces within <see cref="_BlockDetectionLength"/> of
    /// its capsule. Of the probe's rays the one nearest straight ahead wins.
    /// </summary>
    public (bool Hit, RaycastHit Info) DetectMinerals()
    {
        if (controller != null && Flat(controller.GetMovementDirection()) is var stick && stick.LengthSquared() > 0)
            return ProbeFront(Vector3.Normalize(stick), PressReach, PressAngle);
        return ProbeFront(Flat(RotTransform.Forward), _BlockDetectionLength, FaceAngle);
    }

    // The block the stick pushes into while it stops the commander; walking past one is not digging it.
    private (bool Hit, RaycastHit Info) PressedBlock() => stopped ? DetectMinerals() : default;

    private (bool Hit, RaycastHit Info) ProbeFront(Vector3 ahead, float reach, float maxAngle)
    {
        if (ahead.LengthSquared() < 1e-8f) return default;
        ahead = Vector3.Normalize(ahead);
        var origin = PosTransform.Position + PosTransform.Up * ProbeHeight;
        float length = BodyRadius + reach;
        float minCos = MathF.Cos(maxAngle * MathF.PI / 180f);
        foreach (var bearing in ProbeBearings)
        {
            var ray = Vector3.Transform(ahead, Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing * MathF.PI / 180f));
            if (!Physics.Raycast(origin, ray, out var hit, length, _BlockLayerMask)) continue;
            // Along a block's side, or a ray grazing another face, is not in front of it.
            if (!hit.Collider.SceneObject.CompareTag(MineBlock.BlocksTag) || Vector3.Dot(ahead, Flat(-hit.Normal)) < minCos) continue;
            return (true, hit);
        }
        return default;
    }

    // The capsule's radius as the commander's scale sizes it: the probe reaches from its surface.
    private float BodyRadius => body != null ? CharacterCapsule.World(body).R : 0;

    private static MineBlock? BlockOf(in RaycastHit hit) =>
        hit.Collider.GetComponent<MineBlock>() ?? hit.Collider.GetComponentInParent<MineBlock>();

    // Whether the hit is on the block being dug, or on the one about to be when none is yet.
    private bool IsDigging(in RaycastHit hit) => targetMineBlock == null || BlockOf(hit) == targetMineBlock;

    /// <summary>
    /// Makes the block in reach for longer than <see cref="MiningInt"/> the dig target and starts the
    /// dig animation on it. Standing still, a target is dug until it breaks; pushing the stick, only
    /// while it pushes into it. With no block in reach the dig ends.
    /// </summary>
    public void DigFlow()
    {
        if (controller != null) controller.RotateTowards(digFacing, Time.DeltaTime);
        bool steered = IsSteered;
        if (targetMineBlock != null && !steered) return;
        var (hit, info) = DetectMinerals();
        if (!hit)
        {
            if (targetMineBlock == null || steered) StopDigging();
            return;
        }
        if (!IsDigging(info))
        {
            AimDig(info);
            return;
        }
        if (targetMineBlock != null) return;
        miningDelta += Time.DeltaTime;
        if (miningDelta <= MiningInt) return;
        miningDelta = 0;
        targetMineBlock = BlockOf(info);
        targetMineHitInfo = info;
        ActionDig();
    }

    /// <summary>The dig animation's hit frame: strikes the target; a destroyed gold block pays out its bars.</summary>
    public void OnDigActionTriggered()
    {
        var block = targetMineBlock;
        if (block == null) return;
        var point = targetMineHitInfo.Point;
        SoundManager.Instance.PlaySoundGroup(SoundGroups.MINE);
        block.PlayDigParticle(OPController.Instance, point);
        Vibration.Vibrate(Vibration.WEAK);
        if (!block.Attack(_ActorData.MineAtk, true, 0.3f)) return;

        block.SceneObject.SetActive(false);
        targetMineBlock = null;
        if (controller != null) controller.RotateTowardsVelocity = true;
        if (block.HasGold)
        {
            Mission.ExploitGoldBlocks();
            int golds = Mission.GetRandomGoldsByMission(CommonDataCollection.GameChapter, CommonDataCollection.GameLv)
                + ChanceBonus(SkillIds.ExtraGold);
            CollectGolds(point, golds);
        }
        ActionIdle();
    }

    /// <summary>
    /// The extra of a split skill (extra shots, extra gold): one fewer than its trials for certain,
    /// and one more at its chance in percent.
    /// </summary>
    public static int ChanceBonus(int skillId)
    {
        var skill = Skills.GetSkillsData(skillId);
        int chance = (int)skill.Effect1;
        int bonus = 0;
        for (int x = (int)skill.Effect2; x > 0; x--)
        {
            if (x > 1 || RandomUtils.Chance(chance)) bonus++;
        }
        return bonus;
    }

    // ---- fighting ----

    /// <summary>The first red unit alive in the view cone, within reach in height and in sight; none while landing.</summary>
    public Collider? DetectEnemies()
    {
        if (_Parachute != null && _Parachute.ActiveSelf) return null;
        var position = PosTransform.Position;
        var forward = RotTransform.Forward;
        var eye = PosTransform.Up * ProbeHeight;
        float halfAngle = _ViewAngle * 0.5f;
        Physics.OverlapSphere(position, _ViewDistance, nearby, _AttackableLayer);
        foreach (var collider in nearby)
        {
            if (IsOwn(collider)) continue;
            var at = collider.Transform.Position;
            if (AngleBetween(at - position, forward) > halfAngle) continue;
            if (collider.GetComponent<IAttackable>() is not { } unit || unit.GetFaction() != Faction.Red || !unit.IsAttackable()) continue;
            if (at.Y - position.Y > MaxTargetHeight) continue;
            if (Physics.Linecast(position + eye, at + eye, out _, _ObstacleLayer)) continue;
            return collider;
        }
        return null;
    }

    public void FightFlow()
    {
        var enemy = DetectEnemies();
        if (enemy != null)
        {
            attackingDelta -= Time.DeltaTime;
            if (attackingDelta > 0) return;
            if (controller != null) controller.RotateTowardsVelocity = false;
            attackingDelta = _ActorData.AtkInterval;
            var rot = RotTransform;
            rot.LookAt(enemy.Transform.Position with { Y = rot.Position.Y });
            ActionAttack();
        }
        else if (_PlayerState == PlayerState.Fire)
        {
            if (controller != null) controller.RotateTowardsVelocity = true;
            ActionIdle();
        }
    }

    private void Shoot()
    {
        var pool = OPController.Instance.OPRifleBullet;
        if (pool == null)
        {
            Log.Error($"\"{Name}\" has no rifle-bullet pool to shoot from.");
            return;
        }
        var muzzle = _ArmsAnchor.Length > 3 ? _ArmsAnchor[3].Position : PosTransform.Position + PosTransform.Up * ProbeHeight;
        var forward = RotTransform.Forward;
        var item = pool.GetOne();
        item.Transform.SetPositionAndRotation(muzzle, Rotations.LookRotation(forward, Vector3.UnitY));
        var bullet = item.GetComponent<RifleBullet>()!;
        bullet.Faction = Faction.Blue;
        bullet.Attack = _ActorData.Attack;
        bullet.MoveTo(muzzle + forward * ShotReach);
        SoundManager.Instance.PlayEffect(Effects.RIFLE_FIRE);
    }

    // ---- the armies around ----

    /// <summary>Whether a blue unit other than the commander stands within its area.</summary>
    public void CheckArmies()
    {
        hasArmiesAround = false;
        Physics.OverlapSphere(PosTransform.Position, _BuffDistance, nearby, _AttackableLayer);
        foreach (var collider in nearby)
        {
            if (IsBlueUnit(collider))
            {
                hasArmiesAround = true;
                return;
            }
        }
    }

    /// <summary>Boosts every blue unit within the commander's area.</summary>
    public void Charge()
    {
        Physics.OverlapSphere(PosTransform.Position, _BuffDistance, nearby, _AttackableLayer);
        foreach (var collider in nearby)
            if (IsBlueUnit(collider)) collider.GetComponent<IAttackable>()!.BoostActor();
    }

    public bool IsWithinCommanderArea(Transform target) => Vector3.Distance(target.Position, PosTransform.Position) < _BuffDistance;

    // The commander is on the attackable layer and blue itself: it is never its own army or enemy.
    private bool IsOwn(Collider collider) => collider.Transform == Transform || collider.Transform.IsChildOf(Transform);

    private bool IsBlueUnit(Collider collider) =>
        !IsOwn(collider) && collider.GetComponent<IAttackable>() is { } unit && unit.GetFaction() == Faction.Blue;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-12f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * 180f / MathF.PI;
    }

    // ---- the gold pile ----

    /// <summary>How far above the commander's feet the top bar of a full pile sits.</summary>
    public float FullPileTop =>
        (_BackPile != null ? _BackPile.Position.Y - PosTransform.Position.Y : 0) + (MaxPileCount + 1) / 2 * _PileStep;

    /// <summary>The bars the battle's gold box pays at once in <paramref name="chapter"/>.</summary>
    public static int GoldBoxBars(int chapter) => chapter * 10 + 10;

    /// <summary>
    /// Fills the gold fly-in for the most bars it has out at once in the mission: a gold box's
    /// burst with the richest block's payout over it. Digging a block out takes several strokes,
    /// longer than a payout's flight, so two payouts do not overlap.
    /// </summary>
    public void ReserveFlyIn(int chapter, int mission)
    {
        if (_CollectGold == null) return;
        var richestBlock = Mission.GetMostGoldsByMission(chapter, mission) + (int)Skills.GetSkillsData(SkillIds.ExtraGold).Effect2;
        _CollectGold.Reserve(GoldBoxBars(chapter) + richestBlock);
    }

    /// <summary>Flies <paramref name="num"/> bars from <paramref name="position"/> onto the pile.</summary>
    public void CollectGolds(Vector3 position, int num)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(num);
        bagFullTold = false;
        Fly(_CollectGold, position, LastPileTransform, num, onGoldLanded!);
    }

    /// <summary>Bars flying onto the pile that have not landed yet.</summary>
    public int GoldsIncoming => _CollectGold?.InFlight ?? 0;

    /// <summary>Whether the commander can hand over a bar: alive, not winning, and carrying one.</summary>
    public bool CanPay => IsDroppable() && HasPileStock;

    /// <summary>
    /// Takes the top bar off the pile and flies it through <paramref name="anim"/> to
    /// <paramref name="to"/>; <paramref name="landed"/> runs when it arrives (at once without an
    /// animation). False, and nothing taken, unless <see cref="CanPay"/>.
    /// </summary>
    public bool PayBar(Collect3DAnim? anim, Transform to, Action landed)
    {
        if (!CanPay) return false;
        var from = LastPileTransform.Position;
        RemoveLastPile();
        SoundManager.Instance.PlaySoundGroup(SoundGroups.PILE_UP);
        Fly(anim, from, to, 1, landed);
        return true;
    }

    private static void Fly(Collect3DAnim? anim, Vector3 from, Transform to, int num, Action landed)
    {
        if (anim == null)
        {
            for (int i = 0; i < num; i++) landed();
            return;
        }
        anim.Transform.Position = from;
        anim.OnItemAdded(landed);
        anim.PlayAt(to, num);
    }

    private void OnGoldLanded()
    {
        var md = Mission.CurrentMission;
        if (md == null) return;
        if (md.GoldsNum >= Skills.GetSkillsData(SkillIds.GoldCapacity).Effect1)
        {
            // The bar is lost; say why once for the payout, not once a bar.
            if (!bagFullTold) UIManager.Instance.ShowToast(BagFullToast);
            bagFullTold = true;
            return;
        }
        if (_BackPile != null && _BackPile.ChildCount < MaxPileCount)
        {
            var pool = OPController.Instance.OPGoldBar
                ?? throw new InvalidOperationException($"\"{Name}\" has no gold-bar pool to pile bars from.");
            var bar = pool.GetOne().Transform;
            int index = _BackPile.ChildCount;
            bar.SetParent(_BackPile, worldPositionStays: false);
            PlaceInPile(bar, index);
        }
        SoundManager.Instance.PlaySoundGroup(SoundGroups.PILE_UP);
        Mission.GoldsChange(1);
    }

    /// <summary>One gold less; the top bar goes only once the gold carried fits under a full pile.</summary>
    // Two bars a layer, each layer turned a quarter against the one below, like a brick stack.
    private void PlaceInPile(Transform bar, int index)
    {
        int layer = index / 2;
        float side = index % 2 == 0 ? -_PileSpread : _PileSpread;
        bool crosswise = layer % 2 == 1;
        bar.LocalPosition = crosswise ? new Vector3(side, layer * _PileStep, 0) : new Vector3(0, layer * _PileStep, side);
        bar.LocalRotation = crosswise ? Rotations.Euler(0, 90, 0) : Quaternion.Identity;
    }

    public void RemoveLastPile()
    {
        if (!HasPileStock) return;
        Mission.GoldsChange(-1);
        if (Mission.CurrentMission!.GoldsNum >= MaxPileCount) return;
        var bar = LastPileTransform.SceneObject;
        var pool = OPController.Instance.OPGoldBar;
        if (pool != null) pool.ReturnOne(bar);
        else SceneObject.Destroy(bar);
    }

    public void RemoveAllPiles()
    {
        // Above a full pile a removal only counts the gold down, so this also empties the count.
        while (HasPileStock) RemoveLastPile();
    }

    public bool IsDroppable() => _PlayerState != PlayerState.Die && _PlayerState != PlayerState.Win;

    public bool IsDead => _PlayerState == PlayerState.Die;

    // ---- health and shield ----

    public void UpdateHP()
    {
        int health = _ActorData.RemainingHealth;
        int shield = _ActorData.RemainingShield;
        var bar = _UIAnchor?.Reference?.GetComponentInChildren<ProgressBar>(true);
        if (bar != null)
        {
            bar._UpdateLabel = false;
            if (bar.Label != null)
                bar.Label.Value = shield <= 0 ? string.Format(HealthFormat, health) : string.Format(HealthAndShieldFormat, health, shield);
            int full = _ActorData.Health;
            bar.FillAmount = full > 0 ? (float)health / full : 0;
        }
        _ShieldEffect?.SetActive(shield > 0);
    }

    public void RefillHP()
    {
        _ActorData.RemainingHealth = -1;
        _ActorData.RemainingShield = -1;
        UpdateHP();
    }

    public void AddHP(int num)
    {
        _ActorData.RemainingHealth = Math.Min(_ActorData.RemainingHealth + num, _ActorData.Health);
        _HPParticle?.Play();
        Bus.Publish(new OnPlayerRecovered { BoostType = 0, BoostValue = num, WorldPos = PosTransform.Position });
        UpdateHP();
    }

    public void AddShield(int num)
    {
        _ActorData.RemainingShield += num;
        _ShieldParticle?.Play();
        Bus.Publish(new OnPlayerRecovered { BoostType = 1, BoostValue = num, WorldPos = PosTransform.Position });
        UpdateHP();
    }

    /// <summary>
    /// Takes a hit on the shield first, the excess on health. Ignored in the victory pose, once
    /// dead, and once the battle is decided: a battle ends once.
    /// </summary>
    public void OnAttacked(int delta)
    {
        if (_PlayerState is PlayerState.Win or PlayerState.Die || MissionFlow.IsDecided) return;
        Bus.Publish(new OnActorAttacked { Damage = delta, WorldPos = PosTransform.Position });
        int health = _ActorData.RemainingHealth;
        int shield = _ActorData.RemainingShield;
        if (shield <= 0)
        {
            health = Math.Max(0, health - delta);
        }
        else if (shield - delta <= 0)
        {
            health = Math.Max(0, shield + health - delta);
            shield = 0;
        }
        else
        {
            shield -= delta;
        }
        _ActorData.RemainingHealth = health;
        _ActorData.RemainingShield = shield;
        _HitParticle?.Play();
        UIManager.Instance.ShowWarning(0.3f, 1);
        UpdateHP();
        if (health > 0) return;
        ActionDie();
        MissionFlow.FailMission();
    }

    public int GetFaction() => Faction.Blue;

    public void DefineFaction(int f) { }

    public bool IsAttackable() => _ActorData.RemainingHealth > 0;

    public void BoostActor() { }

    // ---- landing ----

    /// <summary>
    /// Drops the commander from high above <paramref name="birthPos"/>: a free fall for half of
    /// <paramref name="duration"/>, then under the parachute to the ground.
    /// </summary>
    public void BirthMove(Vector3 birthPos, float deltaY, float deltaZ, float duration)
    {
        birthMove.Kill();
        if (controller != null) controller.FreezeHorizontal = true;
        RotTransform.LocalRotation = Quaternion.Identity;
        _UnitUI?.SetActive(false);
        if (_UIAnchor != null) _UIAnchor.Enabled = false;
        _Shadow?.SetActive(false);
        _SpotingDot?.SetActive(false);

        _PlayerState = PlayerState.Idle;
        if (controller != null) controller.HoldStill = false;
        _Animator?.Play("Fly");
        if (_Animator != null) _Animator.ApplyRootMotion = false;
        _Parachute?.SetActive(false);
        _Bag?.SetActive(true);

        var pos = PosTransform;
        pos.Position = birthPos;
        pos.Position = birthPos + new Vector3(0, deltaY, deltaZ);
        pos.LookAt(birthPos + new Vector3(0, 0.8f * deltaY, 0));

        float half = duration * 0.5f;
        birthMove = Tween.Sequence()
            .Append(pos.DOMove(birthPos + new Vector3(0, 0.2f * deltaY, 0), half))
            .AppendCallback(OpenParachute)
            .Append(pos.DOMove(birthPos + new Vector3(0, 0.3f, 0), half))
            .AppendCallback(Landed);
    }

    private void OpenParachute()
    {
        _Parachute?.SetActive(true);
        if (_Animator != null)
        {
            _Animator.Play("Idle");
            _Animator.Speed = 0;
        }
        PosTransform.Rotation = Quaternion.Identity;
    }

    private void Landed()
    {
        _Parachute?.SetActive(false);
        _Bag?.SetActive(false);
        // One that fell on the way down stays down.
        if (controller != null) controller.FreezeHorizontal = IsDead;
        if (_Animator != null)
        {
            _Animator.ApplyRootMotion = true;
            _Animator.Speed = 1;
        }
        _UnitUI?.SetActive(true);
        if (_UIAnchor != null) _UIAnchor.Enabled = true;
        _Shadow?.SetActive(true);
        _SpotingDot?.SetActive(true);
    }

    /// <summary>Places the commander at once; root motion stays off for half a second so the pose cannot carry it away.</summary>
    public void SetPostiton(Vector3 pos)
    {
        if (_Animator != null) _Animator.ApplyRootMotion = false;
        PosTransform.Position = pos;
        StartRoutine(this.DelayExec(RestoreRootMotion, 0.5f));
    }

    private void RestoreRootMotion()
    {
        if (_Animator != null) _Animator.ApplyRootMotion = true;
    }
}
