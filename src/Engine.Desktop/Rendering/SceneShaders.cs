/*
 * Compiles the GLSL for the scene and hands out the uniform locations needed to feed it. The
 * constructor links the programs and looks their uniforms up once; drawing then calls Use on a
 * program and sets its uniforms through the static setters. Those setters write to whichever
 * program is current, so Use has to come first, and a location is only good for the program it was
 * read from. Depth fills the map that Lit samples, so the two passes must be given the same light
 * matrix.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The three shader programs of the 3D scene, all fed by <see cref="InstanceData"/> through the
/// same attribute locations: <see cref="Lit"/> (sun, ambient, emission, 3x3 filtered shadow
/// map), <see cref="Depth"/> (the sun's depth pass) and <see cref="Sprite"/> (unlit billboards
/// and blob shadows: a soft dot, or a texture). Needs the GL context, so it is made after the
/// window opens.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    /// <summary>
    /// These numbers are repeated as layout(location = ...) in the Header text, which cannot see
    /// the constants; change both together or the vertex data reaches the wrong inputs.
    /// </summary>
    public const int PositionLocation = 0;
    public const int UvLocation = 1;
    public const int NormalLocation = 2;
    /// <summary>First of the instance attributes: four for the world matrix, then colour, then emission.</summary>
    public const int InstanceLocation = 10;
    /// <summary>
    /// A mat4 input takes one location per column, so the matrix fills 10 to 13, colour is 14 and
    /// emission 15: 4 + 1 + 1 = 6. GL only promises 16 attributes (0 to 15), so there is no
    /// guaranteed room for a seventh.
    /// </summary>
    public const int InstanceAttributeCount = 6;

    /// <summary>Texture unit the shadow map stays bound to, away from the units raylib's own drawing uses.</summary>
    public const int ShadowMapUnit = 10;

    /// <summary>
    /// Goes first in each vertex shader because #version must precede all other code. The literal
    /// ends without a line break, which the blank line opening each body supplies.
    /// </summary>
    private const string Header = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceWorld;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceEmission;
        uniform mat4 viewProjection;
        """;

    /// <summary>
    /// The cofactor matrix is the inverse transpose times the determinant. For a scale of (2, 1, 1)
    /// it is (1, 2, 2), the same direction as (0.5, 1, 1), and the fragment shader normalises the
    /// length away. The sign of the determinant turns normals back round under a mirroring matrix.
    /// </summary>
    private const string LitVertex = Header + """

        uniform mat4 lightViewProjection;
        out vec3 normal;
        out vec4 color;
        out vec4 emission;
        out vec4 lightClip;
        void main() {
            vec4 world = instanceWorld * vec4(vertexPosition, 1.0);
            // Normals go through the inverse transpose, built from cofactors so uneven scales stay right.
            mat3 m = mat3(instanceWorld);
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            normal = cofactors * vertexNormal * sign(dot(m[0], cofactors[0]));
            color = instanceColor;
            emission = instanceEmission;
            lightClip = lightViewProjection * world;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// sunDirection is the way the light travels and must arrive at unit length, as only the normal
    /// is normalised. emission.w is a switch, not light: below 0.5 the surface takes no shadow.
    /// Points outside the map count as lit. The nine taps give soft edges: three blocked leave 6/9
    /// of the sun, while ambient and emission are untouched. The bias runs from 0.004 edge-on to
    /// 0.0012 facing the sun.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec3 normal;
        in vec4 color;
        in vec4 emission;
        in vec4 lightClip;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform float shadowTexel;
        out vec4 finalColor;
        float sunlight(float facing) {
            if (shadowsOn == 0 || emission.w < 0.5) return 1.0;
            vec3 p = lightClip.xyz / lightClip.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // Surfaces turned from the sun need more bias to keep their own depth from shadowing them.
            float bias = mix(0.004, 0.0012, facing);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return lit / 9.0;
        }
        void main() {
            float facing = max(dot(normalize(normal), -sunDirection), 0.0);
            float sun = facing > 0.0 ? facing * sunlight(facing) : 0.0;
            finalColor = vec4(color.rgb * (ambient + sunColor * sun) + emission.rgb, color.a);
        }
        """;

    /// <summary>
    /// Here viewProjection takes the light's matrix, the one Lit receives as lightViewProjection;
    /// if they differ, Lit compares depths from two different spaces.
    /// </summary>
    private const string DepthVertex = Header + """

        void main() { gl_Position = viewProjection * (instanceWorld * vec4(vertexPosition, 1.0)); }
        """;

    /// <summary>
    /// Empty because the depth value is written without the shader's help.
    /// </summary>
    private const string DepthFragment = """
        #version 330
        void main() { }
        """;

    private const string SpriteVertex = Header + """

        out vec2 uv;
        out vec4 color;
        void main() {
            uv = vertexTexCoord;
            color = instanceColor;
            gl_Position = viewProjection * (instanceWorld * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// Without a texture, uv is remapped to -1..1 so alpha fades with distance from the centre: at
    /// uv (0.75, 0.5) the distance is 0.5 and alpha is halved, and from 1 outwards it is zero.
    /// Discarded fragments write no depth either, so the empty part of a quad hides nothing.
    /// </summary>
    private const string SpriteFragment = """
        #version 330
        in vec2 uv;
        in vec4 color;
        uniform sampler2D image;
        uniform int textured;
        out vec4 finalColor;
        void main() {
            vec4 c = color;
            if (textured != 0) c *= texture(image, uv);
            else c.a *= 1.0 - smoothstep(0.0, 1.0, length(uv * 2.0 - 1.0));
            if (c.a < 0.004) discard;
            finalColor = c;
        }
        """;

    public SceneShaders()
    {
        Lit = new Program(LitVertex, LitFragment);
        Depth = new Program(DepthVertex, DepthFragment);
        Sprite = new Program(SpriteVertex, SpriteFragment);
        LightViewProjection = Lit.Location("lightViewProjection");
        SunDirection = Lit.Location("sunDirection");
        SunColor = Lit.Location("sunColor");
        Ambient = Lit.Location("ambient");
        ShadowMap = Lit.Location("shadowMap");
        ShadowsOn = Lit.Location("shadowsOn");
        ShadowTexel = Lit.Location("shadowTexel");
        Image = Sprite.Location("image");
        Textured = Sprite.Location("textured");
    }

    public Program Lit { get; }
    public Program Depth { get; }
    public Program Sprite { get; }

    /// <summary>
    /// This and the locations down to ShadowTexel belong to Lit; Image and Textured belong to
    /// Sprite.
    /// </summary>
    public int LightViewProjection { get; }
    public int SunDirection { get; }
    public int SunColor { get; }
    public int Ambient { get; }
    public int ShadowMap { get; }
    public int ShadowsOn { get; }
    public int ShadowTexel { get; }
    public int Image { get; }
    public int Textured { get; }

    public void Dispose()
    {
        Lit.Dispose();
        Depth.Dispose();
        Sprite.Dispose();
    }

    /// <summary>One linked program and the location of its view-projection.</summary>
    public sealed class Program : IDisposable
    {
        private readonly Shader shader;

        public Program(string vertex, string fragment)
        {
            shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            // Raylib answers a failed compile with its own default shader, which passes the
            // validity check, so the id is compared as well.
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("A scene shader did not compile; see the GL log above.");
            ViewProjection = Location("viewProjection");
        }

        public uint Id => shader.Id;

        public int ViewProjection { get; }

        /// <summary>
        /// Gives -1 for a name the linked program does not use, including a uniform the GLSL
        /// compiler removed; GL ignores writes to -1.
        /// </summary>
        public int Location(string uniform) => Raylib.GetShaderLocation(shader, uniform);

        public void Use() => Rlgl.EnableShader(shader.Id);

        public void Dispose() => Raylib.UnloadShader(shader);
    }

    /// <summary>Uploads a row-vector matrix to a column-vector mat4 uniform (GL reads it transposed).</summary>
    public static void SetMatrix(int location, in Matrix4x4 rowVectors) => Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectors));

    /// <summary>
    /// A by-value parameter lives on the stack, so its address can be taken without pinning; GL
    /// copies the value during the call.
    /// </summary>
    public static unsafe void SetVector(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public static unsafe void SetFloat(int location, float value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    /// <summary>
    /// Also sets samplers, which take a texture unit number rather than a texture id: shadowMap
    /// needs ShadowMapUnit, 10.
    /// </summary>
    public static unsafe void SetInt(int location, int value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
}
