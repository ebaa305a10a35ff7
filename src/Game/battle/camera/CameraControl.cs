using System.Collections;
using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>How the battle camera looks at the commander.</summary>
public enum CameraAngle
{
    TopDown = 0,
    ThirdPerson = 1,
}

/// <summary>
/// Steers the battle camera rig: keeps it at a fixed ground offset above the followed anchor
/// (top-down) or glued to an anchor behind it (third person), smooths the move, flies it to a
/// ground point and back, and tweens the camera's field of view and offset. The rig moves on
/// the physics step, in step with the commander it follows.
/// </summary>
public sealed class CameraControl : Component
{
    public const string ThirdPersonAnchorName = "ThirdPersonAnchor";

    public Camera? _TargetCamera;
    public Transform? _TargetAnchor;
    public Transform? _CameraTransform;
    public Transform? _ThirdPersonAnchor;
    public CameraAngle _CameraAngle = CameraAngle.TopDown;
    public bool _Damping;
    public float _DampingTime = 0.3f;
    public float _FollowTolerance = 0.01f;
    public Vector3 _TargetPos;
    public Vector3 _TopDownAngle = new(60, 0, 0);
    public Vector3 _GroundCamOffset = new(0, 10, 0);
    public Vector3 _CameraPosOffset;
    public Vector3 _CameraRotOffset;
    public float _DefaultFOV = 30;
    public bool _IsFollowing;

    private bool isAutoMoving;
    private bool isAutoMovingStatic;
    private Vector3 velocity;
    private float moveDuration;
    private float moveStaticDuration;
    private int flight;
    private Tween zoomTween;
    private Tween offsetMoveTween;
    private Tween offsetTurnTween;

    public bool IsFollowing
    {
        get => _IsFollowing;
        set => _IsFollowing = value;
    }

    /// <summary>True from a fly-to's start until its hold has ended.</summary>
    public bool IsAutoMoving => isAutoMoving;

    /// <summary>True while a fly-to holds the rig at its point.</summary>
    public bool IsHolding => isAutoMovingStatic;

    /// <summary>The transform that is moved: the rig if one is set, else the camera's own.</summary>
    private Transform? Rig => _CameraTransform ?? _TargetCamera?.Transform;

    /// <summary>Takes <paramref name="cToFollow"/> as the camera and <paramref name="cTrans"/> (or the camera's own transform) as the rig, keeping its present view as the rest view.</summary>
    public void SetCamera(Camera cToFollow, Transform? cTrans)
    {
        ArgumentNullException.ThrowIfNull(cToFollow);
        _TargetCamera = cToFollow;
        _CameraTransform = cTrans ?? cToFollow.Transform;
        _DefaultFOV = cToFollow.FieldOfView;
        LockGroundOffset();
        // The first tween of its kind on a camera sets up the engine's accessor for it: made once now
        // and put back, so the first zoom area allocates nothing mid-battle (a pool reserve covers
        // only the tween itself).
        Zoom(_DefaultFOV, 1);
        zoomTween.Kill();
    }

    /// <summary>Takes the rig's present height and angle over the ground point at the view's centre as the offset it keeps from the anchor.</summary>
    public void LockGroundOffset()
    {
        var rig = RequireRig();
        _GroundCamOffset = rig.Position - GetWorldPosAtViewportPoint(0.5f, 0.5f);
        if (_TargetAnchor != null) _TargetPos = _TargetAnchor.Position + _GroundCamOffset;
    }

    public void Zoom(float a, float t)
    {
        var camera = RequireCamera();
        if (!(a > 0 && a < 180)) throw new ArgumentOutOfRangeException(nameof(a), a, "A field of view is between 0 and 180 degrees.");
        zoomTween.Kill();
        zoomTween = Tween.To(camera, static c => c.FieldOfView, static (c, v) => c.FieldOfView = v, a, t);
    }

    public void ResetZoom(float t) => Zoom(_DefaultFOV, t);

    /// <summary>Moves and turns the camera by <paramref name="position"/> and <paramref name="rotation"/> from where it is now.</summary>
    public void Offset(Vector3 position, Vector3 rotation, float t, bool isWorldPosition)
    {
        var camera = RequireCamera().Transform;
        var (here, turned) = isWorldPosition ? (camera.Position, camera.EulerAngles) : (camera.LocalPosition, camera.LocalEulerAngles);
        OffsetTo(here + position, turned + rotation, t, isWorldPosition);
    }

    /// <summary>Moves and turns the camera to <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    public void OffsetTo(Vector3 position, Vector3 rotation, float t, bool isWorldPosition)
    {
        var camera = RequireCamera().Transform;
        _CameraPosOffset = position;
        _CameraRotOffset = rotation;
        TweenOffset(camera, position, rotation, t, isWorldPosition);
    }

    public void ResetOffset(float t)
    {
        var camera = RequireCamera().Transform;
        _CameraPosOffset = Vector3.Zero;
        _CameraRotOffset = Vector3.Zero;
        TweenOffset(camera, Vector3.Zero, Vector3.Zero, t, isWorldPosition: false);
    }

    /// <summary>Flies the rig until the ground point under <paramref name="pos"/> is centred, holds it there for <paramref name="staticDuration"/> seconds, then follows again.</summary>
    public void MoveCameraCenterTo(Vector3 pos, float duration, float staticDuration)
    {
        _TargetPos = GetTargetGroundPos(pos) + _GroundCamOffset;
        moveDuration = duration;
        moveStaticDuration = staticDuration;
        flight++;
        isAutoMoving = true;
        isAutoMovingStatic = false;
    }

    /// <summary><paramref name="pos"/> dropped onto the ground plane (the horizontal plane through the origin).</summary>
    public static Vector3 GetTargetGroundPos(Vector3 pos) => pos with { Y = 0 };

    /// <summary>Where the camera's ray through viewport point (<paramref name="vx"/>, <paramref name="vy"/>) meets the ground plane; the ray's origin when it runs parallel to the ground.</summary>
    public Vector3 GetWorldPosAtViewportPoint(float vx, float vy)
    {
        var ray = RequireCamera().ViewportPointToRay(new Vector3(vx, vy, 0));
        var rise = ray.Direction.Y;
        if (MathF.Abs(rise) < 1e-6f) return ray.Origin;
        return ray.GetPoint(-ray.Origin.Y / rise);
    }

    /// <summary>Places the rig at its target at once; in third person also sets up the anchor that carries it along.</summary>
    public void ResetCamera()
    {
        var rig = RequireRig();
        rig.Rotation = Rotations.Euler(_TopDownAngle);
        rig.Position = _TargetPos;
        RequireCamera().Transform.Position = rig.Position + _CameraPosOffset;
        if (_CameraAngle != CameraAngle.ThirdPerson) return;

        if (_TargetAnchor != null && _ThirdPersonAnchor == null)
            _ThirdPersonAnchor = new SceneObject(ThirdPersonAnchorName).Transform;
        if (_ThirdPersonAnchor == null) return;
        _ThirdPersonAnchor.SetPositionAndRotation(rig.Position, rig.Rotation);
        if (_TargetAnchor != null) _ThirdPersonAnchor.SetParent(_TargetAnchor);
    }

    /// <summary>Calls <paramref name="cb"/> once <paramref name="delay"/> seconds of game time have passed.</summary>
    public Routine DelayExec(Action cb, float delay)
    {
        ArgumentNullException.ThrowIfNull(cb);
        return StartRoutine(Delayed(cb, delay));
    }

    protected override void FixedUpdate()
    {
        var rig = Rig;
        if (_TargetCamera == null || rig == null) return;

        if (isAutoMoving)
        {
            FlyStep(rig);
            return;
        }
        if (_IsFollowing) FollowStep(rig);
    }

    private void FlyStep(Transform rig)
    {
        if (isAutoMovingStatic) return;
        if (Vector3.Distance(rig.Position, _TargetPos) <= _FollowTolerance)
        {
            isAutoMovingStatic = true;
            var holding = flight;
            DelayExec(() => EndFlight(holding), moveStaticDuration);
            return;
        }
        rig.Position = Smoothing.SmoothDamp(rig.Position, _TargetPos, ref velocity, moveDuration, Time.FixedDeltaTime);
    }

    // A flight started during another's hold ends on its own hold, not on the earlier one's.
    private void EndFlight(int holding)
    {
        if (holding != flight) return;
        isAutoMoving = false;
        isAutoMovingStatic = false;
    }

    private void FollowStep(Transform rig)
    {
        if (_CameraAngle == CameraAngle.ThirdPerson)
        {
            if (_ThirdPersonAnchor != null) rig.SetPositionAndRotation(_ThirdPersonAnchor.Position, _ThirdPersonAnchor.Rotation);
            return;
        }
        if (_TargetAnchor == null) return;

        _TargetPos = _TargetAnchor.Position + _GroundCamOffset;
        if (!_Damping)
            rig.Position = _TargetPos;
        else if (Vector3.Distance(rig.Position, _TargetPos) > _FollowTolerance)
            rig.Position = Smoothing.SmoothDamp(rig.Position, _TargetPos, ref velocity, _DampingTime, Time.FixedDeltaTime);
    }

    private void TweenOffset(Transform camera, Vector3 position, Vector3 rotation, float t, bool isWorldPosition)
    {
        offsetMoveTween.Kill();
        offsetTurnTween.Kill();
        offsetMoveTween = isWorldPosition ? camera.DOMove(position, t) : camera.DOLocalMove(position, t);
        offsetTurnTween = isWorldPosition ? camera.DORotate(rotation, t) : camera.DOLocalRotate(rotation, t);
    }

    private static IEnumerator Delayed(Action cb, float delay)
    {
        yield return new WaitForSeconds(delay);
        cb();
    }

    private Camera RequireCamera() =>
        _TargetCamera ?? throw new InvalidOperationException($"{this}: no camera is set to steer.");

    private Transform RequireRig() =>
        Rig ?? throw new InvalidOperationException($"{this}: no camera is set to steer.");
}
