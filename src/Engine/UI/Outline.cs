namespace Engine;

/// <summary>
/// A dark edge around the text on the same object, so white labels read over the 3D view. The
/// edge fades with the text.
/// </summary>
public sealed class Outline : Component
{
    private float distance = 2f;

    /// <summary>Colour of the edge (its alpha times the text's).</summary>
    public Color EffectColor { get; set; } = new(0.08f, 0.1f, 0.16f, 1f);

    /// <summary>How far the edge reaches out from the letters, in UI units (0 to 8).</summary>
    public float EffectDistance
    {
        get => distance;
        set
        {
            if (!(value >= 0 && value <= 8)) throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{Name}\": an outline reaches 0 to 8 units.");
            distance = value;
        }
    }
}
