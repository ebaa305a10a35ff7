using System.Numerics;

namespace Engine;

/// <summary>How an image covers its rect.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-sliced: corners kept, edges and centre stretched (the backend's; as simple for a sprite without borders).</summary>
    Sliced,
    /// <summary>Only the part given by <see cref="Image.FillAmount"/>, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Where a fill starts: Left or Right for a horizontal fill (Left unless Right), Bottom or Top
/// for a vertical one (Bottom unless Top), and the side whose middle a radial fill starts from.
/// </summary>
public enum FillOrigin { Bottom, Right, Top, Left }

/// <summary>A sprite (or a flat colour without one) in a rect, whole or filled in part.</summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Share shown by a filled image, 0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{Name}\": a fill amount is a number from 0 to 1.");
            fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>A radial fill sweeps clockwise (as seen on screen) when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// The outline of what is shown, in the element's local space, as a triangle fan around
    /// point 0 (a radial fill starts with the centre). Returns how many points were written: 0 when
    /// nothing shows, at most 7. <paramref name="points"/> needs room for 7.
    /// </summary>
    public int GetFillOutline(Span<Vector2> points)
    {
        if (points.Length < 7) throw new ArgumentException("A fill outline needs room for 7 points.", nameof(points));
        if (RectTransform is not { } rectTransform) return 0;
        var r = rectTransform.Rect;
        if (Type != ImageType.Filled || fillAmount >= 1f) return WriteRect(points, r);
        if (fillAmount <= 0f) return 0;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                var w = r.Width * fillAmount;
                return WriteRect(points, FillOrigin == FillOrigin.Right ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height));
            case FillMethod.Vertical:
                var h = r.Height * fillAmount;
                return WriteRect(points, FillOrigin == FillOrigin.Top ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h));
            default:
                return WriteSector(points, r);
        }
    }

    private static int WriteRect(Span<Vector2> points, Rect r)
    {
        points[0] = r.Min;
        points[1] = new Vector2(r.XMin, r.YMax);
        points[2] = r.Max;
        points[3] = new Vector2(r.XMax, r.YMin);
        return 4;
    }

    private int WriteSector(Span<Vector2> points, Rect r)
    {
        var start = FillOrigin switch
        {
            FillOrigin.Bottom => -MathF.PI / 2,
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2,
            _ => MathF.PI,
        };
        var sign = FillClockwise ? -1f : 1f;
        var sweep = fillAmount * 2 * MathF.PI;
        var centre = r.Center;
        var half = r.Size / 2;
        var n = 0;
        points[n++] = centre;
        points[n++] = centre + OnEdge(start, half);
        // The corners the sweep passes, in sweep order: each corner's angle measured from the start along the sweep.
        Span<float> passed = stackalloc float[4];
        var count = 0;
        for (var c = 0; c < 4; c++)
        {
            var corner = new Vector2(c is 0 or 3 ? half.X : -half.X, c < 2 ? half.Y : -half.Y);
            var along = Wrap(sign * (MathF.Atan2(corner.Y, corner.X) - start));
            if (along > 0 && along < sweep) passed[count++] = along;
        }
        passed[..count].Sort();
        for (var i = 0; i < count; i++) points[n++] = centre + OnEdge(start + sign * passed[i], half);
        points[n++] = centre + OnEdge(start + sign * sweep, half);
        return n;
    }

    /// <summary>Where the direction at <paramref name="angle"/> from the centre leaves the rect.</summary>
    private static Vector2 OnEdge(float angle, Vector2 half)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    private static float Wrap(float angle)
    {
        angle %= 2 * MathF.PI;
        return angle < 0 ? angle + 2 * MathF.PI : angle;
    }
}

/// <summary>A texture in a rect: the picture a render-texture camera draws (a 3D preview in a panel).</summary>
public class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }

    /// <summary>The part of the texture shown, in fractions of it (all of it by default).</summary>
    public Rect UVRect { get; set; } = Rect.Unit;
}
