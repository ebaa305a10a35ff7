using System.Runtime;

namespace Engine.Desktop;

/// <summary>
/// The runtime's record of the methods one kind of start compiled, kept in a folder: the next start
/// of that kind compiles them ahead on spare cores while its first frames run, instead of one by one
/// on the main thread as each is first called. The record is written as the process ends; a folder
/// that cannot be made or written only means no record.
/// </summary>
public static class JitProfile
{
    public const string FolderName = "jit";

    /// <summary>Starts recording (and, when an earlier run left one, replaying) the record <paramref name="name"/> under <paramref name="folder"/>; whether a record was there.</summary>
    public static bool Start(string folder, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(name);
        try
        {
            Directory.CreateDirectory(folder);
            var file = name + ".jitprofile";
            var existed = File.Exists(Path.Combine(folder, file));
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(file);
            return existed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
