/*
 * Exercises lookup and registration in the static Resources class, along with the shape checks of
 * sprites and audio clips. The constructor points Resources.Root at a temporary folder holding one
 * JSON file, and Dispose puts the former root back. Sprites, clips and custom assets are
 * registered in memory by path, while the text and byte loads read that real file.
 */
using Engine;

[Collection(EngineState.Name)]
public class ResourcesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the test replaced it.
    /// </summary>
    private readonly string shippedRoot = Resources.Root;
    private readonly string folder = Directory.CreateTempSubdirectory("flagfall-res-").FullName;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Resources", "Json"));
        File.WriteAllText(Path.Combine(folder, "Resources", "Json", "graph.json"), "{}");
        // Lies beside the root, so the escaping paths have a real file to aim at and a null there
        // is not just a missing file.
        File.WriteAllText(Path.Combine(folder, "secret.txt"), "outside");
        Resources.Root = Path.Combine(folder, "Resources");
    }

    public void Dispose()
    {
        Resources.Root = shippedRoot;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void SpritesComeByPathAndByAtlasInRegistrationOrder()
    {
        var coin = new Sprite("coin", 4, 4);
        var gem = new Sprite("gem", 4, 4);
        Resources.RegisterSprite("Atlas/TestAtlas/coin", coin);
        Resources.RegisterSprite("Atlas/TestAtlas/gem", gem);
        // Sits one level deeper and must stay out of the LoadSprites result, which lists only
        // sprites directly under the given path.
        Resources.RegisterSprite("Atlas/TestAtlas/Deeper/star", new Sprite("star", 2, 2));

        Assert.Same(gem, Resources.LoadSprite("Atlas/TestAtlas/gem"));
        Assert.Equal([coin, gem], Resources.LoadSprites("Atlas/TestAtlas"));
        Assert.Empty(Resources.LoadSprites("Atlas/NoSuchAtlas"));
        Assert.Null(Resources.LoadSprite("Atlas/TestAtlas/ruby"));

        var newCoin = new Sprite("coin", 8, 8);
        Resources.RegisterSprite("Atlas/TestAtlas/coin", newCoin); // replacing keeps the place
        Assert.Equal([newCoin, gem], Resources.LoadSprites("Atlas/TestAtlas"));
    }

    [Fact]
    public void CustomAssetsLoadAgainOnEveryRequestAndAnswerNullForAnotherKind()
    {
        var loads = 0;
        // The counter shows that the factory runs per request: the first list holds 1 and the
        // second holds 2, so nothing is cached between them.
        Resources.RegisterAsset("Custom/Graph", () => new List<int> { ++loads });
        var first = Resources.Load<List<int>>("Custom/Graph");
        var second = Resources.Load<List<int>>("Custom/Graph");
        Assert.Equal([1], first);
        Assert.Equal([2], second);
        Assert.Null(Resources.Load<string>("Custom/Graph"));
        Assert.Null(Resources.Load<List<int>>("Custom/Missing"));
        // The name is given without its ".json" extension, and the requested type decides whether
        // the file comes back as text or as bytes.
        Assert.Equal("{}", Resources.Load<string>("Json/graph"));
        Assert.Equal("{}"u8.ToArray(), Resources.Load<byte[]>("Json/graph"));
    }

    [Fact]
    public void ClipsComeByPath()
    {
        var clip = new AudioClip("coin", new float[4410], 44100);
        Resources.RegisterClip("Audio/coin", clip);
        Assert.Same(clip, Resources.LoadClip("Audio/coin"));
        Assert.Null(Resources.LoadClip("Audio/none"));
        // 4410 samples at 44100 per second last 0.1 s.
        Assert.Equal(0.1f, clip.Length, 5);
    }

    [Fact]
    public void ADeferredClipIsMadeOnceWhenFirstReadWhicheverThreadsAsk()
    {
        var made = 0;
        var clip = AudioClip.Deferred("music", () =>
        {
            // Interlocked keeps the count exact if several threads get in, and the sleep holds the
            // factory open long enough for the parallel readers to overlap.
            Interlocked.Increment(ref made);
            Thread.Sleep(20);
            return new AudioClip("music", new float[8820], 22050, 2);
        });
        Assert.False(clip.IsMade);
        Assert.Equal("music", clip.Name);
        Parallel.For(0, 8, _ => Assert.Equal(8820, clip.Samples.Length));
        // The samples of both channels are interleaved in one array: 8820 / 2 channels / 22050 per
        // second gives 0.2 s.
        Assert.Equal((1, 22050, 2, 0.2f), (made, clip.SampleRate, clip.Channels, clip.Length));
        Assert.True(clip.IsMade);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Json/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void PathsThatLeaveTheResourcesFolderFindNothing(string path)
    {
        // Loading answers null for such a path, while registering under it throws.
        Assert.Null(Resources.LoadText(path));
        Assert.Null(Resources.LoadBytes(path));
        Assert.Null(Resources.Load<string>(path));
        Assert.Throws<ArgumentException>(() => Resources.RegisterAsset(path, () => "x"));
    }

    [Fact]
    public void AssetsWithImpossibleShapesAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("s", 0, 4));
        Assert.Throws<ArgumentException>(() => new Sprite("s", 2, 2, new byte[3]));
        // Three samples cannot be shared evenly between two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("c", new float[3], 44100, channels: 2));
    }
}
