/*
 * Feeds argument arrays to LaunchOptions.Parse and compares the options or the error text, then
 * checks what Program.Main does with a refused command line. Whole options objects are compared by
 * value, so a flag that is absent must also leave its property at the default.
 */
using Game.Desktop;

public class LaunchOptionsTests
{
    [Fact]
    public void ReadsEveryFlag()
    {
        // The seed -7 shows that a value may begin with a single dash.
        var o = LaunchOptions.Parse(new[] { "--data-dir", "d", "--screenshot", "s.png", "--frames", "12", "--seed", "-7", "--showcase", "--window", "1280x800", "--preset", "veteran", "--dev" });
        Assert.Equal(new LaunchOptions { DataDir = "d", ScreenshotPath = "s.png", Frames = 12, Seed = -7, Showcase = true, WindowSize = (1280, 800), Preset = "veteran", Dev = true }, o);
    }

    [Fact]
    public void TheCampaignRunTakesASeedAndADataFolder() =>
        Assert.Equal(new LaunchOptions { AutoplayCampaign = true, Seed = 3, DataDir = "d" }, LaunchOptions.Parse(new[] { "--seed", "3", "--autoplay-campaign", "--data-dir", "d" }));

    [Fact]
    public void ScreenshotWithoutFramesStopsAfterThirty() =>
        Assert.Equal(30, LaunchOptions.Parse(new[] { "--screenshot", "s.png" }).Frames);

    /// <summary>
    /// The first string is the expected message and the rest become args. A flag straight after
    /// --data-dir counts as a missing value, not as a folder name. The last two rows show that
    /// --autoplay-campaign refuses other flags whether they come after or before it.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fast'.", "--fast")]
    [InlineData("--frames needs a value.", "--frames")]
    [InlineData("--data-dir needs a value.", "--data-dir", "--seed", "1")]
    [InlineData("--data-dir needs a folder, not an empty name.", "--data-dir", "")]
    [InlineData("--data-dir needs a folder, not an empty name.", "--data-dir", " \t")]
    [InlineData("--seed needs a whole number, not 'x'.", "--seed", "x")]
    [InlineData("--frames must be at least 1.", "--frames", "0")]
    [InlineData("--preset knows veteran, not 'rookie'.", "--preset", "rookie")]
    [InlineData("--window needs a size like 1280x800, each side at least 100, not '1280'.", "--window", "1280")]
    [InlineData("--window needs a size like 1280x800, each side at least 100, not '99x800'.", "--window", "99x800")]
    [InlineData("--autoplay-campaign takes only --seed and --data-dir.", "--autoplay-campaign", "--mission", "1-1")]
    [InlineData("--autoplay-campaign takes only --seed and --data-dir.", "--screenshot", "s.png", "--autoplay-campaign")]
    public void BadCommandLinesSayWhatIsWrong(string message, params string[] args) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args)).Message);

    [Fact]
    public void ABlankDataFolderIsRefusedWithTheUsageAndExitCodeTwo()
    {
        var errors = new StringWriter();
        var before = Console.Error;
        // Console.Error is shared by the whole process, so the finally block puts it back even
        // when the assertion fails; later output would otherwise land in this writer.
        Console.SetError(errors);
        try
        {
            Assert.Equal(2, Program.Main(["--data-dir", ""]));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.StartsWith("--data-dir needs a folder, not an empty name." + Environment.NewLine + "Usage: Flagfall", errors.ToString());
    }
}
