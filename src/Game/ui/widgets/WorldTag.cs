using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// Keeps an overhead widget of the field (a world-space canvas: a status bar, a price bubble, a
/// label, a mark) readable from the battle camera, after every frame's updates: it turns to face
/// the camera whatever its object's rotation, grows when the camera widens so that its smallest
/// text never shows below <see cref="_MinTextPixels"/>, and is not drawn while its rect on screen
/// overlaps a <see cref="WorldTagCover"/> (the battle screen's panels and buttons).
/// <para>A widget that a screen canvas has taken in is that canvas's to place: the tag leaves it alone.</para>
/// </summary>
public sealed class WorldTag : Component
{
    /// <summary>The least height, in logical screen pixels, that the tag's smallest text shows at.</summary>
    public const float DefaultMinTextPixels = 16f;

    public float _MinTextPixels = DefaultMinTextPixels;

    /// <summary>The text size the floor keeps readable; 0 takes the tag's smallest text. Tags that stack share one, so they grow alike.</summary>
    public float _TextSize;

    private Canvas? canvas;
    private List<RectTransform>? parts;
    private float smallestText;
    private Vector3 baseScale;
    private bool covered;

    /// <summary>True while the tag is held back because a HUD panel lies over it.</summary>
    public bool IsCovered => covered;

    /// <summary>How much the tag is grown past its own size to keep its text readable (1 when it reads as it is).</summary>
    public float Growth { get; private set; } = 1;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        baseScale = Transform.LocalScale;
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    // Hidden with its object, a tag starts over uncovered when it shows again.
    protected override void OnDisable()
    {
        if (!covered) return;
        covered = false;
        if (canvas != null) canvas.Enabled = true;
    }

    /// <summary>Faces, sizes and shows or hides the tag for the camera that draws it.</summary>
    public void Refresh()
    {
        if (canvas == null || canvas.RenderMode != CanvasRenderMode.WorldSpace || !canvas.IsRootCanvas) return;
        if (canvas.EventCamera is not { IsDestroyed: false } camera) return;
        if (smallestText <= 0) smallestText = _TextSize > 0 ? _TextSize : SmallestText();

        var view = camera.Transform;
        Transform.Rotation = view.Rotation;

        var depth = Vector3.Dot(Transform.Position - view.Position, view.Forward);
        if (!(depth > camera.NearClipPlane)) return;
        var pixelsPerUnit = camera.Orthographic
            ? camera.PixelHeight / (2 * camera.OrthographicSize)
            : camera.PixelHeight / (2 * depth * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)));
        var parentScale = Transform.Parent?.LossyScale.Y ?? 1;
        var shown = smallestText * baseScale.Y * MathF.Abs(parentScale) * pixelsPerUnit;
        Growth = shown > 1e-6f ? MathF.Max(1, _MinTextPixels / shown) : 1;
        var scale = baseScale * Growth;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;

        var hide = WorldTagCover.Overlaps(ScreenRect(camera));
        if (hide == covered) return;
        covered = hide;
        canvas.Enabled = !hide;
    }

    /// <summary>The box on screen (logical pixels, origin bottom left) that the tag and what it draws cover.</summary>
    public Rect ScreenRect(Camera camera)
    {
        parts ??= Parts();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in parts)
            if (part.SceneObject.ActiveInHierarchy || part == Transform) Enclose(part, camera, ref min, ref max);
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Widens the screen box from <paramref name="min"/> to <paramref name="max"/> over <paramref name="rect"/>, seen through <paramref name="camera"/> (none for an overlay).</summary>
    internal static void Enclose(RectTransform rect, Camera? camera, ref Vector2 min, ref Vector2 max)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        for (var i = 0; i < 4; i++)
        {
            var p = RectTransformUtility.WorldToScreenPoint(camera, corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    // The tag's own rect and those of its graphics (a bar's label stands above the bar).
    private List<RectTransform> Parts()
    {
        var graphics = new List<Graphic>();
        SceneObject.GetComponentsInChildren(graphics, includeInactive: true);
        var found = new List<RectTransform> { canvas!.RectTransform };
        foreach (var graphic in graphics)
            if (graphic.RectTransform is { } rect && !found.Contains(rect)) found.Add(rect);
        return found;
    }

    // The smallest text the widget was built with: what the size floor keeps readable.
    private float SmallestText()
    {
        var texts = new List<Text>();
        SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        var smallest = float.MaxValue;
        foreach (var text in texts) smallest = MathF.Min(smallest, text.FontSize);
        return smallest == float.MaxValue ? _MinTextPixels : smallest;
    }
}

/// <summary>
/// A panel or button of a screen that overhead widgets of the field are not drawn under: a
/// <see cref="WorldTag"/> whose rect on screen overlaps a live cover is hidden until it is clear.
/// </summary>
public sealed class WorldTagCover : Component
{
    private static readonly List<WorldTagCover> live = new();

    private Canvas? canvas;
    private Rect screenRect;
    private long measuredFrame = -1;

    /// <summary>True when <paramref name="r"/> overlaps one of the live covers.</summary>
    public static bool Overlaps(Rect r)
    {
        for (var i = 0; i < live.Count; i++)
            if (Overlap(live[i].ScreenRect, r)) return true;
        return false;
    }

    // Boxes that only touch along an edge do not overlap; an empty box overlaps nothing.
    private static bool Overlap(Rect a, Rect b) =>
        a.Width > 0 && a.Height > 0 && b.Width > 0 && b.Height > 0 &&
        a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>Makes <paramref name="element"/> a cover.</summary>
    public static void Add(Component element) => element.SceneObject.AddComponent<WorldTagCover>();

    /// <summary>Where the element lies on screen (logical pixels, origin bottom left), measured once a frame.</summary>
    public Rect ScreenRect
    {
        get
        {
            if (measuredFrame == Time.FrameCount) return screenRect;
            measuredFrame = Time.FrameCount;
            screenRect = default;
            if (Transform is not RectTransform rect) return screenRect;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            WorldTag.Enclose(rect, canvas?.EventCamera, ref min, ref max);
            screenRect = Rect.FromMinMax(min, max);
            return screenRect;
        }
    }

    protected override void OnEnable()
    {
        live.Add(this);
        canvas = GetComponentInParent<Canvas>();
        measuredFrame = -1;
    }

    protected override void OnDisable() => live.Remove(this);
}
