using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Places the sun's orthographic shadow box around what the camera sees: the part of the view
/// (cut off at a shadow distance) that holds shadow-taking surfaces, deep enough towards the sun
/// to take in every caster. The box's width grows in whole steps and its corner moves in whole
/// shadow-map texels, so shadow edges hold still while the camera glides or zooms.
/// </summary>
public static class ShadowFit
{
    /// <summary>World units the box's width and height grow by: coarse enough that zooming seldom changes them.</summary>
    public const float SizeStep = 2f;

    /// <summary>
    /// The light's view-projection (row vectors, GL clip volume) for a sun shining along
    /// <paramref name="lightDirection"/>; false when no shadow-taking surface is in view.
    /// </summary>
    /// <param name="viewCorners">The eight corners of the camera's view, near to the shadow distance.</param>
    /// <param name="receivers">Box around the shadow-taking surfaces in view.</param>
    /// <param name="casters">Box around every caster (only its reach towards the sun is used).</param>
    /// <param name="mapSize">Texels across the shadow map.</param>
    public static bool TryFit(Vector3 lightDirection, ReadOnlySpan<Vector3> viewCorners, in Bounds receivers, in Bounds casters,
        int mapSize, out Matrix4x4 lightViewProjection)
    {
        lightViewProjection = default;
        var view = LightView(lightDirection);

        var viewMin = new Vector3(float.MaxValue);
        var viewMax = new Vector3(float.MinValue);
        foreach (var corner in viewCorners)
        {
            var p = Vector3.Transform(corner, view);
            viewMin = Vector3.Min(viewMin, p);
            viewMax = Vector3.Max(viewMax, p);
        }
        var seen = receivers.TransformedBy(view);
        var min = Vector3.Max(viewMin, seen.Min);
        var max = Vector3.Min(viewMax, seen.Max);
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) return false;

        var near = MathF.Min(min.Z, casters.TransformedBy(view).Min.Z) - 1f;
        var far = max.Z + 1f;

        var width = Stepped(max.X - min.X);
        var height = Stepped(max.Y - min.Y);
        var left = Snapped(min.X, width / mapSize);
        var bottom = Snapped(min.Y, height / mapSize);

        var ortho = new Matrix4x4(
            2 / width, 0, 0, 0,
            0, 2 / height, 0, 0,
            0, 0, 2 / (far - near), 0,
            -2 * left / width - 1, -2 * bottom / height - 1, -2 * near / (far - near) - 1, 1);
        lightViewProjection = view * ortho;
        return true;
    }

    /// <summary>World to light space (row vectors): +Z along the light, no translation (the box places itself).</summary>
    public static Matrix4x4 LightView(Vector3 lightDirection) =>
        Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rotations.LookRotation(lightDirection, Vector3.UnitY)));

    /// <summary>At least one step more than <paramref name="size"/>, in whole steps, so the snapped corner still covers it.</summary>
    private static float Stepped(float size) => (MathF.Floor(size / SizeStep) + 2) * SizeStep;

    private static float Snapped(float value, float texel) => MathF.Floor(value / texel) * texel;
}
