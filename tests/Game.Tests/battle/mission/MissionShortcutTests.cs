/*
 * Checks the launch options that start a mission directly, first through LaunchOptions.Parse and
 * then through the whole program. Parsing covers accepted values and exact refusal messages. The
 * program tests look at the exit code and the error text, once inside this process and once in a
 * separate one.
 */
using System.Diagnostics;
using Game.Desktop;
using Runtime;

namespace Game.Tests.Battle.Mission;

[Collection(GlobalState.Name)] // one test points the resources at a copy
public sealed class MissionShortcutTests
{
    [Fact]
    public void TheShortcutNamesChapterThenMission() =>
        Assert.Equal((4, 20), LaunchOptions.Parse(["--mission", "4-20"]).Mission);

    /// <summary>
    /// The first four break the ranges, chapter 0 and 5 or mission 0 and 21; the others are not two
    /// numbers joined by one dash. The message must quote the value as typed.
    /// </summary>
    [Theory]
    [InlineData("0-3")]
    [InlineData("5-1")]
    [InlineData("1-0")]
    [InlineData("1-21")]
    [InlineData("1_3")]
    [InlineData("1-3-2")]
    [InlineData("-1-3")]
    public void AMissionOutsideTheChaptersIsRefused(string value) =>
        Assert.Equal(
            $"--mission needs a chapter and a mission like 1-3 (chapter 1 to 4, mission 1 to 20), not '{value}'.",
            Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--mission", value])).Message);

    /// <summary>
    /// Without --autoplay the policy is null, and without a name it is the expert. The order of the
    /// two options does not matter.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--mission", "1-1" }, null)]
    [InlineData(new[] { "--mission", "1-1", "--autoplay" }, DriverPolicy.Expert)]
    [InlineData(new[] { "--autoplay", "--mission", "1-1" }, DriverPolicy.Expert)]
    [InlineData(new[] { "--mission", "1-1", "--autoplay", "novice" }, DriverPolicy.Novice)]
    public void AutoplayNamesItsDriver(string[] args, DriverPolicy? policy) =>
        Assert.Equal(policy, LaunchOptions.Parse(args).Autoplay);

    /// <summary>
    /// The expected message comes first because a params array has to be the last parameter.
    /// </summary>
    [Theory]
    [InlineData("--autoplay plays as 'novice' or as the expert, not 'rookie'.", "--mission", "1-1", "--autoplay", "rookie")]
    [InlineData("--autoplay plays a battle: give it one with --mission C-M.", "--autoplay", "novice")]
    public void AutoplayRefusesWhatItCannotPlay(string message, params string[] args) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args)).Message);

    [Fact]
    public void TheShortcutIsNoShowcase() =>
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--mission", "1-1", "--showcase"]));

    // Every mission ships: a missing one is taken away from a copy of the resources.
    [Fact]
    public void TheGameRefusesAMissionWhoseFileIsMissingWithExitCodeTwo()
    {
        // 3-1 passes the parser, so the refusal can only come from looking for the file.
        using var resources = new TempResources();
        var errors = new StringWriter();
        // Console.Error is shared by the whole process, so it is put back even if Main throws.
        var before = Console.Error;
        Console.SetError(errors);
        int exit;
        try
        {
            exit = Program.Main(["--mission", "3-1"]);
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Equal(2, exit);
        Assert.StartsWith("--mission 3-1: Missions/Mission_3_1: there is no such mission file.", errors.ToString());
    }

    [Theory]
    [InlineData("9-1", "--mission needs a chapter and a mission like 1-3")]
    public async Task TheGameRefusesAMissionItCannotStartWithExitCodeTwo(string value, string message)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Flagfall.dll"), "--mission", value }) start.ArgumentList.Add(a);
        using var run = Process.Start(start)!;
        // Both streams are read while the process runs; a full pipe would otherwise block it and
        // it would never exit.
        var errors = run.StandardError.ReadToEndAsync();
        var output = run.StandardOutput.ReadToEndAsync();
        // A game that starts instead of refusing would keep running, so the wait is cancelled
        // after 60 seconds and the test fails.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await run.WaitForExitAsync(timeout.Token);
        await output;
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith(message, await errors);
    }
}
