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

    private readonly List<Collider> overlaps = new();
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
            // A slide that would end inside an obstacle (another block or wall round the corner) is
            // not taken: sinking in leaves the character boxed in.
            if (!OverlapsObstacle(velocity * deltaTime)) ApplyVelocity(velocity, deltaTime);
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

    public void ApplyVelocity(Vector3 appliedVelocity, float deltaTime)
    {
        if (_ControlType == ControlType.Transform) Transform.Position += appliedVelocity * deltaTime;
        else if (_PlayerBody != null) _PlayerBody.Velocity = appliedVelocity;
        lastSafePosition = Transform.Position;
    }

    public void ApplyGravity(float deltaTime) => Transform.Position += gravityVelocity * deltaTime;

    /// <summary>Sets only the character's height.</summary>
    public void MoveToPosY(float y)
    {
        var t = Transform;
        t.Position = t.Position with { Y = y };
    }

    /// <summary>Places the boxed-in character past the first overlapping obstacle's positive corner, on top of it, or whichever is nearer.</summary>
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
        var sideways = new Vector3(w.X + s.X * e.X + c.X, p.Y, w.Z + s.Z * e.Z + c.Z);
        var upward = new Vector3(p.X, p.Y + s.Y * e.Y + c.Y, p.Z);
        lastSafePosition = _CollisionResolver switch
        {
            CollisionResolver.HeightAvailable => upward,
            CollisionResolver.BestAvailable => Vector3.Distance(sideways, p) > Vector3.Distance(upward, p) ? upward : sideways,
            _ => sideways,
        };
        // In Rigidbody mode this is the body's transform: placing it moves the body there at once.
        Transform.Position = lastSafePosition;
    }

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
