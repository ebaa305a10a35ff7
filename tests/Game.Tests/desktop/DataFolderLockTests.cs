/*
 * Checks that DataFolderLock admits one holder per folder, first within this process and then
 * against the built game started as a second process. Each test gets its own temporary folder, and
 * every lock is released before Dispose deletes it.
 */
using System.Diagnostics;
using Engine.Desktop;

/// <summary>Two copies of the game on one data folder: the second one leaves without touching the store.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flagfall-lock-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheLockIsHeldUntilItsHolderLetsGo()
    {
        using (var first = DataFolderLock.TryAcquire(dir))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(dir));
        }
        using var again = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(again);
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderSaysSoAndExitsOneWithoutOpeningTheStore()
    {
        using var held = DataFolderLock.TryAcquire(dir);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Flagfall.dll"), "--data-dir", dir, "--frames", "1" })
            start.ArgumentList.Add(a);
        using var second = Process.Start(start)!;
        // Reading begins before the wait, so a full error pipe cannot keep the child from exiting.
        var errors = second.StandardError.ReadToEndAsync();
        Assert.True(second.WaitForExit(60_000), "the second copy did not exit");

        Assert.Equal(1, second.ExitCode);
        Assert.Contains("Another copy of Flagfall is already using the data folder " + dir, errors.Result);
        // The lock's own file must be alone in the folder; a store created by the second copy
        // would add another name.
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }
}
