using System.Numerics;
using Engine;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

public enum Collect2DUnitType { BigNumber = 0, Int = 1, Float = 2 }

public enum Collect2DQuickUnitSplit
{
    /// <summary>Every icon carries total / N; an integer remainder is lost.</summary>
    AlwaysAverage = 0,
    /// <summary>The last icon carries what the others leave, so the shares add up to the total.</summary>
    LastOneTakesAll = 1,
}

public enum Collect2DMotionMode { Fixed = 0, Transform = 1 }

/// <summary>One flying icon of a <see cref="Collect2DAnim"/>; nothing to set up or clear between uses.</summary>
public class Collect2DAnimParticle : PooledItem
{
}

/// <summary>
/// Icons that burst out on the screen plane and then fly to a counter, each delivering its share
/// of a payload as it lands: the flags of the battle HUD, the coins and experience of the menu.
/// A burst ejects for <see cref="_EjectionTime"/>, then attracts for <see cref="_AttractionTime"/>;
/// every icon lands exactly once, at the latest when the attraction ends.
/// </summary>
public class Collect2DAnim : ObjectPool<Collect2DAnimParticle>
{
    public const float ArriveDistance = 0.01f;

    public Vector2 _EndpointPosition;
    public Transform? _EndpointTransform;
    public Transform? _EjectionTransform;
    public Vector2 _EjectionPosition;
    public Collect2DUnitType _UnitType = Collect2DUnitType.Int;
    public Collect2DQuickUnitSplit _UnitSplit = Collect2DQuickUnitSplit.LastOneTakesAll;
    public Collect2DMotionMode _EjectionMotion = Collect2DMotionMode.Transform;
    public bool _Prewarming;
    public int _EjectionBulkNum = 5;
    public float _EjectionSpeed = 1f;
    public Vector2 _EjectionVectorScale = Vector2.One;
    public float _EjectionDistance = float.MaxValue;
    public float _EjectionTime = 1f;
    public float _EjectionDamping;
    public Vector2 _EjectionGravity;
    public Collect2DMotionMode _AttractionMotion = Collect2DMotionMode.Transform;
    public float _AttractionSpeed = 1f;
    public float _AttractionTime = 1f;
    public Func<float, float> _AttractionCurve = Collect3DAnim.EaseInOut;
    public bool _RandomRotation;
    public float _RotationSpeed = 10f;
    public Vector3 _MaxRandomRotation = new(180, 180, 180);
    public Vector3 _MinRandomRotation = new(-180, -180, -180);
    public bool _RandomPosition;
    public Vector2 _MaxRandomOffset = Vector2.One;
    public Vector2 _MinRandomOffset = -Vector2.One;

    public struct ParticleLifetimeData
    {
        public float EjectionLT;
        public float AttractionLT;
        public float AngleOffset;
        public float DampingProgress;
        public Vector2 BirthPosition;
        public Vector2 SpeedVector;
        public Vector3 Rotation;
        public bool IsAttraction;
        public int PayloadInt;
        public float PayloadFloat;
        public BigNumber? PayloadBN;
    }

    /// <summary>One burst in flight: its icons in birth order, and where its phases stand.</summary>
    private sealed class Burst
    {
        public readonly List<int> Icons = new();
        public bool HasPayload, Attracting;
        public float Clock;
    }

    protected readonly Dictionary<int, SceneObject> particlesDict = new();
    protected readonly Dictionary<int, ParticleLifetimeData> particlesData = new();

    private readonly List<Burst> bursts = new();
    private Action<object?>? onItemCollected;
    private bool previewing;

    public float TotalTime => _EjectionTime + _AttractionTime;

    public bool IsPlaying => particlesDict.Count > 0;

    protected override void Start()
    {
        if (!_Prewarming) return;
        var warm = new List<SceneObject>(_EjectionBulkNum);
        for (var i = 0; i < _EjectionBulkNum; i++) warm.Add(GetOne());
        foreach (var icon in warm) ReturnOne(icon);
    }

    /// <summary>Replaces every listener of the landing event; each landing icon hands it its share (none without a payload).</summary>
    public Collect2DAnim OnItemAdded(Action<object?> onAdded)
    {
        onItemCollected = onAdded;
        return this;
    }

    public Collect2DAnim SetEndpoint(Vector2 position)
    {
        _EndpointPosition = position;
        return this;
    }

    public Collect2DAnim SetEndpoint(Transform trans)
    {
        _EndpointTransform = trans;
        return this;
    }

    public Collect2DAnim SetStartpoint(Vector2 position)
    {
        if (_EjectionMotion == Collect2DMotionMode.Transform) { if (_EjectionTransform != null) _EjectionTransform.Position = new Vector3(position, 0); }
        else _EjectionPosition = position;
        return this;
    }

    public void CollectItemsAt(Vector2 position, int num) => CollectItemsAt(null, position, num);

    public void CollectItemsAt(object? payload, Vector2 position, int num)
    {
        SetStartpoint(position);
        CollectItemsAt(payload, num);
    }

    /// <summary>A burst of <paramref name="num"/> icons (the last number when 0) sharing <paramref name="payload"/>.</summary>
    public void CollectItemsAt(object? payload, int num)
    {
        if (Collect3DAnim.CheckedCount(num) > 0) _EjectionBulkNum = num;
        PlayRuntime(payload);
    }

    public void Play() => PlayRuntime(null);

    /// <summary>A burst carrying <paramref name="payload"/> (an int, float or <see cref="BigNumber"/>, or none); bursts in flight go on.</summary>
    public void PlayRuntime(object? payload)
    {
        if (previewing) Clear();
        var burst = new Burst { HasPayload = payload != null };
        GenerateCircleParticles(payload, burst.Icons);
        if (burst.Icons.Count > 0) bursts.Add(burst);
    }

    public void Clear()
    {
        FlyingIcons.Return(this, particlesDict);
        particlesData.Clear();
        bursts.Clear();
        previewing = false;
    }

    /// <summary>An authoring aid: drops the icons in flight for good and shows a new burst standing still.</summary>
    public void Preview()
    {
        FlyingIcons.Drop(this, particlesDict);
        particlesData.Clear();
        bursts.Clear();
        GenerateCircleParticles(null, new List<int>());
        previewing = particlesDict.Count > 0;
    }

    /// <summary>Makes the icons of one burst, registered in birth order into <paramref name="ids"/>, with the payload split among them.</summary>
    private void GenerateCircleParticles(object? payload, List<int> ids)
    {
        var n = _EjectionBulkNum;
        var origin = Transform.Position;
        var birth = _EjectionMotion == Collect2DMotionMode.Fixed ? _EjectionPosition
            : _EjectionTransform != null ? XY(_EjectionTransform.Position) : XY(origin);
        for (var i = 0; i < n; i++)
        {
            var icon = GetOne();
            icon.Transform.SetPositionAndRotation(origin, Quaternion.Identity);
            var angle = i * 360f / n;
            var right = Vector3.Transform(Transform.Right, Quaternion.CreateFromAxisAngle(Transform.Forward, angle * (MathF.PI / 180f)));
            var speed = XY(right) * _EjectionVectorScale;
            if (_RandomPosition) speed += RandomUtils.Range(_MinRandomOffset, _MaxRandomOffset);
            icon.Transform.Position = new Vector3(birth, 0);
            var data = new ParticleLifetimeData
            {
                AngleOffset = angle,
                BirthPosition = birth,
                SpeedVector = speed,
                Rotation = _RandomRotation ? RandomUtils.Range(_MinRandomRotation, _MaxRandomRotation) : Vector3.Zero,
            };
            if (payload != null) Share(payload, i, n, ref data);
            particlesDict[icon.InstanceId] = icon;
            particlesData[icon.InstanceId] = data;
            ids.Add(icon.InstanceId);
        }
    }

    /// <summary>Icon <paramref name="i"/>'s share of <paramref name="payload"/> over <paramref name="n"/> icons, in the field of <see cref="_UnitType"/>.</summary>
    private void Share(object payload, int i, int n, ref ParticleLifetimeData data)
    {
        var lastTakesRest = i == n - 1 && _UnitSplit == Collect2DQuickUnitSplit.LastOneTakesAll;
        switch (_UnitType)
        {
            case Collect2DUnitType.Int:
                var total = payload switch
                {
                    int v => v,
                    long v => checked((int)v),
                    _ => throw new ArgumentException($"An Int burst carries a whole number, not {payload.GetType().Name}.", nameof(payload)),
                };
                data.PayloadInt = lastTakesRest ? total - total / n * (n - 1) : total / n;
                break;
            case Collect2DUnitType.Float:
                var f = payload switch
                {
                    float v => v,
                    double v => (float)v,
                    int v => v,
                    _ => throw new ArgumentException($"A Float burst carries a number, not {payload.GetType().Name}.", nameof(payload)),
                };
                data.PayloadFloat = lastTakesRest ? f - f / n * (n - 1) : f / n;
                break;
            default:
                var bn = payload as BigNumber ?? throw new ArgumentException($"A BigNumber burst carries a {nameof(BigNumber)}, not {payload.GetType().Name}.", nameof(payload));
                var each = bn / n;
                data.PayloadBN = lastTakesRest ? bn - each * (n - 1) : each;
                break;
        }
    }

    protected override void FixedUpdate()
    {
        if (bursts.Count == 0 || previewing) return;
        var dt = Time.DeltaTime;
        for (var b = bursts.Count - 1; b >= 0; b--)
            if (Step(bursts[b], dt)) bursts.RemoveAt(b);
    }

    /// <summary>One physics step of a burst; true when it has ended.</summary>
    private bool Step(Burst burst, float dt)
    {
        burst.Clock += dt;
        if (!burst.Attracting)
        {
            foreach (var id in burst.Icons) if (particlesData.TryGetValue(id, out var data) && !data.IsAttraction) Eject(id, ref data, dt);
            if (burst.Clock < _EjectionTime) return false;
            burst.Attracting = true;
            burst.Clock = 0;
            return false;
        }
        var endpoint = Endpoint();
        var timeUp = burst.Clock >= _AttractionTime;
        var flying = 0;
        for (var i = 0; i < burst.Icons.Count; i++)
        {
            var id = burst.Icons[i];
            if (!particlesData.TryGetValue(id, out var data)) continue;
            if (Attract(id, ref data, endpoint, dt) || timeUp) Arrive(id, burst.HasPayload ? data : null);
            else flying++;
        }
        return flying == 0;
    }

    private void Eject(int id, ref ParticleLifetimeData data, float dt)
    {
        var icon = particlesDict[id].Transform;
        data.EjectionLT += dt;
        var progress = _EjectionTime > 0 ? Math.Clamp(data.EjectionLT / _EjectionTime, 0f, 1f) : 1f;
        var move = data.SpeedVector * (_EjectionSpeed * dt * (1f - progress * _EjectionDamping)) + _EjectionGravity * dt;
        icon.Position += new Vector3(move, 0);
        Turn(icon, in data, dt);
        data.DampingProgress = progress;
        if (Vector2.Distance(XY(icon.Position), data.BirthPosition) > _EjectionDistance || data.EjectionLT >= _EjectionTime) data.IsAttraction = true;
        particlesData[id] = data;
    }

    /// <summary>Moves an icon towards the endpoint; true when it is there.</summary>
    private bool Attract(int id, ref ParticleLifetimeData data, Vector2 endpoint, float dt)
    {
        var icon = particlesDict[id].Transform;
        data.AttractionLT += dt;
        var share = _AttractionTime > 0 ? Math.Clamp(data.AttractionLT / _AttractionTime, 0f, 1f) : 1f;
        var maxStep = _AttractionCurve(share) * _AttractionSpeed * dt;
        var at = XY(icon.Position);
        var toGo = endpoint - at;
        var distance = toGo.Length();
        var next = distance <= maxStep || distance == 0 ? endpoint : at + toGo * (maxStep / distance);
        icon.Position = new Vector3(next, 0);
        Turn(icon, in data, dt);
        particlesData[id] = data;
        return Vector2.Distance(next, endpoint) < ArriveDistance;
    }

    private void Arrive(int id, ParticleLifetimeData? carried)
    {
        if (!particlesDict.Remove(id, out var icon)) return;
        particlesData.Remove(id);
        ReturnOne(icon);
        onItemCollected?.Invoke(carried is { } d ? ShareOf(d) : null);
    }

    private object? ShareOf(in ParticleLifetimeData d) => _UnitType switch
    {
        Collect2DUnitType.Int => d.PayloadInt,
        Collect2DUnitType.Float => d.PayloadFloat,
        _ => d.PayloadBN,
    };

    private void Turn(Transform icon, in ParticleLifetimeData data, float dt)
    {
        if (!_RandomRotation) return;
        icon.LocalRotation = Rotations.RotateTowards(icon.LocalRotation, Rotations.Euler(data.Rotation), _RotationSpeed * dt);
    }

    private Vector2 Endpoint() =>
        _AttractionMotion == Collect2DMotionMode.Fixed ? _EndpointPosition
        : _EndpointTransform is { IsDestroyed: false } t ? XY(t.Position)
        : XY(Transform.Position);

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
