using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The silo's warhead: a forty-point arc peaking 60 units up, the shell's contact and blast rules,
/// and a body that turns at most 90° a second towards its flight. It belongs to its silo, not to a
/// pool: when it ends it calls the silo's callback.
/// </summary>
public sealed class NuclearBullet : ArcBullet
{
    public const int PathPoints = 40;
    public const float PeakHeight = 60f;
    public const float TurnDegreesPerSecond = 90f;

    public Collider? _BlastCollider;
    public Transform? _Pointer;

    private Action? onComplete;

    public NuclearBullet() : base(PathPoints, PeakHeight) { }

    protected override Effects BlastSound => Effects.NUCLEAR_BLAST;

    /// <summary>Stores what to run when the warhead ends.</summary>
    public void SetRecycle(Action? oc) => onComplete = oc;

    protected override void ReturnToPool() => onComplete?.Invoke();

    public override void OnObjectReset()
    {
        base.OnObjectReset();
        if (_Pointer != null) _Pointer.Rotation = Quaternion.Identity;
        if (_Visuals != null) _Visuals.Rotation = Quaternion.Identity;
        _BlastParticle?.Stop();
    }

    public override void MoveTo(Vector3 destination)
    {
        base.MoveTo(destination);
        _BlastParticle?.Stop();
        _Visuals?.SceneObject.SetActive(true);
    }

    protected override void TestContact() => ShellContact(_BlastCollider);

    protected override void Face(Vector3 point, float seconds)
    {
        if (_Pointer == null) return;
        var direction = point - Transform.Position;
        if (direction.LengthSquared() > 0) _Pointer.Rotation = UpTo(Vector3.Normalize(direction));
        if (_Visuals != null) _Visuals.Rotation = Rotations.RotateTowards(_Visuals.Rotation, _Pointer.Rotation, TurnDegreesPerSecond * seconds);
    }

    /// <summary>The rotation that carries world up onto <paramref name="up"/> by the shortest turn.</summary>
    internal static Quaternion UpTo(Vector3 up)
    {
        var dot = Vector3.Dot(Vector3.UnitY, up);
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(Vector3.UnitY, up);
        return Quaternion.Normalize(new Quaternion(axis, 1 + dot));
    }
}
