using System.Numerics;
using Engine;
using Modules.Physics;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// Moves a capsule character over the field from the stick, relative to the camera. Each physics
/// step it keeps the character on the ground, probes ahead with capsule casts and then moves
/// freely, slides along the obstacle, only turns, or, after staying boxed in for
/// <see cref="_MaxCollisionFrame"/> steps, lifts or pushes itself out.
/// </summary>
public sealed class SimpleCharacterController : Component, IVelocityObject
{
    public ControlType _ControlType = ControlType.Rigidbody;
    public CollisionResolver _CollisionResolver = CollisionResolver.HorizontalAvailable;
    public Rigidbody? _PlayerBody;
    public Transform? _RotTransform;
    public Transform? _PosTransform;
    public LayerMask _ObstacleLayers;
    public LayerMask _GroundLayers;
    public bool _NoCollider;
    public bool _HasJoyStick;
    public bool _HasAnimator;
    public bool _FreezeHorizontal;
    public bool _RotateTowardsVelocity = true;
    public VirtualJoystick? _JoyStick;
    public Animator? _Animator;
    public float _MoveSpeed = 5f;
    public float _RotationSpeed = 360f;
    public float _SlopeStepOffset = 0.0001f;
    public float _MaxSlopeAngle = 50f;
    public float _Gravity;
    public float _Resistence = 1f;
    public float _CollisionCheckRangeFar = 2f;
    public float _CollisionCheckRangeNear = 0.05f;
    public float _CollisionCheckRangeRot = 10f;
    public float _RotationalCollisionAngle = 360f;
    public int _RotationalCollisionNum = 6;
    public int _MaxCollisionFrame = 30;

    public UIEvent OnMoveStart { get; } = new();
    public UIEvent OnMoveStop { get; } = new();

    private Vector3 velocity;
    private Vector3 gravityVelocity;
    private Transform? cameraTransform;
    private Vector3 lastSafePosition;
    private int collisionFrame;
    private CapsuleCollider? collider;

    // What the stick asked for on the last step. Sliding into a wall head-on leaves `velocity`
    // at zero, so the start and stop of movement follow the stick, not what the wall left of it.
    private Vector3 stickVelocity;

    /// <summary>The gap a move keeps between the capsule and the obstacles it meets.</summary>
    public const float Skin = 0.01f;

    /// <summary>A character this near an obstacle steps back out to <see cref="Skin"/>.</summary>
    public const float MinGap = Skin / 4;

    /// <summary>Surfaces one move slides along before it stops.</summary>
    private const int SlideContacts = 3;

    private const float MinMove = 1e-6f;
    private const float MinFacing = 0.01f;

    /// <summary>How far from the character the boxed-in resolution looks for a free spot.</summary>
    private const float SearchReach = 6f;
    private const float MinSpacing = 0.05f;
    private const float MaxCoreRadius = 0.05f;

    private readonly List<Collider> overlaps = new();
    private readonly List<Collider> boxedBy = new();
    private readonly List<Collider> coreInside = new();
    private BlockingDetectionResult[] probes = [];

    public Vector3 Velocity => velocity;

    public VirtualJoystick? JoyStick
    {
        get => _JoyStick;
        set => _JoyStick = value;
    }

    public Animator? Animator => _Animator;

    public float MoveSpeed
    {
        get => _MoveSpeed;
        set => _MoveSpeed = value;
    }

    public CollisionResolver Resolver
    {
        get => _CollisionResolver;
        set => _CollisionResolver = value;
    }

    public bool RotateTowardsVelocity
    {
        get => _RotateTowardsVelocity;
        set => _RotateTowardsVelocity = value;
    }

    public bool FreezeHorizontal
    {
        get => _FreezeHorizontal;
        set => _FreezeHorizontal = value;
    }

    /// <summary>
    /// Keeps the character where it is while the stick still counts as held: movement starts and
    /// stops as the stick says, but no step is taken (a commander digging the block it pushes into).
    /// </summary>
    public bool HoldStill { get; set; }

    /// <summary>Consecutive boxed-in steps so far.</summary>
    public int CollisionFrame => collisionFrame;

    /// <summary>Where the last applied move left the character (or where the resolver placed it).</summary>
    public Vector3 LastSafePosition => lastSafePosition;

    /// <summary>The transform that moves: the body's in <see cref="ControlType.Rigidbody"/> mode.</summary>
    public new Transform Transform => GetTransform() ?? base.Transform;

    /// <summary>The transform that turns: the body's in <see cref="ControlType.Rigidbody"/> mode.</summary>
    public Transform RotTransform => GetRotTransform() ?? base.Transform;

    public Transform? GetTransform() => _ControlType switch
    {
        ControlType.Rigidbody => _PlayerBody?.Transform,
        ControlType.Transform => _PosTransform ?? base.Transform,
        _ => null,
    };

    public Transform? GetRotTransform() => _ControlType switch
    {
        ControlType.Rigidbody => _PlayerBody?.Transform,
        ControlType.Transform => _RotTransform ?? base.Transform,
        _ => null,
    };

    public Vector3 GetVelocity() => velocity;

    protected override void Awake()
    {
        collider = GetComponent<CapsuleCollider>();
        if (collider == null)
        {
            Log.Error($"{SceneObject.Name} has a character controller but no capsule collider; it cannot move.");
            Enabled = false;
            return;
        }
        collider.Enabled = !_NoCollider;
    }

    protected override void Start()
    {
        cameraTransform = Camera.Main?.Transform;
        lastSafePosition = Transform.Position;
    }

    protected override void FixedUpdate() => UpdateMovement(GetMovementDirection(), Time.FixedDeltaTime);

    /// <summary>The stick (or the movement keys) as a direction on the ground, relative to the camera; not normalised.</summary>
    public Vector3 GetMovementDirection()
    {
        float h, v;
        if (_JoyStick != null)
        {
            h = _JoyStick.Horizontal;
            v = _JoyStick.Vertical;
        }
        else
        {
            h = Input.GetAxis(Input.Horizontal);
            v = Input.GetAxis(Input.Vertical);
        }
        if (_FreezeHorizontal) h = v = 0;

        var up = base.Transform.Up;
        var look = cameraTransform?.Forward ?? Vector3.UnitZ;
        var forward = look - up * Vector3.Dot(look, up);
        forward = forward.LengthSquared() > 0 ? Vector3.Normalize(forward) : Vector3.Zero;
        var right = Vector3.Cross(up, forward);
        return v * forward + h * right;
    }

    public void UpdateMovement(Vector3 moveDirection, float deltaTime)
    {
        var old = Horizontal(stickVelocity);
        velocity = moveDirection * _MoveSpeed;
        stickVelocity = velocity;
        var now = Horizontal(velocity);
        if (old.LengthSquared() > 0 && now.LengthSquared() == 0) OnMoveStop.Invoke();
        else if (old.LengthSquared() == 0 && now.LengthSquared() > 0) OnMoveStart.Invoke();

        StickToGround(moveDirection, deltaTime);
        if (HoldStill)
        {
            collisionFrame = 0;
            return;
        }
        KeepClear();

        var (nearBlocked, farBlocked, allBlocked, results) = CheckObstacles(velocity, deltaTime);
        if (!nearBlocked && !farBlocked)
        {
            if (_RotateTowardsVelocity) RotateTowards(velocity, deltaTime);
            collisionFrame = 0;
            ApplyVelocity(velocity, deltaTime);
            return;
        }

        if (allBlocked)
        {
            collisionFrame++;
            if (collisionFrame < _MaxCollisionFrame) return;
            collisionFrame = 0;
            if (_CollisionResolver != CollisionResolver.Static) ResolveBoxedIn();
            return;
        }

        var limit = _RotationalCollisionAngle;
        var found = false;
        var slide = false;
        BlockingDetectionResult best = default;
        foreach (var result in results)
        {
            var offset = MathF.Abs(result.AngleOffset);
            if (offset > limit) continue;
            if (result.IsBlocked && !result.IsNormalBlocked)
            {
                best = result;
                found = slide = true;
                limit = offset;
            }
            else if (!result.IsBlocked)
            {
                best = result;
                found = true;
                slide = false;
            }
        }

        if (!found)
        {
            collisionFrame++;
            return;
        }

        if (slide)
        {
            velocity = OnPlane(velocity, best.HitInfo.Normal);
            ApplyVelocity(velocity, deltaTime);
        }
        // A free probe that is not a slide only turns the character this step.
        if (_RotateTowardsVelocity) RotateTowards(velocity, deltaTime);
    }

    /// <summary>
    /// Keeps the character on the ground: a capsule sunk into the ground is pushed up at
    /// <see cref="_Resistence"/> units per second, one in the near band rests, and one in the air
    /// falls by <see cref="_Gravity"/> while there is ground somewhere below.
    /// </summary>
    public void StickToGround(Vector3 moveDirection, float deltaTime)
    {
        if (_ControlType == ControlType.Rigidbody && (_PlayerBody == null || _PlayerBody.UseGravity)) return;
        var up = RotTransform.Up;
        var (grounded, nearGround) = CheckGroundColliders();
        if (grounded)
        {
            gravityVelocity = up * _Resistence;
            ApplyGravity(deltaTime);
        }
        else if (nearGround)
        {
            gravityVelocity = Vector3.Zero;
        }
        else
        {
            if (Vector3.Dot(gravityVelocity, up) > 0) gravityVelocity = Vector3.Zero;
            if (!Physics.Raycast(Transform.Position, -up, out _, float.PositiveInfinity, _GroundLayers)) return;
            gravityVelocity += up * _Gravity * deltaTime;
            ApplyGravity(deltaTime);
        }
    }

    /// <summary>(grounded, near ground): the capsule overlaps the ground; the capsule with its bottom lowered by <see cref="_SlopeStepOffset"/> does.</summary>
    public (bool Grounded, bool NearGround) CheckGroundColliders() =>
        CharacterCapsule.Ground(collider!, _GroundLayers, _SlopeStepOffset, -base.Transform.Up, overlaps);

    /// <summary>
    /// The capsule moved a near and a far share of this step, and the probes fanned around the
    /// step's direction. All-blocked is true when every probe hit (or there are none). The
    /// results array is reused by the next call.
    /// </summary>
    public (bool NearBlocked, bool FarBlocked, bool AllBlocked, BlockingDetectionResult[] Results) CheckObstacles(Vector3 velocity, float deltaTime)
    {
        var step = velocity * deltaTime;
        var rotationStep = step * _CollisionCheckRangeRot;
        var nearBlocked = OverlapsObstacle(step * _CollisionCheckRangeNear);
        var farBlocked = OverlapsObstacle(step * _CollisionCheckRangeFar);

        var (p1, p2, r) = Capsule();
        var count = Math.Max(_RotationalCollisionNum + 1, 0);
        if (probes.Length != count) probes = new BlockingDetectionResult[count];
        var results = probes;
        var allBlocked = true;
        var reach = rotationStep.Length();
        for (var i = 0; i < count; i++)
        {
            var angle = _RotationalCollisionNum == 0
                ? -_RotationalCollisionAngle / 2
                : _RotationalCollisionAngle / _RotationalCollisionNum * i - _RotationalCollisionAngle / 2;
            // Fanned around the step itself: the 0° probe always looks where the character goes.
            var d = rotationStep.RotateAroundPivot(Vector3.Zero, new Vector3(0, angle, 0));
            var blocked = Physics.CapsuleCast(p1, p2, r, d, out var hit, reach, _ObstacleLayers);
            var normalBlocked = CheckNearObstacles(OnPlane(velocity, blocked ? hit.Normal : Vector3.Zero), deltaTime);
            results[i] = new BlockingDetectionResult(angle, blocked, normalBlocked, hit, d);
            allBlocked &= blocked;
        }
        return (nearBlocked, farBlocked, allBlocked, results);
    }

    public bool CheckNearObstacles(Vector3 vel, float deltaTime) => OverlapsObstacle(vel * deltaTime * _CollisionCheckRangeNear);

    /// <summary>The obstacle colliders overlapping the capsule now (a list reused between calls).</summary>
    public List<Collider> FindColliders()
    {
        var (p1, p2, r) = Capsule();
        Physics.OverlapCapsule(p1, p2, r, overlaps, _ObstacleLayers);
        return overlaps;
    }

    public void RotateTowards(Vector3 direction, float deltaTime)
    {
        var target = RotTransform;
        var up = target.Up;
        var flat = direction - up * Vector3.Dot(direction, up);
        if (flat.LengthSquared() < 0.000001f) return;
        var goal = Rotations.LookRotation(flat, up);
        target.Rotation = Rotations.RotateTowards(target.Rotation, goal, _RotationSpeed * deltaTime);
    }

    /// <summary>
    /// Moves the character by <paramref name="appliedVelocity"/> for <paramref name="deltaTime"/> as
    /// far as the obstacles let it (<see cref="Sweep"/>): a long step or a fast character never
    /// passes through a thin wall, and a step into a surface slides along it. In
    /// <see cref="ControlType.Rigidbody"/> mode the body gets the velocity that travels that far.
    /// </summary>
    public void ApplyVelocity(Vector3 appliedVelocity, float deltaTime)
    {
        var wanted = appliedVelocity * deltaTime;
        var step = Sweep(wanted);
        if (_ControlType == ControlType.Transform) Transform.Position += step;
        else if (_PlayerBody != null) _PlayerBody.Velocity = step == wanted || deltaTime <= 0 ? appliedVelocity : step / deltaTime;
        lastSafePosition = Transform.Position;
    }

    /// <summary>
    /// Steps the character back out to <see cref="Skin"/> from the obstacles it has come within
    /// <see cref="MinGap"/> of, or barely sunk into. Walking along a wall at a slant too slight for
    /// the sweep to meet it drifts the capsule onto the surface, and a cast that starts on a surface
    /// hits it at once whichever way it points: every probe would find the character boxed in.
    /// Deeper overlaps are left to the boxed-in resolution; with no room to step out it stays.
    /// </summary>
    private void KeepClear()
    {
        var (p1, p2, r) = Capsule();
        if (Physics.OverlapCapsule(p1, p2, r + MinGap, overlaps, _ObstacleLayers) == 0) return;
        var push = Vector3.Zero;
        foreach (var obstacle in overlaps)
        {
            if (!Physics.CapsuleContact(p1, p2, r, obstacle, out var normal, out var depth) || depth > Skin) continue;
            var flat = Horizontal(normal);
            var length = flat.Length();
            if (length < MinFacing) continue;
            // Sideways only: a slanted normal needs a longer step to part by the same gap.
            push += flat / length * ((depth + Skin) / length);
        }
        if (push == Vector3.Zero || Physics.OverlapCapsule(p1 + push, p2 + push, r, overlaps, _ObstacleLayers) > 0) return;
        Transform.Position += push;
    }

    /// <summary>
    /// The part of <paramref name="displacement"/> the capsule can travel: swept along it, the
    /// capsule stops <see cref="Skin"/> short of the first obstacle it meets and slides the rest
    /// of the way along that surface, up to <see cref="SlideContacts"/> surfaces. Keeping that gap
    /// means the next step's probes start clear of the wall beside the character.
    /// </summary>
    public Vector3 Sweep(Vector3 displacement)
    {
        var (p1, p2, r) = Capsule();
        var moved = Vector3.Zero;
        var rest = displacement;
        for (var i = 0; i < SlideContacts; i++)
        {
            var length = rest.Length();
            if (length < MinMove) break;
            var direction = rest / length;
            if (!Physics.CapsuleCast(p1 + moved, p2 + moved, r, direction, out var hit, length + Skin, _ObstacleLayers))
            {
                moved += rest;
                break;
            }
            // Along the direction, the gap to a surface met at a slant shrinks more slowly than the travel.
            var facing = -Vector3.Dot(direction, hit.Normal);
            var backOff = Skin / MathF.Max(facing, MinFacing);
            var travel = Math.Clamp(hit.Distance - backOff, 0, length);
            moved += direction * travel;
            // Along the surface and over the ground: a wall edge's slanted normal would lift the character.
            rest = OnPlane(rest - direction * travel, Horizontal(hit.Normal));
        }
        return moved;
    }

    public void ApplyGravity(float deltaTime) => Transform.Position += gravityVelocity * deltaTime;

    /// <summary>Sets only the character's height.</summary>
    public void MoveToPosY(float y)
    {
        var t = Transform;
        t.Position = t.Position with { Y = y };
    }

    /// <summary>
    /// Places the boxed-in character past the first overlapping obstacle's positive corner, on top
    /// of it, or whichever is nearer. The corner is taken only where the capsule fits over ground
    /// and gets there without crossing an obstacle (a fence's corner lies off the field, a long
    /// wall's may lie inside the next obstacle); otherwise the nearest such spot around the
    /// character. Where there is none, the character stays.
    /// </summary>
    private void ResolveBoxedIn()
    {
        var found = FindColliders();
        if (found.Count == 0 || collider == null) return;
        var bounds = found[0].Bounds;
        var c = bounds.Center;
        var e = bounds.Extents;
        var s = base.Transform.LossyScale;
        var w = new Vector3(s.X * collider.Radius, 0, s.Z * collider.Radius);
        var p = Transform.Position;
        var upward = new Vector3(p.X, p.Y + s.Y * e.Y + c.Y, p.Z);
        Vector3? sideways = null;
        if (_CollisionResolver != CollisionResolver.HeightAvailable)
        {
            boxedBy.Clear();
            boxedBy.AddRange(found);
            var (p1, p2, r) = Capsule();
            var (c1, c2) = Core(p1, p2, r);
            Physics.OverlapCapsule(c1, c2, CoreRadius(r), coreInside, _ObstacleLayers);
            var corner = new Vector3(w.X + s.X * e.X + c.X, p.Y, w.Z + s.Z * e.Z + c.Z);
            sideways = Fits(p, corner) ? corner : NearestFreeSpot(p);
        }
        Vector3? target = _CollisionResolver switch
        {
            CollisionResolver.HeightAvailable => upward,
            CollisionResolver.BestAvailable => sideways is not { } a || Vector3.Distance(a, p) > Vector3.Distance(upward, p) ? upward : a,
            _ => sideways,
        };
        if (target is not { } placed) return;
        lastSafePosition = placed;
        // In Rigidbody mode this is the body's transform: placing it moves the body there at once.
        Transform.Position = placed;
    }

    /// <summary>
    /// The nearest spot around <paramref name="p"/> where <see cref="Fits"/> holds, searched in
    /// rings of growing radius; within a ring the spots facing away from the overlapped obstacles
    /// come first.
    /// </summary>
    private Vector3? NearestFreeSpot(Vector3 p)
    {
        var away = Vector3.Zero;
        foreach (var obstacle in boxedBy)
        {
            var b = obstacle.Bounds;
            var off = Horizontal(p - Vector3.Clamp(p, b.Center - b.Extents, b.Center + b.Extents));
            if (off.LengthSquared() > 0) away += Vector3.Normalize(off);
        }
        if (away.LengthSquared() < 1e-8f) away = -Horizontal(velocity);
        away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitX;
        var side = new Vector3(-away.Z, 0, away.X);

        var spacing = MathF.Max(Capsule().R * 0.5f, MinSpacing);
        for (var ring = 1; ring * spacing <= SearchReach; ring++)
        {
            var radius = ring * spacing;
            var count = Math.Max(8, (int)MathF.Ceiling(2 * MathF.PI * radius / spacing));
            for (var i = 0; i < count; i++)
            {
                var angle = (i % 2 == 0 ? 1 : -1) * ((i + 1) / 2) * 2 * MathF.PI / count;
                var spot = p + (away * MathF.Cos(angle) + side * MathF.Sin(angle)) * radius;
                if (Fits(p, spot)) return spot;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether the character standing at <paramref name="p"/> may be put at <paramref name="spot"/>:
    /// the capsule (a skin wider) overlaps no obstacle there, there is ground below, and the way
    /// there crosses nothing but the obstacles the character already overlaps, and of those only
    /// the ones its core is inside (so it never comes out on a thin wall's far side).
    /// </summary>
    private bool Fits(Vector3 p, Vector3 spot)
    {
        var (p1, p2, r) = Capsule();
        var o = spot - p;
        if (Physics.OverlapCapsule(p1 + o, p2 + o, r + Skin, overlaps, _ObstacleLayers) > 0) return false;
        var (c1, c2) = Core(p1, p2, r);
        if (!Physics.Raycast(c2 + o, -AxisOf(p1, p2), out _, float.PositiveInfinity, _GroundLayers)) return false;
        var distance = o.Length();
        if (distance < MinMove) return true;
        var back = -o / distance;
        if (Physics.CapsuleCast(p1 + o, p2 + o, r, back, out var hit, distance, _ObstacleLayers) && !boxedBy.Contains(hit.Collider)) return false;
        return !Physics.CapsuleCast(c1 + o, c2 + o, CoreRadius(r), back, out hit, distance, _ObstacleLayers) || coreInside.Contains(hit.Collider);
    }

    /// <summary>A thin capsule along the character's axis, as tall as the character.</summary>
    private (Vector3 C1, Vector3 C2) Core(Vector3 p1, Vector3 p2, float r)
    {
        var reach = AxisOf(p1, p2) * (r - CoreRadius(r));
        return (p1 - reach, p2 + reach);
    }

    private Vector3 AxisOf(Vector3 p1, Vector3 p2)
    {
        var axis = p2 - p1;
        return axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : base.Transform.Up;
    }

    private static float CoreRadius(float r) => MathF.Min(MaxCoreRadius, r * 0.5f);

    private bool OverlapsObstacle(Vector3 offset)
    {
        var (p1, p2, r) = Capsule();
        return Physics.OverlapCapsule(p1 + offset, p2 + offset, r, overlaps, _ObstacleLayers) > 0;
    }

    private (Vector3 P1, Vector3 P2, float R) Capsule() => CharacterCapsule.World(collider!);

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

    private static Vector3 OnPlane(Vector3 v, Vector3 normal)
    {
        var n2 = normal.LengthSquared();
        return n2 > 0 ? v - normal * (Vector3.Dot(v, normal) / n2) : v;
    }
}
