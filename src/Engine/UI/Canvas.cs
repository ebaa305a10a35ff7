using System.Numerics;

namespace Engine;

/// <summary>Where a canvas lies and which camera shows it.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything, in screen units: the canvas's world space is the logical screen (540x960, origin bottom left).</summary>
    ScreenSpaceOverlay,
    /// <summary>Filling the view of <see cref="Canvas.WorldCamera"/> at <see cref="Canvas.PlaneDistance"/> in front of it; as an overlay while it has no camera.</summary>
    ScreenSpaceCamera,
    /// <summary>Where its transform puts it, in the 3D world, seen through <see cref="Canvas.WorldCamera"/> (or the main camera).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI: the elements below it (rect transforms with graphics) are drawn and take
/// pointer input through it. A canvas lives on a <see cref="RectTransform"/> object; in the two
/// screen modes it places and sizes that rect itself every frame, so its rect is the screen.
/// <para>Live canvases are kept in drawing order in <see cref="AllCanvases"/>: by
/// <see cref="LayerIndex"/>, then <see cref="SortOrder"/>, then the order they came alive. Later
/// ones draw on top and take the pointer first. Within a canvas, elements draw in hierarchy order
/// (a parent before its children, siblings in order), so the last drawn is on top. A canvas
/// inside another canvas is its own entry in that list and is left out of the outer one's walk.</para>
/// </summary>
public sealed class Canvas : Component
{
    private static readonly LiveList<Canvas> canvases = new();
    private static long aliveCounter;

    private int sortOrder, layerIndex;
    private long aliveOrder;
    private bool registered;

    /// <summary>The live canvases in drawing order, bottom first (see the class summary).</summary>
    public static ReadOnlySpan<Canvas> AllCanvases => canvases.Span;

    public CanvasRenderMode RenderMode { get; set; }

    /// <summary>The camera of a camera or world canvas.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of <see cref="WorldCamera"/> of a camera canvas.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>The window layer this canvas belongs to; a higher layer draws above a lower one.</summary>
    public int LayerIndex
    {
        get => layerIndex;
        set
        {
            if (layerIndex == value) return;
            layerIndex = value;
            Resort();
        }
    }

    /// <summary>Order within the layer; a higher order draws above a lower one.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            Resort();
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>
    /// The camera through which screen points reach this canvas: none for an overlay (or a camera
    /// canvas without a camera), the world camera or else the main camera for a world canvas.
    /// </summary>
    public Camera? EventCamera => RenderMode switch
    {
        CanvasRenderMode.ScreenSpaceOverlay => null,
        CanvasRenderMode.ScreenSpaceCamera => WorldCamera,
        _ => WorldCamera ?? Camera.Main,
    };

    /// <summary>True when no live canvas lies above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    /// <summary>
    /// Puts a root screen canvas where its mode says: an overlay on the logical screen, a camera
    /// canvas across its camera's view. Done every frame before the pointer is routed; call it
    /// after moving a camera to use the canvas at once.
    /// </summary>
    public void UpdatePlacement()
    {
        if (RenderMode == CanvasRenderMode.WorldSpace || !IsRootCanvas) return;
        var rect = RectTransform;
        var camera = RenderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera : null;
        Vector2 size;
        Vector3 position;
        Quaternion rotation;
        float scale;
        if (camera == null)
        {
            size = new Vector2(Screen.Width, Screen.Height);
            position = new Vector3(size / 2, 0);
            rotation = Quaternion.Identity;
            scale = 1;
        }
        else
        {
            size = new Vector2(camera.PixelWidth, camera.PixelHeight);
            var view = camera.Transform;
            position = view.Position + view.Forward * PlaneDistance;
            rotation = view.Rotation;
            var worldHeight = camera.Orthographic
                ? 2 * camera.OrthographicSize
                : 2 * PlaneDistance * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
            scale = worldHeight / size.Y;
        }
        if (rect.Pivot != new Vector2(0.5f, 0.5f)) rect.Pivot = new Vector2(0.5f, 0.5f);
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        if (Vector3.DistanceSquared(rect.Position, position) > 1e-10f) rect.Position = position;
        if (rect.Rotation != rotation) rect.Rotation = rotation;
        var parentScale = rect.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Divide(scale, parentScale.X), Divide(scale, parentScale.Y), Divide(scale, parentScale.Z));
        if (rect.LocalScale != local) rect.LocalScale = local;
    }

    protected override void Awake()
    {
        if (Transform is not Engine.RectTransform)
            Log.Error($"Canvas on \"{Name}\" needs a RectTransform; create its object with SceneObject.Create<RectTransform>. It stays inert.");
    }

    protected override void OnEnable()
    {
        if (Transform is not Engine.RectTransform) return;
        aliveOrder = ++aliveCounter;
        Insert();
        registered = true;
        UpdatePlacement();
        EventSystem.CanvasCameAlive();
    }

    protected override void OnDisable()
    {
        if (!registered) return;
        canvases.Remove(this);
        registered = false;
        if (canvases.Count == 0) EventSystem.LastCanvasGone();
    }

    private void Resort()
    {
        if (!registered) return;
        canvases.Remove(this);
        Insert();
    }

    private void Insert()
    {
        var i = canvases.Count;
        while (i > 0 && DrawsAfter(canvases[i - 1], this)) i--;
        canvases.Insert(i, this);
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.layerIndex != b.layerIndex ? a.layerIndex > b.layerIndex
        : a.sortOrder != b.sortOrder ? a.sortOrder > b.sortOrder
        : a.aliveOrder > b.aliveOrder;

    private static float Divide(float value, float by) => MathF.Abs(by) > 1e-12f ? value / by : value;
}
