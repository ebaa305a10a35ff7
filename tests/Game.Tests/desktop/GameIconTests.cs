/*
 * Samples the painted icon at a few points, then compares the shipped PNG and ICO pixel for pixel
 * with fresh output of GameIcon.Paint. Any change to the painter therefore needs the shipped files
 * written again, which the failure message explains.
 */
using System.Buffers.Binary;
using Runtime;

/// <summary>The game's icon: painted by the game, and the shipped files are that painting.</summary>
public sealed class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_the_gold_flag_on_the_blue_disc_on_a_clear_ground(int size)
    {
        var rgba = GameIcon.Paint(size);
        (int R, int G, int B, int A) At(float x, float y)
        {
            // x and y are fractions of the side, and each pixel takes four bytes in rows from the
            // top. At size 16, At(0.5, 0.8) is column 8, row 12, so byte (12 * 16 + 8) * 4 = 800.
            var i = ((int)(y * size) * size + (int)(x * size)) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        Assert.Equal(size * size * 4, rgba.Length);
        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(0, At(0.99f, 0.99f).A);
        Assert.Equal((0x3D, 0x7B, 0xFF, 255), At(0.5f, 0.8f));   // the disc below the flag
        Assert.Equal((0xFF, 0xC8, 0x3D, 255), At(0.65f, 0.3f));  // the cloth
    }

    [Fact]
    public void The_shipped_png_and_ico_are_what_the_painter_paints()
    {
        var folder = AppContext.BaseDirectory;
        const string again = "paint them again with: dotnet run --project src/Game.Desktop -- --write-icon src/Game.Desktop/Icon";
        var png = Png.Decode(File.ReadAllBytes(Path.Combine(folder, GameIcon.PngName)));
        Assert.True(GameIcon.Paint(GameIcon.PngSize).SequenceEqual(png.Pixels), again);

        var ico = File.ReadAllBytes(Path.Combine(folder, GameIcon.IcoName));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(GameIcon.FileSizes.Length, count);
        for (var i = 0; i < count; i++)
        {
            // The directory follows a 6-byte header, 16 bytes per picture, with the data's length
            // at byte 8 and its offset at byte 12.
            var entry = ico.AsSpan(6 + i * 16, 16);
            // The width has only one byte, so 256 is stored as 0.
            var side = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var picture = Png.Decode(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((GameIcon.FileSizes[i], GameIcon.FileSizes[i], 4), (side, picture.Width, picture.Channels));
            Assert.True(GameIcon.Paint(side).SequenceEqual(picture.Pixels), again);
        }
    }
}
