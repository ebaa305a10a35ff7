using System.Numerics;

namespace Engine;

/// <summary>How a camera looks at the scene.</summary>
public enum CameraProjection { Perspective, Orthographic }

/// <summary>What a camera wipes before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth: the view starts as <see cref="Camera.ClearColor"/>.</summary>
    Color,
    /// <summary>Depth only: draws over what the cameras before it drew.</summary>
    DepthOnly,
    /// <summary>Nothing: draws over the target as it is.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene, drawn by the render backend into the screen or into a
/// <see cref="TargetTexture"/>. The camera sits at its transform's position and looks along its
/// forward (+Z) with its up (+Y) as up; scale does not matter.
/// <para>Coordinates:</para>
/// <list type="bullet">
/// <item>Viewport: x and y from 0 to 1 across the camera's <see cref="Rect"/>, from the bottom
/// left, y up; z is the distance in world units in front of the camera along its forward (negative
/// behind it).</item>
/// <item>Screen: logical pixels of the target, 0..<see cref="Screen.Width"/> by
/// 0..<see cref="Screen.Height"/> (540x960) from the bottom left with y up, as the pointer of
/// <see cref="Input"/> reports them; for a camera with a target texture, that texture's pixels.
/// z is as in the viewport.</item>
/// </list>
/// <para>Cameras draw in order of <see cref="Depth"/> (lower first), ties in the order they came
/// alive; <see cref="AllCameras"/> is that list.</para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly LiveList<Camera> cameras = new();

    private CameraProjection projection;
    private float fieldOfView = 60f;
    private float orthographicSize = 5f;
    private float near = 0.3f, far = 1000f;
    private Rect rect = Rect.Unit;
    private float depth;
    private bool registered;

    /// <summary>The live cameras in drawing order (see the class summary).</summary>
    public static ReadOnlySpan<Camera> AllCameras => cameras.Span;

    /// <summary>The first live camera whose object is tagged <see cref="MainCameraTag"/>; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in cameras.Span)
                if (camera.SceneObject.CompareTag(MainCameraTag)) return camera;
            return null;
        }
    }

    public CameraProjection Projection
    {
        get => projection;
        set => projection = value;
    }

    public bool Orthographic
    {
        get => projection == CameraProjection.Orthographic;
        set => projection = value ? CameraProjection.Orthographic : CameraProjection.Perspective;
    }

    /// <summary>Vertical field of view in degrees (perspective), above 0 and below 180.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Checked.Within(value, 0, 180, inclusive: false, this, "a field of view is between 0 and 180 degrees");
    }

    /// <summary>Half the height of the view in world units (orthographic); positive.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = Checked.Positive(value, this, "an orthographic size is positive");
    }

    /// <summary>Distance of the near clipping plane; positive and below <see cref="FarClipPlane"/>.</summary>
    public float NearClipPlane
    {
        get => near;
        set => near = Checked.Within(value, 0, far, inclusive: false, this, "the near plane lies between 0 and the far plane");
    }

    /// <summary>Distance of the far clipping plane; finite and beyond <see cref="NearClipPlane"/>.</summary>
    public float FarClipPlane
    {
        get => far;
        set => far = Checked.Within(value, near, float.MaxValue, inclusive: false, this, "the far plane lies beyond the near plane");
    }

    /// <summary>Part of the target drawn into, in fractions of it (the whole target by default).</summary>
    public Rect Rect
    {
        get => rect;
        set
        {
            if (!(value.Width > 0 && value.Height > 0) || !float.IsFinite(value.X + value.Y + value.Width + value.Height))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: a viewport rect has a finite, positive size.");
            rect = value;
        }
    }

    /// <summary>Drawing order: lower depths draw first, so a higher one draws on top.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            if (depth == value) return;
            depth = value;
            if (!registered) return;
            cameras.Remove(this);
            InsertInOrder();
        }
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Color;

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Layers drawn, one bit per <see cref="SceneObject.Layer"/>; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Draw into this texture instead of the screen; null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Size in pixels of what the camera draws into (the target texture, or the logical screen).</summary>
    public Vector2 TargetSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : new Vector2(Screen.Width, Screen.Height);

    /// <summary>The camera's part of its target in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            return new Rect(rect.X * size.X, rect.Y * size.Y, rect.Width * size.X, rect.Height * size.Y);
        }
    }

    public float PixelWidth => rect.Width * TargetSize.X;
    public float PixelHeight => rect.Height * TargetSize.Y;

    /// <summary>Width over height of the view.</summary>
    public float Aspect => PixelWidth / PixelHeight;

    /// <summary>True when objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// World to camera space (row vectors): +X right, +Y up, +Z forward, in world units; the
    /// camera's scale is ignored.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(cameraToWorld, out var inverse);
            return inverse;
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors): after the divide by w, x and y run from -1 to 1
    /// across the view (y up) and z from -1 at the near plane to 1 at the far plane.
    /// <para>The engine's world is left-handed (+X right, +Y up, +Z forward), so through these
    /// matrices the triangles of a mesh made for a right-handed world show their front faces
    /// clockwise: the backend culls the other way round.</para>
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = near, f = far;
            if (Orthographic)
            {
                var h = orthographicSize;
                return new Matrix4x4(
                    1 / (h * Aspect), 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, 2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var y = 1 / MathF.Tan(fieldOfView * (MathF.PI / 360f));
            return new Matrix4x4(
                y / Aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        var half = HalfViewAt(p.Z);
        return new Vector3(0.5f + p.X / (2 * half.X), 0.5f + p.Y / (2 * half.Y), p.Z);
    }

    /// <summary>The world point at viewport (x, y) that lies <paramref name="viewport"/>.Z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfViewAt(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2 * half.X, (viewport.Y - 0.5f) * 2 * half.Y, viewport.Z);
        return CameraToWorld(local);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    /// <summary>
    /// The ray from the near plane through viewport point (x, y); z is ignored. A perspective
    /// ray points away from the camera's position, an orthographic one along its forward.
    /// </summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, near));
        var direction = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    protected override void OnEnable()
    {
        InsertInOrder();
        registered = true;
    }

    protected override void OnDisable()
    {
        cameras.Remove(this);
        registered = false;
    }

    /// <summary>Half the width and height of the view at <paramref name="distance"/> in front of the camera.</summary>
    private Vector2 HalfViewAt(float distance)
    {
        var halfHeight = Orthographic ? orthographicSize : distance * MathF.Tan(fieldOfView * (MathF.PI / 360f));
        return new Vector2(halfHeight * Aspect, halfHeight);
    }

    private Vector3 CameraToWorld(Vector3 local)
    {
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    private void InsertInOrder()
    {
        var i = cameras.Count;
        while (i > 0 && cameras[i - 1].depth > depth) i--;
        cameras.Insert(i, this);
    }
}
