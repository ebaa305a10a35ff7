using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The small dialogs' shared frame, and the colour sprites painted by code for them: the rank
/// badges, the guide's pointer and the rank-up glow. A shape answers the colour at a point from -1 to 1 (y up), clear outside;
/// each pixel averages a few samples so edges come out smooth.
/// </summary>
internal static class DialogArt
{
    private const int Samples = 3;

    /// <summary>
    /// A dialog over a shade that takes the pointer: a centred panel of <paramref name="size"/>
    /// under a ribbon in <paramref name="ribbon"/> with <paramref name="title"/>. Answers the panel.
    /// </summary>
    public static Transform DialogPanel(SceneObject root, Vector2 size, string title, Color ribbon)
    {
        var rect = ScreenKit.Root(root);
        ScreenKit.Backdrop(rect, ScreenKit.Shade);
        var panel = ScreenKit.Panel(rect, "Panel", ScreenKit.Centre, new(0, 20), size).Transform;
        var band = new Vector2(size.X - 80, 76);
        var face = ScreenKit.Picture(panel, "Ribbon", ScreenKit.Top, new(0, -4), band, UiSprites.Pill, ribbon);
        ScreenKit.Label(face.Transform, "Title", ScreenKit.Centre, Vector2.Zero, band, title, 36);
        return panel;
    }

    public static Sprite Paint(string name, int size, Func<Vector2, Color> colorAt, int border = 0)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Colours weighted by their cover, so a clear sample does not darken an edge.
            Vector4 sum = default;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
            {
                var c = colorAt(new Vector2((x + (sx + 0.5f) / Samples) / size * 2 - 1, 1 - (y + (sy + 0.5f) / Samples) / size * 2));
                sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            }
            var i = (y * size + x) * 4;
            if (sum.W <= 0) continue;
            pixels[i] = ToByte(sum.X / sum.W);
            pixels[i + 1] = ToByte(sum.Y / sum.W);
            pixels[i + 2] = ToByte(sum.Z / sum.W);
            pixels[i + 3] = ToByte(sum.W / (Samples * Samples));
        }
        return new Sprite(name, size, size, pixels) { Border = SpriteBorder.All(border) };
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Inside a box of half size <paramref name="half"/> round <paramref name="centre"/>, its corners rounded by <paramref name="radius"/>.</summary>
    public static bool InBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius <= 0;
    }

    /// <summary>Inside a five-pointed star of outer radius <paramref name="r"/>, one point up.</summary>
    public static bool InStar(Vector2 p, Vector2 centre, float r)
    {
        var d = p - centre;
        var length = d.Length();
        if (length > r) return false;
        // Folded into one half-point: the edge runs from the tip (angle 0, radius r) to the notch (36°, radius 0.4 r).
        const float sector = MathF.Tau / 5;
        var a = MathF.Atan2(d.X, d.Y);
        a = MathF.Abs(a - sector * MathF.Round(a / sector));
        var local = new Vector2(MathF.Sin(a), MathF.Cos(a)) * length;
        var tip = new Vector2(0, r);
        var notch = new Vector2(MathF.Sin(sector / 2), MathF.Cos(sector / 2)) * (0.4f * r);
        var edge = notch - tip;
        return edge.X * (local.Y - tip.Y) - edge.Y * (local.X - tip.X) <= 0;
    }

    // ---- The guide's pointer and the rank-up glow -------------------------------------------

    private static Sprite? arrow, glow;

    /// <summary>A fat gold arrow pointing down, with a dark edge so it reads over any colour.</summary>
    public static Sprite GuideArrow => arrow ??= Paint("guide_arrow", 96, p =>
    {
        if (InArrow(p, 0)) return Palette.Gold;
        return InArrow(p, 0.09f) ? Palette.Ink : Clear;
    });

    private static bool InArrow(Vector2 p, float grow)
    {
        // The head: a triangle with its tip at the bottom; the shaft above it.
        var head = p.Y > -0.88f - grow && p.Y < -0.05f + grow && MathF.Abs(p.X) < (p.Y + 0.88f) * 0.95f + grow;
        var shaft = InBox(p, new Vector2(0, 0.42f), new Vector2(0.26f + grow, 0.5f + grow), 0.12f);
        return head || shaft;
    }

    /// <summary>A warm sunburst fading out from the middle, for behind a badge.</summary>
    public static Sprite Glow => glow ??= Paint("rank_glow", 128, p =>
    {
        var r = p.Length();
        if (r >= 1) return Clear;
        var ray = MathF.Pow(MathF.Abs(MathF.Cos(MathF.Atan2(p.Y, p.X) * 6)), 6);
        var fade = 1 - r;
        var alpha = fade * fade * (0.55f + 0.45f * ray);
        return new Color(1, 0.9f, 0.55f, alpha);
    });
}
