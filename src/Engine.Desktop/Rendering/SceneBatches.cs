using System.Numerics;

namespace Engine.Desktop;

/// <summary>One see-through part, drawn alone in back-to-front order.</summary>
public struct TransparentItem
{
    public InstanceData Instance;
    public PrimitiveShape Shape;
    public BlendMode Blend;
    public int Queue;
    /// <summary>Squared distance from the camera: farther draws first.</summary>
    public float Distance;
    /// <summary>Arrival order, so equal distances keep a steady order from frame to frame.</summary>
    public int Order;
}

/// <summary>Particles of one look (blend and texture): a range of <see cref="SceneBatches.Particles"/> drawn at once.</summary>
public readonly record struct ParticleRun(int First, int Count, BlendMode Blend, Sprite? Texture);

/// <summary>
/// What one camera draws this frame, sorted into instanced batches: opaque parts by primitive,
/// shadow casters by primitive (for the light's depth pass), see-through parts in drawing order,
/// blob shadows and particle billboards. Walks the engine's live registries; every buffer is
/// kept from frame to frame and only grows, so a steady scene allocates nothing.
/// </summary>
public sealed class SceneBatches
{
    /// <summary>Lift of blob shadows above their object's position, so they never fight the ground they lie on.</summary>
    public const float BlobLift = 0.02f;

    public static readonly int ShapeCount = Enum.GetValues<PrimitiveShape>().Length;

    public static readonly int DetailCount = Enum.GetValues<Detail>().Length;

    private static readonly Comparison<TransparentItem> backToFront = CompareBackToFront;

    /// <summary>
    /// Radius in target pixels under which a round part draws with the coarse primitive (the depth
    /// pass's): so small, its facets do not show, and the software GL shades vertices on one thread.
    /// </summary>
    public const float SmallRadiusPixels = 10f;

    /// <summary>Radius in target pixels under which a round part draws with the coarsest primitive.</summary>
    public const float TinyRadiusPixels = 4f;

    /// <summary>
    /// Radius in shadow-map texels under which a caster is left out of the depth pass: its shadow
    /// would cover a texel or two, which the map's filter smears to nothing.
    /// </summary>
    public const float LeastCasterTexels = 1f;

    /// <summary>Radius in shadow-map texels under which a round caster draws with the coarsest primitive.</summary>
    public const float TinyCasterTexels = 4f;

    // One list per detail and shape, the detail's lists together.
    private readonly InstanceList[] opaque = NewLists();
    private readonly InstanceList[] casters = NewLists();
    private TransparentItem[] transparent = new TransparentItem[64];
    private int transparentCount;
    private ParticleRun[] particleRuns = new ParticleRun[16];
    private int particleRunCount;
    private InstanceList particles = new(256);
    private InstanceList grouped = new(256);
    private bool[] regrouped = new bool[16];

    /// <summary>Blob shadows, each a plane primitive lying flat.</summary>
    public InstanceList Blobs { get; } = new();

    /// <summary>Particle billboards, in <see cref="ParticleRuns"/>.</summary>
    public InstanceList Particles => particles;

    public ReadOnlySpan<TransparentItem> Transparent => new(transparent, 0, transparentCount);

    public ReadOnlySpan<ParticleRun> ParticleRuns => new(particleRuns, 0, particleRunCount);

    /// <summary>
    /// Separate batches this frame would take drawn one by one: each non-empty opaque and caster
    /// list, the blob shadows, each see-through part, each particle system with particles. What
    /// the merged draws are measured against.
    /// </summary>
    public int UnmergedBatches { get; private set; }

    /// <summary>Box around the opaque renderers in view that take shadows; meaningless unless <see cref="HasReceivers"/>.</summary>
    public Bounds Receivers { get; private set; }

    public bool HasReceivers { get; private set; }

    /// <summary>Box around every renderer that casts shadows on the camera's layers; meaningless unless <see cref="HasCasters"/>.</summary>
    public Bounds AllCasters { get; private set; }

    public bool HasCasters { get; private set; }

    /// <summary>
    /// Opaque parts of <paramref name="shape"/> to draw at <paramref name="detail"/>: round parts
    /// that show smaller than <see cref="SmallRadiusPixels"/> are coarse, smaller than
    /// <see cref="TinyRadiusPixels"/> tiny; boxes and planes are all full.
    /// </summary>
    public InstanceList Opaque(PrimitiveShape shape, Detail detail = Detail.Full) => opaque[Index(shape, detail)];

    /// <summary>Casters of <paramref name="shape"/> to draw at <paramref name="detail"/>: coarse, or tiny under <see cref="TinyCasterTexels"/> (round ones); none full.</summary>
    public InstanceList Casters(PrimitiveShape shape, Detail detail = Detail.Coarse) => casters[Index(shape, detail)];

    private static int Index(PrimitiveShape shape, Detail detail) => (int)detail * ShapeCount + (int)shape;

    /// <summary>Instances in all batches of this frame: what the instance stream must hold.</summary>
    public int InstanceCount
    {
        get
        {
            var n = transparentCount + Blobs.Count + Particles.Count;
            for (var i = 0; i < opaque.Length; i++) n += opaque[i].Count + casters[i].Count;
            return n;
        }
    }

    /// <summary>
    /// Sorts what <paramref name="camera"/> draws, through <paramref name="viewProjection"/> (the
    /// camera's own, row vectors), into the batches; the casters are left for <see cref="CollectCasters"/>.
    /// </summary>
    public void CollectView(Camera camera, in Matrix4x4 viewProjection)
    {
        Clear();
        var frustum = new Frustum(viewProjection);
        var eye = camera.Transform.Position;
        var mask = camera.CullingMask;
        bool anyReceiver = false, anyCaster = false;
        Bounds receivers = default, allCasters = default;
        // A radius r at clip depth w covers r * pixelScale / w pixels of the target's height.
        var pixelScale = camera.ProjectionMatrix.M22 * camera.PixelHeight / 2;
        var smallSquared = SmallRadiusPixels * SmallRadiusPixels / (pixelScale * pixelScale);
        var tinySquared = TinyRadiusPixels * TinyRadiusPixels / (pixelScale * pixelScale);

        foreach (var renderer in MeshRenderer.Live)
        {
            if (renderer.Mesh is not { } mesh || !OnLayer(renderer.SceneObject, mask)) continue;
            var bounds = renderer.Bounds;
            if (renderer.CastShadows) Grow(ref allCasters, ref anyCaster, bounds);
            if (!frustum.Intersects(bounds)) continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            var slots = renderer.MaterialSlots;
            var receives = renderer.ReceiveShadows;
            var opaqueSeen = false;
            foreach (ref readonly var part in mesh.Parts)
            {
                if ((uint)part.Slot >= (uint)slots.Length || slots[part.Slot] is not { } material) continue;
                var partWorld = part.Local.IsIdentity ? world : part.Local * world;
                var instance = new InstanceData(partWorld, material.Color, material.EmissionColor, receives);
                if (material.IsTransparent)
                {
                    AddTransparent(instance, part.Shape, material, Vector3.DistanceSquared(partWorld.Translation, eye));
                }
                else
                {
                    var detail = Detail.Full;
                    if (IsRound(part.Shape) && ShownRadiusSquared(partWorld, viewProjection) is var shown && shown < smallSquared)
                        detail = shown < tinySquared ? Detail.Tiny : Detail.Coarse;
                    opaque[Index(part.Shape, detail)].Add(instance);
                    opaqueSeen = true;
                }
            }
            if (opaqueSeen && receives) Grow(ref receivers, ref anyReceiver, bounds);
        }
        Receivers = receivers;
        HasReceivers = anyReceiver;
        AllCasters = allCasters;
        HasCasters = anyCaster;

        new Span<TransparentItem>(transparent, 0, transparentCount).Sort(backToFront);
        CollectBlobs(frustum, mask);
        CollectParticles(camera, mask);
    }

    /// <summary>
    /// Fills the caster batches with the opaque parts of shadow-casting renderers on
    /// <paramref name="mask"/> that the light's box (<paramref name="lightViewProjection"/>, an
    /// orthographic one) holds, drawn into a map <paramref name="mapSize"/> texels across.
    /// </summary>
    public void CollectCasters(in Matrix4x4 lightViewProjection, int mask, int mapSize)
    {
        foreach (var list in casters) list.Clear();
        var frustum = new Frustum(lightViewProjection);
        // The box's width is 2 over the length of the matrix's first column: a texel is that over the map.
        var texel = 2f / (new Vector3(lightViewProjection.M11, lightViewProjection.M21, lightViewProjection.M31).Length() * mapSize);
        var leastSquared = LeastCasterTexels * LeastCasterTexels * texel * texel;
        var tinySquared = TinyCasterTexels * TinyCasterTexels * texel * texel;
        foreach (var renderer in MeshRenderer.Live)
        {
            if (!renderer.CastShadows || renderer.Mesh is not { } mesh || !OnLayer(renderer.SceneObject, mask)) continue;
            if (!frustum.Intersects(renderer.Bounds)) continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            var slots = renderer.MaterialSlots;
            foreach (ref readonly var part in mesh.Parts)
            {
                if ((uint)part.Slot >= (uint)slots.Length || slots[part.Slot] is not { } material || material.IsTransparent) continue;
                var partWorld = part.Local.IsIdentity ? world : part.Local * world;
                var radius = RadiusSquared(partWorld);
                if (radius < leastSquared) continue;
                var detail = IsRound(part.Shape) && radius < tinySquared ? Detail.Tiny : Detail.Coarse;
                casters[Index(part.Shape, detail)].Add(new InstanceData(partWorld, material.Color, material.EmissionColor, false));
            }
        }
        foreach (var list in casters) UnmergedBatches += list.Count > 0 ? 1 : 0;
    }

    public void Clear()
    {
        for (var i = 0; i < opaque.Length; i++)
        {
            opaque[i].Clear();
            casters[i].Clear();
        }
        transparentCount = 0;
        particleRunCount = 0;
        Blobs.Clear();
        Particles.Clear();
        HasReceivers = HasCasters = false;
        UnmergedBatches = 0;
    }

    private void CollectBlobs(in Frustum frustum, int mask)
    {
        foreach (var blob in BlobShadow.Live)
        {
            if (!OnLayer(blob.SceneObject, mask)) continue;
            var r = blob.WorldRadius;
            var centre = blob.Transform.Position + new Vector3(0, BlobLift, 0);
            if (!frustum.Intersects(new Bounds(centre, new Vector3(r, 0, r)))) continue;
            var world = Matrix4x4.CreateScale(2 * r, 1, 2 * r) * Matrix4x4.CreateTranslation(centre);
            Blobs.Add(new InstanceData(world, new Color(0, 0, 0, blob.Opacity), default, false));
        }
    }

    /// <summary>Every live particle as a square facing the camera (the camera's own turn), sized and coloured as the particle is.</summary>
    private void CollectParticles(Camera camera, int mask)
    {
        var facing = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation);
        foreach (var system in ParticleSystem.Live)
        {
            var particles = system.Particles;
            if (particles.IsEmpty || !OnLayer(system.SceneObject, mask)) continue;
            var material = system.Material;
            var tint = material?.Color ?? new Color(1, 1, 1, 1);
            var toWorld = system.ParticleToWorld;
            var first = Particles.Count;
            foreach (ref readonly var p in particles)
            {
                var world = facing;
                world.M11 *= p.Size; world.M12 *= p.Size; world.M13 *= p.Size;
                world.M21 *= p.Size; world.M22 *= p.Size; world.M23 *= p.Size;
                world.M31 *= p.Size; world.M32 *= p.Size; world.M33 *= p.Size;
                world.Translation = Vector3.Transform(p.Position, toWorld);
                var c = p.Color;
                Particles.Add(new InstanceData(world, new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A), default, false));
            }
            var blend = material is { IsTransparent: true } ? material.Blend : BlendMode.Transparent;
            AddParticleRun(new ParticleRun(first, Particles.Count - first, blend, material?.Texture));
        }
        UnmergedBatches = particleRunCount + transparentCount + (Blobs.Count > 0 ? 1 : 0);
        foreach (var list in opaque) UnmergedBatches += list.Count > 0 ? 1 : 0;
        GroupParticleRuns();
    }

    /// <summary>
    /// Gathers the systems' runs by look, each look's systems in their own order, so all the
    /// particles of one look draw at once. Systems were never sorted by distance, so only the
    /// order between different looks changes.
    /// </summary>
    private void GroupParticleRuns()
    {
        if (particleRunCount < 2) return;
        if (regrouped.Length < particleRunCount) regrouped = new bool[particleRuns.Length];
        Array.Clear(regrouped, 0, particleRunCount);
        grouped.Clear();
        var looks = 0;
        for (var i = 0; i < particleRunCount; i++)
        {
            if (regrouped[i]) continue;
            var look = particleRuns[i];
            var first = grouped.Count;
            for (var j = i; j < particleRunCount; j++)
            {
                var run = particleRuns[j];
                if (regrouped[j] || run.Blend != look.Blend || !ReferenceEquals(run.Texture, look.Texture)) continue;
                regrouped[j] = true;
                grouped.AddRange(particles.Span.Slice(run.First, run.Count));
            }
            // Runs are rewritten in place: a look's run never lies ahead of the runs still to read.
            particleRuns[looks++] = new ParticleRun(first, grouped.Count - first, look.Blend, look.Texture);
        }
        particleRunCount = looks;
        (particles, grouped) = (grouped, particles);
    }

    private void AddTransparent(in InstanceData instance, PrimitiveShape shape, Material material, float distance)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
        transparent[transparentCount] = new TransparentItem
        {
            Instance = instance,
            Shape = shape,
            Blend = material.Blend,
            Queue = material.RenderQueue,
            Distance = distance,
            Order = transparentCount,
        };
        transparentCount++;
    }

    private void AddParticleRun(in ParticleRun run)
    {
        if (particleRunCount == particleRuns.Length) Array.Resize(ref particleRuns, particleRuns.Length * 2);
        particleRuns[particleRunCount++] = run;
    }

    private static int CompareBackToFront(TransparentItem a, TransparentItem b)
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
        return a.Order.CompareTo(b.Order);
    }

    private static bool IsRound(PrimitiveShape shape) => shape is not (PrimitiveShape.Cube or PrimitiveShape.Plane);

    /// <summary>The square of the radius of a unit primitive placed by <paramref name="world"/>: the primitives fit a unit box, so half its longest axis.</summary>
    private static float RadiusSquared(in Matrix4x4 world) =>
        0.25f * MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));

    /// <summary>
    /// The square of the radius a unit primitive placed by <paramref name="world"/> shows with, in
    /// world units at clip depth 1; infinite when it is behind the eye (nothing to coarsen).
    /// </summary>
    private static float ShownRadiusSquared(in Matrix4x4 world, in Matrix4x4 viewProjection)
    {
        var p = world.Translation;
        var w = p.X * viewProjection.M14 + p.Y * viewProjection.M24 + p.Z * viewProjection.M34 + viewProjection.M44;
        return w <= 0 ? float.PositiveInfinity : RadiusSquared(world) / (w * w);
    }

    private static bool OnLayer(SceneObject obj, int mask) => (mask & (1 << obj.Layer)) != 0;

    private static void Grow(ref Bounds box, ref bool any, in Bounds add)
    {
        box = any ? box.Encapsulate(add) : add;
        any = true;
    }

    private static InstanceList[] NewLists()
    {
        var lists = new InstanceList[ShapeCount * DetailCount];
        for (var i = 0; i < lists.Length; i++) lists[i] = new InstanceList();
        return lists;
    }
}
