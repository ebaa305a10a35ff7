using System.Collections;
using System.Numerics;
using Engine;

namespace Modules.Utilities;

/// <summary>Small helpers for scene objects, colours and screen positions.</summary>
public static class SceneObjectExt
{
    /// <summary>
    /// A routine that waits <paramref name="delay"/> seconds of game time (slow motion stretches
    /// it), then calls <paramref name="f"/>. Start it on the component that owns the wait: if that
    /// component goes away first, <paramref name="f"/> is never called.
    /// </summary>
    public static IEnumerator DelayExec(this Component component, Action? f, float delay)
    {
        yield return new WaitForSeconds(delay);
        f?.Invoke();
    }

    public static void DestroyChildren(this SceneObject obj) => obj.Transform.DestroyChildren();

    /// <summary>
    /// Destroys the scene object of every direct child: at the end of the frame while the game
    /// runs, at once when it does not.
    /// </summary>
    public static void DestroyChildren(this Transform transform)
    {
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).SceneObject;
            if (Application.IsPlaying) SceneObject.Destroy(child);
            else SceneObject.DestroyImmediate(child);
        }
    }

    /// <summary>The colour of a hex text RRGGBB or RRGGBBAA, with or without a leading "#"; RRGGBB is opaque.</summary>
    public static Color ToColor(this string text)
    {
        // The rich-text hex reader is the one colour parser; with the "#" it reads hex only, no tag names.
        var hex = text.StartsWith('#') ? text : "#" + text;
        if (!RichText.TryParseColor(hex, out var color))
            throw new FormatException($"\"{text}\" is not a colour; a colour is hex RRGGBB or RRGGBBAA, with or without a leading \"#\".");
        return color;
    }

    /// <summary>Keeps the widget's red, green and blue and sets its alpha.</summary>
    public static void SetAlpha(this IHasColor widget, float alpha) => widget.Color = widget.Color with { A = alpha };

    /// <summary><paramref name="point"/> turned about <paramref name="pivot"/> by the Euler angles (degrees).</summary>
    public static Vector3 RotateAroundPivot(this Vector3 point, Vector3 pivot, Vector3 angles) =>
        pivot + Vector3.Transform(point - pivot, Rotations.Euler(angles));

    /// <summary>A screen position relative to the centre of the screen (the half sizes are whole pixels).</summary>
    public static Vector2 OffsetScreen(this Vector2 position) =>
        new(position.X - Screen.Width / 2, position.Y - Screen.Height / 2);

    /// <summary>As <see cref="OffsetScreen(Vector2)"/>; the depth is ignored.</summary>
    public static Vector2 OffsetScreen(this Vector3 position) => new Vector2(position.X, position.Y).OffsetScreen();
}
