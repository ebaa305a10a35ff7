using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>
/// One headless frame of a battle's effects: 40 looping emitters (smoke, jet flames) with gravity
/// in world and local space, and a dig or blast burst replayed every frame, all at their particle
/// limits. The allocation column is managed bytes per frame after warm-up (the goal is 0); the
/// setup also checks it directly over 1000 frames with the thread's allocation counter.
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private const int Emitters = 40;
    private HeadlessHost host = null!;
    private ParticleSystem[] bursts = null!;
    private long frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1);
        for (var i = 0; i < Emitters; i++)
        {
            var smoke = new SceneObject($"Smoke{i}").AddComponent<ParticleSystem>();
            smoke.Transform.Position = new Vector3(i % 8, 0, i / 8);
            smoke.Looping = true;
            smoke.EmissionRate = 60;
            smoke.BurstCount = 5;
            smoke.StartLifetime = new FloatRange(1, 2);
            smoke.StartSpeed = new FloatRange(0.5f, 2);
            smoke.SizeOverLifetime = (0.5f, 2);
            smoke.ColorOverLifetime = (new Color(1, 1, 1, 1), new Color(0.3f, 0.3f, 0.3f, 0));
            smoke.GravityModifier = -0.1f;
            smoke.SimulationSpace = (i & 1) == 0 ? SimulationSpace.World : SimulationSpace.Local;
            smoke.MaxParticles = 128;
            smoke.Play();
        }
        bursts = new ParticleSystem[4];
        for (var i = 0; i < bursts.Length; i++)
        {
            var dig = new SceneObject($"Dig{i}").AddComponent<ParticleSystem>();
            dig.Shape = EmitterShape.Sphere;
            dig.BurstCount = 30;
            dig.EmissionRate = 0;
            dig.Duration = 0.1f;
            dig.StartLifetime = 0.6f;
            dig.GravityModifier = 1;
            bursts[i] = dig;
        }
        host.Step(200);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) Frame();
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;
        Console.WriteLine($"// Particle frame: {perFrame:0.##} managed bytes per frame after warm-up");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        bursts[frame++ % bursts.Length].Play();
        host.Step();
    }
}
