namespace Engine;

/// <summary>How a surface mixes with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Hides what is behind; alpha is ignored.</summary>
    Opaque,
    /// <summary>Mixed by the colour's alpha (fades, glass, soft particles).</summary>
    Transparent,
    /// <summary>Added to what is behind (flashes, sparks, glows).</summary>
    Additive,
}

/// <summary>
/// A surface look for meshes, particles and UI images: a base colour, an optional texture, an
/// emissive colour, how it blends, and a grey-scale switch for disabled-looking images.
/// Materials are shared: every renderer that uses one shows the same look, so changing it changes
/// them all. To change one user alone, give it a <see cref="Clone"/> (a mesh renderer makes its
/// own copy with <see cref="MeshRenderer.GetOwnMaterial"/>).
/// <para>The backend draws opaque surfaces first, then the others by <see cref="RenderQueue"/>,
/// farthest first within a queue.</para>
/// </summary>
public sealed class Material
{
    /// <summary>Queue of ordinary solid surfaces.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>Queue of see-through surfaces, drawn after all solid ones.</summary>
    public const int TransparentQueue = 3000;

    private static Material? greyScaleUI;
    private BlendMode blend;

    public Material(string name, Color color)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Color = color;
    }

    /// <summary>
    /// The grey-scale material of UI images that look disabled or locked: the image's own sprite and
    /// colour, drawn in grey. Shared by every such image; clone it to change it.
    /// </summary>
    public static Material GreyScaleUI => greyScaleUI ??= new Material("UI/GreyScale", new Color(1, 1, 1, 1)) { GreyScale = true };

    public string Name { get; }

    /// <summary>Base colour; the texture, when there is one, is multiplied by it.</summary>
    public Color Color { get; set; }

    /// <summary>Image on the surface (drawn by name when it has no pixels); null for the flat colour.</summary>
    public Sprite? Texture { get; set; }

    /// <summary>Light the surface gives off whatever the lighting (black: none).</summary>
    public Color EmissionColor { get; set; } = new(0, 0, 0, 1);

    /// <summary>
    /// How the surface mixes with what is behind. Choosing a see-through mode on a material still
    /// in the geometry queue moves it to <see cref="TransparentQueue"/>; going back to opaque moves
    /// it back.
    /// </summary>
    public BlendMode Blend
    {
        get => blend;
        set
        {
            if (blend == value) return;
            if (value != BlendMode.Opaque && RenderQueue == GeometryQueue) RenderQueue = TransparentQueue;
            else if (value == BlendMode.Opaque && RenderQueue == TransparentQueue) RenderQueue = GeometryQueue;
            blend = value;
        }
    }

    /// <summary>Drawing order among materials: lower queues draw first.</summary>
    public int RenderQueue { get; set; } = GeometryQueue;

    public bool IsTransparent => blend != BlendMode.Opaque;

    /// <summary>Draws the colour and texture in grey (by luminance), keeping alpha.</summary>
    public bool GreyScale { get; set; }

    /// <summary>A new material with this one's settings, under <paramref name="name"/> or this one's name.</summary>
    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        Texture = Texture,
        EmissionColor = EmissionColor,
        blend = blend,
        RenderQueue = RenderQueue,
        GreyScale = GreyScale,
    };

    public override string ToString() => Name;
}
