using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>
/// One headless frame of a busy scene: 500 active objects, each with a frame update, a physics-step
/// update, a running routine and a looping scale tween (a yoyo pulse). The
/// allocation column is managed bytes per frame after warm-up (the goal is 0); the setup also
/// checks it directly over 1000 frames with the thread's allocation counter.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private const int Objects = 500;
    private HeadlessHost host = null!;

    /// <summary>Walks, and turns every half second in a routine that reuses its wait.</summary>
    private sealed class Walker : Component
    {
        private static readonly WaitForSeconds halfSecond = new(0.5f);
        private Vector3 heading = Vector3.UnitX;
        private int turns;

        protected override void Start() => StartRoutine(Turn());

        protected override void FixedUpdate() => Transform.LocalPosition += heading * (0.1f * Time.DeltaTime);

        protected override void Update()
        {
            var t = Transform;
            t.LocalPosition += heading * Time.DeltaTime;
            if (t.Position.LengthSquared() > 400) t.LocalPosition = Vector3.Zero;
        }

        private IEnumerator Turn()
        {
            while (true)
            {
                yield return halfSecond;
                turns++;
                heading = (turns & 1) == 0 ? Vector3.UnitX : Vector3.UnitZ;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1);
        var root = new SceneObject("Army").Transform;
        for (var i = 0; i < Objects; i++)
        {
            var unit = new SceneObject($"Unit{i}", root);
            unit.Transform.LocalPosition = new Vector3(i % 25, 0, i / 25);
            unit.AddComponent<Walker>();
            unit.Transform.DOScale(1.1f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        }
        Tween.SetCapacity(2000, 2000);
        var perFrame = FrameAllocation.BytesPerFrame(host, warmUpFrames: 200);
        Console.WriteLine($"// Engine frame: {perFrame:0.##} managed bytes per frame after warm-up");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
