using System.Numerics;
using Engine;
using static Runtime.Shapes;
using static Runtime.SpritePainter;

namespace Runtime;

/// <summary>
/// The small dialogs' shared frame, and the colour sprites painted by code for them: the rank
/// badges, the guide's pointer and the rank-up glow.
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

    /// <summary>A message dialog's body text in <paramref name="size"/>, <paramref name="offset"/> from the panel's centre.</summary>
    public static Text Body(Transform panel, Vector2 offset, Vector2 size, string text)
    {
        var body = ScreenKit.Label(panel, "Body", ScreenKit.Centre, offset, size, text, 20, bold: false, outlined: false);
        body.Color = ScreenKit.BodyText;
        return body;
    }

    /// <summary>A message dialog's OK button at the foot of its panel.</summary>
    public static Button OkButton(Transform panel) =>
        ScreenKit.PillButton(panel, "BtnOk", ScreenKit.Bottom, new(0, 56), new(220, 68), Palette.Go, "OK", 30);

    /// <summary>A dialog's colour sprite, sampled <see cref="Samples"/> x <see cref="Samples"/> times a pixel.</summary>
    public static Sprite Paint(string name, int size, Func<Vector2, Color> colorAt, int border = 0) =>
        SpritePainter.Paint(name, size, Samples, colorAt, border: border);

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
