using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU copies of sprites, shared by the UI drawer and the scene renderer: each sprite's pixels
/// are uploaded (bilinear, clamped) the first time it is drawn and kept, with a grey copy made the
/// first time a grey-scale material asks for it.
/// </summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> plain = new();
    private readonly Dictionary<Sprite, Texture2D> grey = new();

    /// <summary>The texture of a sprite that has pixels, in colour or in grey.</summary>
    public Texture2D Get(Sprite sprite, bool greyScale)
    {
        var cache = greyScale ? grey : plain;
        if (cache.TryGetValue(sprite, out var texture)) return texture;
        var pixels = sprite.Pixels ?? throw new ArgumentException($"Sprite \"{sprite.Name}\" has no pixels to upload.", nameof(sprite));
        texture = Upload(greyScale ? Desaturated(pixels) : pixels, sprite.Width, sprite.Height);
        cache.Add(sprite, texture);
        return texture;
    }

    /// <summary>The colour texture of <paramref name="sprite"/>; false for a sprite without pixels (one drawn by name).</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (!sprite.HasPixels && !plain.ContainsKey(sprite))
        {
            texture = default;
            return false;
        }
        texture = Get(sprite, greyScale: false);
        return true;
    }

    /// <summary>Drops the textures of a sprite that will not be drawn again.</summary>
    public void Forget(Sprite sprite)
    {
        if (plain.Remove(sprite, out var texture)) Raylib.UnloadTexture(texture);
        if (grey.Remove(sprite, out texture)) Raylib.UnloadTexture(texture);
    }

    public void Dispose()
    {
        foreach (var texture in plain.Values) Raylib.UnloadTexture(texture);
        foreach (var texture in grey.Values) Raylib.UnloadTexture(texture);
        plain.Clear();
        grey.Clear();
    }

    private static Texture2D Upload(byte[] pixels, int width, int height)
    {
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Clamped, so filtering at one edge does not pull in the opposite edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>A copy with each pixel's colour replaced by its luminance, alpha kept.</summary>
    internal static byte[] Desaturated(byte[] pixels)
    {
        var copy = new byte[pixels.Length];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var luminance = (byte)MathF.Round(Luminance(pixels[i], pixels[i + 1], pixels[i + 2]));
            copy[i] = copy[i + 1] = copy[i + 2] = luminance;
            copy[i + 3] = pixels[i + 3];
        }
        return copy;
    }

    /// <summary>How bright a colour looks, on the scale of its channels.</summary>
    internal static float Luminance(float r, float g, float b) => 0.299f * r + 0.587f * g + 0.114f * b;
}
