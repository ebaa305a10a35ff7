/*
 * Exercises the on-disk cache of painted sprites in a temporary folder of its own for each test.
 * Load asks for a sprite of 2 by 3 pixels and Paint counts its calls, so the count tells whether
 * the pixels came from the file or from the painter.
 */
using Runtime;

namespace Game.Tests.Screens;

public sealed class SpriteCacheTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("flagfall-sprites-").FullName;
    /// <summary>
    /// 2 * 3 pixels of 4 bytes make 24 bytes, from 0 to 23 * 7 = 161. They all differ, so a shifted
    /// or swapped byte is noticed.
    /// </summary>
    private readonly byte[] picture = Enumerable.Range(0, 2 * 3 * 4).Select(i => (byte)(i * 7)).ToArray();
    private int paints;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private byte[] Paint()
    {
        paints++;
        // A copy, so that nothing done to the returned array can change the expected picture.
        return (byte[])picture.Clone();
    }

    private byte[] Load(string key = "k") => SpriteCache.LoadOrPaint(root, key, 2, 3, Paint);

    /// <summary>
    /// The cache keeps its files in a folder below the root, hence the deep search; Single fails if
    /// the file is missing or stored twice.
    /// </summary>
    private string FileOf(string key = "k") => Directory.GetFiles(root, key + ".rgba", SearchOption.AllDirectories).Single();

    [Fact]
    public void A_sprite_painted_once_is_read_back_by_the_next_run_without_painting()
    {
        Assert.Equal(picture, Load());
        Assert.Equal(picture, Load());
        Assert.Equal(1, paints);
    }

    public static TheoryData<string> Damage => ["cut short", "a pixel changed", "another header", "empty", "a size of another sprite"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_painted_again_and_rewritten(string damage)
    {
        Load();
        var file = FileOf();
        var bytes = File.ReadAllBytes(file);
        // Each case spoils something different. The last one turns the stored size from 2 by 3
        // into 3 by 2, which still needs 24 bytes, so a check of the length alone would let it
        // through.
        switch (damage)
        {
            case "cut short": bytes = bytes[..^5]; break;
            case "a pixel changed": bytes[14] ^= 0xFF; break;
            case "another header": bytes[0] = (byte)'X'; break;
            case "empty": bytes = []; break;
            case "a size of another sprite": bytes[4] = 3; bytes[8] = 2; break;
        }
        File.WriteAllBytes(file, bytes);

        Assert.Equal(picture, Load());
        // One painting for the first load and one for the damaged file. The count staying at 2
        // after another load shows that the file was rewritten.
        Assert.Equal(2, paints);
        Assert.Equal(picture, Load());
        Assert.Equal(2, paints);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_only_costs_the_painting()
    {
        // A folder under a file can never be made.
        var blocked = Path.Combine(root, "file");
        File.WriteAllText(blocked, "not a folder");
        Assert.Equal(picture, SpriteCache.LoadOrPaint(blocked, "k", 2, 3, Paint));
        Assert.Equal(picture, SpriteCache.LoadOrPaint(blocked, "k", 2, 3, Paint));
        // Nothing could be stored, so each of the two calls painted.
        Assert.Equal(2, paints);
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    [Fact]
    public void Folders_of_earlier_builds_are_dropped_and_nothing_half_written_is_left()
    {
        var earlier = Directory.CreateDirectory(Path.Combine(root, "earlier-build")).FullName;
        File.WriteAllBytes(Path.Combine(earlier, "k.rgba"), picture);
        // Loading is what clears the earlier folder away; the second load must not remove the
        // first one's file.
        Load("a");
        Load("b");
        Assert.False(Directory.Exists(earlier));
        Assert.Equal(["a.rgba", "b.rgba"], Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(Path.GetFileName).Order());
    }
}
