using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// A still title card in the loading screen's own look (its deep blue, its emblem, title and
/// tagline where that screen has them), so the start runs from one into the other without a flash.
/// </summary>
public static class SplashScreen
{
    private static readonly Color Deep = new(0x16, 0x21, 0x3A, 255);
    private static readonly Color Blue = new(61, 123, 255, 255);
    private static readonly Color Gold = new(255, 200, 61, 255);
    private static readonly Color Body = new(0xDD, 0xE6, 0xF5, 255);
    private static readonly Color Ink = new(20, 26, 41, 255);

    public static void Draw(Fonts fonts, string title, string tagline, float seconds)
    {
        // Laid out in logical pixels, spread over the canvas whatever its size.
        var scale = Rlgl.GetFramebufferWidth() / (float)DesktopWindow.LogicalWidth;
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1);
        DrawCard(fonts, title, tagline, seconds);
        Rlgl.PopMatrix();
    }

    private static void DrawCard(Fonts fonts, string title, string tagline, float seconds)
    {
        const int w = DesktopWindow.LogicalWidth, h = DesktopWindow.LogicalHeight;
        Raylib.DrawRectangle(0, 0, w, h, Deep);

        // The emblem: a blue disc with a gold flag, waving gently.
        var centre = new Vector2(w / 2f, h / 2f - 200);
        Raylib.DrawCircleV(centre, 100, Blue);
        var poleX = centre.X - 36;
        var poleTop = centre.Y - 56;
        Raylib.DrawRectangleRec(new Rectangle(poleX - 5, poleTop, 10, 118), Gold);
        var wave = MathF.Sin(seconds * 3f) * 5f;
        Raylib.DrawTriangle(new Vector2(poleX + 5, poleTop), new Vector2(poleX + 5, poleTop + 58),
            new Vector2(poleX + 88, poleTop + 29 + wave), Gold);

        DrawCentred(fonts.Bold, title, h / 2f - 40 - 28, 56, Color.White, Ink, 2);
        DrawCentred(fonts.Regular, tagline, h / 2f + 14 - 12, 24, Body, Deep, 0);
    }

    /// <summary>Text centred on the canvas with a dark outline so it reads over any backdrop.</summary>
    public static void DrawCentred(Font font, string text, float y, float size, Color fill, Color outline, int thickness)
    {
        var measure = Raylib.MeasureTextEx(font, text, size, 1);
        var x = MathF.Round((DesktopWindow.LogicalWidth - measure.X) / 2f);
        y = MathF.Round(y);
        if (thickness > 0)
            for (var dx = -thickness; dx <= thickness; dx += thickness)
                for (var dy = -thickness; dy <= thickness; dy += thickness)
                    if (dx != 0 || dy != 0)
                        Raylib.DrawTextEx(font, text, new Vector2(x + dx, y + dy), size, 1, outline);
        Raylib.DrawTextEx(font, text, new Vector2(x, y), size, 1, fill);
    }
}
