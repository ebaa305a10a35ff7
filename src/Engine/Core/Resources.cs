namespace Engine;

/// <summary>
/// Data resources by path ("CSV/chapters", "Config/Build"), read from the Resources folder
/// that ships beside the game. The path has no extension; the first matching file wins.
/// </summary>
public static class Resources
{
    private static readonly string[] textExtensions = { ".csv", ".txt", ".json", ".bytes", "" };

    /// <summary>Folder the paths are resolved against; tests point it at a fixture folder.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The text of the resource at <paramref name="path"/>, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        var file = FindFile(path, textExtensions);
        return file == null ? null : File.ReadAllText(file);
    }

    internal static string? FindFile(string path, string[] extensions)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..") || Path.IsPathRooted(path)) return null;
        var basePath = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        foreach (var ext in extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
