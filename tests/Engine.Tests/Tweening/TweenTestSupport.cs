using System.Numerics;
using Engine;

/// <summary>
/// Tween tests share the process-wide tween manager, which the engine loop ticks and resets,
/// so they run in the engine runtime's serial collection.
/// </summary>
public static class TweenCollection
{
    public const string Name = EngineState.Name;
}

public abstract class TweenTest : IDisposable
{
    protected readonly Box box = new();
    protected readonly List<string> log = new();

    protected TweenTest() => TweenManager.Reset();

    public void Dispose() => TweenManager.Reset();

    /// <summary>One frame with the same scaled and real time.</summary>
    protected static void Tick(float seconds) => TweenManager.Tick(seconds, seconds);

    /// <summary>Frames of <paramref name="step"/> seconds adding up to <paramref name="seconds"/>.</summary>
    protected static void Run(float seconds, float step)
    {
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++) Tick(step);
    }

    protected Action Note(string text) => () => log.Add(text);

    /// <summary>A linear float tween of <see cref="box"/>.F to <paramref name="end"/>.</summary>
    protected Tween FloatTo(float end, float duration) =>
        Tween.To(box, static b => b.F, static (b, v) => b.F = v, end, duration).SetEase(Ease.Linear);

    protected Tween Float2To(float end, float duration) =>
        Tween.To(box, static b => b.G, static (b, v) => b.G = v, end, duration).SetEase(Ease.Linear);

    public sealed class Box
    {
        public float F;
        public float G;
        public Vector3 V;
        public Quaternion Q = Quaternion.Identity;
    }
}
