using Engine;

/// <summary>
/// A component that writes every life-cycle call it gets into <see cref="Calls"/> as
/// "frame:object.Call". The trace is shared by all probes (tests here run one at a time).
/// </summary>
public class Probe : Component
{
    public static readonly List<string> Calls = new();

    /// <summary>Runs inside Update, after the call is noted.</summary>
    public Action<Probe>? OnUpdate;

    protected void Note(string call) => Calls.Add($"{Time.FrameCount}:{SceneObject.Name}.{call}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Reads its designer field and looks below itself in Awake, to show what was set up before it woke.</summary>
public sealed class Configured : Component
{
    public float _Value;
    public float ValueSeenInAwake = -1;
    public bool ChildSeenInAwake;

    protected override void Awake()
    {
        ValueSeenInAwake = _Value;
        ChildSeenInAwake = Transform.ChildCount > 0 && Transform.GetChild(0).SceneObject.ActiveInHierarchy;
    }
}

/// <summary>A component with no per-frame calls of its own.</summary>
public class Inert : Component
{
}

/// <summary>Fresh engine and an empty trace for each test; the engine is reset again afterwards.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;

    protected EngineTest(int seed = 0, float frameSeconds = HeadlessHost.DefaultFrameSeconds)
    {
        Host = new HeadlessHost(seed, frameSeconds);
        Probe.Calls.Clear();
    }

    /// <summary>The trace so far, then cleared.</summary>
    protected static List<string> TakeCalls()
    {
        var calls = new List<string>(Probe.Calls);
        Probe.Calls.Clear();
        return calls;
    }

    public virtual void Dispose() => Host.Dispose();
}
