using System.Numerics;

namespace Engine;

/// <summary>
/// Conversions between screen points (logical pixels, origin bottom left, y up, as
/// <see cref="Input.PointerPosition"/>) and UI rects. Pass the camera of the element's canvas
/// (<see cref="Canvas.EventCamera"/>): null for a screen-overlay canvas, whose world space is the
/// screen itself, so a screen point is looked at straight along +Z.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Where the screen point meets the plane of <paramref name="rect"/>, in the rect's local
    /// space (the pivot is the origin). False when the view runs along the plane or the plane
    /// lies behind the camera.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Where the screen point meets the plane of <paramref name="rect"/>, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        var plane = new Plane(rect.Forward, -Vector3.Dot(rect.Forward, rect.Position));
        Vector3 origin, direction;
        if (camera == null)
        {
            origin = new Vector3(screenPoint, 0);
            direction = Vector3.UnitZ;
        }
        else
        {
            var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0));
            origin = ray.Origin;
            direction = ray.Direction;
        }
        var facing = Vector3.Dot(plane.Normal, direction);
        var distance = MathF.Abs(facing) < 1e-9f ? float.NaN : -(Vector3.Dot(plane.Normal, origin) + plane.D) / facing;
        // An overlay looks at the whole plane, in front and behind; a camera only in front.
        if (float.IsNaN(distance) || (camera != null && distance < 0))
        {
            worldPoint = default;
            return false;
        }
        worldPoint = origin + direction * distance;
        return true;
    }

    /// <summary>True when the screen point falls inside <paramref name="rect"/>'s rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen point of a world point: through the camera, or (no camera) the point's own x and y.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }
}
