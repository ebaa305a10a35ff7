using System.Numerics;

namespace Engine;

/// <summary>
/// A soft dark disc under a unit, for where real shadows cost too much: it lies flat (world
/// horizontal) at its object's position. Show and hide it with its object (a bomber hides its
/// shadow while flying). The backend draws <see cref="Live"/>.
/// </summary>
public sealed class BlobShadow : Component
{
    private static readonly LiveList<BlobShadow> shadows = new();
    private float radius = 0.5f, opacity = 0.5f;

    public static ReadOnlySpan<BlobShadow> Live => shadows.Span;

    /// <summary>Radius before the object's scale; positive.</summary>
    public float Radius
    {
        get => radius;
        set => radius = Checked.Positive(value, this, "a radius is positive");
    }

    /// <summary>Darkness at the centre, from 0 (none) to 1 (black); it fades to nothing at the rim.</summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = Checked.Within(value, 0, 1, inclusive: true, this, "an opacity is from 0 to 1");
    }

    /// <summary>Radius in the world: <see cref="Radius"/> times the larger horizontal scale of the object.</summary>
    public float WorldRadius
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            return radius * MathF.Max(scale.X, scale.Z);
        }
    }

    protected override void OnEnable() => shadows.Add(this);

    protected override void OnDisable() => shadows.Remove(this);
}
