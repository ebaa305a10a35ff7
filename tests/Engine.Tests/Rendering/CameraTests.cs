/*
 * Checks the camera's conversions between world, viewport and screen points, its rays and
 * matrices, the order of the camera list and the refusal of bad settings. Expected values are
 * worked out by hand for a screen of 540 by 960 pixels, with viewport coordinates running from 0
 * to 1 and Y growing upwards. Where a mixed-up axis should show, the tests use BattleCamera with
 * its tilted and turned pose; the simpler ones use NewCamera at the origin, looking along +Z.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class CameraTests : EngineTest
{
    /// <summary>
    /// The tolerance limits the length of the whole difference, so for a screen point the pixel
    /// error and the depth error count together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static Camera NewCamera(string name = "Camera", Vector3 position = default, Vector3 euler = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent<Camera>();
    }

    /// <summary>The battle camera's pose: above the field, pitched down 60°.</summary>
    private static Camera BattleCamera()
    {
        var camera = NewCamera("Battle", new Vector3(3, 10, -6), new Vector3(60, 20, 0));
        camera.FieldOfView = 30;
        return camera;
    }

    [Fact]
    public void APointAheadLandsAtTheCentreAndRightAndUpStayRightAndUp()
    {
        var camera = NewCamera();

        Near(new Vector3(270, 480, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // With a 60° field of view, half the view is 10 × tan 30° = 5.77 units high at depth 10,
        // so one unit spans 480 / 5.77 = 83 pixels: right lands near X 353, up near Y 563.
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > 270 && MathF.Abs(right.Y - 480) < 1e-3f, $"right went to {right}");
        Assert.True(up.Y > 480 && MathF.Abs(up.X - 270) < 1e-3f, $"up went to {up}");
        Assert.True(camera.WorldToViewportPoint(new Vector3(0, 0, -5)).Z < 0, "a point behind the camera has a negative depth");
    }

    /// <summary>
    /// Each row holds orthographic, x, y and depth. Pixels (0, 0) and (540, 960) are opposite
    /// corners of the screen, where a wrong aspect or field of view would show.
    /// </summary>
    public static TheoryData<bool, float, float, float> RoundTrips => new()
    {
        { false, 0, 0, 5 },
        { false, 540, 960, 12 },
        { false, 100, 800, 30 },
        { true, 0, 0, 5 },
        { true, 400, 123, 50 },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ScreenToWorldAndBackReturnsThePointAtItsDepth(bool orthographic, float x, float y, float depth)
    {
        var camera = BattleCamera();
        camera.Orthographic = orthographic;
        var screen = new Vector3(x, y, depth);

        var world = camera.ScreenToWorldPoint(screen);

        Near(screen, camera.WorldToScreenPoint(world));
        // Depth is measured along Forward; the straight line from the camera to a corner pixel's
        // point is longer.
        var ahead = Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward);
        Assert.Equal(depth, ahead, 3);
    }

    [Fact]
    public void AViewportRectAndATargetTextureChangeThePixelsButNotTheViewport()
    {
        var camera = BattleCamera();
        var world = new Vector3(1, 0, 2);
        var viewport = camera.WorldToViewportPoint(world);

        camera.TargetTexture = new RenderTexture("PlayerRT", 512, 256);
        // The right half of a 512 by 256 texture is a square of 256 by 256 pixels that starts at X
        // 256, hence the aspect of 1 and the offset in the expected screen point.
        camera.Rect = new Rect(0.5f, 0, 0.5f, 1);
        var screen = camera.WorldToScreenPoint(world);
        var expected = camera.WorldToViewportPoint(world);

        Assert.Equal(1, camera.Aspect, 5);
        Assert.NotEqual(viewport.X, expected.X, 3); // a square view sees a different slice than the portrait screen
        Near(new Vector3(256 + expected.X * 256, expected.Y * 256, expected.Z), screen);
        Near(world, camera.ScreenToWorldPoint(screen));
    }

    [Fact]
    public void ViewportRaysGoAlongTheForwardAtTheCentreAndThroughTheViewEdgesAtTheCorners()
    {
        var camera = BattleCamera();
        var t = camera.Transform;

        var centre = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Near(t.Forward, centre.Direction, 1e-5f);
        Near(t.Position + t.Forward * camera.NearClipPlane, centre.Origin, 1e-5f);

        var corner = camera.ViewportPointToRay(new Vector3(1, 1, 0));
        // The field of view is the full vertical angle, so the top edge lies at half of 30°; the
        // right edge is that tangent times the aspect.
        var tan = MathF.Tan(15 * MathF.PI / 180);
        var expected = Vector3.Normalize(t.Right * (tan * 540f / 960f) + t.Up * tan + t.Forward);
        Near(expected, corner.Direction, 1e-5f);

        camera.Orthographic = true;
        var flat = camera.ViewportPointToRay(new Vector3(0, 1, 0));
        Near(t.Forward, flat.Direction, 1e-5f);
        // An orthographic ray keeps the forward direction and shifts its origin instead: viewport
        // X 0 lies 5 × 0.5625 = 2.81 units to the left and Y 1 lies 5 units up, 5 being half the
        // view's height.
        Near(t.Position + t.Forward * camera.NearClipPlane + t.Right * (-5 * 540f / 960f) + t.Up * 5, flat.Origin);
    }

    [Fact]
    public void TheCentreRayMeetsTheGroundWhereTheCameraLooks()
    {
        var camera = BattleCamera();
        var ground = new Plane(Vector3.UnitY, 0);

        var ray = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        var hit = ray.GetPoint(ray.DistanceTo(ground)!.Value);

        Assert.Equal(0, hit.Y, 4);
        Assert.Equal(0.5f, camera.WorldToViewportPoint(hit).X, 4);
        Assert.Equal(0.5f, camera.WorldToViewportPoint(hit).Y, 4);
        // A Numerics plane satisfies normal · p + D = 0, so D = -100 puts this one at y = 100.
        // Viewport Y 1.5 tilts the ray about 28° up from the forward, which still leaves it
        // pointing some 32° downwards.
        Assert.Null(camera.ViewportPointToRay(new Vector3(0.5f, 1.5f, 0)).DistanceTo(new Plane(Vector3.UnitY, -100))); // a plane above a downward ray
        Assert.Null(new Ray(Vector3.UnitY, Vector3.UnitX).DistanceTo(ground)); // parallel
    }

    [Fact]
    public void WideningTheFieldOfViewPullsAPointTowardsTheCentre()
    {
        var camera = NewCamera();
        camera.FieldOfView = 30;
        // Sits on the upper edge of a 30° view: 10 × tan 15° = 2.68 units up at depth 10.
        var edge = new Vector3(0, MathF.Tan(15 * MathF.PI / 180) * 10, 10);
        Assert.Equal(1, camera.WorldToViewportPoint(edge).Y, 4);

        camera.FieldOfView = 90;

        // At 90° half the view is 10 units high at depth 10, so the same point moves to 0.5 +
        // 0.268 / 2 = 0.634.
        Assert.Equal(0.5f + MathF.Tan(15 * MathF.PI / 180) / 2, camera.WorldToViewportPoint(edge).Y, 4);
        var hit = camera.ViewportPointToRay(new Vector3(0.5f, 1, 0)).Direction;
        Assert.Equal(45, MathF.Acos(Vector3.Dot(hit, Vector3.UnitZ)) * 180 / MathF.PI, 2);
    }

    [Fact]
    public void TheMatricesProjectLikeTheConversions()
    {
        foreach (var orthographic in new[] { false, true })
        {
            var camera = BattleCamera();
            camera.Orthographic = orthographic;
            var world = new Vector3(2, 1, 5);

            // Numerics treats vectors as rows, so the matrix applied first, world to camera,
            // stands on the left of the product.
            var clip = Vector4.Transform(new Vector4(world, 1), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
            var viewport = camera.WorldToViewportPoint(world);

            Assert.Equal(viewport.X, clip.X / clip.W * 0.5f + 0.5f, 4);
            Assert.Equal(viewport.Y, clip.Y / clip.W * 0.5f + 0.5f, 4);
            // Camera space looks along +Z, and projected depth runs from -1 on the near plane to 1
            // on the far one.
            var onNear = Vector4.Transform(new Vector4(0, 0, camera.NearClipPlane, 1), camera.ProjectionMatrix);
            var onFar = Vector4.Transform(new Vector4(0, 0, camera.FarClipPlane, 1), camera.ProjectionMatrix);
            Assert.Equal(-1, onNear.Z / onNear.W, 3);
            Assert.Equal(1, onFar.Z / onFar.W, 3);
            SceneObject.DestroyImmediate(camera.SceneObject);
        }
    }

    [Fact]
    public void CamerasAreListedByDepthAndTheMainOneIsTheFirstTaggedSo()
    {
        var ui = NewCamera("UI");
        ui.Depth = 4;
        var battle = NewCamera("Battle");
        var overlay = NewCamera("Overlay");
        overlay.Depth = 2;
        Assert.Null(Camera.Main);

        // Overlay is tagged first, yet Battle becomes the main camera: the order of the list by
        // depth decides, not the order of tagging.
        overlay.SceneObject.Tag = Camera.MainCameraTag;
        battle.SceneObject.Tag = Camera.MainCameraTag;

        Assert.Equal(["Battle", "Overlay", "UI"], Names(Camera.AllCameras));
        Assert.Same(battle, Camera.Main);

        battle.Enabled = false;
        ui.Depth = -1;
        Assert.Equal(["UI", "Overlay"], Names(Camera.AllCameras));
        Assert.Same(overlay, Camera.Main);

        battle.Enabled = true;
        SceneObject.Destroy(overlay.SceneObject);
        // The destroyed camera leaves the list only when the frame ends.
        Host.Step();
        Assert.Equal(["UI", "Battle"], Names(Camera.AllCameras));
    }

    [Fact]
    public void ImpossibleSettingsAreRefusedAndLeaveTheCameraAsItWas()
    {
        var camera = NewCamera();

        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 180);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = float.NaN);
        // Near has to stay strictly below far, so equality is refused too.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClipPlane = camera.FarClipPlane);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FarClipPlane = camera.NearClipPlane / 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.Rect = new Rect(0, 0, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = -1);

        Assert.Equal(60, camera.FieldOfView);
        Assert.Equal((0.3f, 1000f), (camera.NearClipPlane, camera.FarClipPlane));
        Assert.Equal(Rect.Unit, camera.Rect);
    }

    private static string[] Names(ReadOnlySpan<Camera> cameras)
    {
        var names = new string[cameras.Length];
        for (var i = 0; i < names.Length; i++) names[i] = cameras[i].Name;
        return names;
    }
}
