namespace Engine;

/// <summary>
/// A named image for the UI. Pixels, when given, are RGBA with 8 bits a channel, rows from the
/// top; a sprite without pixels is one the renderer draws by name. A painted sprite gets its
/// pixels from its painter the first time they are asked for (from any thread, painted once), so
/// registering it costs nothing. A <see cref="Border"/> marks the corners a sliced image keeps at
/// their size.
/// </summary>
public sealed class Sprite
{
    private readonly byte[]? pixels;
    private readonly Lazy<byte[]>? painted;
    private SpriteBorder border;

    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        CheckSize(name, width, height);
        if (pixels != null) CheckPixels(name, width, height, pixels);
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    /// <summary>A sprite whose pixels <paramref name="paint"/> makes on first use.</summary>
    public Sprite(string name, int width, int height, Func<byte[]> paint)
    {
        CheckSize(name, width, height);
        ArgumentNullException.ThrowIfNull(paint);
        Name = name;
        Width = width;
        Height = height;
        painted = new Lazy<byte[]>(() => CheckPixels(name, width, height, paint()), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>Size in pixels of the image itself.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Whether the sprite has pixels (given or painted), rather than being drawn by name.</summary>
    public bool HasPixels => pixels != null || painted != null;

    /// <summary>The pixels; a painted sprite paints them here on first use.</summary>
    public byte[]? Pixels => pixels ?? painted?.Value;

    /// <summary>
    /// Sprite pixels per UI unit: 1 for a sprite painted at the UI's logical size, more for one
    /// painted finer for a window larger than that. Sliced borders are drawn at their size in units.
    /// </summary>
    public float PixelsPerUnit
    {
        get;
        init => field = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"Sprite \"{Name}\": pixels per unit are positive.");
    } = 1;

    /// <summary>
    /// Paints the same sprite at another scale (sprite pixels per UI unit), for a code-drawn sprite;
    /// null for one whose pixels are all there is.
    /// </summary>
    public Func<float, Sprite>? Repaint { get; init; }

    private Dictionary<float, Sprite>? rescaled;

    /// <summary>
    /// This sprite as painted at <paramref name="scale"/> pixels per unit: itself when it is painted
    /// at that scale or cannot be painted again, else the repainting (made once per scale, its
    /// pixels painted on first use).
    /// </summary>
    public Sprite At(float scale)
    {
        if (Repaint == null || scale == PixelsPerUnit) return this;
        lock (this)
        {
            rescaled ??= new Dictionary<float, Sprite>();
            if (!rescaled.TryGetValue(scale, out var sprite)) rescaled[scale] = sprite = Repaint(scale);
            return sprite;
        }
    }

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

    private static void CheckSize(string name, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite \"{name}\" needs a positive size, not {width}x{height}.");
    }

    private static byte[] CheckPixels(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Sprite \"{name}\" of {width}x{height} needs {width * height * 4} bytes of pixels, not {pixels.Length}.", nameof(pixels));
        return pixels;
    }
}

/// <summary>Widths of a sprite's fixed edges in pixels; a sliced image stretches only what lies between them.</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;

    /// <summary>The same width on all four edges.</summary>
    public static SpriteBorder All(int width) => new(width, width, width, width);
}

/// <summary>
/// How finely code-drawn sprites are painted when they are made: sprite pixels per UI unit. The
/// window sets it from its picture's size when it opens, before anything is painted, so a window
/// twice the logical size starts with sprites twice as fine; a headless run keeps 1. A window
/// resized later has its sprites painted again at its own scale as they are drawn (<see cref="Sprite.At"/>).
/// </summary>
public static class SpriteResolution
{
    public const float Finest = 4;

    public static float Scale
    {
        get;
        set => field = value >= 1 && value <= Finest ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"A sprite scale runs from 1 to {Finest}.");
    } = 1;

    /// <summary>
    /// The scale for a picture <paramref name="pixelsPerUnit"/> times the logical size: rounded up to
    /// a quarter (so a picture a hair larger than a step still gets the finer one), never below 1
    /// (a smaller window shows the logical sprites shrunk) nor above <see cref="Finest"/>.
    /// </summary>
    public static float For(float pixelsPerUnit) =>
        float.IsFinite(pixelsPerUnit) ? Math.Clamp(MathF.Ceiling(pixelsPerUnit * 4 - 0.01f) / 4, 1, Finest) : 1;
}
