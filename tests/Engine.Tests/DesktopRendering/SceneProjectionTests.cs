using System.Numerics;
using Engine;
using Engine.Desktop;

/// <summary>
/// The matrices the renderer hands the GPU put things where the engine camera says they are, and
/// the primitives' outsides face the camera as GL's front faces.
/// </summary>
[Collection(EngineState.Name)]
public class SceneProjectionTests : EngineTest
{
    /// <summary>Behind the origin (−Z) and above it, looking at it.</summary>
    private static Camera CameraBehindAndAbove()
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(0, 5, -9);
        obj.Transform.LookAt(Vector3.Zero);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 40;
        return camera;
    }

    /// <summary>Canvas pixel (top-left origin, y down) of a world point through the renderer's matrix, as GL would place it.</summary>
    private static Vector2 ThroughGpuMatrix(Camera camera, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), RaylibSceneRenderer.ViewProjection(camera));
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector2((ndc.X + 1) / 2 * Screen.Width, (1 - ndc.Y) / 2 * Screen.Height);
    }

    [Fact]
    public void RightForwardAndUpShowAsTheyWouldToAPlayerStandingBehind()
    {
        var camera = CameraBehindAndAbove();
        var origin = ThroughGpuMatrix(camera, Vector3.Zero);
        var plusX = ThroughGpuMatrix(camera, new Vector3(2.5f, 0, 0));
        var plusZ = ThroughGpuMatrix(camera, new Vector3(0, 0, 2.5f));
        var plusY = ThroughGpuMatrix(camera, new Vector3(0, 2.5f, 0));

        Assert.True(plusX.X > origin.X + 50, $"+X should show right of the origin: {plusX} vs {origin}");
        Assert.True(plusZ.Y < origin.Y - 10 && MathF.Abs(plusZ.X - origin.X) < 1, $"+Z should show straight beyond (above on screen): {plusZ} vs {origin}");
        Assert.True(plusY.Y < plusZ.Y, $"+Y should show above +Z: {plusY} vs {plusZ}");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 1, 4)]
    [InlineData(-6, 0.5f, 10)]
    [InlineData(1, 4, -2)]
    public void TheGpuMatrixAgreesWithTheCameraAndTheCanvasHelper(float x, float y, float z)
    {
        var camera = CameraBehindAndAbove();
        camera.Transform.EulerAngles = new Vector3(35, 20, 0);
        var world = new Vector3(x, y, z);

        var gpu = ThroughGpuMatrix(camera, world);
        Assert.True(RaylibSceneRenderer.WorldToCanvas(camera, world, out var canvas));
        var screen = camera.WorldToScreenPoint(world);

        Assert.True(Vector2.Distance(gpu, canvas) < 0.05f, $"GPU {gpu}, canvas helper {canvas}");
        Assert.True(Vector2.Distance(gpu, new Vector2(screen.X, Screen.Height - screen.Y)) < 0.05f, $"GPU {gpu}, camera {screen}");
    }

    [Fact]
    public void APointBehindTheCameraShowsNowhereOnTheCanvas()
    {
        var camera = CameraBehindAndAbove();
        Assert.False(RaylibSceneRenderer.WorldToCanvas(camera, new Vector3(0, 8, -15), out _));
    }

    /// <summary>
    /// Each cube face towards the camera runs counter-clockwise in GL's window space (kept by
    /// back-face culling), each face turned away runs clockwise (culled).
    /// </summary>
    [Fact]
    public void FacesTowardTheCameraAreGlFrontFaces()
    {
        var camera = CameraBehindAndAbove();
        camera.Transform.Position = new Vector3(4, 6, -7);
        camera.Transform.LookAt(Vector3.Zero);
        var matrix = RaylibSceneRenderer.ViewProjection(camera);
        var g = PrimitiveGeometry.Of(PrimitiveShape.Cube);
        int front = 0, back = 0;
        for (var t = 0; t < g.Indices.Length; t += 3)
        {
            var a = Ndc(g.Positions[g.Indices[t]], matrix);
            var b = Ndc(g.Positions[g.Indices[t + 1]], matrix);
            var c = Ndc(g.Positions[g.Indices[t + 2]], matrix);
            var counterClockwise = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y) > 0;
            var towardCamera = Vector3.Dot(g.Normals[g.Indices[t]], camera.Transform.Position - g.Positions[g.Indices[t]]) > 0;
            Assert.Equal(towardCamera, counterClockwise);
            if (towardCamera) front++; else back++;
        }
        Assert.Equal((6, 6), (front, back)); // three faces seen from a corner view, two triangles each
    }

    private static Vector2 Ndc(Vector3 p, Matrix4x4 m)
    {
        var clip = Vector4.Transform(new Vector4(p, 1), m);
        return new Vector2(clip.X, clip.Y) / clip.W;
    }
}
