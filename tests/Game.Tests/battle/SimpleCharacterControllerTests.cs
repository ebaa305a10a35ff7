/*
 * Checks how SimpleCharacterController walks, slides, stops, frees itself when boxed in and
 * follows the ground, plus one test of GroundDetector. A test builds its scene from box colliders
 * with Block or FencedField, adds a camera and commander with Character, sets the stick with
 * Stick, then advances the host and compares position, velocity and CollisionFrame with values
 * worked out from the geometry. xUnit makes a new instance per test case, so each case gets its
 * own host, and Dispose ends it. Input axes keep their value until Stick is called again, so one
 * call holds the stick over many steps.
 */
using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.Battle;

/// <summary>The character controller on a fresh headless engine, one physics step per frame, with real colliders.</summary>
[Collection(GlobalState.Name)]
public sealed class SimpleCharacterControllerTests : IDisposable
{
    /// <summary>
    /// These are layer indices, as SceneObject.Layer takes them. The controller and the casts take
    /// bit masks instead, hence the 1 &lt;&lt; shifts further down.
    /// </summary>
    private const int CharacterLayer = 8, ObstacleLayer = 9, GroundLayer = 10;
    /// <summary>
    /// One rendered frame lasts exactly one physics step, so host.Step(n) gives n controller
    /// updates and distances can be computed as speed * n * Step.
    /// </summary>
    private const float Step = Time.DefaultFixedDeltaTime;

    private readonly HeadlessHost host = new(frameSeconds: Step);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the main camera as well as the commander, because the stick is read relative to the
    /// camera. The capsule is 2 high around a centre at y = 1, so its bottom is at the object's
    /// position: position.Y is the height of the feet. Gravity and resistance keep their defaults
    /// unless a test sets them.
    /// </summary>
    private SimpleCharacterController Character(Vector3 position, float cameraYaw = 0)
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // The 30 degree pitch lets the tests show that a tilted camera neither shortens the
        // walking direction nor gives it a vertical part.
        camera.Transform.Rotation = Rotations.Euler(30, cameraYaw, 0);

        var obj = new SceneObject("Commander") { Layer = CharacterLayer };
        obj.Transform.Position = position;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0, 1, 0);
        var mover = obj.AddComponent<SimpleCharacterController>();
        mover._ControlType = ControlType.Transform;
        mover._ObstacleLayers = 1 << ObstacleLayer;
        mover._GroundLayers = 1 << GroundLayer;
        return mover;
    }

    /// <summary>
    /// Size is the full edge length, so a face lies at the centre plus or minus half of it: centre
    /// z = 2 with size 1 has its near face at z = 1.5.
    /// </summary>
    private static BoxCollider Block(string name, Vector3 center, Vector3 size, int layer = ObstacleLayer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private void Stick(float h, float v)
    {
        host.Input.SetAxis(Input.Horizontal, h);
        host.Input.SetAxis(Input.Vertical, v);
    }

    /// <summary>
    /// Takes an absolute tolerance, where Assert.Equal on floats takes a number of decimal places.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it_with_the_projected_velocity()
    {
        Block("Wall", new Vector3(0, 1, 2), new Vector3(20, 2, 1));
        var mover = Character(Vector3.Zero);
        Stick(1, 1);

        host.Step(40);

        var p = mover.Transform.Position;
        // The near face is at z = 1.5 and the radius is 0.5, so the centre may come no closer than
        // z = 1; 0.01 is slack. Stopping a little early is accepted, as the next check allows.
        Assert.True(p.Z < 1.5f - 0.5f + 0.01f, $"went into the wall: {p}");
        Assert.True(p.Z > 0.6f, $"stopped short of the wall: {p}");
        Assert.True(p.X > 2.5f, $"did not slide along the wall: {p}");
        // Along the wall only the sideways part of the stick is left.
        Assert.Equal(0, mover.Velocity.Z, 3);
        // The stick (1, 1) asks for a velocity of (5, 0, 5). The wall takes the Z part and leaves
        // X whole, so the slide is neither slowed nor sped up to the length of the diagonal.
        Near(5f, mover.Velocity.X, 0.01f);
    }

    [Fact]
    public void Walking_head_on_into_a_wall_stops_at_it_and_the_move_events_follow_the_stick()
    {
        Block("Wall", new Vector3(0, 1, 2), new Vector3(20, 2, 1));
        var mover = Character(Vector3.Zero);
        int starts = 0, stops = 0;
        mover.OnMoveStart.AddListener(() => starts++);
        mover.OnMoveStop.AddListener(() => stops++);
        Stick(0, 1);

        host.Step(40);
        var atWall = mover.Transform.Position;
        host.Step(10);

        // Ten more steps against the wall must give the identical position: any creep or jitter at
        // the contact fails here.
        Assert.Equal(atWall, mover.Transform.Position);
        Assert.True(atWall.Z is > 0.7f and <= 1.01f, $"not stopped at the wall: {atWall}");
        Assert.Equal(0, atWall.X, 3);
        Assert.Equal(Vector3.Zero, mover.Velocity);

        Stick(0, 0);
        host.Step(3);
        Stick(0, 1);
        host.Step(3);
        // Two starts and one stop: the first push, the release, the second push. Standing blocked
        // at the wall with zero velocity raised no stop, since the stick was still held.
        Assert.Equal((2, 1), (starts, stops));
    }

    [Fact]
    public void A_character_sliding_along_a_wall_walks_around_its_corner_and_on_past_it()
    {
        // The wall ends at x = 1.5: the slide carries the character past the corner, then the
        // probes find nothing and it goes on diagonally beyond the wall's line.
        Block("Wall", new Vector3(-4, 1, 2), new Vector3(11, 2, 1));
        var mover = Character(Vector3.Zero);
        mover.Resolver = CollisionResolver.Static; // no rescue by placing it past the wall
        Stick(1, 1);

        for (var i = 0; i < 100; i++)
        {
            host.Step();
            var at = mover.Transform.Position;
            // The wall spans x from -9.5 to 1.5, so the limit on Z holds only while the centre is
            // short of its end. Past that the character may move on in Z.
            if (at.X < 1.5f) Assert.True(at.Z <= 1.01f, $"went into the wall at step {i}: {at}");
        }

        var p = mover.Transform.Position;
        Assert.True(p.X > 2f && p.Z > 3f, $"did not get round the corner: {p}");
        Assert.True(mover.Velocity.X > 3f && mover.Velocity.Z > 3f, $"not walking freely: {mover.Velocity}");
    }

    [Fact]
    public void Wedged_in_a_corner_where_every_slide_is_blocked_the_character_only_turns()
    {
        // Walls 3 mm off the capsule at +X and +Z: each surface's slide runs into the other wall,
        // and only the probe straight back is free.
        Block("North", new Vector3(0, 1, 1.003f), new Vector3(20, 2, 1));
        // The faces are at 1.003 - 0.5 = 0.503, against a capsule radius of 0.5.
        Block("East", new Vector3(1.003f, 1, 0), new Vector3(1, 2, 20));
        var mover = Character(new Vector3(0, 0, 0));
        Stick(1, 1);

        host.Step(5);

        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        // One free probe is enough for the step not to count as boxed in, so the resolver does not
        // start counting towards moving the character.
        Assert.Equal(0, mover.CollisionFrame);
        // Turning goes on while walking is blocked, at 360 degrees per second: 5 steps give 36
        // degrees, still short of the 45 the stick points to.
        Near(5 * 360f * Step, mover.RotTransform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Through_a_physics_body_the_stick_sets_the_body_velocity_and_the_wall_still_stops_it()
    {
        Block("Wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        var mover = Character(Vector3.Zero);
        var body = mover.SceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        mover._ControlType = ControlType.Rigidbody;
        mover._PlayerBody = body;
        Stick(0, 1);

        host.Step(10);
        Assert.True(mover.Transform.Position.Z is > 0.7f and < 1.1f, $"got {mover.Transform.Position}");
        // At 5 per second, ten steps cover about 1 m, well short of the contact at z = 3 - 0.5 -
        // 0.5 = 2, so the body still has its full velocity.
        Assert.Equal(new Vector3(0, 0, 5), body.Velocity);

        host.Step(40);
        Assert.True(mover.Transform.Position.Z is > 1.5f and <= 2.01f, $"not stopped at the wall: {mover.Transform.Position}");
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Freezing_the_stick_gives_no_velocity_and_no_start()
    {
        var mover = Character(Vector3.Zero);
        var starts = 0;
        mover.OnMoveStart.AddListener(() => starts++);
        mover.FreezeHorizontal = true;
        Stick(1, 1);

        host.Step(5);

        Assert.Equal(Vector3.Zero, mover.Velocity);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.Equal(0, starts);
    }

    /// <summary>
    /// Each row gives camera yaw, stick and expected direction. The direction keeps the stick's
    /// length, and the velocity is that direction times the default speed of 5, so half a stick
    /// gives 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]     // camera looking along +Z: up is +Z
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]    // camera yawed 90°: up is +X
    [InlineData(90f, 1f, 0f, 0f, 0f, -1f)]   // and right is -Z
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f, 0f)] // half a stick walks at half speed
    public void The_stick_moves_the_character_relative_to_the_camera(float yaw, float h, float v, float x, float y, float z)
    {
        var mover = Character(Vector3.Zero, yaw);
        Stick(h, v);
        host.Step();

        var direction = mover.GetMovementDirection();
        Assert.True(Vector3.Distance(new Vector3(x, y, z), direction) < 1e-4f, $"got {direction}");
        Assert.True(Vector3.Distance(new Vector3(x, y, z) * 5f, mover.Velocity) < 1e-3f, $"got {mover.Velocity}");
    }

    [Theory]
    [InlineData(CollisionResolver.HorizontalAvailable)]
    [InlineData(CollisionResolver.HeightAvailable)]
    public void Boxed_in_for_the_limit_of_steps_the_character_is_placed_out_of_the_first_obstacle(CollisionResolver resolver)
    {
        // The corner past the crate is free, over ground and open from inside the crate: it is where the character goes.
        Block("Ground", new Vector3(0, -1f, 0), new Vector3(20, 1, 20), GroundLayer);
        var box = Block("Crate", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var mover = Character(Vector3.Zero);
        mover.Resolver = resolver;
        Stick(0, 1);

        // The limit is 30 blocked steps in a row. After 29 the character has not moved and the
        // count shows 29; the next step places it and sets the count back to 0.
        host.Step(29);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.Equal(29, mover.CollisionFrame);

        host.Step();
        var b = box.Bounds;
        // The crate's extents are (2, 1, 2) around (0, 1, 0). The horizontal resolver goes to its
        // positive X and Z corner plus the radius, (2.5, 0, 2.5); the height resolver goes onto
        // its top, (0, 2, 0).
        var expected = resolver == CollisionResolver.HorizontalAvailable
            ? new Vector3(0.5f + b.Extents.X + b.Center.X, 0, 0.5f + b.Extents.Z + b.Center.Z)
            : new Vector3(0, b.Extents.Y + b.Center.Y, 0);
        Assert.True(Vector3.Distance(expected, mover.Transform.Position) < 1e-3f, $"got {mover.Transform.Position}, expected {expected}");
        Assert.Equal(expected, mover.LastSafePosition);
        Assert.Equal(0, mover.CollisionFrame);
    }

    /// <summary>
    /// FenceInner is the inner face of the fence: its walls are centred on the field's edge and 0.5
    /// thick, so 5 - 0.25 = 4.75.
    /// </summary>
    private const float FenceHalf = 5f, FenceInner = FenceHalf - 0.25f;

    /// <summary>A 10 x 10 ground fenced in like a mission field: walls 0.5 thick and 1.5 high centred on its edges.</summary>
    private static void FencedField()
    {
        Block("Ground", new Vector3(0, -0.5f, 0), new Vector3(2 * FenceHalf, 1, 2 * FenceHalf), GroundLayer);
        // The extra 0.5 of length makes the walls overlap at the corners, so the fence has no gap
        // there.
        Block("South", new Vector3(0, 0.75f, -FenceHalf), new Vector3(2 * FenceHalf + 0.5f, 1.5f, 0.5f));
        Block("North", new Vector3(0, 0.75f, FenceHalf), new Vector3(2 * FenceHalf + 0.5f, 1.5f, 0.5f));
        Block("West", new Vector3(-FenceHalf, 0.75f, 0), new Vector3(0.5f, 1.5f, 2 * FenceHalf + 0.5f));
        Block("East", new Vector3(FenceHalf, 0.75f, 0), new Vector3(0.5f, 1.5f, 2 * FenceHalf + 0.5f));
    }

    /// <summary>
    /// The ray down has no length limit, so a character hovering at y = 0.3 passes too: the check
    /// is that ground lies below it, not that it touches.
    /// </summary>
    private static void AssertFreeOnTheGround(SimpleCharacterController mover, string what)
    {
        var (p1, p2, r) = CharacterCapsule.World(mover.GetComponent<CapsuleCollider>()!);
        var p = mover.Transform.Position;
        Assert.True(Physics.OverlapCapsule(p1, p2, r, new List<Collider>(), 1 << ObstacleLayer) == 0, $"{what}: inside an obstacle at {p}");
        Assert.True(Physics.Raycast(p2, -Vector3.UnitY, out _, float.PositiveInfinity, 1 << GroundLayer), $"{what}: off the ground at {p}");
    }

    /// <summary>
    /// Rows are layout, start and stick. Each start overlaps an obstacle on purpose: at x = 4.35
    /// the capsule reaches 4.85, which is 0.1 into the fence's face at 4.75.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> BoxedIn => new()
    {
        // The fence's positive corner lies off the field: pushed back onto it, beside where it stood.
        { "fence", new Vector3(FenceInner - 0.4f, 0.3f, 0), 0.2f, 1 },
        // Both fences at the field's corner.
        { "field corner", new Vector3(FenceInner - 0.4f, 0.3f, FenceInner - 0.4f), 1, 1 },
        // The crate's positive corner lies inside the crate next to it.
        { "crate beside crate", new Vector3(-1.4f, 0.3f, 0), 1, 0.3f },
        // Its corner is free, but on the wall's far side: the character stays on its own side.
        { "thin wall", new Vector3(0, 0.3f, -0.6f), 0.3f, 1 },
    };

    [Theory]
    [MemberData(nameof(BoxedIn))]
    public void Boxed_in_the_character_is_put_on_the_nearest_free_spot_it_can_reach(string layout, Vector3 start, float h, float v)
    {
        FencedField();
        if (layout == "crate beside crate")
        {
            Block("Crate", new Vector3(0, 0.75f, 0), new Vector3(2, 1.5f, 2));
            Block("Next crate", new Vector3(2, 0.75f, 2), new Vector3(2, 1.5f, 2));
        }
        if (layout == "thin wall") Block("Wall", new Vector3(-1, 0.75f, 0), new Vector3(6, 1.5f, 0.5f));
        var mover = Character(start);
        Stick(h, v);

        host.Step(29);
        Assert.Equal(start, mover.Transform.Position); // overlapping, every probe hits
        host.Step();

        AssertFreeOnTheGround(mover, layout);
        var p = mover.Transform.Position;
        // The overlaps are only 0.1 to 0.15 deep, so a near free spot exists. A jump to an
        // obstacle's positive corner would be much longer.
        Assert.True(Vector3.Distance(start, p) < 0.5f, $"{layout}: put far from where it stood: {p}");
        Assert.Equal(start.Y, p.Y);
        if (layout == "thin wall") Assert.True(p.Z < -0.25f, $"came out on the far side: {p}");
        Assert.Equal(p, mover.LastSafePosition);
        Assert.Equal(0, mover.CollisionFrame);
    }

    [Theory]
    [InlineData(0.2f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0.2f)]
    public void Sliding_along_the_fence_keeps_the_projected_speed_and_never_counts_as_boxed_in(float h, float v)
    {
        FencedField();
        var mover = Character(new Vector3(3.5f, 0.3f, -4));
        mover.Resolver = CollisionResolver.Static;
        Stick(h, v);
        // Up to the fence, then along it.
        host.Step(25);
        var from = mover.Transform.Position;

        for (var i = 0; i < 20; i++)
        {
            host.Step();
            Assert.Equal(0, mover.CollisionFrame);
        }

        var p = mover.Transform.Position;
        // The probes stop it up to two steps short of the fence; from there it goes along it.
        var contact = FenceInner - 0.5f;
        // Contact is at x = 4.75 - 0.5 = 4.25. With h = 0.2 the fence is met only during the 20
        // measured steps, which leaves the Z distance unchanged, as Z speed is 5 * v before and
        // after contact.
        Assert.True(p.X > contact - 2 * Step * 5 * h - 0.01f && p.X <= contact, $"not along the fence: {p}");
        var along = 5f * v; // the stick is not normalised: only its sideways part goes into the fence
        Near(along * 20 * Step, p.Z - from.Z, 0.02f);
        Near(0.3f, p.Y, 1e-4f);
    }

    [Fact]
    public void A_character_that_drifted_onto_a_wall_steps_off_it_and_slides_along_it()
    {
        // Steering along a wall at a slant too slight to meet it leaves the capsule on its face;
        // every cast from there hits the wall at once, whichever way it points.
        FencedField();
        // The wall's face is at x = 2.6 - 0.3 = 2.3, so a start at 1.8 puts the capsule exactly on
        // it.
        Block("Wall", new Vector3(2.6f, 0.75f, 0), new Vector3(0.6f, 1.5f, 6));
        var mover = Character(new Vector3(2.3f - 0.5f, 0.3f, -2));
        Stick(0.75f, 0.66f);

        host.Step(10);

        var p = mover.Transform.Position;
        // Unhindered, ten steps give 0.66 m along Z; at least nine tenths of that must remain.
        Assert.True(p.Z > -2 + 10 * Step * 5 * 0.66f * 0.9f, $"stuck against the wall: {p}");
        Assert.True(p.X is <= 1.8f - SimpleCharacterController.MinGap and > 1.8f - 0.05f, $"not along the wall: {p}");
        Assert.Equal(0, mover.CollisionFrame);
    }

    [Theory]
    [InlineData(200f, Step, 0f)]  // a step of 4 m
    [InlineData(25f, 0.2f, 0f)]   // a fast commander on long physics steps
    [InlineData(200f, Step, 0.7f)]
    [InlineData(25f, 0.2f, 0.7f)]
    public void A_thin_wall_stops_the_character_at_any_speed_and_step(float speed, float fixedStep, float h)
    {
        FencedField();
        // The wall ends at x = 4 and the fence's face is at 4.75. That gap of 0.75 is narrower
        // than the capsule's 1, so a slanted slide cannot get round the end and the Z limit below
        // holds throughout.
        Block("Wall", new Vector3(0, 0.75f, 1), new Vector3(8, 1.5f, 0.5f));
        var mover = Character(new Vector3(0, 0.3f, -1));
        // From z = -1 a step of 4 m would end at z = 3, free ground beyond the wall, so testing
        // only the end position would miss the wall. The whole path has to be checked.
        mover.MoveSpeed = speed;
        Time.FixedDeltaTime = fixedStep;
        host.FrameSeconds = 0.25f; // several physics steps a frame
        Stick(h, 1);

        for (var i = 0; i < 12; i++)
        {
            host.Step();
            var p = mover.Transform.Position;
            Assert.True(p.Z <= 0.75f - 0.5f, $"into or through the wall at frame {i}: {p}");
            AssertFreeOnTheGround(mover, $"frame {i}");
        }
    }

    [Fact]
    public void With_the_static_resolver_a_boxed_in_character_stays_where_it_is()
    {
        Block("Crate", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var mover = Character(Vector3.Zero);
        mover.Resolver = CollisionResolver.Static;
        Stick(0, 1);

        host.Step(75);

        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        // The count starts again at 30 even when the resolver moves nothing: 75 steps are two full
        // rounds and 15 more.
        Assert.Equal(15, mover.CollisionFrame);
    }

    [Fact]
    public void A_character_sunk_into_the_ground_is_pushed_up_at_the_resistance_per_second()
    {
        Block("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), GroundLayer);
        var mover = Character(new Vector3(0, -0.3f, 0));
        mover._Resistence = 2f;

        host.Step(5);

        // Pushed up 2 * 5 * 0.02 = 0.2, the feet are at -0.1, still sunk: the rise is gradual, not
        // a snap to the surface.
        Near(-0.3f + 2f * 5 * Step, mover.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void Walking_off_a_step_the_character_falls_to_the_lower_ground_and_stays_on_it()
    {
        // The upper ground's top is at y = 0 and ends at z = 2, where the lower one starts with
        // its top at y = -0.5. Sixty steps at full stick are enough for 6 m, and the 50 idle ones
        // let the fall settle.
        Block("Upper", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), GroundLayer);
        Block("Lower", new Vector3(0, -1f, 6), new Vector3(4, 1, 8), GroundLayer);
        var mover = Character(new Vector3(0, 0.001f, 0));
        mover._Gravity = -20f;
        mover._Resistence = 0.5f;
        Stick(0, 1);

        host.Step(60);
        Stick(0, 0);
        host.Step(50);

        var p = mover.Transform.Position;
        Assert.True(p.Z > 3f, $"did not walk off: {p}");
        Near(-0.5f, p.Y, 0.03f);
    }

    [Fact]
    public void In_the_air_above_no_ground_no_gravity_is_applied()
    {
        var mover = Character(new Vector3(0, 5, 0));
        mover._Gravity = -20f;

        host.Step(20);

        // Gravity needs ground somewhere below. Without it the character hangs at its height,
        // where the walk off the step above does fall.
        Assert.Equal(new Vector3(0, 5, 0), mover.Transform.Position);
    }

    [Fact]
    public void The_ground_detector_drops_a_capsule_in_the_air_onto_the_ground_and_lifts_one_sunk_into_it()
    {
        Block("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), GroundLayer);
        var obj = new SceneObject("Unit") { Layer = CharacterLayer };
        obj.Transform.Position = new Vector3(0, 3, 0);
        obj.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        var detector = obj.AddComponent<GroundDetector>();
        detector._GroundLayers = 1 << GroundLayer;
        detector._SlopeStepOffset = 0.01f;

        detector.StickToGround();
        Near(0, obj.Transform.Position.Y, 1e-3f);

        obj.Transform.Position = new Vector3(0, -0.2f, 0);
        detector.StickToGround();
        // One call lifts the sunk capsule by just 0.005, half the offset set above, while the drop
        // from y = 3 is made in a single call.
        Near(-0.195f, obj.Transform.Position.Y, 1e-5f);
    }
}
