namespace Engine;

/// <summary>
/// An image a camera draws into instead of the screen (set as the camera's
/// <see cref="Camera.TargetTexture"/>), shown in the UI by a raw image. Headless it holds only its
/// name and size; the desktop backend makes the GPU target the first time it draws into it.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(string name, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture \"{name}\" needs a positive size, not {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
