/*
 * Checks the attribution helper against a local SDK and a scoped save store: how it starts, which
 * ids it stores, and which watch counts it reports. The constructor writes build settings with
 * known tokens, and Boot then stands for one run of the game. Calling ForgetRecords and then Boot
 * again imitates a restart, since what is cached goes and what is stored remains. Whether an event
 * was sent is read from the SDK's tracked list, and whether it was remembered from the writes to
 * the store.
 */
using System.Text.Json;
using Data.DBCollection;
using Modules.Config;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Services.Attribution;

[Collection(GlobalState.Name)]
public sealed class AttributionHelperTests : IDisposable
{
    private const string AppToken = "apptoken0001";
    /// <summary>
    /// Pairs each watch count that is reported with its token. The list feeds both the settings
    /// file and the expected results, so the two cannot drift apart.
    /// </summary>
    private static readonly (int Count, string Token)[] Milestones = [(1, "wtch01"), (5, "wtch05"), (10, "wtch10"), (15, "wtch15"), (20, "wtch20")];

    private readonly PlayerRecordsScope scope = new();

    public AttributionHelperTests()
    {
        // Gives each token a key made from its count, such as AttributionWatch5 for wtch05.
        var tokens = string.Join(",", Milestones.Select(m => $"\"AttributionWatch{m.Count}\":\"{m.Token}\""));
        scope.Resources.Write("Config/BuildSettings.json",
            $"{{\"StorePassword\":\"{SaveStoreScope.Password}\",\"AttributionAppToken\":\"{AppToken}\",{tokens}}}");
        // Settings and helper are cached statically, so both are dropped after the file is
        // written; otherwise values read earlier would stay in use.
        BuildSettings.ResetForTests();
        Singleton<AttributionHelper>.ResetForTests();
    }

    public void Dispose()
    {
        // The helper goes before the scope whose store its records were written to.
        Singleton<AttributionHelper>.ResetForTests();
        scope.Dispose();
    }

    /// <summary>A started helper over a fresh local SDK, as one run of the game has it.</summary>
    private static (AttributionHelper Helper, LocalAttributionSdk Sdk) Boot()
    {
        // A new helper is forced on each call, so a second Boot in a test acts as a new run. The
        // SDK must be assigned before Init, which starts it.
        Singleton<AttributionHelper>.ResetForTests();
        var helper = Singleton<AttributionHelper>.Instance;
        var sdk = new LocalAttributionSdk();
        helper.Sdk = sdk;
        helper.Init();
        return (helper, sdk);
    }

    /// <summary>
    /// One text for each write of the record, oldest first, so the count gives the number of saves
    /// and the last entry the current content.
    /// </summary>
    private List<string> RecordWrites() => scope.Store.TextsWritten(nameof(AttributionDataCollection));

    [Fact]
    public void InitStartsTheSdkInProductionSilentlyAndStoresTheAdvertisingIdAtOnce()
    {
        // Empty before the start, so the ids found below can only have come from Init.
        Assert.Equal("", CommonDataCollection.GAID);
        Assert.Equal("", CommonDataCollection.IDFA);

        var (_, sdk) = Boot();

        var config = sdk.Config!;
        Assert.Equal((AppToken, AttributionEnvironment.Production, AttributionLogLevel.Suppress), (config.AppToken, config.Environment, config.LogLevel));
        Assert.True(config.SendInBackground && config.EventBuffering && config.LaunchDeferredDeeplink);
        Assert.NotNull(config.AttributionChanged);
        Assert.NotNull(config.DeeplinkDeferred);
        Assert.NotNull(config.EventSuccess);
        Assert.NotNull(config.EventFailure);

        var gaid = CommonDataCollection.GAID;
        Assert.True(Guid.TryParse(gaid, out _));
        // The common record is stored under the runtime name of its generic type, in which the
        // backtick and 1 stand for one type parameter. Finding the id there shows that it was
        // saved and not just held in memory.
        Assert.Contains(scope.Store.TextsWritten("BaseJsonCollection`1"), text => text.Contains(gaid!));
        Assert.Equal(sdk.DeviceId, CommonDataCollection.IDFA);
        Assert.Equal(CommonDataCollection.IDFA, CommonDataCollection.IDFV);
        Assert.Equal(CommonDataCollection.IDFA, CommonDataCollection.AndroidID);

        // The SDK keeps its ids for the installation: a second run reports the same ones.
        PlayerRecordsScope.ForgetRecords();
        var (_, again) = Boot();
        Assert.Equal(gaid, CommonDataCollection.GAID);
        Assert.Equal(sdk.DeviceId, again.DeviceId);
    }

    [Fact]
    public void TheSdksIdsAreStoredEncryptedAndAPlainIdOfAnEarlierVersionIsCarriedOverAndItsPlainCopyRemoved()
    {
        const string earlier = "0b7d54e6-5a43-4d64-9d5b-1f1f0c7e2a11";
        // Plants an id in plain text under the SDK's own key, the form that has to be carried
        // over.
        scope.Store.SetString(LocalAttributionSdk.DeviceIdKey, earlier);

        var (_, sdk) = Boot();

        Assert.Equal(earlier, sdk.DeviceId);
        Assert.False(scope.Store.HasKey(LocalAttributionSdk.DeviceIdKey));
        Assert.False(scope.Store.HasKey(LocalAttributionSdk.AdvertisingIdKey));
        var gaid = CommonDataCollection.GAID;
        // A single encrypted write for each id, the device id being the planted one and not a new
        // one.
        Assert.Equal([earlier], scope.Store.TextsWritten(LocalAttributionSdk.DeviceIdKey));
        Assert.Equal([gaid], scope.Store.TextsWritten(LocalAttributionSdk.AdvertisingIdKey));
        // No stored value holds either id as it is.
        Assert.DoesNotContain(scope.Store.Keys(), key => scope.Store.GetString(key)!.Contains(earlier) || scope.Store.GetString(key)!.Contains(gaid));

        PlayerRecordsScope.ForgetRecords();
        var (_, again) = Boot();
        // With the records forgotten, the second run has to read both ids back from their
        // encrypted form.
        Assert.Equal((earlier, gaid), (again.DeviceId, CommonDataCollection.GAID));
    }

    [Fact]
    public void EachMilestoneIsSentOnceForTheInstallationEvenAcrossARestart()
    {
        var (helper, sdk) = Boot();
        foreach (var (count, _) in Milestones) helper.CheckAttributionEventsByWatchCount(count);
        // A count already reported in this run adds neither an event nor a write to the record.
        helper.CheckAttributionEventsByWatchCount(5);
        Assert.Equal(Milestones.Select(m => m.Token), sdk.Tracked);
        Assert.Equal(Milestones.Length, RecordWrites().Count);

        PlayerRecordsScope.ForgetRecords();
        var (restarted, freshSdk) = Boot();
        foreach (var (count, _) in Milestones) restarted.CheckAttributionEventsByWatchCount(count);
        // The new SDK has seen nothing, so an empty list means that the helper held the events
        // back because of the stored record.
        Assert.Empty(freshSdk.Tracked);
        Assert.Equal(Milestones.Length, RecordWrites().Count);
        // The record maps each token to itself, in the order of sending.
        Assert.Equal("{" + string.Join(",", Milestones.Select(m => $"\"{m.Token}\":\"{m.Token}\"")) + "}", RecordWrites()[^1]);
    }

    [Fact]
    public void EachTrackedEventIsWrittenBesideTheAnalyticsWithItsTokenAndWatchCountAndNoIds()
    {
        var previousSink = Runtime.Analytics.Sink;
        var dir = Directory.CreateTempSubdirectory("flagfall-attribution-");
        try
        {
            var path = Path.Combine(dir.FullName, "analytics.jsonl");
            Runtime.Analytics.Sink = new JsonLinesAnalyticsSink(path);
            var (helper, sdk) = Boot();
            helper.CheckAttributionEventsByWatchCount(1);
            helper.CheckAttributionEventsByWatchCount(10);
            helper.CheckAttributionEventsByWatchCount(10); // sent once: one line
            // Traced directly and not through a watch count, so its line carries a count of 0.
            helper.EventTrace("free01", false);

            var text = File.ReadAllText(path);
            // The final newline is trimmed first, as splitting would otherwise leave an empty last
            // line that is not valid JSON. Clone lets the elements outlive their documents.
            var lines = text.TrimEnd('\n').Split('\n').Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
            Assert.Equal([("wtch01", 1), ("wtch10", 10), ("free01", 0)],
                lines.Select(l => (l.GetProperty("token").GetString(), l.GetProperty("watch_count").GetInt32())));
            Assert.All(lines, l =>
            {
                Assert.Equal("attribution", l.GetProperty("event").GetString());
                // Compares the full list of names in order, so an added field, such as one with an
                // id, would fail here.
                Assert.Equal(["time", "event", "token", "watch_count"], l.EnumerateObject().Select(p => p.Name));
            });
            Assert.DoesNotContain(sdk.DeviceId, text);
            Assert.DoesNotContain(CommonDataCollection.GAID!, text);
        }
        finally
        {
            // Restored even when a check fails, because the sink is static and the folder it
            // writes to is about to be deleted.
            Runtime.Analytics.Sink = previousSink;
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Only an exact match counts: values between milestones, above the last, zero and negative
    /// ones send nothing, so passing 5 on the way to 25 is not made up for later.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(25)]
    [InlineData(-1)]
    public void OtherWatchCountsSendNothing(int count)
    {
        var (helper, sdk) = Boot();
        helper.CheckAttributionEventsByWatchCount(count);
        Assert.Empty(sdk.Tracked);
        Assert.Empty(RecordWrites());
    }

    /// <summary>
    /// The second argument switches the check for repeats. The first call sends and records, the
    /// next two send again although the token is known, and the last is held back because the
    /// record already has it, which leaves three.
    /// </summary>
    [Fact]
    public void WithoutDeduplicationEveryCallIsSentAndRewritesTheRecord()
    {
        var (helper, sdk) = Boot();
        helper.EventTrace("free01", true);
        helper.EventTrace("free01", false);
        helper.EventTrace("free01", false);
        Assert.Equal(["free01", "free01", "free01"], sdk.Tracked);
        Assert.Equal(3, RecordWrites().Count);
        helper.EventTrace("free01", true);
        Assert.Equal(3, sdk.Tracked.Count);
    }

    [Fact]
    public void TheShippedTokensHaveTheServicesForm()
    {
        BuildSettings.ResetForTests();
        // Until the end of the test the settings come from the shipped resources and not from the
        // file written in the constructor.
        using var shipped = new ShippedResources();
        Assert.Matches("^[a-z0-9]{12}$", AttributionHelper.APP_TOKEN);
        string[] tokens = [AttributionEvents.watch_1, AttributionEvents.watch_5, AttributionEvents.watch_10, AttributionEvents.watch_15, AttributionEvents.watch_20];
        Assert.All(tokens, t => Assert.Matches("^[a-z0-9]{6}$", t));
        // Two milestones sharing a token would be taken for the same event, and the second would
        // never be sent.
        Assert.Equal(tokens.Length, tokens.Distinct().Count());
    }

    /// <summary>Points the resources back at the ones shipped beside the test assembly.</summary>
    private sealed class ShippedResources : IDisposable
    {
        /// <summary>
        /// Read before the constructor changes the root, so Dispose can return to the folder of the
        /// test's scope.
        /// </summary>
        private readonly string previous = Engine.Resources.Root;

        public ShippedResources()
        {
            Engine.Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
            BuildSettings.ResetForTests();
        }

        public void Dispose()
        {
            Engine.Resources.Root = previous;
            // Drops the shipped values from the cache, as changing the root alone would leave them
            // in use.
            BuildSettings.ResetForTests();
        }
    }
}
