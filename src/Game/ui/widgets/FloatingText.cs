using System.Numerics;
using Engine;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// A pooled emitter of marks that live <see cref="_LifeTime"/> seconds where something happened
/// and fade by <see cref="_AlphaCurve"/>: at most <see cref="_MaxParticles"/> at once (a burst
/// beyond is dropped), copies of <see cref="_Template"/> made once and reused. The template is an
/// object template (a live object cannot be copied), so it is never on screen itself.
/// </summary>
public abstract class PooledMarks<TMark> : Component where TMark : Component
{
    public Template? _Template;
    public Transform? _Container;
    public float _LifeTime = 1f;
    public int _MaxParticles = 10;
    public float _RandomX, _RandomY;
    public float _RandomnessX, _RandomnessY;
    public Func<float, float> _AlphaCurve = static age => 1f - 0.5f * Math.Clamp(age, 0f, 1f);

    protected readonly Dictionary<int, TMark> activePool = new();
    protected readonly Dictionary<int, float> activeCounter = new();
    protected readonly UniqueQueue<TMark> recyclePool = new(fifo: true);
    protected readonly List<int> stagingPool = new();
    protected bool passedChecks = true;

    private readonly List<int> ids = new();

    public int Flying => activePool.Count;

    /// <summary>The warnings logged by a failed set-up check; each names the emitter kind.</summary>
    protected abstract string NoTemplateWarning { get; }

    protected override void Awake()
    {
        if (_Template != null) return;
        passedChecks = false;
        Log.Warning(NoTemplateWarning);
    }

    /// <summary>Takes a mark (the oldest idle one, or a new copy) and starts its life at <paramref name="originPos"/>; null when the limit is reached.</summary>
    protected TMark? Emit(Vector3 originPos, bool isLocal)
    {
        if (!passedChecks || activePool.Count >= _MaxParticles) return null;
        TMark mark;
        if (recyclePool.Count > 0)
        {
            mark = recyclePool.Dequeue();
            mark.SceneObject.SetActive(true);
        }
        else
        {
            var copy = Templates.Instantiate(_Template!, _Container ?? Transform);
            if (copy.GetComponent<TMark>() is not { } made)
            {
                Log.Error($"{GetType().Name} on \"{Name}\": the template \"{_Template!.Name}\" has no {typeof(TMark).Name}; nothing is shown.");
                SceneObject.Destroy(copy);
                passedChecks = false;
                return null;
            }
            mark = made;
        }
        activePool[mark.InstanceId] = mark;
        activeCounter[mark.InstanceId] = 0;
        if (_RandomnessX > 0) originPos.X += RandomUtils.Range(-_RandomX, _RandomX);
        if (_RandomnessY > 0) originPos.Y += RandomUtils.Range(-_RandomY, _RandomY);
        if (isLocal) mark.Transform.LocalPosition = originPos;
        else mark.Transform.Position = originPos;
        return mark;
    }

    /// <summary>One frame of a mark's life, at <paramref name="age"/> seconds.</summary>
    protected abstract void Animate(TMark mark, float age, float dt);

    protected override void Update()
    {
        if (!passedChecks || activePool.Count == 0) return;
        var dt = Time.DeltaTime;
        ids.Clear();
        foreach (var id in activePool.Keys) ids.Add(id);
        foreach (var id in ids)
        {
            var age = activeCounter[id] + dt;
            activeCounter[id] = age;
            Animate(activePool[id], age, dt);
            if (age >= _LifeTime) stagingPool.Add(id);
        }
    }

    protected override void LateUpdate()
    {
        foreach (var id in stagingPool)
        {
            if (!activePool.Remove(id, out var mark)) continue;
            activeCounter.Remove(id);
            mark.SceneObject.SetActive(false);
            recyclePool.Enqueue(mark);
        }
        stagingPool.Clear();
    }
}

/// <summary>Labels that rise and fade where something happened: the damage and healing numbers over the battle.</summary>
public sealed class FloatingText : PooledMarks<Text>
{
    public Vector3 _Speed = new(0, 1, 0);

    protected override string NoTemplateWarning => "FloatingText: Template component is not allowed to be null!";

    public void PopUp(string text, Vector3 originPos, bool isLocal)
    {
        if (Emit(originPos, isLocal) is not { } label) return;
        label.Value = text;
        label.Color = label.Color with { A = 1 };
    }

    protected override void Animate(Text label, float age, float dt)
    {
        label.Transform.Position += label.Transform.TransformDirection(_Speed * dt);
        label.Color = label.Color with { A = _AlphaCurve(age) };
    }
}

/// <summary>Image marks that grow and fade where the screen was touched.</summary>
public sealed class TouchTrace : PooledMarks<CanvasGroup>
{
    public Vector3 _Scale = Vector3.One;
    public Func<float, float> _ScaleCurve = static age => 0.25f + 0.75f * Math.Clamp(age, 0f, 1f);

    protected override string NoTemplateWarning => "TouchTrace: Template component is not allowed to be null!";

    public void PopUp(Vector3 originPos, bool isLocal)
    {
        if (Emit(originPos, isLocal) is { } mark) Animate(mark, 0, 0);
    }

    protected override void Animate(CanvasGroup mark, float age, float dt)
    {
        mark.Transform.LocalScale = _Scale * _ScaleCurve(age);
        mark.Alpha = _AlphaCurve(age);
    }
}
