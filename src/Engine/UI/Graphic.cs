using System.Numerics;

namespace Engine;

/// <summary>
/// Something a canvas draws in a rect: the base of texts and images. It needs a
/// <see cref="Engine.RectTransform"/> (without one it stays inert and says so) and draws only
/// under a live <see cref="Canvas"/>. Its colour's alpha is multiplied by the canvas groups above
/// it. With <see cref="RaycastTarget"/> on, it catches the pointer over its rect.
/// </summary>
public abstract class Graphic : Component, IHasColor
{
    public static readonly Color White = new(1, 1, 1, 1);

    public Color Color { get; set; } = White;

    /// <summary>Whether the pointer stops at this graphic (and reaches the handlers on it and above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>How it is drawn (a grey-scale one for locked icons, say); null for the plain UI look.</summary>
    public Material? Material { get; set; }

    /// <summary>
    /// Drawn, and hit, only outside the rect of the nearest <see cref="Mask"/> above it: a cover
    /// with a hole where the mask is (the guide's highlight).
    /// </summary>
    public bool ShowsOutsideMask { get; set; }

    /// <summary>The element's rect transform; null when its object was not made with one.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The nearest live canvas at or above the graphic, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas) return canvas;
            return null;
        }
    }

    /// <summary>True when <paramref name="localPoint"/> (in the element's local space) is on the graphic.</summary>
    public virtual bool ContainsLocalPoint(Vector2 localPoint) => RectTransform is { } rect && rect.Rect.Contains(localPoint);

    protected override void Awake()
    {
        if (Transform is not Engine.RectTransform)
            Log.Error($"{GetType().Name} on \"{Name}\" needs a RectTransform; create its object with SceneObject.Create<RectTransform>. It stays inert.");
    }
}
