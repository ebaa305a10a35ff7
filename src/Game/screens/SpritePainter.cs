using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>How a pixel's averaged samples become its four bytes.</summary>
internal enum PixelStore
{
    /// <summary>Channels rounded to the nearest step; a pixel nothing covers is clear black.</summary>
    Rounded,

    /// <summary>Channels cut down to the step below; a pixel nothing covers is clear black.</summary>
    Truncated,

    /// <summary>
    /// As <see cref="Truncated"/>, but every pixel white, covered or not: the icons the images tint,
    /// whose clear ground must not darken a filtered edge.
    /// </summary>
    WhiteGround,
}

/// <summary>
/// Paints the sprites drawn by code. A picture answers the colour at a point from -1 to 1 (y up),
/// clear outside; each pixel is the mean of a few samples weighted by their alpha, so edges come
/// out smooth and keep their colour.
/// </summary>
internal static class SpritePainter
{
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// A <paramref name="size"/> square sprite (in UI units, painted at <see cref="SpriteResolution.Scale"/>
    /// pixels a unit), each pixel sampled <paramref name="samples"/> x <paramref name="samples"/> times.
    /// Painted on first use, or read from the <see cref="SpriteCache"/> when an earlier run painted it;
    /// it can be painted again at another scale.
    /// </summary>
    public static Sprite Paint(string name, int size, int samples, Func<Vector2, Color> colorAt, PixelStore store = PixelStore.Rounded, int border = 0) =>
        Paint(name, size, samples, colorAt, store, border, SpriteResolution.Scale);

    private static Sprite Paint(string name, int size, int samples, Func<Vector2, Color> colorAt, PixelStore store, int border, float scale)
    {
        var pixels = Math.Max(1, (int)MathF.Round(size * scale));
        // Finer pixels need fewer samples each for the same smoothness on screen (never fewer than two a side).
        var pixelSamples = Math.Min(samples, Math.Max(2, (int)MathF.Ceiling(samples * size / (float)pixels)));
        var key = SpriteCache.Key(name, pixels, pixelSamples, (int)store);
        return new Sprite(name, pixels, pixels, () => SpriteCache.LoadOrPaint(SpriteCache.Folder, key, pixels, pixels, () => PaintPixels(pixels, pixelSamples, colorAt, store)))
        {
            Border = SpriteBorder.All(Math.Min(pixels / 2, (int)MathF.Round(border * pixels / (float)size))),
            PixelsPerUnit = scale,
            Repaint = other => Paint(name, size, samples, colorAt, store, border, other),
        };
    }

    /// <summary>The pixels of a <paramref name="size"/> square picture, each the mean of its samples.</summary>
    internal static byte[] PaintPixels(int size, int samples, Func<Vector2, Color> colorAt, PixelStore store)
    {
        var pixels = new byte[size * size * 4];
        var count = samples * samples;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            Vector4 sum = default;
            for (var sy = 0; sy < samples; sy++)
            for (var sx = 0; sx < samples; sx++)
            {
                var c = colorAt(new Vector2((x + (sx + 0.5f) / samples) / size * 2 - 1, 1 - (y + (sy + 0.5f) / samples) / size * 2));
                sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            }
            Store(pixels.AsSpan((y * size + x) * 4, 4), sum, count, store);
        }
        return pixels;
    }

    /// <summary>A white shape on a clear white ground, for the images to tint.</summary>
    public static Sprite PaintMask(string name, int size, int samples, Func<Vector2, bool> inside) =>
        Paint(name, size, samples, p => inside(p) ? Palette.White : Clear, PixelStore.WhiteGround);

    private static void Store(Span<byte> pixel, Vector4 sum, int count, PixelStore store)
    {
        if (store == PixelStore.Rounded)
        {
            if (sum.W <= 0) return;
            pixel[0] = Rounded(sum.X / sum.W);
            pixel[1] = Rounded(sum.Y / sum.W);
            pixel[2] = Rounded(sum.Z / sum.W);
            pixel[3] = Rounded(sum.W / count);
            return;
        }
        if (store == PixelStore.WhiteGround) pixel[0] = pixel[1] = pixel[2] = 255;
        else if (sum.W > 0)
        {
            pixel[0] = (byte)(255 * sum.X / sum.W);
            pixel[1] = (byte)(255 * sum.Y / sum.W);
            pixel[2] = (byte)(255 * sum.Z / sum.W);
        }
        pixel[3] = (byte)(255 * sum.W / count);
    }

    private static byte Rounded(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
