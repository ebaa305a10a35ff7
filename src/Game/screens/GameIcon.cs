using System.Numerics;
using Engine;
using static Runtime.Shapes;

namespace Runtime;

/// <summary>
/// The game's icon, the loading screen's emblem: the gold flag on a blue disc with a darker rim,
/// painted at any size for the window, the executable and the desktop entry.
/// </summary>
public static class GameIcon
{
    /// <summary>The sides of the icon files' pictures, and of the window's.</summary>
    public static readonly int[] FileSizes = [16, 24, 32, 48, 64, 128, 256];
    public static readonly int[] WindowSizes = [32, 48, 64, 128];

    public const string PngName = "flagfall.png";
    public const string IcoName = "flagfall.ico";
    public const int PngSize = 256;

    private const int Samples = 4;

    /// <summary>The icon as RGBA pixels, <paramref name="size"/> on each side.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        return SpritePainter.PaintPixels(size, Samples, ColorAt, PixelStore.Rounded);
    }

    /// <summary>The icon at each of <paramref name="sizes"/>.</summary>
    public static (int Size, byte[] Rgba)[] PaintAll(IEnumerable<int> sizes) => sizes.Select(s => (s, Paint(s))).ToArray();

    /// <summary>Writes <see cref="PngName"/> and <see cref="IcoName"/> into <paramref name="folder"/>.</summary>
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, PngName), IconFiles.Png(Paint(PngSize), PngSize, PngSize));
        File.WriteAllBytes(Path.Combine(folder, IcoName), IconFiles.Ico(PaintAll(FileSizes)));
    }

    private static Color ColorAt(Vector2 p)
    {
        // The flag as the emblem holds it: a little right of and above the middle, two thirds the disc.
        if (MenuAtlas.IsFlag((p - new Vector2(0.06f, 0.04f)) / 0.65f)) return Palette.Gold;
        if (InDisc(p, Vector2.Zero, 0.86f)) return Palette.Blue;
        return InDisc(p, Vector2.Zero, 0.97f) ? Palette.BlueDark : SpritePainter.Clear;
    }
}
