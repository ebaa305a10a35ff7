namespace Engine;

/// <summary>
/// Resource paths are relative, slash-separated and stay inside the Resources folder: no rooted
/// paths, no "..", no backslashes or drive colons.
/// </summary>
internal static class ResourcePath
{
    public static bool IsSafe(string? path) =>
        !string.IsNullOrEmpty(path)
        && !path.Contains("..")
        && path.IndexOfAny(['\\', ':', '\0']) < 0
        && !Path.IsPathRooted(path)
        && path[0] != '/';

    public static void Check(string? path)
    {
        if (!IsSafe(path))
            throw new ArgumentException($"\"{path}\" is not a resource path: use a relative path inside the Resources folder, without \"..\".", nameof(path));
    }
}
