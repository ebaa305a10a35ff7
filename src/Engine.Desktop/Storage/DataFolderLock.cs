namespace Engine.Desktop;

/// <summary>
/// One running copy per data folder: a lock file held open without sharing, which the system
/// locks for as long as this process lives (and frees when it ends, however it ends).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "flagfall.lock";

    private readonly FileStream file;

    private DataFolderLock(FileStream file) => this.file = file;

    /// <summary>The lock on <paramref name="dir"/>, or null while another copy holds it.</summary>
    /// <exception cref="IOException">The folder cannot be created or written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be created or written.</exception>
    public static DataFolderLock? TryAcquire(string dir)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>What a second copy tells the player before it leaves.</summary>
    public static string HeldMessage(string dir) =>
        $"Another copy of Flagfall is already using the data folder {dir}. Close it, or start this one with another --data-dir.";

    public void Dispose() => file.Dispose();
}
