using System.Numerics;

namespace Engine;

/// <summary>
/// The code-drawn shapes the UI is made of: rounded rectangles with an optional edge, sliced at
/// their corners so one small sprite serves any size. A pill is a rounded rectangle whose radius
/// is half its height; a disc is a square pill. White shapes take their colour from the image
/// they are drawn by, so one sprite serves every colour of button or bar.
/// </summary>
public static class UiSprites
{
    /// <summary>The dialog and HUD panel look: #24324A at 92 %, a #3A4C6B edge, corners of 16.</summary>
    public static readonly Color PanelFill = new(0x24 / 255f, 0x32 / 255f, 0x4A / 255f, 0.92f);
    public static readonly Color PanelEdge = new(0x3A / 255f, 0x4C / 255f, 0x6B / 255f, 1f);
    public const int PanelRadius = 16;
    public const int PanelEdgeWidth = 2;

    private static readonly Color white = new(1, 1, 1, 1);
    private static Sprite? panel, pill, disc, largeDisc;

    /// <summary>The panel: fill, edge and corner radius as above.</summary>
    public static Sprite Panel => panel ??= RoundedRect("UI/Panel", 48, 48, PanelRadius, PanelFill, PanelEdge, PanelEdgeWidth);

    /// <summary>A white pill for buttons and bars (tint it with the image's colour).</summary>
    public static Sprite Pill => pill ??= RoundedRect("UI/Pill", 64, 32, 16, white);

    /// <summary>A white disc for round buttons, badges and knobs (tint it with the image's colour).</summary>
    public static Sprite Disc => disc ??= RoundedRect("UI/Disc", 64, 64, 32, white);

    /// <summary>A white disc for shapes drawn hundreds of units across (a small disc stretched that far shows a blurred rim).</summary>
    public static Sprite LargeDisc => largeDisc ??= RoundedRect("UI/LargeDisc", 256, 256, 128, white);

    /// <summary>
    /// A <paramref name="width"/> x <paramref name="height"/> rectangle with corners of
    /// <paramref name="radius"/> pixels, filled with <paramref name="fill"/> and ringed inside its
    /// outline by <paramref name="edgeWidth"/> pixels of <paramref name="edge"/>; anti-aliased, its
    /// border set to the corners so it slices cleanly.
    /// </summary>
    public static Sprite RoundedRect(string name, int width, int height, float radius, Color fill, Color edge = default, float edgeWidth = 0) =>
        RoundedRect(name, width, height, radius, fill, edge, edgeWidth, SpriteResolution.Scale);

    /// <summary>As above, painted <paramref name="scale"/> times as fine (sizes stay in UI units).</summary>
    public static Sprite RoundedRect(string name, int width, int height, float radius, Color fill, Color edge, float edgeWidth, float scale)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite \"{name}\" needs a positive size, not {width}x{height}.");
        if (!(radius >= 0) || radius > Math.Min(width, height) / 2f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, $"Sprite \"{name}\": a corner radius runs from 0 to half the shorter side.");
        if (!(edgeWidth >= 0)) throw new ArgumentOutOfRangeException(nameof(edgeWidth), edgeWidth, $"Sprite \"{name}\": an edge width is 0 or more.");
        if (scale != 1)
        {
            var pixelWidth = Math.Max(1, (int)MathF.Round(width * scale));
            var pixelHeight = Math.Max(1, (int)MathF.Round(height * scale));
            var fine = RoundedRect(name, pixelWidth, pixelHeight, Math.Min(radius * scale, Math.Min(pixelWidth, pixelHeight) / 2f), fill, edge, edgeWidth * scale, 1);
            return new Sprite(name, pixelWidth, pixelHeight, fine.Pixels) { Border = fine.Border, PixelsPerUnit = scale, Repaint = Again };
        }
        var pixels = new byte[width * height * 4];
        var half = new Vector2(width, height) / 2;
        var inner = half - new Vector2(radius);
        // Pixels outside keep the outermost colour with no alpha, so filtering at the rim does not darken it.
        var rim = edgeWidth > 0 ? edge : fill;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = Vector2.Abs(new Vector2(x + 0.5f, y + 0.5f) - half) - inner;
                var distance = Vector2.Max(p, Vector2.Zero).Length() + MathF.Min(MathF.Max(p.X, p.Y), 0) - radius;
                var coverage = Math.Clamp(0.5f - distance, 0, 1);
                var towardEdge = edgeWidth > 0 ? Math.Clamp(distance + edgeWidth + 0.5f, 0, 1) : 0;
                var c = coverage > 0 ? Mix(fill, edge, towardEdge) : rim with { A = 0 };
                var i = (y * width + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = ToByte(c.A * coverage);
            }
        }
        var corner = Math.Min((int)MathF.Ceiling(radius + edgeWidth / 2), Math.Min(width, height) / 2);
        return new Sprite(name, width, height, pixels) { Border = SpriteBorder.All(corner), Repaint = Again };

        Sprite Again(float other) => RoundedRect(name, width, height, radius, fill, edge, edgeWidth, other);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}
