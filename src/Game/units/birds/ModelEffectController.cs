using System.Numerics;
using Engine;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// The birds that cross the battle view in small flocks while the battle screen is open. On
/// every beat of <see cref="_Timer"/> (repeating; its interval is set with the scene) a flock of
/// 1 to <see cref="_MaxCount"/> birds of mixed kinds may set off, one after another, from near
/// <see cref="_BirdStartAnchor"/> to near <see cref="_BirdEndAnchor"/>, each flight
/// <see cref="FlightSeconds"/> long; a bird goes back to its pool when it lands.
/// </summary>
public sealed class ModelEffectController : SceneSingleton<ModelEffectController>
{
    public const float FlightSeconds = 2f;

    /// <summary>Chance that a beat passes without a flock.</summary>
    public const float SkipChance = 0.3f;

    /// <summary>Longest wait between two birds of one flock.</summary>
    public const float MaxGapSeconds = 0.5f;

    public CrowPool? _CrowPool;
    public EaglePool? _EaglePool;
    public SeaGullPool? _SeaGullPool;
    public VulturePool? _VulturePool;
    public Timer? _Timer;
    public Transform? _BirdStartAnchor;
    public Transform? _BirdEndAnchor;
    public int _MaxCount = 5;
    public float _YRange = 1f;
    public float _ZRange = 1f;
    public bool _BirdEffect;

    /// <summary>The kinds of the birds in flight, in the order they set off.</summary>
    public Queue<int> curIndexQueue = new();

    private Action? launchOne;

    // Each bird's landing callback, made on its first flight and reused by the later ones.
    private readonly Dictionary<SceneObject, Action> landings = new();

    /// <summary>Whether flocks set off from now on; birds already flying finish their flight.</summary>
    public bool BirdEffect
    {
        get => _BirdEffect;
        set => _BirdEffect = value;
    }

    public void SetBirdEffect(bool show) => _BirdEffect = show;

    /// <summary>A bird of a random kind, out of its pool; its kind joins the back of the queue.</summary>
    public SceneObject GetOneBird()
    {
        var kind = RandomUtils.Range(1, 5);
        curIndexQueue.Enqueue(kind);
        return kind switch
        {
            1 => Take(_CrowPool),
            2 => Take(_EaglePool),
            3 => Take(_SeaGullPool),
            _ => Take(_VulturePool),
        };
    }

    /// <summary>
    /// Gives back a bird that has landed, to the pool of the kind at the front of the queue:
    /// every flight lasts as long, so birds land in the order they set off.
    /// </summary>
    public void ReturnOneBird(SceneObject obj)
    {
        if (IsDestroyed) return; // the battle ended mid-flight: the pools went with it
        if (!curIndexQueue.TryDequeue(out var kind))
        {
            Log.Error($"\"{Name}\" took back \"{obj.Name}\", but no bird is in flight.");
            return;
        }
        switch (kind)
        {
            case 1: _CrowPool!.ReturnOne(obj); break;
            case 2: _EaglePool!.ReturnOne(obj); break;
            case 3: _SeaGullPool!.ReturnOne(obj); break;
            default: _VulturePool!.ReturnOne(obj); break;
        }
    }

    /// <summary>One beat: unless the effect is off or the beat is skipped, a flock of random size sets off, a random gap apart.</summary>
    public void OnTimerUpdate(Timer timer)
    {
        if (!_BirdEffect) return;
        if (SkipChance >= RandomUtils.Range(0f, 1f)) return;
        var count = RandomUtils.Range(1, _MaxCount + 1);
        var gap = RandomUtils.Range(0f, MaxGapSeconds);
        launchOne ??= LaunchOne;
        var flock = Tween.Sequence();
        for (var i = 0; i < count; i++) flock.AppendCallback(launchOne).AppendInterval(gap);
    }

    protected override void Awake()
    {
        _BirdEffect = false;
        _Timer?.SwitchOn(OnTimerUpdate, null);
    }

    protected override void Start() => ReserveBirds();

    /// <summary>
    /// The most birds that can be in the air at once: a flock sets off over at most
    /// (<see cref="_MaxCount"/> - 1) gaps and each bird flies <see cref="FlightSeconds"/>, so the
    /// flocks of that many beats back may still be flying.
    /// </summary>
    public int MostBirdsInFlight()
    {
        var flock = FlightSeconds + (_MaxCount - 1) * MaxGapSeconds;
        var beat = _Timer?._Interval ?? 0f;
        var flocks = beat > 0 ? (int)(flock / beat) + 1 : 1;
        return flocks * _MaxCount;
    }

    // Any flock may be all of one kind, so each pool holds as many birds as can fly at once,
    // and a flight never builds a bird (with its landing callback, queue room and move) mid-battle.
    private void ReserveBirds()
    {
        var most = MostBirdsInFlight();
        curIndexQueue.EnsureCapacity(most);
        landings.EnsureCapacity(4 * most);
        Tween.Reserve(TweenKind.Vector3, most);
        Reserve(_CrowPool, most);
        Reserve(_EaglePool, most);
        Reserve(_SeaGullPool, most);
        Reserve(_VulturePool, most);
    }

    private void Reserve<T>(ObjectPool<T>? pool, int count) where T : Component, PoolableObject
    {
        if (pool == null) return;
        pool.Reserve(count);
        foreach (var bird in pool.objectDict.Values) LandingOf(bird);
    }

    private void LaunchOne()
    {
        if (IsDestroyed || _BirdStartAnchor == null || _BirdEndAnchor == null) return;
        var start = _BirdStartAnchor.Position + new Vector3(0, RandomUtils.Range(-_YRange, _YRange), RandomUtils.Range(-_ZRange, _ZRange));
        var end = _BirdEndAnchor.Position + new Vector3(0, RandomUtils.Range(-_YRange, _YRange), RandomUtils.Range(-_ZRange, _ZRange));
        var bird = GetOneBird();
        bird.Transform.Position = start;
        bird.Transform.LookAt(end);
        bird.Transform.DOMove(end, FlightSeconds).OnComplete(LandingOf(bird));
    }

    private Action LandingOf(SceneObject bird) => landings.TryGetValue(bird, out var landed) ? landed : NewLanding(bird);

    // Apart, because a lambda over a parameter makes its closure on entry to the method, even
    // when the lambda is not reached: a flight that finds its callback must make nothing.
    private Action NewLanding(SceneObject bird)
    {
        Action landed = () => ReturnOneBird(bird);
        landings.Add(bird, landed);
        return landed;
    }

    private SceneObject Take<T>(ObjectPool<T>? pool) where T : Component, PoolableObject =>
        (pool ?? throw new InvalidOperationException($"\"{Name}\" has no {typeof(T).Name} pool set.")).GetOne();
}
