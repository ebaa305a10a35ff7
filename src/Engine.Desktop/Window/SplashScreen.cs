using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>A still title card: sky, field, a flag on a hill and the game's name.</summary>
public static class SplashScreen
{
    private static readonly Color Sky = new(126, 200, 245, 255);
    private static readonly Color SkyLow = new(200, 234, 250, 255);
    private static readonly Color Grass = new(124, 196, 106, 255);
    private static readonly Color GrassDark = new(104, 176, 88, 255);
    private static readonly Color Blue = new(61, 123, 255, 255);
    private static readonly Color BlueDark = new(31, 79, 191, 255);
    private static readonly Color Gold = new(255, 200, 61, 255);
    private static readonly Color GoldDark = new(201, 143, 18, 255);
    private static readonly Color Ink = new(36, 50, 74, 255);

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
        Raylib.DrawRectangleGradientV(0, 0, w, h * 3 / 5, Sky, SkyLow);
        Raylib.DrawRectangle(0, h * 3 / 5, w, h * 2 / 5, Grass);
        Raylib.DrawCircle(w / 2, h * 3 / 5 + 260, 330, GrassDark);

        // The flag on the hill, waving gently.
        var poleX = w / 2f;
        var poleTop = h * 3 / 5f - 150;
        Raylib.DrawRectangleRec(new Rectangle(poleX - 4, poleTop, 8, 190), Ink);
        var wave = MathF.Sin(seconds * 3f) * 6f;
        Raylib.DrawTriangle(new Vector2(poleX + 4, poleTop), new Vector2(poleX + 4, poleTop + 70),
            new Vector2(poleX + 110, poleTop + 35 + wave), Blue);
        Raylib.DrawTriangle(new Vector2(poleX + 4, poleTop + 52), new Vector2(poleX + 4, poleTop + 70),
            new Vector2(poleX + 110, poleTop + 35 + wave), BlueDark);

        // A small stack of gold bars at the foot of the pole.
        for (var row = 0; row < 3; row++)
            for (var i = 0; i < 3 - row; i++)
            {
                var bar = new Rectangle(poleX - 120 + i * 44 + row * 22, h * 3 / 5f + 28 - row * 20, 40, 18);
                Raylib.DrawRectangleRounded(bar, 0.3f, 4, Gold);
                Raylib.DrawRectangleRoundedLinesEx(bar, 0.3f, 4, 2, GoldDark);
            }

        DrawCentred(fonts.Bold, title, 200, 96, Gold, Ink, 4);
        DrawCentred(fonts.Regular, tagline, 312, 26, Color.White, Ink, 2);
    }

    /// <summary>Text centred on the canvas with a dark outline so it reads over any backdrop.</summary>
    public static void DrawCentred(Font font, string text, float y, float size, Color fill, Color outline, int thickness)
    {
        var measure = Raylib.MeasureTextEx(font, text, size, 1);
        var x = MathF.Round((DesktopWindow.LogicalWidth - measure.X) / 2f);
        y = MathF.Round(y);
        for (var dx = -thickness; dx <= thickness; dx += thickness)
            for (var dy = -thickness; dy <= thickness; dy += thickness)
                if (dx != 0 || dy != 0)
                    Raylib.DrawTextEx(font, text, new Vector2(x + dx, y + dy), size, 1, outline);
        Raylib.DrawTextEx(font, text, new Vector2(x, y), size, 1, fill);
    }
}
