using System.Numerics;

namespace Engine;

/// <summary>Where an emitter gives birth to particles and which way they fly off.</summary>
public enum EmitterShape
{
    /// <summary>From the emitter's position, in every direction.</summary>
    Point,
    /// <summary>From anywhere inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards from its centre.</summary>
    Sphere,
    /// <summary>
    /// From a disc of <see cref="ParticleSystem.ShapeRadius"/> across the emitter's forward (+Z),
    /// within <see cref="ParticleSystem.ConeAngle"/> of that forward.
    /// </summary>
    Cone,
}

/// <summary>The space particles live in once born.</summary>
public enum SimulationSpace
{
    /// <summary>The emitter's own space: particles travel with the emitter.</summary>
    Local,
    /// <summary>World space: particles stay where they were born as the emitter moves on.</summary>
    World,
}

/// <summary>A value picked at random, evenly between <see cref="Min"/> and <see cref="Max"/>, for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(SeededRandom random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();
}

/// <summary>A colour picked at random between <see cref="A"/> and <see cref="B"/> for each particle.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color Pick(SeededRandom random) => A == B ? A : ParticleColors.Lerp(A, B, random.NextSingle());
}

/// <summary>One live particle; <see cref="Position"/> is in the system's <see cref="SimulationSpace"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Current size (world units across) and colour, with their changes over life applied.</summary>
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
}

/// <summary>
/// A particle effect: dust and chips of a dig, sparks and smoke of a blast, confetti. A cycle
/// lasts <see cref="Duration"/>; it starts with a burst of <see cref="BurstCount"/> particles and
/// emits <see cref="EmissionRate"/> a second until it ends, then starts again when
/// <see cref="Looping"/>. Each particle is born with a lifetime, speed, size and colour picked from
/// the start ranges, flies in a straight line bent by gravity, changes size and colour from the
/// start to the end of <see cref="SizeOverLifetime"/> and <see cref="ColorOverLifetime"/> (both
/// multipliers) and dies at the end of its lifetime.
/// <para>The simulation runs after the frame's updates (LateUpdate), in scaled time unless
/// <see cref="UseUnscaledTime"/>; particles live in an array of <see cref="MaxParticles"/> made
/// once, so a running effect allocates nothing. The backend draws <see cref="Live"/> systems, each
/// as its <see cref="Particles"/> placed by <see cref="ParticleToWorld"/>, in its
/// <see cref="Material"/>.</para>
/// <para><see cref="Play"/>, <see cref="Stop"/> and <see cref="Clear"/> also act on the particle
/// systems below this one (a blast made of a flash, sparks and smoke plays as one). Deactivating
/// the object stops the effect and clears its particles.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Downward acceleration that <see cref="GravityModifier"/> 1 gives, in units per second squared.</summary>
    public const float Gravity = 9.81f;

    private static readonly LiveList<ParticleSystem> systems = new();

    private Particle[] particles = new Particle[100];
    private int count;
    private bool playing, emitting, burstDue;
    private double cycleTime, emissionDebt;
    private float duration = 1f, emissionRate = 10f, shapeRadius = 0.5f, coneAngle = 25f;
    private int burstCount;

    /// <summary>The enabled systems on active objects, in the order they came alive.</summary>
    public static ReadOnlySpan<ParticleSystem> Live => systems.Span;

    /// <summary>Seconds of one cycle; positive.</summary>
    public float Duration
    {
        get => duration;
        set => duration = Checked.Positive(value, this, "a cycle lasts a positive time");
    }

    public bool Looping { get; set; }

    /// <summary>Starts playing each time the object becomes active (and the component enabled).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Particles made at the start of each cycle.</summary>
    public int BurstCount
    {
        get => burstCount;
        set => burstCount = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: a burst is 0 particles or more.");
    }

    /// <summary>Particles made per second during a cycle; 0 or more.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set => emissionRate = Checked.NonNegative(value, this, "an emission rate is 0 or more a second");
    }

    /// <summary>Most particles alive at once; births beyond it are dropped. Changing it keeps as many live particles as fit.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: room for at least one particle.");
            if (value == particles.Length) return;
            var resized = new Particle[value];
            var keep = Math.Min(count, value);
            Array.Copy(particles, count - keep, resized, 0, keep);
            particles = resized;
            count = keep;
        }
    }

    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 0.5f;
    public ColorRange StartColor { get; set; } = new Color(1, 1, 1, 1);

    /// <summary>Size multiplier at birth and at death, changing evenly in between.</summary>
    public (float Start, float End) SizeOverLifetime { get; set; } = (1, 1);

    /// <summary>Colour multiplier at birth and at death, changing evenly in between.</summary>
    public (Color Start, Color End) ColorOverLifetime { get; set; } = (new Color(1, 1, 1, 1), new Color(1, 1, 1, 1));

    /// <summary>Times <see cref="Gravity"/>, pulling particles down the world's Y; 0 for none, negative to rise.</summary>
    public float GravityModifier { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Radius of the sphere or of the cone's base; 0 or more.</summary>
    public float ShapeRadius
    {
        get => shapeRadius;
        set => shapeRadius = Checked.NonNegative(value, this, "a shape radius is 0 or more");
    }

    /// <summary>Widest angle from the cone's axis, in degrees from 0 to 90.</summary>
    public float ConeAngle
    {
        get => coneAngle;
        set => coneAngle = Checked.Within(value, 0, 90, inclusive: true, this, "a cone angle is from 0 to 90 degrees");
    }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Runs on real time, so the effect goes on through slow motion and pauses (UI effects).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Look of the particles (texture, blending); null for the backend's plain soft dot.</summary>
    public Material? Material { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a cycle that does not loop has ended and its last particle died.</summary>
    public bool IsPlaying => playing;

    /// <summary>True while a cycle runs and makes particles.</summary>
    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => (float)cycleTime;

    /// <summary>Carries particle positions into the world: the object's placement in local simulation, none in world simulation.</summary>
    public Matrix4x4 ParticleToWorld => SimulationSpace == SimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    /// <summary>Starts a cycle from its beginning (with its burst), here and in the systems below; live particles carry on.</summary>
    public void Play()
    {
        ForEachInTree(this, static p =>
        {
            if (!p.IsActiveAndEnabled) return;
            p.playing = p.emitting = p.burstDue = true;
            p.cycleTime = 0;
            p.emissionDebt = 0;
        });
    }

    /// <summary>Ends emission here and below; live particles fly out their lifetime unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        ForEachInTree(this, clear ? static p => p.Halt(clear: true) : static p => p.Halt(clear: false));
    }

    /// <summary>Removes every live particle here and below; a playing system goes on emitting.</summary>
    public void Clear() => ForEachInTree(this, static p => p.count = 0);

    protected override void OnEnable()
    {
        systems.Add(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        systems.Remove(this);
        Halt(clear: true);
    }

    protected override void LateUpdate() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Simulate(float dt)
    {
        if (count > 0) Age(dt);
        if (emitting) Emit(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0, -Gravity * GravityModifier, 0);
        if (GravityModifier != 0 && SimulationSpace == SimulationSpace.Local)
            gravity = Vector3.TransformNormal(gravity, Transform.WorldToLocalMatrix);
        var (sizeStart, sizeEnd) = SizeOverLifetime;
        var (colorStart, colorEnd) = ColorOverLifetime;
        var gravityStep = gravity * dt;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity += gravityStep;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (sizeStart + (sizeEnd - sizeStart) * t);
            p.Color = ParticleColors.Multiply(p.StartColor, ParticleColors.Lerp(colorStart, colorEnd, t));
        }
    }

    private void Emit(float dt)
    {
        if (burstDue)
        {
            burstDue = false;
            Spawn(burstCount);
        }
        var emitTime = Looping ? dt : Math.Min(dt, duration - cycleTime);
        emissionDebt += emissionRate * emitTime;
        var due = (int)Math.Floor(emissionDebt + 1e-6);
        emissionDebt = Math.Max(0, emissionDebt - due);
        Spawn(due);

        cycleTime += dt;
        if (cycleTime < duration) return;
        if (Looping)
        {
            cycleTime %= duration;
            burstDue = true;
        }
        else
        {
            cycleTime = duration;
            emitting = false;
        }
    }

    private void Spawn(int n)
    {
        if (n <= 0) return;
        var random = EngineRandom.Shared;
        var toWorld = SimulationSpace == SimulationSpace.World;
        var t = Transform;
        var (sizeStart, _) = SizeOverLifetime;
        var (colorStart, _) = ColorOverLifetime;
        for (var k = 0; k < n && count < particles.Length; k++)
        {
            var (position, direction) = PickBirth(random);
            if (toWorld)
            {
                position = t.TransformPoint(position);
                direction = t.TransformDirection(direction);
            }
            ref var p = ref particles[count++];
            p.Position = position;
            p.Velocity = direction * StartSpeed.Pick(random);
            p.Age = 0;
            p.Lifetime = MathF.Max(StartLifetime.Pick(random), 1e-4f);
            p.StartSize = StartSize.Pick(random);
            p.StartColor = StartColor.Pick(random);
            p.Size = p.StartSize * sizeStart;
            p.Color = ParticleColors.Multiply(p.StartColor, colorStart);
        }
    }

    /// <summary>Birth place and flight direction in the emitter's space, by <see cref="Shape"/>.</summary>
    private (Vector3 Position, Vector3 Direction) PickBirth(SeededRandom random)
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
            {
                var direction = RandomDirection(random);
                return (direction * (shapeRadius * MathF.Cbrt(random.NextSingle())), direction);
            }
            case EmitterShape.Cone:
            {
                var r = shapeRadius * MathF.Sqrt(random.NextSingle());
                var a = random.NextSingle() * MathF.Tau;
                var cosMax = MathF.Cos(coneAngle * (MathF.PI / 180f));
                var cos = 1 - random.NextSingle() * (1 - cosMax);
                var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
                var b = random.NextSingle() * MathF.Tau;
                return (new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0), new Vector3(sin * MathF.Cos(b), sin * MathF.Sin(b), cos));
            }
            default:
                return (Vector3.Zero, RandomDirection(random));
        }
    }

    private static Vector3 RandomDirection(SeededRandom random)
    {
        var z = random.NextSingle() * 2 - 1;
        var a = random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void Halt(bool clear)
    {
        emitting = burstDue = false;
        playing = false;
        if (clear) count = 0;
    }

    /// <summary>Runs <paramref name="act"/> on <paramref name="root"/> and on every particle system in the objects below it.</summary>
    private static void ForEachInTree(ParticleSystem root, Action<ParticleSystem> act)
    {
        act(root);
        ForEachBelow(root.Transform, act);
    }

    private static void ForEachBelow(Transform parent, Action<ParticleSystem> act)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var system = child.SceneObject.GetComponent<ParticleSystem>();
            if (system != null) act(system);
            ForEachBelow(child, act);
        }
    }
}

internal static class ParticleColors
{
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
