using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>
/// One headless frame of a battle-sized physics scene: 500 objects with box, sphere and capsule
/// colliders on four layers (every tenth a trigger), 100 of them walking each frame, one
/// velocity-moved body bouncing between walls, and 100 overlap and 50 ray, line and capsule
/// queries per frame from one component's update. The allocation column is managed bytes per
/// frame after warm-up (the goal is 0); the setup also checks it over 1000 frames directly.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBench
{
    private const int Objects = 500, Walkers = 100, Overlaps = 100, Casts = 50;
    private const float Spacing = 4f;
    private HeadlessHost host = null!;

    private sealed class Walker : Component
    {
        public Vector3 Heading;

        protected override void Update()
        {
            var t = Transform;
            t.Position += Heading * Time.DeltaTime;
            if (MathF.Abs(t.Position.X) > 50) Heading = -Heading;
        }
    }

    /// <summary>Turns round whenever a wall has stopped it.</summary>
    private sealed class Bouncer : Component
    {
        private Rigidbody body = null!;
        private float speed = 6;

        protected override void Start() => body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            if (MathF.Abs(body.Velocity.X) < 0.1f) speed = -speed;
            body.Velocity = new Vector3(speed, 0, 0);
        }
    }

    private sealed class Prober : Component
    {
        private readonly List<Collider> found = new(64);
        public Vector3[] Points = [];
        public int Hits;

        protected override void Update()
        {
            var points = Points;
            for (var i = 0; i < Overlaps; i++)
            {
                var p = points[i];
                var mask = 1 << (i & 3) | 1;
                Hits += (i % 3) switch
                {
                    0 => Physics.OverlapBox(p, new Vector3(1.5f, 1, 1.5f), found, mask, QueryTriggerInteraction.Ignore),
                    1 => Physics.OverlapSphere(p, 3f, found, mask),
                    _ => Physics.OverlapCapsule(p, p + Vector3.UnitY, 0.6f, found, mask),
                };
            }
            for (var i = 0; i < Casts; i++)
            {
                var p = points[i];
                var hit = (i % 3) switch
                {
                    0 => Physics.Raycast(p, new Vector3(1, -0.1f, 0.3f), out _, 30f),
                    1 => Physics.Linecast(p, points[i + 1], out _, Physics.AllLayers, QueryTriggerInteraction.Ignore),
                    _ => Physics.CapsuleCast(p, p + Vector3.UnitY, 0.5f, new Vector3(0, 0, 1), out _, 10f),
                };
                if (hit) Hits++;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1);
        var random = new Random(1);
        var field = new SceneObject("Field").Transform;
        for (var i = 0; i < Objects; i++)
        {
            var obj = new SceneObject($"Thing{i}", field) { Layer = i & 3 };
            obj.Transform.Position = new Vector3((i % 25 - 12) * Spacing, 0.5f, (i / 25 - 10) * Spacing);
            obj.Transform.EulerAngles = new Vector3(0, random.Next(360), 0);
            Collider collider = (i % 3) switch
            {
                0 => obj.AddComponent<BoxCollider>(),
                1 => obj.AddComponent<SphereCollider>(),
                _ => obj.AddComponent<CapsuleCollider>(),
            };
            collider.IsTrigger = i % 10 == 0;
            if (i % 5 == 1) obj.AddComponent<Walker>().Heading = new Vector3(random.Next(2) * 2 - 1, 0, 0);
        }

        var runner = new SceneObject("Runner");
        runner.Transform.Position = new Vector3(0, 3, 0);
        runner.AddComponent<CapsuleCollider>();
        runner.AddComponent<Rigidbody>().UseGravity = false;
        runner.AddComponent<Bouncer>();
        foreach (var x in new[] { -20f, 20f })
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(x, 3, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 2);
        }

        var prober = new SceneObject("Prober").AddComponent<Prober>();
        prober.Points = new Vector3[Overlaps + 1];
        for (var i = 0; i < prober.Points.Length; i++)
            prober.Points[i] = new Vector3(random.NextSingle() * 100 - 50, random.NextSingle() * 2, random.NextSingle() * 80 - 40);

        // Warm up long enough for the walkers to cross the field and every buffer to reach its size.
        var perFrame = FrameAllocation.BytesPerFrame(host, warmUpFrames: 1000);
        Console.WriteLine($"// Physics frame: {perFrame:0.##} managed bytes per frame after warm-up, {prober.Hits} hits so far");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
