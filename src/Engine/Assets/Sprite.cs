namespace Engine;

/// <summary>
/// A named image for the UI. Pixels, when given, are RGBA with 8 bits a channel, rows from the
/// top; a sprite without pixels is one the renderer draws by name. A <see cref="Border"/> marks
/// the corners a sliced image keeps at their size.
/// </summary>
public sealed class Sprite
{
    private SpriteBorder border;

    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite \"{name}\" needs a positive size, not {width}x{height}.");
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException($"Sprite \"{name}\" of {width}x{height} needs {width * height * 4} bytes of pixels, not {pixels.Length}.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[]? Pixels { get; }

    /// <summary>The edges, in sprite pixels, that a sliced image does not stretch (none by default).</summary>
    public SpriteBorder Border
    {
        get => border;
        init
        {
            if (value.Left < 0 || value.Bottom < 0 || value.Right < 0 || value.Top < 0
                || value.Left + value.Right > Width || value.Bottom + value.Top > Height)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Sprite \"{Name}\" of {Width}x{Height} cannot have the border {value}.");
            border = value;
        }
    }

    public override string ToString() => Name;
}

/// <summary>Widths of a sprite's fixed edges in pixels; a sliced image stretches only what lies between them.</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;

    /// <summary>The same width on all four edges.</summary>
    public static SpriteBorder All(int width) => new(width, width, width, width);
}
