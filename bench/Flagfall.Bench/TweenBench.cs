using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>
/// One frame of tweening in a busy battle: 500 running tweens (moves, fades, turns, punches,
/// shakes) and ten looping sequences with callbacks and pauses, ticked at 45 frames a second.
/// The second case also starts five hit punches every frame, as units take fire, to show that
/// pooled tweens cost nothing to start once the pools are warm.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const float Frame = 1f / 45f;
    private const int Tweens = 500;
    private const int Sequences = 10;

    private sealed class Thing
    {
        public Vector3 Position;
        public Vector3 Scale = Vector3.One;
        public Quaternion Rotation = Quaternion.Identity;
        public float Alpha = 1f;
    }

    private readonly Thing[] things = new Thing[Tweens];
    private int callbacks;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        Tween.SetCapacity(2000, 2000);
        Tween.Random = new Random(1);
        for (int i = 0; i < Tweens; i++)
        {
            var thing = things[i] = new Thing();
            float duration = 0.5f + i % 7 * 0.25f;
            Tween tween = (i % 5) switch
            {
                0 => Tween.To(thing, static t => t.Position, static (t, v) => t.Position = v, new Vector3(3, 0, 2), duration),
                1 => Tween.To(thing, static t => t.Alpha, static (t, a) => t.Alpha = a, 0f, duration).SetEase(Ease.InOutSine),
                2 => Tween.Rotate(thing, static t => t.Rotation, static (t, q) => t.Rotation = q, new Vector3(0, 720, 0), duration, RotateMode.MultiTurn),
                3 => Tween.Punch(thing, static t => t.Scale, static (t, v) => t.Scale = v, new Vector3(0.1f), duration, 1, 1f),
                _ => Tween.Shake(thing, static t => t.Position, static (t, v) => t.Position = v, Vector3.UnitY, duration, 4, 90f, true),
            };
            tween.SetLoops(-1, LoopType.Yoyo);
        }
        Action count = () => callbacks++;
        for (int i = 0; i < Sequences; i++)
        {
            var thing = things[i];
            Tween.Sequence()
                .Append(Tween.To(thing, static t => t.Alpha, static (t, a) => t.Alpha = a, 0.35f, 0.15f))
                .Append(Tween.To(thing, static t => t.Alpha, static (t, a) => t.Alpha = a, 0f, 0.15f))
                .AppendCallback(count)
                .AppendInterval(0.2f)
                .Join(Tween.Punch(thing, static t => t.Scale, static (t, v) => t.Scale = v, new Vector3(0.2f), 0.3f, 2, 1f))
                .SetLoops(-1);
        }
        for (int i = 0; i < 100; i++) TickWithHitsStarting();
    }

    [Benchmark(Baseline = true)]
    public void TickRunning() => TweenManager.Tick(Frame, Frame);

    [Benchmark]
    public void TickWithHitsStarting()
    {
        for (int i = 0; i < 5; i++)
        {
            var thing = things[next++ % Tweens];
            Tween.Punch(thing, static t => t.Scale, static (t, v) => t.Scale = v, new Vector3(0.1f), 0.2f, 1, 1f);
        }
        TweenManager.Tick(Frame, Frame);
    }
}
