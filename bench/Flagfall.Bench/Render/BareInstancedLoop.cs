using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Flagfall.Bench.Render;

/// <summary>
/// The yardstick: the benchmark's scene drawn with plain Raylib-cs calls, as fast as this
/// machine is known to draw it. The same triangles (the renderer's primitives as raylib meshes,
/// the coarser ones in the depth pass and for round parts that show small), the same instances
/// with their colours and the same sun shadow map, but everything worked out once up front:
/// matrices already in raylib's layout with the colour in the spare bottom row,
/// one <c>DrawMeshInstanced</c> per primitive and pass, no scene walk, culling or sorting.
/// </summary>
internal sealed class BareInstancedLoop : IDisposable
{
    // The instance matrix has a fixed attribute location in both programs: left to the linker, the
    // depth program (which has no normals) may put it over the normal's location, and the mesh's
    // vertex array, shared by both passes, would then feed normals from the instance buffer.
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 normal;
        out vec3 color;
        out vec4 lightClip;
        void main() {
            mat4 m = instanceTransform;
            color = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            normal = mat3(m) * vertexNormal;
            lightClip = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec3 normal;
        in vec3 color;
        in vec4 lightClip;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform int shadowsOn;
        out vec4 finalColor;
        void main() {
            float facing = max(dot(normalize(normal), -sunDirection), 0.0);
            float lit = 9.0;
            if (shadowsOn != 0) {
                vec3 p = lightClip.xyz / lightClip.w * 0.5 + 0.5;
                float bias = mix(0.004, 0.0012, facing);
                lit = 0.0;
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        lit += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            }
            finalColor = vec4(color * (ambient + sunColor * facing * lit / 9.0), 1.0);
        }
        """;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    private const string DepthFragment = """
        #version 330
        void main() { }
        """;

    // Every primitive at every detail, and the instances of each, a detail's together.
    private static readonly int Lists = SceneBatches.ShapeCount * SceneBatches.DetailCount;
    private readonly Raylib_cs.Mesh[] meshes = new Raylib_cs.Mesh[Lists];
    private readonly Matrix4x4[][] lit = new Matrix4x4[Lists][];
    private readonly Matrix4x4[][] casters = new Matrix4x4[Lists][];
    private readonly Shader litShader, depthShader;
    private readonly Raylib_cs.Material litMaterial, depthMaterial;
    private readonly uint framebuffer, depthTexture;
    private readonly int mapSize;
    private readonly Matrix4x4 viewProjection, lightViewProjection;
    private readonly int lightVPLocation, shadowMapLocation;
    private readonly bool shadows;

    /// <summary>Instances the lit pass draws a frame.</summary>
    public int Instances
    {
        get
        {
            var n = 0;
            foreach (var list in lit) n += list.Length;
            return n;
        }
    }

    /// <summary>Instanced draws a frame (both passes).</summary>
    public int DrawCalls
    {
        get
        {
            var n = 0;
            foreach (var list in lit) n += list.Length > 0 ? 1 : 0;
            if (shadows)
                foreach (var list in casters) n += list.Length > 0 ? 1 : 0;
            return n;
        }
    }

    /// <summary>
    /// Takes the scene as it stands now (it must hold still): the instances the renderer batches
    /// for <paramref name="camera"/> (what is in view, and the casters in the sun's box), the
    /// camera and the sun. Without <paramref name="shadows"/> it skips the depth pass.
    /// </summary>
    public BareInstancedLoop(Camera camera, bool shadows = true, int shadowMapSize = RaylibSceneRenderer.DefaultShadowMapSize)
    {
        mapSize = shadowMapSize;
        this.shadows = shadows;
        for (var i = 0; i < Lists; i++) meshes[i] = ToRaylibMesh(PrimitiveGeometry.Of(ShapeOf(i), DetailOf(i)));

        var sun = RenderSettings.Sun ?? throw new InvalidOperationException("The benchmark scene has no sun.");
        viewProjection = RaylibSceneRenderer.ViewProjection(camera);
        var batches = new SceneBatches();
        batches.CollectView(camera, viewProjection);
        Span<Vector3> corners = stackalloc Vector3[8];
        // The renderer's own fit, so the bare loop batches the casters ours does.
        if (!RaylibSceneRenderer.FitShadow(camera, sun, batches, RaylibSceneRenderer.DefaultShadowDistance, mapSize, corners, out lightViewProjection))
            throw new InvalidOperationException("The benchmark scene shows nothing that takes shadows.");
        batches.CollectCasters(lightViewProjection, camera.CullingMask, mapSize);
        for (var i = 0; i < Lists; i++)
        {
            lit[i] = ToRaylibLayout(batches.Opaque(ShapeOf(i), DetailOf(i)).Span);
            // No caster is drawn at full detail: the list is empty.
            casters[i] = ToRaylibLayout(batches.Casters(ShapeOf(i), DetailOf(i)).Span);
        }

        litShader = LoadInstanced(LitVertex, LitFragment);
        depthShader = LoadInstanced(DepthVertex, DepthFragment);
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = litShader;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        lightVPLocation = Raylib.GetShaderLocation(litShader, "lightVP");
        shadowMapLocation = Raylib.GetShaderLocation(litShader, "shadowMap");
        var light = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        var ambient = new Vector3(RenderSettings.AmbientColor.R, RenderSettings.AmbientColor.G, RenderSettings.AmbientColor.B) * RenderSettings.AmbientIntensity;
        Raylib.SetShaderValue(litShader, Raylib.GetShaderLocation(litShader, "sunDirection"), sun.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, Raylib.GetShaderLocation(litShader, "sunColor"), light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, Raylib.GetShaderLocation(litShader, "ambient"), ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, Raylib.GetShaderLocation(litShader, "shadowTexel"), 1f / mapSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(litShader, Raylib.GetShaderLocation(litShader, "shadowsOn"), shadows ? 1 : 0, ShaderUniformDataType.Int);

        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        depthTexture = Rlgl.LoadTextureDepth(mapSize, mapSize, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer)) throw new InvalidOperationException("The bare loop's shadow framebuffer is incomplete.");
        Rlgl.DisableFramebuffer();
    }

    /// <summary>One frame of the scene into the target that is current (the canvas), leaving raylib's 2D state as it was.</summary>
    public void Render()
    {
        Rlgl.DrawRenderBatchActive();
        var target = Rlgl.GetActiveFramebuffer();
        int width = Rlgl.GetFramebufferWidth(), height = Rlgl.GetFramebufferHeight();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();

        // The sun's depth pass, back faces only; without it the map stays as it was last drawn.
        if (shadows)
        {
            Rlgl.EnableFramebuffer(framebuffer);
            Rlgl.Viewport(0, 0, mapSize, mapSize);
            Rlgl.ClearScreenBuffers();
            Rlgl.SetCullFace(0);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightViewProjection));
            for (var i = 0; i < Lists; i++)
                if (casters[i].Length > 0) Raylib.DrawMeshInstanced(meshes[i], depthMaterial, casters[i], casters[i].Length);
            Rlgl.SetCullFace(1);
        }

        // The lit pass into the canvas.
        Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Raylib.SetShaderValueMatrix(litShader, lightVPLocation, Matrix4x4.Transpose(lightViewProjection));
        Rlgl.ActiveTextureSlot(10);
        Rlgl.EnableTexture(depthTexture);
        Rlgl.ActiveTextureSlot(0);
        Raylib.SetShaderValue(litShader, shadowMapLocation, 10, ShaderUniformDataType.Int);
        for (var i = 0; i < Lists; i++)
            if (lit[i].Length > 0) Raylib.DrawMeshInstanced(meshes[i], litMaterial, lit[i], lit[i].Length);

        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    private static PrimitiveShape ShapeOf(int list) => (PrimitiveShape)(list % SceneBatches.ShapeCount);

    private static Detail DetailOf(int list) => (Detail)(list / SceneBatches.ShapeCount);

    public void Dispose()
    {
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(litShader);
        Raylib.UnloadShader(depthShader);
        Rlgl.UnloadFramebuffer(framebuffer);
    }

    /// <summary>
    /// A shader whose model-matrix slot names the per-instance matrix attribute, which is where
    /// <c>DrawMeshInstanced</c> sends the instances. The slot table is a native pointer; this
    /// project has no unsafe code, so the shader is read through a twin struct with the pointer as an IntPtr.
    /// </summary>
    private static Shader LoadInstanced(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        var locations = Unsafe.As<Shader, ShaderTwin>(ref shader).Locs;
        Marshal.WriteInt32(locations, (int)ShaderLocationIndex.MatrixModel * sizeof(int), Raylib.GetShaderLocationAttrib(shader, "instanceTransform"));
        return shader;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ShaderTwin
    {
        public uint Id;
        public IntPtr Locs;
    }

    private static Raylib_cs.Mesh ToRaylibMesh(PrimitiveGeometry g)
    {
        var mesh = new Raylib_cs.Mesh(g.Positions.Length, g.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        g.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        g.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        g.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        g.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The instances' world matrices in raylib's layout, each colour in the spare bottom row.</summary>
    private static Matrix4x4[] ToRaylibLayout(ReadOnlySpan<InstanceData> instances)
    {
        var matrices = new Matrix4x4[instances.Length];
        for (var i = 0; i < instances.Length; i++)
        {
            var m = Matrix4x4.Transpose(instances[i].World);
            m.M41 = instances[i].Color.X;
            m.M42 = instances[i].Color.Y;
            m.M43 = instances[i].Color.Z;
            matrices[i] = m;
        }
        return matrices;
    }
}
