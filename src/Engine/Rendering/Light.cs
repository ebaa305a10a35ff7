using System.Numerics;

namespace Engine;

/// <summary>
/// The sun: a directional light shining along its transform's forward, with a colour, an
/// intensity and a switch for real (shadow-mapped) shadows. The scene has one; should more be
/// live, the first to come alive is the sun (<see cref="RenderSettings.Sun"/>) and the others
/// wait their turn.
/// </summary>
public sealed class Light : Component
{
    private static readonly LiveList<Light> lights = new();
    /// <summary>
    /// With the default ambient (0.45) a face turned straight to the sun shows exactly its own
    /// colour, so palette colours read as designed instead of washing out.
    /// </summary>
    public const float DefaultIntensity = 1f - RenderSettings.DefaultAmbientIntensity;

    private float intensity = DefaultIntensity;

    internal static Light? First => lights.Count > 0 ? lights[0] : null;

    public Color Color { get; set; } = new(1, 1, 1, 1);

    /// <summary>Brightness multiplier of the colour; 0 or more.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = Checked.NonNegative(value, this, "an intensity is a finite number of 0 or more");
    }

    /// <summary>Whether the light casts real shadows (renderers that cast them, on renderers that receive them).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The way the light travels, in world space (length 1).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => lights.Add(this);

    protected override void OnDisable() => lights.Remove(this);
}

/// <summary>Scene-wide lighting the backend reads each frame: the sun and the ambient light.</summary>
public static class RenderSettings
{
    public const float DefaultAmbientIntensity = 0.45f;

    private static float ambientIntensity = DefaultAmbientIntensity;

    /// <summary>The live directional light, or null: then only ambient light shows the scene.</summary>
    public static Light? Sun => Light.First;

    /// <summary>Colour of the light that reaches every surface from all around.</summary>
    public static Color AmbientColor { get; set; } = new(1, 1, 1, 1);

    /// <summary>Brightness of the ambient light; 0 or more.</summary>
    public static float AmbientIntensity
    {
        get => ambientIntensity;
        set => ambientIntensity = Checked.NonNegative(value, "Ambient light", "an intensity is a finite number of 0 or more");
    }

    internal static void Reset()
    {
        AmbientColor = new Color(1, 1, 1, 1);
        ambientIntensity = DefaultAmbientIntensity;
    }
}
