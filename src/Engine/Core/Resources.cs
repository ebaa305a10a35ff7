namespace Engine;

/// <summary>
/// Resources by path ("CSV/chapters", "Prefabs/Game/Bullet", "Atlas/CommonAtlas/coin"). Text and
/// bytes are read from the Resources folder that ships beside the game (the path has no
/// extension; the first matching file wins). Templates, sprites, clips, materials and custom assets come
/// from registries that content and the platform backend fill. Every miss answers null, and so
/// does a path that would leave the Resources folder.
/// </summary>
public static class Resources
{
    private static readonly string[] textExtensions = { ".csv", ".txt", ".json", ".bytes", "" };
    private static readonly Dictionary<string, Sprite> sprites = new();
    private static readonly Dictionary<string, List<Sprite>> spritesByFolder = new();
    private static readonly Dictionary<string, AudioClip> clips = new();
    private static readonly Dictionary<string, Material> materials = new();
    private static readonly Dictionary<string, Func<object?>> assets = new();

    /// <summary>Folder the paths are resolved against; tests point it at a fixture folder.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The text of the resource at <paramref name="path"/>, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        var file = FindFile(path, textExtensions);
        return file == null ? null : File.ReadAllText(file);
    }

    /// <summary>The raw bytes of the resource file at <paramref name="path"/>, or null when there is none.</summary>
    public static byte[]? LoadBytes(string path)
    {
        var file = FindFile(path, textExtensions);
        return file == null ? null : File.ReadAllBytes(file);
    }

    /// <summary>The object template registered at <paramref name="path"/> (see <see cref="Templates"/>), or null.</summary>
    public static Template? LoadTemplate(string path) => Templates.Find(path);

    /// <summary>
    /// Registers (or replaces) a sprite at <paramref name="path"/>; the folder part of the path is its
    /// atlas ("Atlas/CommonAtlas/coin" belongs to "Atlas/CommonAtlas").
    /// </summary>
    public static void RegisterSprite(string path, Sprite sprite)
    {
        ResourcePath.Check(path);
        ArgumentNullException.ThrowIfNull(sprite);
        var folder = FolderOf(path);
        if (!spritesByFolder.TryGetValue(folder, out var list)) spritesByFolder[folder] = list = new List<Sprite>();
        if (sprites.TryGetValue(path, out var old)) list[list.IndexOf(old)] = sprite;
        else list.Add(sprite);
        sprites[path] = sprite;
    }

    public static Sprite? LoadSprite(string path) => ResourcePath.IsSafe(path) && sprites.TryGetValue(path, out var s) ? s : null;

    /// <summary>Every sprite directly in <paramref name="folder"/>, in registration order; empty when none.</summary>
    public static Sprite[] LoadSprites(string folder)
    {
        if (!ResourcePath.IsSafe(folder)) return [];
        return spritesByFolder.TryGetValue(folder.TrimEnd('/'), out var list) ? list.ToArray() : [];
    }

    public static void RegisterClip(string path, AudioClip clip)
    {
        ResourcePath.Check(path);
        ArgumentNullException.ThrowIfNull(clip);
        clips[path] = clip;
    }

    public static AudioClip? LoadClip(string path) => ResourcePath.IsSafe(path) && clips.TryGetValue(path, out var c) ? c : null;

    public static void RegisterMaterial(string path, Material material)
    {
        ResourcePath.Check(path);
        ArgumentNullException.ThrowIfNull(material);
        materials[path] = material;
    }

    public static Material? LoadMaterial(string path) => ResourcePath.IsSafe(path) && materials.TryGetValue(path, out var m) ? m : null;

    /// <summary>
    /// Registers (or replaces) the loader of a custom asset. Each <see cref="Load{T}"/> calls it
    /// again, so callers that want one copy keep it themselves.
    /// </summary>
    public static void RegisterAsset(string path, Func<object?> loader)
    {
        ResourcePath.Check(path);
        ArgumentNullException.ThrowIfNull(loader);
        assets[path] = loader;
    }

    /// <summary>
    /// The asset at <paramref name="path"/> as a <typeparamref name="T"/>: a registered asset, or
    /// else a resource file read as text (string) or bytes (byte[]). Null when there is none or it
    /// is of another kind.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (!ResourcePath.IsSafe(path)) return null;
        if (assets.TryGetValue(path, out var loader)) return loader() as T;
        if (typeof(T) == typeof(string)) return LoadText(path) as T;
        if (typeof(T) == typeof(byte[])) return LoadBytes(path) as T;
        return null;
    }

    internal static string? FindFile(string path, string[] extensions)
    {
        if (!ResourcePath.IsSafe(path)) return null;
        var root = Path.GetFullPath(Root);
        var basePath = Path.GetFullPath(Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar)));
        if (!basePath.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        foreach (var ext in extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static string FolderOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }
}
