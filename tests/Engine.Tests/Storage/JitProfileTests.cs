using Engine.Desktop;

public class JitProfileTests
{
    [Fact]
    public void AFolderThatCannotBeMadeMeansNoRecordAndNoError()
    {
        var file = Path.GetTempFileName();
        try
        {
            // A file stands where the folder would go.
            Assert.False(JitProfile.Start(Path.Combine(file, JitProfile.FolderName), "game"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
