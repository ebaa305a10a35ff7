using System.Numerics;
using Engine;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

public enum Collect3DEjectionMode
{
    /// <summary>Icons spring out flat around the up axis.</summary>
    Circle = 0,

    /// <summary>As a circle, lifted by <see cref="Collect3DAnim._ConeHeight"/>.</summary>
    Cone = 1,
}

public enum Collect3DAttractionMode
{
    /// <summary>Icons fly to <see cref="Collect3DAnim._EndpointPosition"/>.</summary>
    Fixed = 0,

    /// <summary>Icons follow <see cref="Collect3DAnim._EndpointTransform"/> (this object when unset).</summary>
    Transform = 1,
}

/// <summary>One flying icon of a <see cref="Collect3DAnim"/>; nothing to set up or clear between uses.</summary>
public class Collect3DAnimParticle : PooledItem
{
}

/// <summary>
/// Bars that spring out of this object's position and fly to an endpoint in the battle field;
/// each arrival raises the collected event once. Each icon first flies out on its own for
/// <see cref="_EjectionTime"/>, then is drawn to the endpoint with no time limit. At most one
/// icon arrives per physics step, so a pile grows bar by bar even when several land together.
/// The icons come from this pool (its template is the icon).
/// </summary>
public class Collect3DAnim : ObjectPool<Collect3DAnimParticle>
{
    /// <summary>Arrival distance, in world units.</summary>
    public const float ArriveDistance = 0.01f;

    public Vector3 _EndpointPosition;
    public Transform? _EndpointTransform;
    public Collect3DEjectionMode _EjectionMode = Collect3DEjectionMode.Circle;
    public int _EjectionBulkNum = 5;
    public float _EjectionSpeed = 0.1f;
    public Vector3 _EjectionVectorScale = Vector3.One;
    public float _EjectionTime = 1f;
    public float _EjectionDamping;
    public Vector3 _EjectionGravity;
    public float _ConeHeight = 1f;
    public Collect3DAttractionMode _AttractionMode = Collect3DAttractionMode.Transform;
    public float _AttractionSpeed = 1f;
    public float _AttractionTime = 1f;

    /// <summary>Share of <see cref="_AttractionSpeed"/> by share of <see cref="_AttractionTime"/> spent attracted (0 to 1).</summary>
    public Func<float, float> _AttractionCurve = EaseInOut;

    public bool _RandomRotation;
    public float _RotationSpeed = 10f;
    public Vector3 _MaxRandomRotation = new(180, 180, 180);
    public Vector3 _MinRandomRotation = new(-180, -180, -180);
    public bool _RandomPosition;
    public Vector3 _MaxRandomOffset = Vector3.One;
    public Vector3 _MinRandomOffset = -Vector3.One;

    /// <summary>What one icon in flight has done so far.</summary>
    public struct ParticleLifetimeData
    {
        public float EjectionLT;
        public float AttractionLT;
        public float AngleOffset;
        public float DampingProgress;
        public Vector3 SpeedVector;
        public Vector3 Rotation;
        public bool IsAttraction;
    }

    /// <summary>The icons in flight, by instance id.</summary>
    protected readonly Dictionary<int, SceneObject> particlesDict = new();
    protected readonly Dictionary<int, ParticleLifetimeData> particlesData = new();

    private readonly List<int> stepSnapshot = new();
    private Action? onItemCollected;

    /// <summary>Where the endpoint transform last was; icons still land there once it is gone.</summary>
    private Vector3? lastEndpoint;

    /// <summary>A burst made by <see cref="Preview"/>: shown still, and never delivered.</summary>
    private bool previewing;

    public float TotalTime => _EjectionTime + _AttractionTime;

    public bool IsPlaying => particlesDict.Count > 0;

    /// <summary>Icons on their way that have not arrived yet.</summary>
    public int InFlight => particlesDict.Count;

    /// <summary>Smooth start and stop from (0, 0) to (1, 1).</summary>
    public static float EaseInOut(float t) => t * t * (3f - 2f * t);

    /// <summary>Replaces every listener of the arrival event.</summary>
    public Collect3DAnim OnItemAdded(Action onAdded)
    {
        onItemCollected = onAdded;
        return this;
    }

    /// <summary>
    /// Fills the pool for one-bar bursts of <paramref name="bars"/> bars in all, started at least
    /// <paramref name="interval"/> seconds apart from at most <paramref name="reach"/> away from
    /// the endpoint. A bar is out for its ejection and the attraction's ramp, and at worst the
    /// whole reach at full speed after them; no more are out at once than start in that time,
    /// plus one starting in the step the oldest lands.
    /// </summary>
    public void ReserveForPayments(float interval, int bars, float reach)
    {
        int inFlight = interval > 0 && _AttractionSpeed > 0
            ? (int)MathF.Ceiling((TotalTime + reach / _AttractionSpeed) / interval) + 1
            : bars;
        Reserve(Math.Max(0, Math.Min(inFlight, bars)));
    }

    /// <summary>A burst of <paramref name="num"/> icons to a fixed point.</summary>
    public void PlayAt(Vector3 position, int num)
    {
        _AttractionMode = Collect3DAttractionMode.Fixed;
        _EndpointPosition = position;
        _EjectionBulkNum = CheckedCount(num);
        Play();
    }

    /// <summary>A burst of <paramref name="num"/> icons that follow <paramref name="trans"/>.</summary>
    public void PlayAt(Transform trans, int num)
    {
        ArgumentNullException.ThrowIfNull(trans);
        _AttractionMode = Collect3DAttractionMode.Transform;
        _EndpointTransform = trans;
        _EjectionBulkNum = CheckedCount(num);
        Play();
    }

    /// <summary>A burst of <see cref="_EjectionBulkNum"/> icons; bursts already in flight go on.</summary>
    public void Play()
    {
        if (previewing) Clear();
        if (_EndpointTransform is { IsDestroyed: false } endpoint) lastEndpoint = endpoint.Position;
        else if (_EndpointTransform == null) lastEndpoint = null;
        GenerateParticles();
    }

    /// <summary>Returns every icon in flight to the pool; none of them arrives.</summary>
    public void Clear()
    {
        FlyingIcons.Return(this, particlesDict);
        particlesData.Clear();
        previewing = false;
    }

    /// <summary>An authoring aid: drops the icons in flight for good and shows a new burst standing still.</summary>
    public void Preview()
    {
        FlyingIcons.Drop(this, particlesDict);
        particlesData.Clear();
        GenerateParticles();
        previewing = particlesDict.Count > 0;
    }

    protected override void FixedUpdate()
    {
        if (particlesDict.Count == 0 || previewing) return;
        var dt = Time.DeltaTime;
        stepSnapshot.Clear();
        foreach (var id in particlesDict.Keys) stepSnapshot.Add(id);
        foreach (var id in stepSnapshot)
        {
            if (!particlesData.TryGetValue(id, out var data)) continue;
            var icon = particlesDict[id].Transform;
            if (!data.IsAttraction) Eject(icon, ref data, dt);
            else if (Attract(icon, ref data, dt))
            {
                Arrive(id);
                return; // one arrival per step: the rest wait for the next
            }
            particlesData[id] = data;
        }
    }

    private void Eject(Transform icon, ref ParticleLifetimeData data, float dt)
    {
        data.EjectionLT += dt;
        var progress = _EjectionTime > 0 ? Math.Clamp(data.EjectionLT / _EjectionTime, 0f, 1f) : 1f;
        icon.Position += data.SpeedVector * (_EjectionSpeed * dt * (1f - progress * _EjectionDamping)) + _EjectionGravity * dt;
        Turn(icon, in data, dt);
        data.DampingProgress = progress;
        if (data.EjectionLT >= _EjectionTime) data.IsAttraction = true;
    }

    /// <summary>Moves the icon towards the endpoint; true when it has arrived.</summary>
    private bool Attract(Transform icon, ref ParticleLifetimeData data, float dt)
    {
        var endpoint = Endpoint();
        data.AttractionLT += dt;
        var share = _AttractionTime > 0 ? Math.Clamp(data.AttractionLT / _AttractionTime, 0f, 1f) : 1f;
        var maxStep = _AttractionCurve(share) * _AttractionSpeed * dt;
        var at = icon.Position;
        var toGo = endpoint - at;
        var distance = toGo.Length();
        icon.Position = distance <= maxStep || distance == 0 ? endpoint : at + toGo * (maxStep / distance);
        Turn(icon, in data, dt);
        return Vector3.Distance(icon.Position, endpoint) < ArriveDistance;
    }

    private void Arrive(int id)
    {
        var icon = particlesDict[id];
        particlesDict.Remove(id);
        particlesData.Remove(id);
        ReturnOne(icon);
        onItemCollected?.Invoke();
    }

    private void Turn(Transform icon, in ParticleLifetimeData data, float dt)
    {
        if (!_RandomRotation) return;
        icon.LocalRotation = Rotations.RotateTowards(icon.LocalRotation, Rotations.Euler(data.Rotation), _RotationSpeed * dt);
    }

    private Vector3 Endpoint()
    {
        if (_AttractionMode == Collect3DAttractionMode.Fixed) return _EndpointPosition;
        if (_EndpointTransform == null) return Transform.Position;
        if (!_EndpointTransform.IsDestroyed) lastEndpoint = _EndpointTransform.Position;
        // An endpoint destroyed in mid-flight: land where it was last seen rather than fly on for ever.
        return lastEndpoint ?? Transform.Position;
    }

    private void GenerateParticles()
    {
        var n = _EjectionBulkNum;
        var origin = Transform.Position;
        var forward = Transform.Forward;
        var up = Transform.Up;
        for (var i = 0; i < n; i++)
        {
            var icon = GetOne();
            icon.Transform.SetPositionAndRotation(origin, Quaternion.Identity);
            var angle = i * 360f / n;
            var direction = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, angle * (MathF.PI / 180f))) * _EjectionVectorScale;
            if (_EjectionMode == Collect3DEjectionMode.Cone) direction += up * _ConeHeight;
            if (_RandomPosition) direction += RandomUtils.Range(_MinRandomOffset, _MaxRandomOffset);
            particlesDict[icon.InstanceId] = icon;
            particlesData[icon.InstanceId] = new ParticleLifetimeData
            {
                AngleOffset = angle,
                SpeedVector = direction,
                Rotation = _RandomRotation ? RandomUtils.Range(_MinRandomRotation, _MaxRandomRotation) : Vector3.Zero,
            };
        }
    }

    internal static int CheckedCount(int num) =>
        num >= 0 ? num : throw new ArgumentOutOfRangeException(nameof(num), num, "A burst has zero or more icons.");
}

/// <summary>What the fly-in animations do with the icons they have in flight.</summary>
internal static class FlyingIcons
{
    /// <summary>Back to the pool, none of them arriving.</summary>
    public static void Return<T>(ObjectPool<T> pool, Dictionary<int, SceneObject> flying) where T : Component, PoolableObject
    {
        foreach (var icon in flying.Values) pool.ReturnOne(icon);
        flying.Clear();
    }

    /// <summary>Destroyed for good and forgotten by the pool.</summary>
    public static void Drop<T>(ObjectPool<T> pool, Dictionary<int, SceneObject> flying) where T : Component, PoolableObject
    {
        foreach (var (id, icon) in flying)
        {
            pool.objectDict.Remove(id);
            SceneObject.DestroyImmediate(icon);
        }
        flying.Clear();
    }
}
