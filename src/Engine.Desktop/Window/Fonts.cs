using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The two faces of the game's type: bold for titles, numbers and buttons, regular for body
/// text. When the system has no DejaVu fonts the built-in font stands in, so text never vanishes.
/// </summary>
public sealed class Fonts
{
    private const int AtlasSize = 64;
    private static readonly string[] boldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };
    private static readonly string[] regularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };

    private bool ownsBold, ownsRegular;

    public Font Bold { get; private set; }
    public Font Regular { get; private set; }

    /// <summary>The font files behind <see cref="Bold"/> and <see cref="Regular"/>; null where the built-in font stands in.</summary>
    public string? BoldPath { get; private set; }
    public string? RegularPath { get; private set; }

    internal static Fonts Load()
    {
        var fonts = new Fonts();
        (fonts.Bold, fonts.BoldPath) = LoadFirst(boldCandidates);
        (fonts.Regular, fonts.RegularPath) = LoadFirst(regularCandidates);
        fonts.ownsBold = fonts.BoldPath != null;
        fonts.ownsRegular = fonts.RegularPath != null;
        return fonts;
    }

    private static readonly int[] codepoints = Enumerable.Range(32, 95).Concat("é€→★…×÷".EnumerateRunes().Select(r => r.Value)).ToArray();

    private static (Font, string?) LoadFirst(string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            if (LoadFace(path, AtlasSize) is { } font) return (font, path);
        }
        return (Raylib.GetFontDefault(), null);
    }

    /// <summary>The game's characters of the face in <paramref name="path"/> rasterised at <paramref name="pixelSize"/>, filtered; null when it will not load.</summary>
    internal static Font? LoadFace(string path, int pixelSize)
    {
        var font = Raylib.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font)) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    internal void Unload()
    {
        if (ownsBold) Raylib.UnloadFont(Bold);
        if (ownsRegular) Raylib.UnloadFont(Regular);
        ownsBold = ownsRegular = false;
    }
}
