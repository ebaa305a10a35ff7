namespace Engine;

/// <summary>
/// A named image for the UI. Pixels, when given, are RGBA with 8 bits a channel, rows from the
/// top; a sprite without pixels is one the renderer draws by name.
/// </summary>
public sealed class Sprite
{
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

    public override string ToString() => Name;
}
