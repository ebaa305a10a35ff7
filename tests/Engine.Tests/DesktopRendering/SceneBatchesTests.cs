/*
 * Checks how a scene is sorted into the lists of instances that get drawn: opaque parts by shape
 * and detail, see-through parts in drawing order, particles, blob shadows and shadow casters. Each
 * scene test places objects, has the batches gathered for one camera or one light's box, then
 * compares the lists with values worked out by hand. Gathering takes a snapshot, so whatever a
 * test changes on an object, renderer or camera must come before it. The last two tests leave the
 * scene aside, wholly or at first, to check an instance's byte layout and the growth of the list
 * that holds instances.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

/// <summary>
/// xUnit doesn't run tests of one collection in parallel. That matters here because the batches are
/// given only a camera or a light matrix and find the placed objects through engine state, where
/// another test's objects would be counted too.
/// </summary>
[Collection(EngineState.Name)]
public class SceneBatchesTests : EngineTest
{
    /// <summary>
    /// The materials and the mesh are static and shared by the tests, so a test that needs other
    /// settings makes its own material instead of changing these.
    /// </summary>
    private static readonly Material Blue = new("Blue", new Color(0.24f, 0.48f, 1, 1));
    private static readonly Material Skin = new("Skin", new Color(1, 0.8f, 0.6f, 1));

    /// <summary>
    /// The slot numbers index the renderer's materials: the cube takes the first, the sphere the
    /// second.
    /// </summary>
    private static readonly Mesh Soldier = Mesh.Compose("Soldier",
        new MeshPart(PrimitiveShape.Cube, new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1, 0.4f), slot: 0),
        new MeshPart(PrimitiveShape.Sphere, new Vector3(0, 1.3f, 0), new Vector3(0.6f), slot: 1));

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with fresh
    /// batches and its own camera.
    /// </summary>
    private readonly SceneBatches batches = new();
    private readonly Camera camera;

    /// <summary>
    /// The camera looks down at 45° from about 14.14 units (10 × √2) off the origin. The expected
    /// details, culling results and sorting order below depend on this pose, so moving it means
    /// working them out again.
    /// </summary>
    public SceneBatchesTests()
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(0, 10, -10);
        obj.Transform.LookAt(Vector3.Zero);
        camera = obj.AddComponent<Camera>();
    }

    /// <summary>
    /// Materials go in slot order; a null or a list shorter than the mesh's slots is allowed, and
    /// one test relies on both.
    /// </summary>
    private static MeshRenderer Place(string name, Mesh mesh, Vector3 position, params Material?[] materials)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
        return renderer;
    }

    /// <summary>
    /// Without a queue the material keeps the one it has by itself, so a test can set one part
    /// apart from the rest by naming a queue.
    /// </summary>
    private static Material SeeThrough(string name, float alpha, BlendMode blend = BlendMode.Transparent, int? queue = null)
    {
        var m = new Material(name, new Color(1, 1, 1, alpha)) { Blend = blend };
        if (queue is { } q) m.RenderQueue = q;
        return m;
    }

    /// <summary>
    /// Uses the scene renderer's own matrix, so the tests cull against the view that is really
    /// drawn.
    /// </summary>
    private void Collect() => batches.CollectView(camera, RaylibSceneRenderer.ViewProjection(camera));

    /// <summary>
    /// Adds up every shape at every detail, so a part that lands in an unexpected list still
    /// counts. The casts need both enums to number their values from 0 without gaps.
    /// </summary>
    private int OpaqueCount()
    {
        var n = 0;
        for (var s = 0; s < SceneBatches.ShapeCount; s++)
        for (var d = 0; d < SceneBatches.DetailCount; d++)
            n += batches.Opaque((PrimitiveShape)s, (Detail)d).Count;
        return n;
    }

    [Fact]
    public void AComposedMeshGivesOneInstancePerPartInItsSlotsColourPlacedByThePart()
    {
        var soldier = Place("Soldier", Soldier, new Vector3(1, 0, 2), Blue, Skin);
        soldier.Transform.LocalScale = new Vector3(2);
        Collect();

        var body = Assert.Single(batches.Opaque(PrimitiveShape.Cube).Span.ToArray());
        var head = Assert.Single(batches.Opaque(PrimitiveShape.Sphere).Span.ToArray());
        Assert.Equal(new Vector4(0.24f, 0.48f, 1, 1), body.Color);
        Assert.Equal(new Vector4(1, 0.8f, 0.6f, 1), head.Color);
        // The head's centre: the part's offset, scaled by the object, then moved with it.
        Assert.True(Vector3.Distance(new Vector3(1, 2.6f, 2), head.World.Translation) < 1e-4f, $"head at {head.World.Translation}");
        Assert.Equal(1f, head.Emission.W);
    }

    [Theory]
    // Default camera: 60° field of view over the 960-pixel screen, 14 units from the origin
    // (a unit sphere there shows with a radius of some 30 pixels).
    [InlineData(PrimitiveShape.Sphere, 1f, 0f, Detail.Full)]
    [InlineData(PrimitiveShape.Sphere, 0.25f, 0f, Detail.Coarse)]
    [InlineData(PrimitiveShape.Sphere, 1f, 80f, Detail.Coarse)]
    [InlineData(PrimitiveShape.Sphere, 1f, 100f, Detail.Tiny)]
    [InlineData(PrimitiveShape.Sphere, 0.1f, 0f, Detail.Tiny)]
    [InlineData(PrimitiveShape.Capsule, 0.25f, 0f, Detail.Coarse)]
    // A thin rod counts by its longest side.
    [InlineData(PrimitiveShape.Cylinder, 0.1f, 0f, Detail.Full, 2f)]
    // Boxes have no coarser form.
    [InlineData(PrimitiveShape.Cube, 0.25f, 80f, Detail.Full)]
    public void RoundPartsGoToTheDetailOfTheSizeTheyShowAt(PrimitiveShape shape, float size, float farther, Detail detail, float height = 0)
    {
        // The origin lies on the camera's line of sight, so moving along its forward direction
        // keeps the part centred and only adds distance. With 80 the unit sphere is some 94 units
        // away and shows with a radius of about 4.4 pixels, still Coarse; with 100 it is about
        // 3.6, which is Tiny.
        var renderer = Place("Part", Mesh.Of(shape), camera.Transform.Forward * farther, Blue);
        // A height of 0 means the part is as tall as it is wide.
        renderer.Transform.LocalScale = new Vector3(size, height > 0 ? height : size, size);
        Collect();
        // Looking at every detail also proves that the part isn't listed twice.
        foreach (var d in Enum.GetValues<Detail>())
            Assert.Equal(d == detail ? 1 : 0, batches.Opaque(shape, d).Count);
    }

    [Fact]
    public void PartsWithAnEmptyOrMissingSlotAreLeftOut()
    {
        // Two ways to lack the head's material: a null in its slot, and a list that ends before
        // it. Both bodies must still be drawn.
        Place("NoHead", Soldier, Vector3.Zero, Blue, null);
        Place("OneSlot", Soldier, new Vector3(2, 0, 0), Blue);
        Collect();
        Assert.Equal(2, batches.Opaque(PrimitiveShape.Cube).Count);
        Assert.Equal(0, batches.Opaque(PrimitiveShape.Sphere).Count);
    }

    /// <summary>
    /// The cube is one unit wide, so at x = -5.2 its right face is at -4.7, still inside the view,
    /// while at -5.9 it is at -5.4, outside. Together the two rows pin the left edge from both
    /// sides.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Views => new()
    {
        { "ahead", new Vector3(0, 0, 0), true },
        { "behind the camera", new Vector3(0, 10, -20), false },
        { "far to the side", new Vector3(40, 0, 0), false },
        { "beyond the far plane", new Vector3(0, 0, 2000), false },
        { "straddling the left edge", new Vector3(-5.2f, 0, 0), true },
        { "just past the left edge", new Vector3(-5.9f, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void OnlyWhatTheCameraCanSeeIsBatched(string where, Vector3 position, bool drawn)
    {
        Place(where, Mesh.Cube, position, Blue);
        Collect();
        Assert.Equal(drawn ? 1 : 0, OpaqueCount());
    }

    [Fact]
    public void LayersOutsideTheCullingMaskAndSwitchedOffRenderersAreLeftOut()
    {
        // All three cubes stand in the same visible place, so only the layer or the switch can
        // keep one out.
        var hidden = Place("Hidden", Mesh.Cube, Vector3.Zero, Blue);
        hidden.SceneObject.Layer = 5;
        var off = Place("Off", Mesh.Cube, Vector3.Zero, Blue);
        off.Enabled = false;
        Place("Shown", Mesh.Cube, Vector3.Zero, Blue);
        camera.CullingMask = ~(1 << 5);
        Collect();
        Assert.Equal(1, OpaqueCount());
    }

    [Fact]
    public void SeeThroughPartsSortByQueueThenFarthestFirstAndNeverCast()
    {
        Place("Near", Mesh.Sphere, new Vector3(0, 0, -5), SeeThrough("Glass", 0.5f));
        Place("Far", Mesh.Sphere, new Vector3(0, 0, 5), SeeThrough("Glass", 0.5f));
        Place("Glow", Mesh.Cube, new Vector3(0, 0, 8), SeeThrough("Glow", 0.8f, BlendMode.Additive));
        Place("Overlay", Mesh.Cube, new Vector3(0, 0, 9), SeeThrough("Overlay", 0.5f, queue: 4000));
        Place("Ground", Mesh.Cube, new Vector3(0, -1, 0), Blue);
        Collect();

        var order = batches.Transparent.ToArray();
        // The overlay is the farthest of the four, yet comes last because its queue outranks
        // distance. The other three share a queue and run from far to near, additive and
        // transparent mixed.
        Assert.Equal([8f, 5f, -5f, 9f], order.Select(i => i.Instance.World.Translation.Z));
        Assert.Equal(BlendMode.Additive, order[0].Blend);
        Assert.Equal(1, OpaqueCount());

        // The light's box holds all five objects and the mask of -1 admits every layer, so the
        // see-through ones are missing only because they don't cast.
        batches.CollectCasters(Matrix4x4.CreateOrthographic(100, 100, -100, 100), -1, 1024);
        Assert.Equal(1, batches.Casters(PrimitiveShape.Cube).Count);
        Assert.Equal(0, batches.Casters(PrimitiveShape.Sphere).Count);
    }

    [Fact]
    public void ShadowBoxesCoverVisibleReceiversAndEveryCaster()
    {
        // Each object has a different role: the ground only receives, the tower only casts, and
        // the third cube does both but is out of view. That cube must widen the casters' box,
        // since its shadow could still reach into view, but not the receivers' box.
        var ground = Place("Ground", Mesh.Cube, new Vector3(0, -0.5f, 0), Blue);
        ground.Transform.LocalScale = new Vector3(10, 1, 10);
        ground.CastShadows = false;
        var tower = Place("Tower", Mesh.Cube, new Vector3(3, 2, 3), Blue);
        tower.ReceiveShadows = false;
        Place("Offscreen", Mesh.Cube, new Vector3(60, 0, 0), Blue);
        Collect();

        Assert.True(batches.HasReceivers && batches.HasCasters);
        Assert.Equal(ground.Bounds, batches.Receivers);
        Assert.Equal(tower.Bounds.Encapsulate(new Bounds(new Vector3(60, 0, 0), new Vector3(0.5f))), batches.AllCasters);
    }

    [Fact]
    public void CastersAreThoseTheLightsBoxHoldsOnTheCamerasLayers()
    {
        Place("Inside", Mesh.Cube, Vector3.Zero, Blue);
        Place("Outside", Mesh.Cube, new Vector3(30, 0, 0), Blue);
        var quiet = Place("NoShadow", Mesh.Cube, Vector3.One, Blue);
        quiet.CastShadows = false;
        Place("OtherLayer", Mesh.Cube, Vector3.One, Blue).SceneObject.Layer = 3;
        var lightBox = ShadowFit.LightView(new Vector3(0, -1, 0.2f)) * Matrix4x4.CreateOrthographicOffCenter(-10, 10, -10, 10, -50, 50);

        // Casters are gathered here without gathering the camera's view first, so the light's pass
        // doesn't depend on it.
        batches.CollectCasters(lightBox, ~(1 << 3), 1024);
        var caster = Assert.Single(batches.Casters(PrimitiveShape.Cube).Span.ToArray());
        Assert.Equal(Vector3.Zero, caster.World.Translation);
    }

    [Theory]
    // A 20-unit box over a map 100 texels across: a texel is 0.2 units.
    [InlineData(PrimitiveShape.Sphere, 0.3f, null)]
    [InlineData(PrimitiveShape.Sphere, 1f, Detail.Tiny)]
    [InlineData(PrimitiveShape.Sphere, 2f, Detail.Coarse)]
    [InlineData(PrimitiveShape.Cube, 0.3f, null)]
    [InlineData(PrimitiveShape.Cube, 1f, Detail.Coarse)]
    public void CastersAreDrawnAsFinelyAsTheTexelsTheyCoverAndTheSmallestNotAtAll(PrimitiveShape shape, float size, Detail? detail)
    {
        // Sizes 0.3, 1 and 2 cover 1.5, 5 and 10 texels. At 5 texels a sphere drops to Tiny while
        // a box stays at Coarse.
        Place("Part", Mesh.Of(shape), Vector3.Zero, Blue).Transform.LocalScale = new Vector3(size);
        var lightBox = ShadowFit.LightView(new Vector3(0, -1, 0.2f)) * Matrix4x4.CreateOrthographicOffCenter(-10, 10, -10, 10, -50, 50);

        batches.CollectCasters(lightBox, -1, 100);
        foreach (var d in Enum.GetValues<Detail>())
            Assert.Equal(d == detail ? 1 : 0, batches.Casters(shape, d).Count);
    }

    [Fact]
    public void ParticlesBecomeCameraFacingSquaresTintedByTheirMaterialOneRunPerLook()
    {
        var fx = new SceneObject("Sparks");
        fx.Transform.Position = new Vector3(1, 0, 0);
        var sparks = fx.AddComponent<ParticleSystem>();
        sparks.Material = new Material("Spark", new Color(1, 0.5f, 1, 1)) { Blend = BlendMode.Additive };
        sparks.StartSize = 0.4f;
        // No speed and a point emitter keep the particles exactly at their system's origin, so
        // positions can be compared after a step.
        sparks.StartSpeed = 0f;
        sparks.Shape = EmitterShape.Point;
        sparks.StartColor = new Color(0.5f, 1, 1, 0.8f);
        sparks.BurstCount = 3;
        sparks.Play();
        var dust = new SceneObject("Dust").AddComponent<ParticleSystem>();
        dust.BurstCount = 2;
        dust.Play();
        // A second system of the sparks' look, after the dust: it joins the sparks' run.
        var more = new SceneObject("More sparks").AddComponent<ParticleSystem>();
        more.Material = sparks.Material;
        more.Shape = EmitterShape.Point;
        more.StartSpeed = 0f;
        more.BurstCount = 4;
        more.Play();
        Host.Step();
        Collect();

        var runs = batches.ParticleRuns.ToArray();
        // Each run is a first index, a count and a blend: 3 + 4 sparks from 0, then the 2 dust
        // particles from 7, although the dust was created between the two spark systems.
        Assert.Equal([(0, 7, BlendMode.Additive), (7, 2, BlendMode.Transparent)], runs.Select(r => (r.First, r.Count, r.Blend)));
        Assert.Equal(9, batches.Particles.Count);
        // The sparks keep their order: the first system's three, then the second's four at its origin.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), batches.Particles[2].World.Translation) < 1e-4f);
        Assert.True(batches.Particles[3].World.Translation.Length() < 1e-4f);
        var spark = batches.Particles[0];
        // Start colour times material colour, channel by channel: green is 1 × 0.5, alpha 0.8 × 1.
        Assert.Equal(new Vector4(0.5f, 0.5f, 1, 0.8f), spark.Color);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), spark.World.Translation) < 1e-4f);
        // The square's normal (−Z of the quad) turns to face the camera, and it is as wide as the particle.
        var facing = Vector3.TransformNormal(-Vector3.UnitZ, spark.World);
        Assert.True(Vector3.Distance(-camera.Transform.Forward * 0.4f, facing) < 1e-4f, $"faces {facing}");
    }

    [Fact]
    public void BlobShadowsLieFlatJustAboveTheirObjectAsWideAsTheirWorldRadius()
    {
        var unit = new SceneObject("Unit");
        unit.Transform.Position = new Vector3(2, 0, 1);
        unit.Transform.LocalScale = new Vector3(2, 1, 3);
        var blob = unit.AddComponent<BlobShadow>();
        blob.Radius = 0.5f;
        blob.Opacity = 0.4f;
        Collect();

        var instance = Assert.Single(batches.Blobs.Span.ToArray());
        Assert.Equal(new Vector4(0, 0, 0, 0.4f), instance.Color);
        Assert.Equal(new Vector3(2, SceneBatches.BlobLift, 1), instance.World.Translation);
        // The unit isn't turned, so the matrix diagonal is the blob's width and depth. Both use
        // the larger scale, which keeps the blob round.
        Assert.Equal(3f, instance.World.M11, 4); // 2 × radius 0.5 × the larger horizontal scale 3
        Assert.Equal(3f, instance.World.M33, 4);
    }

    /// <summary>The scene shaders read an instance as a matrix, then colour, then emission, 96 bytes apart.</summary>
    [Fact]
    public void AnInstanceHasTheLayoutTheShadersRead()
    {
        // The matrix is 16 floats, 64 bytes, and the colour four more, 16 bytes, which puts
        // emission at 80. Reordering the fields would still compile but feed the shaders wrong
        // values.
        Assert.Equal(InstanceData.Size, System.Runtime.InteropServices.Marshal.SizeOf<InstanceData>());
        Assert.Equal(64, (int)System.Runtime.InteropServices.Marshal.OffsetOf<InstanceData>(nameof(InstanceData.Color)));
        Assert.Equal(80, (int)System.Runtime.InteropServices.Marshal.OffsetOf<InstanceData>(nameof(InstanceData.Emission)));
    }

    [Fact]
    public void BuffersGrowByDoublingKeepTheirContentsAndAreReusedOnceGrown()
    {
        var list = new InstanceList(2);
        for (var i = 0; i < 5; i++) list.Add(new InstanceData(Matrix4x4.CreateTranslation(i, 0, 0), new Color(1, 1, 1, 1), default, true));
        // From 2 the list doubles at the third item to 4 and at the fifth to 8.
        Assert.Equal(8, list.Capacity);
        Assert.Equal([0f, 1, 2, 3, 4], list.Span.ToArray().Select(d => d.World.Translation.X));
        list.Clear();
        Assert.Equal((0, 8), (list.Count, list.Capacity));

        // The grid spans x from -2.5 to 2 and z from -2.5 to 7, all in view, so none of the 200 is
        // culled.
        for (var i = 0; i < 200; i++) Place($"Cube{i}", Mesh.Cube, new Vector3(i % 10 - 5, 0, i / 10 - 5) * 0.5f, Blue);
        Collect();
        var grown = batches.Opaque(PrimitiveShape.Cube).Capacity;
        // The second pass must again give 200, not 400, and fit in the buffer the first one grew.
        Collect();
        Assert.Equal(200, batches.Opaque(PrimitiveShape.Cube).Count);
        Assert.Equal(grown, batches.Opaque(PrimitiveShape.Cube).Capacity);
    }
}
