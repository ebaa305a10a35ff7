/*
 * Checks when particle systems emit, how their particles age, move and die, and how playing,
 * stopping and deactivating reach systems lower in the hierarchy. NewSystem makes a system that
 * emits nothing by itself; a test sets a burst or a rate, calls Play and advances frames with
 * Host.Step, and only those steps bring particles into being. A new particle has age 0 at the end
 * of its first frame, so after n frames the oldest is (n - 1) × 0.1 seconds old. The fixed seed
 * makes the random shapes and lifetimes repeatable.
 */
using System.Numerics;
using Engine;

/// <summary>Frames of a tenth of a second, so ages and emission counts come out round.</summary>
[Collection(EngineState.Name)]
public class ParticleSystemTests : EngineTest
{
    private const float Frame = 0.1f;

    public ParticleSystemTests() : base(seed: 7, frameSeconds: Frame) { }

    private static ParticleSystem NewSystem(string name = "Dig", Transform? parent = null)
    {
        var system = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        // With no rate and a lifetime of 10 seconds, a particle count changes only through what
        // the test itself sets up.
        system.EmissionRate = 0;
        system.StartLifetime = 10;
        return system;
    }

    [Fact]
    public void ABurstComesOnTheFirstFrameUpToTheRoomThereIs()
    {
        var dig = NewSystem();
        dig.BurstCount = 12;

        // Play only arms the system; the burst waits for the next step, hence the count of 0 right
        // after it.
        dig.Play();
        Assert.Equal(0, dig.ParticleCount);
        Host.Step();
        Assert.Equal(12, dig.ParticleCount);
        Assert.True(dig.IsPlaying);

        var small = NewSystem("Small");
        small.BurstCount = 12;
        small.MaxParticles = 5;
        small.Play();
        Host.Step();
        Assert.Equal(5, small.ParticleCount);
        // The second step brings no new burst for Dig, as its cycle is still running and does not
        // loop.
        Assert.Equal(12, dig.ParticleCount);
    }

    [Fact]
    public void ARateEmitsThroughTheCycleAndALoopStartsAgainWithItsBurst()
    {
        var smoke = NewSystem("Smoke");
        smoke.EmissionRate = 20; // two a frame
        smoke.Duration = 1;

        smoke.Play();
        Host.Step(5);
        Assert.Equal(10, smoke.ParticleCount);
        Host.Step(5);
        Assert.Equal(20, smoke.ParticleCount);
        // A cycle of 1 second is ten frames of two particles. After that nothing more is emitted,
        // though the 20 live on.
        Assert.False(smoke.IsEmitting);
        Host.Step(5);
        Assert.Equal(20, smoke.ParticleCount);
        Assert.True(smoke.IsPlaying); // until its last particle dies

        var jet = NewSystem("Jet");
        jet.Looping = true;
        jet.Duration = 0.5f;
        jet.BurstCount = 3;
        jet.EmissionRate = 10; // one a frame
        jet.Play();
        // Half a second is five frames, each adding one particle to the burst of 3. The sixth
        // frame opens a new cycle and adds another burst besides its own particle: 8 + 1 + 3 = 12.
        Host.Step(5);
        Assert.Equal(3 + 5, jet.ParticleCount);
        Host.Step();
        Assert.Equal(3 + 6 + 3, jet.ParticleCount);
        Assert.True(jet.IsEmitting);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeAndTheEffectEndsWithTheLast()
    {
        var blast = NewSystem("Blast");
        // A lifetime of 0.25 falls between the frame ages 0.2 and 0.3, so rounding cannot shift
        // the frame in which the particles die.
        blast.StartLifetime = 0.25f;
        // The cycle ends after one frame, so from then on only the living particles keep IsPlaying
        // true.
        blast.Duration = 0.1f;
        blast.BurstCount = 5;

        blast.Play();
        Host.Step(3); // ages 0, 0.1, 0.2
        Assert.Equal(5, blast.ParticleCount);
        Assert.True(blast.IsPlaying);
        Host.Step(); // 0.3
        Assert.Equal(0, blast.ParticleCount);
        Assert.False(blast.IsPlaying);

        var mixed = NewSystem("Mixed");
        mixed.StartLifetime = new FloatRange(0.15f, 0.55f);
        mixed.BurstCount = 200;
        mixed.Duration = 0.1f;
        mixed.Play();
        // After three frames the burst is 0.2 seconds old, past the shortest lifetime of 0.15 and
        // well short of the longest, 0.55.
        Host.Step(3);
        var left = mixed.ParticleCount;
        Assert.InRange(left, 1, 199); // some lifetimes are over, some are not
        foreach (var p in mixed.Particles) Assert.True(p.Age < p.Lifetime && p.Lifetime >= 0.15f && p.Lifetime <= 0.55f);
    }

    [Fact]
    public void StopEndsEmissionAndLetsParticlesLiveOutUnlessCleared()
    {
        var smoke = NewSystem("Smoke");
        smoke.Looping = true;
        smoke.EmissionRate = 10;
        smoke.StartLifetime = 0.25f;
        smoke.Play();
        Host.Step(3);
        Assert.Equal(3, smoke.ParticleCount);

        smoke.Stop();
        // After Stop the system no longer counts as playing, even with three particles still
        // alive; a cycle that simply runs out does, until the last one dies.
        Assert.False(smoke.IsPlaying);
        Host.Step();
        Assert.Equal(2, smoke.ParticleCount); // the oldest died, none was born
        // The two left are 0.2 and 0.1 old, so one dies in each of these frames.
        Host.Step(2);
        Assert.Equal(0, smoke.ParticleCount);

        smoke.Play();
        Host.Step(2);
        smoke.Clear();
        Assert.Equal(0, smoke.ParticleCount);
        Host.Step();
        Assert.Equal(1, smoke.ParticleCount); // clearing does not stop it
        smoke.Stop(clear: true);
        Assert.Equal(0, smoke.ParticleCount);
        Host.Step(3);
        Assert.Equal(0, smoke.ParticleCount);
    }

    [Fact]
    public void SizeColourAndFallFollowTheParticlesAge()
    {
        var spark = NewSystem("Spark");
        spark.BurstCount = 1;
        spark.StartLifetime = 1;
        // Without a starting speed, gravity is the sole source of movement.
        spark.StartSpeed = 0;
        spark.StartSize = 2;
        spark.StartColor = new Color(1, 0.5f, 0, 1);
        spark.SizeOverLifetime = (1, 0);
        spark.ColorOverLifetime = (new Color(1, 1, 1, 1), new Color(0, 1, 1, 0));
        spark.GravityModifier = 1;
        spark.Shape = EmitterShape.Point;
        spark.SimulationSpace = SimulationSpace.World;
        spark.Transform.Position = new Vector3(0, 5, 0);

        spark.Play();
        Host.Step();
        var born = spark.Particles[0];
        Assert.Equal((0f, 2f, new Color(1, 0.5f, 0, 1)), (born.Age, born.Size, born.Color));

        // The first frame left the particle at age 0, so these four bring it to 0.4 of its
        // one-second life.
        Host.Step(4);
        var p = spark.Particles[0];
        Assert.Equal(0.4f, p.Age, 4);
        // The size factor runs from 1 to 0 and stands at 0.6 here, giving 2 × 0.6 = 1.2. Colour
        // works likewise: red and alpha fall to 0.6, while green keeps its factor of 1 and stays
        // 0.5.
        Assert.Equal(2 * 0.6f, p.Size, 4);
        AssertColor(new Color(0.6f, 0.5f, 0, 0.6f), p.Color);
        Assert.Equal(-ParticleSystem.Gravity * 0.4f, p.Velocity.Y, 3);
        Assert.True(p.Position.Y < 5 && MathF.Abs(p.Position.X) < 1e-6f, $"fell to {p.Position}");
    }

    [Fact]
    public void LocalParticlesTravelWithTheEmitterAndWorldParticlesStayBehind()
    {
        var bomber = new SceneObject("Bomber").Transform;
        var jet = NewSystem("Jet", bomber);
        var trail = NewSystem("Trail", bomber);
        trail.SimulationSpace = SimulationSpace.World;
        foreach (var s in new[] { jet, trail })
        {
            s.BurstCount = 1;
            s.StartSpeed = 0;
            s.Shape = EmitterShape.Point;
        }
        jet.Play(); // plays only itself: Trail is its sibling, not below it
        trail.Play();
        Host.Step();

        // No step follows the move, so the stored positions are unchanged. Only ParticleToWorld
        // differs: for Jet it follows the emitter, for Trail it leaves positions where they are.
        bomber.Position = new Vector3(10, 0, 0);

        Assert.Equal(new Vector3(10, 0, 0), Vector3.Transform(jet.Particles[0].Position, jet.ParticleToWorld));
        Assert.Equal(Vector3.Zero, Vector3.Transform(trail.Particles[0].Position, trail.ParticleToWorld));
    }

    [Fact]
    public void AConeSendsParticlesWithinItsAngleOfTheEmittersForwardAndASphereFromInsideIt()
    {
        var dust = NewSystem("Dust");
        // Turning the forward to +Y makes the cone open upwards, so angles below are measured from
        // Vector3.UnitY.
        dust.Transform.LookAt(Vector3.UnitY); // up out of the dug block
        dust.Shape = EmitterShape.Cone;
        dust.ConeAngle = 30;
        dust.ShapeRadius = 0.2f;
        dust.SimulationSpace = SimulationSpace.World;
        dust.BurstCount = 100;
        dust.MaxParticles = 100;

        var gold = NewSystem("Gold");
        gold.Transform.Position = new Vector3(5, 0, 0);
        gold.Shape = EmitterShape.Sphere;
        gold.ShapeRadius = 1;
        gold.SimulationSpace = SimulationSpace.World;
        gold.BurstCount = 100;

        dust.Play();
        gold.Play();
        Host.Step();

        var steepest = 0f;
        foreach (var p in dust.Particles)
        {
            // Rounding can push the dot product slightly beyond 1, for which Acos returns NaN; the
            // clamp prevents that.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY), -1, 1)) * 180 / MathF.PI;
            steepest = MathF.Max(steepest, angle);
            // The particles have age 0, so these are still their birth points: a flat disc of
            // radius 0.2 across the cone's axis.
            Assert.True(MathF.Abs(p.Position.Y) < 1e-5f && new Vector2(p.Position.X, p.Position.Z).Length() <= 0.2f + 1e-5f, $"born at {p.Position}");
        }
        // The upper bound proves the cone's limit. The lower one proves that directions spread
        // out, since at least one of the hundred must lean by 15° or more.
        Assert.InRange(steepest, 15, 30 + 1e-3f);
        foreach (var p in gold.Particles)
        {
            var offset = p.Position - new Vector3(5, 0, 0);
            Assert.True(offset.Length() <= 1 + 1e-5f, $"born at {p.Position}");
            // A dot product of 0 or more means the velocity does not point back towards the
            // centre.
            Assert.True(Vector3.Dot(offset, p.Velocity) >= 0, "flies outwards");
        }
    }

    [Fact]
    public void PlayReachesTheSystemsBelowAndDeactivationClearsThem()
    {
        var blast = NewSystem("Blast");
        var flash = NewSystem("Flash", blast.Transform);
        // Holder has no particle system of its own, so this shows that Play passes through such an
        // object to the systems below it.
        var smoke = NewSystem("Smoke", new SceneObject("Holder", flash.Transform).Transform);
        foreach (var s in new[] { blast, flash, smoke }) s.BurstCount = 4;

        blast.Play();
        Host.Step();
        Assert.Equal((4, 4, 4), (blast.ParticleCount, flash.ParticleCount, smoke.ParticleCount));
        Assert.Equal(3, ParticleSystem.Live.Length);

        blast.SceneObject.SetActive(false); // back into its pool
        Assert.Equal((0, 0, 0), (blast.ParticleCount, flash.ParticleCount, smoke.ParticleCount));
        Assert.False(smoke.IsPlaying);
        Assert.Equal(0, ParticleSystem.Live.Length);

        // Only Smoke is told to play when it becomes active, so it alone emits its burst again;
        // the earlier Play does not resume on the others.
        smoke.PlayOnAwake = true;
        blast.SceneObject.SetActive(true);
        Host.Step();
        Assert.Equal((0, 0, 4), (blast.ParticleCount, flash.ParticleCount, smoke.ParticleCount));
    }

    [Fact]
    public void SlowMotionSlowsScaledEffectsAndNotUnscaledOnes()
    {
        var field = NewSystem("Field");
        var panel = NewSystem("Panel");
        panel.UseUnscaledTime = true;
        foreach (var s in new[] { field, panel })
        {
            s.Looping = true;
            s.EmissionRate = 10;
            s.Play();
        }

        // Scaled time now stands still, so Field gets no emission time at all, while Panel still
        // gains one particle per frame.
        Time.TimeScale = 0;
        Host.Step(4);

        Assert.Equal(0, field.ParticleCount);
        Assert.Equal(4, panel.ParticleCount);
        var oldest = 0f;
        foreach (var p in panel.Particles) oldest = MathF.Max(oldest, p.Age);
        // The oldest of Panel's four was born at age 0 in the first frame and aged through the
        // other three: 3 × 0.1.
        Assert.Equal(0.3f, oldest, 4);
    }

    [Fact]
    public void ImpossibleSettingsAreRefused()
    {
        var system = NewSystem();
        Assert.Throws<ArgumentOutOfRangeException>(() => system.Duration = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.EmissionRate = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.BurstCount = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.MaxParticles = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.ConeAngle = 91);
        // The zero rate comes from NewSystem; the other values are the defaults, which the refused
        // assignments left in place.
        Assert.Equal((1f, 0f, 0, 100, 25f), (system.Duration, system.EmissionRate, system.BurstCount, system.MaxParticles, system.ConeAngle));
    }

    private static void AssertColor(Color expected, Color actual)
    {
        // The four channel differences are added up and share one tolerance, since multiplied
        // colours rarely match to the last bit.
        var close = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) + MathF.Abs(expected.A - actual.A) < 1e-4f;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
