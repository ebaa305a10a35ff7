/*
 * Checks the analytics events that `JsonLinesAnalyticsSink` writes as lines of JSON, and how it
 * behaves when its path is missing or cannot be written. A test installs a sink, usually through
 * `UseFile`, sends events through the static `Runtime.Analytics`, then parses the file again with
 * `ReadLines`. The sink and `TimeUtils.Clock` are static state, so the constructor swaps in a fake
 * clock and `Dispose` puts back the earlier sink and the system clock. The files live in a
 * temporary folder made for the test and deleted after it.
 */
using System.Text.Json;
using Engine;
using Microsoft.Extensions.Time.Testing;
using Modules.Utilities;
using Runtime;

namespace Game.Tests.Services.Analytics;

[Collection(GlobalState.Name)]
public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// The two-hour offset makes the UTC conversion visible: 05:06:07.890 here must be written as
    /// 03:06:07.890Z.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 4, 5, 6, 7, 890, TimeSpan.FromHours(2));

    /// <summary>
    /// Field initializers run before the test body, so this holds the sink from before the test
    /// replaced it.
    /// </summary>
    private readonly IAnalyticsSink previousSink = Runtime.Analytics.Sink;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flagfall-analytics-");
    private readonly FakeTimeProvider clock = new(Now);

    public AnalyticsTests() => TimeUtils.Clock = clock;

    public void Dispose()
    {
        Runtime.Analytics.Sink = previousSink;
        TimeUtils.Clock = TimeProvider.System;
        dir.Delete(recursive: true);
    }

    private string UseFile(string name = "analytics.jsonl")
    {
        var path = Path.Combine(dir.FullName, name);
        Runtime.Analytics.Sink = new JsonLinesAnalyticsSink(path);
        return path;
    }

    /// <summary>
    /// Parsing line by line also proves that an event takes exactly one line. `Clone` detaches the
    /// element from its `JsonDocument`.
    /// </summary>
    private static List<JsonElement> ReadLines(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();

    [Fact]
    public void AWonAndALostMissionLeaveTheirProgressionEventsInTheFile()
    {
        var path = UseFile();
        // As the battle HUD sends them on the mission's start and end.
        Runtime.Analytics.ProgressionEvent(ProgressionStatus.Start, "1", "3", 0);
        // 95 seconds take 03:06:07.890 to 03:07:42.890, which shows that the time is read for each
        // event and not once per sink.
        clock.Advance(TimeSpan.FromSeconds(95));
        Runtime.Analytics.ProgressionEvent(ProgressionStatus.Complete, "1", "3", 250);
        Runtime.Analytics.ProgressionEvent(ProgressionStatus.Start, "1", "4", 250);
        Runtime.Analytics.ProgressionEvent(ProgressionStatus.Fail, "1", "4", 30);

        var lines = ReadLines(path);
        Assert.Equal(
            [("Start", "1", "3", 0), ("Complete", "1", "3", 250), ("Start", "1", "4", 250), ("Fail", "1", "4", 30)],
            lines.Select(l => (l.GetProperty("status").GetString(), l.GetProperty("chapter").GetString(),
                l.GetProperty("mission").GetString(), l.GetProperty("score").GetInt32())));
        Assert.All(lines, l => Assert.Equal("progression", l.GetProperty("event").GetString()));
        Assert.Equal("2026-03-04T03:06:07.890Z", lines[0].GetProperty("time").GetString());
        Assert.Equal("2026-03-04T03:07:42.890Z", lines[1].GetProperty("time").GetString());
    }

    [Fact]
    public void DesignEventsCarryTheUnitAndPlacementAndTheFileIsAppendedAcrossRuns()
    {
        var path = UseFile();
        // The line ends with a newline, so the first appended event starts on a line of its own.
        File.WriteAllText(path, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"event\":\"design\",\"id\":\"earlier\"}\n");
        Runtime.Analytics.AdDesignEvent(Runtime.Analytics.VideoDesignEvent, "Video_LevelComplete");
        Runtime.Analytics.AdDesignEvent(Runtime.Analytics.InterstitialDesignEvent, "Inter_Offline");
        // Unless the quote and the line break are escaped, this event would split into two lines
        // and fail to parse.
        Runtime.Analytics.DesignEvent("quote \" and\nnew line");

        var ids = ReadLines(path).Select(l => l.GetProperty("id").GetString());
        Assert.Equal(["earlier", "AdUnit_Video:Video_LevelComplete", "AdUnit_Inter:Inter_Offline", "quote \" and\nnew line"], ids);
    }

    [Theory]
    [InlineData("no-such-folder/analytics.jsonl")]
    [InlineData("")] // the folder itself: a directory cannot be appended to
    public void AnUnwritablePathLogsOnceAndTheGameGoesOn(string name)
    {
        var sink = new JsonLinesAnalyticsSink(Path.Combine(dir.FullName, name));
        Runtime.Analytics.Sink = sink;
        using var log = Log.Capture();

        for (var i = 0; i < 3; i++)
        {
            Runtime.Analytics.ProgressionEvent(ProgressionStatus.Start, "1", "1", i);
            Runtime.Analytics.DesignEvent("AdUnit_Video:Video_LevelRevival");
        }

        // The loop makes six failing writes, yet only the first is reported.
        var error = Assert.Single(log.Errors);
        Assert.Contains("Analytics events cannot be written", error);

        // A writable path set later is written to, and its own failure would be reported again.
        var good = Path.Combine(dir.FullName, "good.jsonl");
        // Setting `FilePath` allows one more report, so the later failure brings the total to two
        // errors.
        sink.FilePath = good;
        Runtime.Analytics.DesignEvent("after");
        Assert.Single(ReadLines(good));
        sink.FilePath = Path.Combine(dir.FullName, name);
        Runtime.Analytics.DesignEvent("again");
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void WithoutAPathNothingIsWrittenAndNothingLogged()
    {
        Runtime.Analytics.Sink = new JsonLinesAnalyticsSink();
        using var log = Log.Capture();
        Runtime.Analytics.ProgressionEvent(ProgressionStatus.Complete, "2", "1", 10);
        Assert.Empty(log.Lines);
        Assert.Empty(dir.GetFiles());
    }
}
