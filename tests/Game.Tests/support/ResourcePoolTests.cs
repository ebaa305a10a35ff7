/*
 * Checks the pool that loads templates, materials, atlases, sprites and custom assets by short
 * path and keeps what it found. Tests register assets with the engine, ask the pool for them, and
 * use identity checks, load counts and the captured log to tell a kept copy from a new load. The
 * pool is new for each test, but the registries behind it are not, so reusing another test's path
 * could change a result.
 */
using Engine;
using Modules.ResourcePool;

namespace Game.Tests.Support;

// The engine's registries are process-wide and keep what is registered, so each test uses paths of its own.
[Collection(GlobalState.Name)]
public class ResourcePoolTests
{
    private readonly ResourcePool pool = new();

    [Fact]
    public void AMissingTemplateIsLoggedWithItsFullPathOnEveryRequest()
    {
        using var log = Log.Capture();
        // A miss is not remembered as answered: the second request for the same path logs its
        // error again.
        Assert.Null(pool.GetGameItem("Missions/Mission_9_99"));
        Assert.Null(pool.GetGameItem("Missions/Mission_9_99"));
        Assert.Null(pool.GetWindowItem("NoSuchView"));
        Assert.Equal(
        [
            "Prefab Prefabs/Game/Missions/Mission_9_99 not exist",
            "Prefab Prefabs/Game/Missions/Mission_9_99 not exist",
            "Prefab Prefabs/Windows/NoSuchView not exist",
        ], log.Errors);
    }

    [Fact]
    public void TemplatesAndMaterialsAreLoadedOncePerPathThroughTheirPrefixes()
    {
        var first = Templates.Register("Prefabs/WindowItems/Tests/Row", _ => { });
        var blue = new Material("Blue", new Color(0, 0, 1, 1));
        Resources.RegisterMaterial("Materials/Tests/Blue", blue);

        Assert.Same(first, pool.GetWindowItemItem("Tests/Row"));
        Assert.Same(blue, pool.GetMaterial("Tests/Blue"));
        // Registering something else under the same paths proves that the pool answers from its
        // own copies. The template is then asked for by its full path, so the short and the full
        // form must lead to the same entry.
        Templates.Register("Prefabs/WindowItems/Tests/Row", _ => { });
        Resources.RegisterMaterial("Materials/Tests/Blue", new Material("Blue", new Color(1, 1, 1, 1)));

        Assert.Same(first, pool.GetItemTemplate("Prefabs/WindowItems/Tests/Row"));
        Assert.Same(blue, pool.GetMaterial("Tests/Blue"));
    }

    [Fact]
    public void AMissingMaterialIsLoggedWithItsFullPath()
    {
        using var log = Log.Capture();
        Assert.Null(pool.GetMaterial("Tests/Missing"));
        Assert.Equal(["Material Materials/Tests/Missing not exist"], log.Errors);
    }

    [Fact]
    public void AnAtlasWithoutSpritesIsLoggedAndLookedForAgainNextTime()
    {
        using var log = Log.Capture();
        Assert.Null(pool.GetAtlas("TestsLateAtlas"));
        // Asking for a sprite loads its atlas on the way, so a missing atlas logs the same error
        // from here.
        Assert.Null(pool.GetSpriteItem("TestsLateAtlas", "coin"));
        Assert.Equal(
        [
            "Atlas Atlas/TestsLateAtlas not exist or have no sprite",
            "Atlas Atlas/TestsLateAtlas not exist or have no sprite",
        ], log.Errors);

        var coin = new Sprite("coin", 8, 8);
        Resources.RegisterSprite("Atlas/TestsLateAtlas/coin", coin);
        // The empty result was not kept, so the atlas is found once a sprite exists. The
        // identifier may also be given as a pair of atlas and sprite name.
        Assert.Same(coin, pool.GetSpriteItem(["TestsLateAtlas", "coin"]));
        Assert.Null(pool.GetSpriteItem("TestsLateAtlas", "gem"));
        // A sprite missing from a loaded atlas gives null without an error, so the count is still
        // the two from before.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void AnAtlasMapsItsSpritesByNameInLoadOrderAndIsKept()
    {
        var star = new Sprite("star", 4, 4);
        var coin = new Sprite("coin", 4, 4);
        Resources.RegisterSprite("Atlas/TestsKeptAtlas/star", star);
        Resources.RegisterSprite("Atlas/TestsKeptAtlas/coin", coin);

        var atlas = pool.GetAtlas("TestsKeptAtlas")!;
        // Registered after the atlas was loaded, so the kept atlas does not contain it and the
        // lookup below answers null.
        Resources.RegisterSprite("Atlas/TestsKeptAtlas/gem", new Sprite("gem", 4, 4));

        Assert.Equal(["star", "coin"], atlas.Keys);
        Assert.Same(atlas, pool.GetAtlas("TestsKeptAtlas"));
        Assert.Null(pool.GetSpriteItem("TestsKeptAtlas", "gem"));
    }

    /// <summary>
    /// The text is split at the bar into the parts passed on: null stays a null array, and the
    /// others give one part and three parts. Each has to throw, since exactly two are needed.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("CommonAtlas")]
    [InlineData("CommonAtlas|coin|extra")]
    public void ASpriteNamedByAnythingButTwoTextsIsRefused(string? identifier) =>
        Assert.Throws<ArgumentException>(() => pool.GetSpriteItem(identifier?.Split('|')!));

    [Fact]
    public void AnUncachedCustomRequestLoadsAgainAndReplacesTheKeptCopy()
    {
        var loads = 0;
        // The loader puts its running count into the array, so the content tells which load
        // produced it: [2] is the second.
        Resources.RegisterAsset("Custom/Tests/graph", () => new byte[] { (byte)++loads });

        var first = pool.GetCustomItem<byte[]>("Tests/graph", shouldCached: true);
        Assert.Same(first, pool.GetCustomItem<byte[]>("Tests/graph", shouldCached: true));
        // Skipping the cache still stores the result: the next cached request returns this new
        // array and not the first one.
        var fresh = pool.GetCustomItem<byte[]>("Tests/graph", shouldCached: false);

        Assert.Equal([2], fresh);
        Assert.Same(fresh, pool.GetCustomItem<byte[]>("Tests/graph", shouldCached: true));
        // A kept asset of another type answers null and does not trigger a load, so the count
        // stays at 2.
        Assert.Null(pool.GetCustomItem<string>("Tests/graph", shouldCached: true));
        Assert.Equal(2, loads);
    }

    [Fact]
    public void AMissingCustomAssetIsTriedAgainUntilItAppears()
    {
        using var log = Log.Capture();
        // A missing custom asset is neither kept as null nor logged, unlike templates, materials
        // and atlases, so the same path works once the asset is registered.
        Assert.Null(pool.GetCustomItem<string>("Tests/later", shouldCached: true));
        Resources.RegisterAsset("Custom/Tests/later", () => "ready");
        Assert.Equal("ready", pool.GetCustomItem<string>("Tests/later", shouldCached: true));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void UncachedLookupsAnswerNullWithoutALogLine()
    {
        var tick = new Sprite("tick", 2, 2);
        Resources.RegisterSprite("Textures/Tests/tick", tick);
        using var log = Log.Capture();

        // The folder and the name are joined as they are, so the folder must bring its own closing
        // slash.
        Assert.Same(tick, pool.GetRawSpriteItem("Textures/Tests/", "tick"));
        Assert.Null(pool.GetRawSpriteItem("Textures/Tests/", "cross"));
        Assert.Null(pool.GetAudioClip("Tests/none"));
        Assert.Null(pool.GetJsonString("Tests/none"));
        Assert.Empty(log.Lines);
    }
}
