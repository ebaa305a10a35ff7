using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

using RlBlend = Raylib_cs.BlendMode;

/// <summary>
/// Draws the engine's 3D scene: each live camera in drawing order, into its target texture or into
/// the target that is current when <see cref="Render"/> runs (the window's canvas, begun by
/// <see cref="DesktopWindow.BeginFrame"/>), which is current again afterwards.
/// <para>Per camera: the sun's depth pass (main camera only; casters as coarse as the texels they cover allow, the smallest left out), then opaque parts instanced by
/// primitive (round parts as finely as the size they show at needs), blob shadows, see-through parts back to front, and particles as camera-facing
/// squares. Everything it needs per frame is kept from frame to frame, so a steady scene draws
/// without managed allocation.</para>
/// <para>Coordinates: model matrices are the engine's world matrices as they are, and the view
/// and projection are the engine camera's own (left-handed, looking along +Z), so the picture is
/// exactly what <see cref="Camera.WorldToScreenPoint"/> predicts. Nothing is mirrored; instead the
/// primitives are wound for that left-handed projection (see <see cref="PrimitiveGeometry"/>), and
/// GL's usual counter-clockwise front faces and back-face culling hold.</para>
/// <para>Made after the window opens (it needs the GL context). Installed as
/// <see cref="Platform.Renderer"/>, it runs inside <see cref="EngineLoop.Tick"/>, so the host
/// begins the window's frame before it ticks and ends it after.</para>
/// </summary>
public sealed class RaylibSceneRenderer : IRenderBackend, IDisposable
{
    public const int DefaultShadowMapSize = 1024;

    // GL blend factors: see-through surfaces keep the target opaque (alpha adds towards 1), so the
    // canvas never turns see-through where glass or smoke was drawn.
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly SceneShaders shaders;
    /// <summary>Every primitive at every detail, a detail's together (see <see cref="MeshOf"/>).</summary>
    private readonly GpuMesh[] meshes;
    private readonly GpuMesh billboard;
    private readonly InstanceStream stream = new();
    private readonly ShadowMap shadowMap;
    private readonly SceneBatches batches = new();
    private readonly InstanceList transparentRun = new();
    private readonly Vector3[] viewCorners = new Vector3[8];
    private bool disposed;

    private readonly SpriteTextures sprites;

    /// <param name="sprites">The sprite textures shared with the UI drawer; the caller owns them.</param>
    public RaylibSceneRenderer(SpriteTextures sprites, int shadowMapSize = DefaultShadowMapSize)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        if (shadowMapSize < 64) throw new ArgumentOutOfRangeException(nameof(shadowMapSize), shadowMapSize, "A shadow map needs at least 64 texels across.");
        this.sprites = sprites;
        shaders = new SceneShaders();
        meshes = new GpuMesh[SceneBatches.ShapeCount * SceneBatches.DetailCount];
        for (var d = 0; d < SceneBatches.DetailCount; d++)
        for (var s = 0; s < SceneBatches.ShapeCount; s++)
            meshes[d * SceneBatches.ShapeCount + s] = GpuMesh.Upload(PrimitiveGeometry.Of((PrimitiveShape)s, (Detail)d));
        billboard = GpuMesh.Upload(PrimitiveGeometry.Billboard());
        shadowMap = new ShadowMap(shadowMapSize);
    }

    /// <summary>How far from the main camera real shadows reach, in world units; positive.</summary>
    public float ShadowDistance
    {
        get => shadowDistance;
        set => shadowDistance = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A shadow distance is positive.");
    }
    private float shadowDistance = DefaultShadowDistance;

    public const float DefaultShadowDistance = 80f;

    /// <summary>GPU targets of render textures; the UI drawer shows render textures through it.</summary>
    public GpuTextures Textures { get; } = new();

    /// <summary>Instanced draw calls of the last frame (all passes), for benchmarks and checks.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances of the last frame (all passes and cameras), for benchmarks and checks.</summary>
    public int Instances { get; private set; }

    /// <summary>Batches of the last frame before merging (see <see cref="SceneBatches.UnmergedBatches"/>), for benchmarks.</summary>
    public int Batches { get; private set; }

    /// <summary>Particle billboards of the last frame, for benchmarks and checks.</summary>
    public int Particles { get; private set; }

    /// <summary>
    /// Where <paramref name="world"/> shows on the logical canvas through <paramref name="camera"/>:
    /// pixels from the top left, y down, as the canvas is drawn. False when the point is behind the
    /// camera (then it shows nowhere).
    /// </summary>
    public static bool WorldToCanvas(Camera camera, Vector3 world, out Vector2 canvas)
    {
        var screen = camera.WorldToScreenPoint(world);
        canvas = new Vector2(screen.X, camera.TargetSize.Y - screen.Y);
        return screen.Z > 0;
    }

    public void Render()
    {
        var cameras = Camera.AllCameras;
        if (cameras.IsEmpty) return;
        Rlgl.DrawRenderBatchActive();
        var current = new Target(Rlgl.GetActiveFramebuffer(), Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        var shadowCamera = ShadowCamera(cameras);
        DrawCalls = Instances = Particles = Batches = 0;
        stream.Begin();
        foreach (var camera in cameras) DrawCamera(camera, camera == shadowCamera, current);
        RestoreState(current);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        shaders.Dispose();
        foreach (var mesh in meshes) mesh.Unload();
        billboard.Unload();
        stream.Dispose();
        shadowMap.Dispose();
        Textures.Dispose();
    }

    private readonly record struct Target(uint Framebuffer, int Width, int Height);

    /// <summary>The camera whose view the sun's shadow box covers: the main camera, else the first that draws to the screen.</summary>
    private static Camera? ShadowCamera(ReadOnlySpan<Camera> cameras)
    {
        if (Camera.Main is { TargetTexture: null } main) return main;
        foreach (var camera in cameras)
            if (camera.TargetTexture == null) return camera;
        return null;
    }

    /// <summary>World to GL clip space through <paramref name="camera"/> (row vectors): the engine camera's own view and projection, unmirrored.</summary>
    public static Matrix4x4 ViewProjection(Camera camera) => camera.WorldToCameraMatrix * camera.ProjectionMatrix;

    private void DrawCamera(Camera camera, bool castsShadows, Target screen)
    {
        var viewProjection = ViewProjection(camera);
        batches.CollectView(camera, viewProjection);
        var sun = RenderSettings.Sun;
        var lightViewProjection = Matrix4x4.Identity;
        var shadows = castsShadows && sun is { Shadows: true } && FitShadow(camera, sun, out lightViewProjection);
        if (shadows) batches.CollectCasters(lightViewProjection, camera.CullingMask, shadowMap.Size);

        Instances += batches.InstanceCount;
        Particles += batches.Particles.Count;
        if (shadows) DrawShadowPass(lightViewProjection);

        var target = screen;
        if (camera.TargetTexture is { } texture)
        {
            var gpu = Textures.Target(texture);
            target = new Target(gpu.Id, texture.Width, texture.Height);
        }
        Rlgl.EnableFramebuffer(target.Framebuffer);
        var rect = camera.Rect;
        int x = (int)MathF.Round(rect.X * target.Width), y = (int)MathF.Round(rect.Y * target.Height);
        int w = (int)MathF.Round(rect.Width * target.Width), h = (int)MathF.Round(rect.Height * target.Height);
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);

        Batches += batches.UnmergedBatches;
        DrawOpaque(viewProjection, lightViewProjection, shadows, sun);
        DrawBlobs(viewProjection);
        DrawTransparent();
        DrawParticles();
    }

    private bool FitShadow(Camera camera, Light sun, out Matrix4x4 lightViewProjection) =>
        FitShadow(camera, sun, batches, shadowDistance, shadowMap.Size, viewCorners, out lightViewProjection);

    /// <summary>
    /// The sun's box for what <paramref name="batches"/> collected through <paramref name="camera"/>,
    /// its view cut off at <paramref name="shadowDistance"/>, for a map <paramref name="mapSize"/>
    /// texels across; false when nothing in view takes shadows or nothing casts them.
    /// <paramref name="corners"/> (eight) is scratch room.
    /// </summary>
    public static bool FitShadow(Camera camera, Light sun, SceneBatches batches, float shadowDistance, int mapSize, Span<Vector3> corners,
        out Matrix4x4 lightViewProjection)
    {
        lightViewProjection = Matrix4x4.Identity;
        if (!batches.HasReceivers || !batches.HasCasters) return false;
        var far = MathF.Min(camera.FarClipPlane, shadowDistance);
        var near = MathF.Min(camera.NearClipPlane, far * 0.5f);
        for (var i = 0; i < 8; i++)
            corners[i] = camera.ViewportToWorldPoint(new Vector3(i & 1, (i >> 1) & 1, (i & 4) == 0 ? near : far));
        return ShadowFit.TryFit(sun.Direction, corners, batches.Receivers, batches.AllCasters, mapSize, out lightViewProjection);
    }

    private void DrawShadowPass(in Matrix4x4 lightViewProjection)
    {
        Rlgl.EnableFramebuffer(shadowMap.Framebuffer);
        Rlgl.Viewport(0, 0, shadowMap.Size, shadowMap.Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Only back faces go into the map: a lit face then never meets its own depth.
        Rlgl.SetCullFace(0);
        shaders.Depth.Use();
        SceneShaders.SetMatrix(shaders.Depth.ViewProjection, lightViewProjection);
        for (var s = 0; s < SceneBatches.ShapeCount; s++)
        {
            DrawList(MeshOf((PrimitiveShape)s, Detail.Coarse), batches.Casters((PrimitiveShape)s, Detail.Coarse));
            DrawList(MeshOf((PrimitiveShape)s, Detail.Tiny), batches.Casters((PrimitiveShape)s, Detail.Tiny));
        }
        Rlgl.SetCullFace(1);
    }

    private void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (camera.ClearFlags == CameraClearFlags.Color)
        {
            var c = camera.ClearColor;
            Rlgl.ClearColor(Byte(c.R), Byte(c.G), Byte(c.B), 255);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Colour writes off: the clear then reaches the depth buffer alone.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    private void DrawOpaque(in Matrix4x4 viewProjection, in Matrix4x4 lightViewProjection, bool shadows, Light? sun)
    {
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        shaders.Lit.Use();
        SceneShaders.SetMatrix(shaders.Lit.ViewProjection, viewProjection);
        SceneShaders.SetMatrix(shaders.LightViewProjection, lightViewProjection);
        SceneShaders.SetVector(shaders.SunDirection, sun?.Direction ?? -Vector3.UnitY);
        SceneShaders.SetVector(shaders.SunColor, sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero);
        SceneShaders.SetVector(shaders.Ambient, Rgb(RenderSettings.AmbientColor) * RenderSettings.AmbientIntensity);
        SceneShaders.SetInt(shaders.ShadowsOn, shadows ? 1 : 0);
        SceneShaders.SetFloat(shaders.ShadowTexel, 1f / shadowMap.Size);
        Rlgl.ActiveTextureSlot(SceneShaders.ShadowMapUnit);
        Rlgl.EnableTexture(shadowMap.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        SceneShaders.SetInt(shaders.ShadowMap, SceneShaders.ShadowMapUnit);
        for (var d = 0; d < SceneBatches.DetailCount; d++)
        for (var s = 0; s < SceneBatches.ShapeCount; s++)
            DrawList(MeshOf((PrimitiveShape)s, (Detail)d), batches.Opaque((PrimitiveShape)s, (Detail)d));
    }

    private void DrawBlobs(in Matrix4x4 viewProjection)
    {
        if (batches.Blobs.Count == 0) return;
        UseBlend(BlendMode.Transparent);
        Rlgl.DisableDepthMask();
        shaders.Sprite.Use();
        SceneShaders.SetMatrix(shaders.Sprite.ViewProjection, viewProjection);
        SceneShaders.SetInt(shaders.Textured, 0);
        DrawList(MeshOf(PrimitiveShape.Plane), batches.Blobs);
    }

    /// <summary>See-through parts in their sorted order, consecutive parts of one primitive and blend in one draw.</summary>
    private void DrawTransparent()
    {
        var items = batches.Transparent;
        if (items.IsEmpty) return;
        transparentRun.Clear();
        foreach (ref readonly var item in items) transparentRun.Add(item.Instance);
        var buffer = stream.Append(transparentRun.Span);
        Rlgl.DisableDepthMask();
        var start = 0;
        for (var i = 1; i <= items.Length; i++)
        {
            if (i < items.Length && items[i].Shape == items[start].Shape && items[i].Blend == items[start].Blend) continue;
            UseBlend(items[start].Blend);
            shaders.Lit.Use();
            stream.Draw(MeshOf(items[start].Shape), buffer, start, i - start);
            DrawCalls++;
            start = i;
        }
    }

    private void DrawParticles()
    {
        var runs = batches.ParticleRuns;
        if (runs.IsEmpty) return;
        var buffer = stream.Append(batches.Particles.Span);
        Rlgl.DisableDepthMask();
        foreach (var run in runs)
        {
            UseBlend(run.Blend);
            shaders.Sprite.Use();
            Texture2D texture = default;
            var textured = run.Texture != null && sprites.TryGet(run.Texture, out texture);
            SceneShaders.SetInt(shaders.Textured, textured ? 1 : 0);
            if (textured)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture.Id);
                SceneShaders.SetInt(shaders.Image, 0);
            }
            stream.Draw(billboard, buffer, run.First, run.Count);
            DrawCalls++;
        }
    }

    private ref readonly GpuMesh MeshOf(PrimitiveShape shape, Detail detail = Detail.Full) => ref meshes[(int)detail * SceneBatches.ShapeCount + (int)shape];

    private void DrawList(in GpuMesh mesh, InstanceList list)
    {
        if (list.Count == 0) return;
        stream.Draw(mesh, stream.Append(list.Span), 0, list.Count);
        DrawCalls++;
    }

    /// <summary>Sets GL blending for a see-through mode. Call before choosing the shader: a blend change flushes raylib's batch, which leaves no program in use.</summary>
    private static void UseBlend(BlendMode mode)
    {
        if (mode == BlendMode.Additive)
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        else
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(RlBlend.CustomSeparate);
        Rlgl.EnableColorBlend();
    }

    /// <summary>Leaves GL as raylib's 2D drawing expects it, in the target that was current.</summary>
    private static void RestoreState(Target target)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableColorBlend();
        Rlgl.EnableFramebuffer(target.Framebuffer);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0, 255);
}
