/*
 * Plays the same seeded game twice and compares a hash of the final state, to show that a run
 * depends only on its seed and its input. Run builds a host, registers the mover template,
 * installs the input script and adds a Spawner, which creates Movers over the stepped frames;
 * StateHash then folds the scene, the clock and the generator into one number. Spawner, Mover and
 * the template all draw from EngineRandom.Shared, so one extra or reordered draw shifts every
 * later one. The engine state is process-wide, so each run finishes and disposes its host before
 * the next begins.
 */
using System.Collections;
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class DeterminismTests
{
    private const string MoverPath = "Prefabs/Test/Mover";

    /// <summary>Drifts on the physics step, steers by the axes, turns at random moments, shakes, dies of age.</summary>
    private sealed class Mover : Component
    {
        public Vector3 _Velocity;
        private Vector3 heading;

        /// <summary>
        /// The lifetime is drawn here, between 1 and 7 seconds, as an argument evaluated before Age
        /// starts. Moving this draw relative to the ones in Wander changes the whole sequence that
        /// follows.
        /// </summary>
        protected override void Start()
        {
            StartRoutine(Wander());
            StartRoutine(Age(EngineRandom.Shared.NextSingle() * 6 + 1));
            Transform.DOShakeScale(2f, new Vector3(0.3f), vibrato: 8);
        }

        protected override void FixedUpdate() => Transform.Position += _Velocity * Time.DeltaTime;

        protected override void Update()
        {
            var steer = new Vector3(Input.GetAxis(Input.Horizontal), 0, Input.GetAxis(Input.Vertical));
            Transform.LocalPosition += (steer + heading) * (3 * Time.DeltaTime);
        }

        protected override void LateUpdate()
        {
            if (heading.LengthSquared() > 0) Transform.LookAt(Transform.Position + heading);
        }

        private IEnumerator Wander()
        {
            var r = EngineRandom.Shared;
            while (true)
            {
                // Each component falls in [-1, 1): a draw of 0.25 gives -0.5. X is drawn before Z,
                // and that order is part of the sequence.
                heading = new Vector3(r.NextSingle() * 2 - 1, 0, r.NextSingle() * 2 - 1);
                yield return new WaitForSeconds(0.2f + r.NextSingle());
            }
        }

        private IEnumerator Age(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>Spawns movers at random intervals, and one where the pointer goes down.</summary>
    private sealed class Spawner : Component
    {
        protected override void Start() => StartRoutine(Spawn());

        protected override void Update()
        {
            if (Input.PointerDown) Place(new Vector3(Input.PointerPosition.X / 100, 0, Input.PointerPosition.Y / 100));
            // Each key press flips the clock between full and half speed, so both scaled and
            // real-time waits are exercised in one run.
            if (Input.GetKeyDown(Key.Space)) Time.TimeScale = Time.TimeScale == 1 ? 0.5f : 1;
        }

        private IEnumerator Spawn()
        {
            var r = EngineRandom.Shared;
            while (true)
            {
                // Waits 0.05 to 0.35 real seconds, so half speed slows the movers but not the rate
                // at which they appear.
                yield return new WaitForSecondsRealtime(0.05f + r.NextSingle() * 0.3f);
                // The upper bound of Next is exclusive, so positions run from -20 to 20. The limit
                // of 40 children holds back this routine only; pointer presses place movers
                // without asking.
                if (Transform.ChildCount < 40) Place(new Vector3(r.Next(-20, 21), 0, r.Next(-20, 21)));
            }
        }

        private void Place(Vector3 at)
        {
            var mover = Templates.Instantiate(MoverPath, Transform, worldPositionStays: true);
            mover.Transform.Position = at;
        }
    }

    private static void Script(HeadlessHost host)
    {
        var input = host.Input;
        // Input is computed from the frame number alone, with no random draw, so two runs see
        // identical input. The sine and the ±0.5 square wave, which flips every 250 frames, stay
        // inside the [-1, 1] that SetAxis accepts.
        input.Script = frame =>
        {
            input.SetAxis(Input.Horizontal, MathF.Sin(frame * 0.01f));
            input.SetAxis(Input.Vertical, frame % 500 < 250 ? 0.5f : -0.5f);
            // The pointer goes down every 97 frames and up three frames later; the key below is
            // held for five. Each press is released well before the next, so every one counts as a
            // new press.
            if (frame % 97 == 0) input.PressPointer(new Vector2(frame % 540, frame % 960));
            if (frame % 97 == 3) input.ReleasePointer();
            if (frame % 1000 == 0) input.Press(Key.Space);
            if (frame % 1000 == 5) input.Release(Key.Space);
        };
    }

    private static (ulong Hash, int Movers) Run(int seed, int frames, Action<HeadlessHost> script)
    {
        using var host = new HeadlessHost(seed);
        Templates.Register(MoverPath, root =>
        {
            var r = EngineRandom.Shared;
            root.AddComponent<Mover>()._Velocity = new Vector3(r.NextSingle() - 0.5f, 0, r.NextSingle() - 0.5f);
        });
        script(host);
        new SceneObject("Spawner").AddComponent<Spawner>();
        host.Step(frames);
        // The hash is taken while the host is still alive; the using declaration disposes it only
        // after the tuple has been built.
        return (StateHash(), SceneObject.FindObjectsOfType<Mover>().Count);
    }

    /// <summary>FNV-1a over every object's name, id and placement, then the generator's next draw.</summary>
    private static ulong StateHash()
    {
        var hash = 14695981039346656037UL;
        void Mix(long value)
        {
            // Feeds all eight bytes, lowest first. Smaller integers are widened with their sign,
            // so -1 enters as eight bytes of 0xFF.
            for (var i = 0; i < 8; i++)
            {
                hash ^= (byte)(value >> (8 * i));
                hash *= 1099511628211UL;
            }
        }
        void MixVector(Vector3 v)
        {
            // Mixing the raw bits rather than a rounded value makes a difference in the last bit
            // of a float change the hash.
            Mix(BitConverter.SingleToInt32Bits(v.X));
            Mix(BitConverter.SingleToInt32Bits(v.Y));
            Mix(BitConverter.SingleToInt32Bits(v.Z));
        }
        var objects = new List<SceneObject>();
        SceneManager.CollectObjects(objects, includeInactive: true);
        Mix(objects.Count);
        // The hash depends on the order of the objects, so a run that ends with the same objects
        // listed differently also fails. A name enters by its length only.
        foreach (var obj in objects)
        {
            Mix(obj.InstanceId);
            Mix(obj.Name.Length);
            MixVector(obj.Transform.Position);
            MixVector(obj.Transform.Forward);
            MixVector(obj.Transform.LocalScale);
        }
        Mix(Time.FrameCount);
        Mix(BitConverter.DoubleToInt64Bits(Time.TimeSinceStartAsDouble));
        // Drawing advances the generator, so a second call on the same state would give another
        // hash; call this once, at the end of a run.
        Mix(EngineRandom.Shared.NextInt64());
        return hash;
    }

    [Fact]
    public void TheSameSeedAndInputGiveTheSameStateAfterTenThousandFrames()
    {
        var first = Run(seed: 1234, frames: 10_000, Script);
        var second = Run(seed: 1234, frames: 10_000, Script);
        Assert.Equal(first, second);
        // Guards against two runs that agree because nothing happened. Roughly five spawns a
        // second with a mean life of four seconds keeps about twenty movers alive at full speed.
        Assert.InRange(first.Movers, 5, 40);

        // And the hash does depend on both: another seed, or other input, ends elsewhere.
        Assert.NotEqual(first.Hash, Run(seed: 1235, frames: 10_000, Script).Hash);
        Assert.NotEqual(first.Hash, Run(seed: 1234, frames: 10_000, _ => { }).Hash);
    }
}
