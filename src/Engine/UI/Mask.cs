namespace Engine;

/// <summary>
/// Clips everything below its object to its rect, for drawing and for the pointer (a scroll
/// view's viewport). The mask's own graphic, if any, is drawn only with <see cref="ShowMaskGraphic"/>.
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;

    /// <summary>The clipping rect's transform; null (and no clipping) when the object has no rect transform.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;
}
