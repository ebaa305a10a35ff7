using Engine;

namespace Modules.ResourcePool;

/// <summary>
/// Looks resources up by path and keeps the object templates, materials, atlases and custom
/// assets it loaded, for the whole run, keyed by full path. A missing template, material or
/// atlas is logged and answers null; nothing is kept for a miss, so a later request tries again.
/// Reach it through <c>Singleton&lt;ResourcePool&gt;.Instance</c>; main thread only.
/// </summary>
public sealed class ResourcePool
{
    public const string WINDOW_TEMPLATE_DIR = "Prefabs/Windows/";
    public const string WINDOW_ITEMS_TEMPLATE_DIR = "Prefabs/WindowItems/";
    public const string GAME_TEMPLATE_DIR = "Prefabs/Game/";
    public const string OTHERS_TEMPLATE_DIR = "Prefabs/Others/";
    public const string MATERIALS_DIR = "Materials/";
    public const string ATLAS_DIR = "Atlas/";
    public const string JSON_DIR = "Json/";
    public const string AUDIO_DIR = "Audio/";
    public const string CUSTOM_DIR = "Custom/";

    private readonly Dictionary<string, Template> templateDict = new();
    private readonly Dictionary<string, Material> matDict = new();
    private readonly Dictionary<string, Dictionary<string, Sprite>> atlasDict = new();
    private readonly Dictionary<string, object> customDict = new();

    public Template? GetWindowItem(string name) => GetItemTemplate(WINDOW_TEMPLATE_DIR + name);
    public Template? GetWindowItemItem(string name) => GetItemTemplate(WINDOW_ITEMS_TEMPLATE_DIR + name);
    public Template? GetGameItem(string name) => GetItemTemplate(GAME_TEMPLATE_DIR + name);
    public Template? GetOthersItem(string name) => GetItemTemplate(OTHERS_TEMPLATE_DIR + name);

    public Template? GetItemTemplate(string path) =>
        LoadOnce(templateDict, path, Resources.LoadTemplate, "Prefab ");

    public Material? GetMaterial(string matName)
    {
        var path = MATERIALS_DIR + matName;
        return LoadOnce(matDict, path, Resources.LoadMaterial, "Material ");
    }

    /// <summary>
    /// The sprites of the atlas by name, in load order; null (logged) when the atlas folder holds
    /// none. Of two sprites with one name, the first loaded is kept.
    /// </summary>
    public IReadOnlyDictionary<string, Sprite>? GetAtlas(string atlasName)
    {
        var path = ATLAS_DIR + atlasName;
        if (atlasDict.TryGetValue(path, out var cached)) return cached;
        var sprites = Resources.LoadSprites(path);
        if (sprites.Length == 0)
        {
            Log.Error("Atlas " + path + " not exist or have no sprite");
            return null;
        }
        var atlas = new Dictionary<string, Sprite>(sprites.Length);
        foreach (var sprite in sprites) atlas.TryAdd(sprite.Name, sprite);
        atlasDict[path] = atlas;
        return atlas;
    }

    public Sprite? GetSpriteItem(string atlasName, string spriteName)
    {
        var atlas = GetAtlas(atlasName);
        return atlas != null && atlas.TryGetValue(spriteName, out var sprite) ? sprite : null;
    }

    /// <summary>The sprite named by a table's sprite column: atlas name, then sprite name.</summary>
    public Sprite? GetSpriteItem(IReadOnlyList<string> atlasIdentifier)
    {
        if (atlasIdentifier is not { Count: 2 })
            throw new ArgumentException(
                $"A sprite is named by an atlas and a sprite name, not by {(atlasIdentifier == null ? "nothing" : $"{atlasIdentifier.Count} texts")}.",
                nameof(atlasIdentifier));
        return GetSpriteItem(atlasIdentifier[0], atlasIdentifier[1]);
    }

    /// <summary>One sprite outside the atlases, loaded each time; null when there is none.</summary>
    public Sprite? GetRawSpriteItem(string dirName, string spriteName) => Resources.LoadSprite(dirName + spriteName);

    public AudioClip? GetAudioClip(string name) => Resources.LoadClip(AUDIO_DIR + name);

    /// <summary>The text of a JSON resource, read each time; null when there is none.</summary>
    public string? GetJsonString(string name) => Resources.LoadText(JSON_DIR + name);

    /// <summary>
    /// A custom asset as a <typeparamref name="T"/>; null when there is none or it is of another
    /// kind. Without <paramref name="shouldCached"/> it is loaded afresh and replaces the kept
    /// copy, so later cached requests get the newest load. A load that finds nothing drops the
    /// kept copy, so the next request tries again.
    /// </summary>
    public T? GetCustomItem<T>(string name, bool shouldCached) where T : class
    {
        var path = CUSTOM_DIR + name;
        if (shouldCached && customDict.TryGetValue(path, out var cached)) return cached as T;
        var loaded = Resources.Load<T>(path);
        if (loaded == null) customDict.Remove(path);
        else customDict[path] = loaded;
        return loaded;
    }

    private static TAsset? LoadOnce<TAsset>(Dictionary<string, TAsset> cache, string path, Func<string, TAsset?> load, string kind)
        where TAsset : class
    {
        if (cache.TryGetValue(path, out var cached)) return cached;
        var loaded = load(path);
        if (loaded == null)
        {
            Log.Error(kind + path + " not exist");
            return null;
        }
        cache[path] = loaded;
        return loaded;
    }
}
