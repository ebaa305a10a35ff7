/*
 * Checks how AndroidToolHelper and ReviewHelper behave with and without a device or store behind
 * them. Both helpers keep their state in static members, so the constructor blanks that state
 * before a test and Dispose puts it back afterwards. The country tests swap in a region delegate
 * or a FakeDevice and compare the helper's answers with CommonDataCollection.Country. The review
 * tests install a client, start the request as a routine on a scene object, and then move it on by
 * stepping the host and completing tasks by hand.
 */
using Data.DBCollection;
using Engine;
using Runtime;

namespace Game.Tests.Services.PlatformHelpers;

/// <summary>
/// Sharing one collection keeps xUnit from running these tests in parallel with others that touch
/// the same static state.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class PlatformHelperTests : HostedTest
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real delegate before
    /// it is replaced; Dispose restores it and one test calls it directly.
    /// </summary>
    private readonly Func<string?> systemRegion = AndroidToolHelper.SystemRegion;

    public PlatformHelperTests()
    {
        AndroidToolHelper.Device = null;
        // With no region from the machine, the fallback is what tests see by default, whatever
        // locale they run under.
        AndroidToolHelper.SystemRegion = () => null;
        ReviewHelper.ResetForTests();
    }

    public override void Dispose()
    {
        AndroidToolHelper.Device = null;
        AndroidToolHelper.SystemRegion = systemRegion;
        ReviewHelper.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void OffTheDeviceEveryQueryAnswersItsFallbackAndTheActionsDoNothing()
    {
        Assert.Equal(("CN", "CN", "CN"), (AndroidToolHelper.GetCountry(), AndroidToolHelper.GetNetworkCountry(), AndroidToolHelper.GetSimCountry()));
        Assert.Equal(0, AndroidToolHelper.GetTimezone());
        Assert.False(AndroidToolHelper.IsEmulator());
        AndroidToolHelper.OpenShake(200);
        AndroidToolHelper.CloseShake();
        AndroidToolHelper.Share("Come and play", "Flagfall");
        Assert.Equal("CN", CommonDataCollection.Country);
    }

    [Theory]
    [InlineData("DE", "DE")]
    [InlineData("br", "BR")]
    [InlineData(null, "CN")] // the system names no region
    [InlineData("", "CN")]
    [InlineData("001", "CN")] // the world, not a country
    [InlineData("USA", "CN")]
    public void OffTheDeviceTheCountryIsTheSystemsRegionAndCNWhereItNamesNone(string? region, string country)
    {
        // Set after construction, so the helper has to call the delegate when asked. "br" comes
        // back as "BR", while "001" and "USA" are not two letters long and end as "CN".
        AndroidToolHelper.SystemRegion = () => region;
        Assert.Equal((country, country), (AndroidToolHelper.GetCountry(), CommonDataCollection.Country));
        // The system knows no network or SIM country.
        Assert.Equal(("CN", "CN"), (AndroidToolHelper.GetNetworkCountry(), AndroidToolHelper.GetSimCountry()));
    }

    [Fact]
    public void TheSystemsOwnRegionIsATwoLetterCodeOrNone()
    {
        var region = systemRegion();
        // Null is accepted because the machine running the test may have no usable region.
        if (region != null) Assert.Matches("^[A-Z]{2}$", region);
        Assert.NotEqual("IV", region); // the invariant culture's region names no country
    }

    [Fact]
    public void ADevicesCountryCodesAreUpperCased()
    {
        var device = new FakeDevice();
        AndroidToolHelper.Device = device;
        AndroidToolHelper.SystemRegion = () => "GB"; // the device's answer wins
        // The fake answers "us", "De" and "FR", so lower, mixed and upper case all pass through
        // the conversion.
        Assert.Equal(("US", "DE", "FR"), (AndroidToolHelper.GetCountry(), AndroidToolHelper.GetNetworkCountry(), AndroidToolHelper.GetSimCountry()));
        Assert.Equal(("US", 8, true), (CommonDataCollection.Country, AndroidToolHelper.GetTimezone(), AndroidToolHelper.IsEmulator()));
        AndroidToolHelper.OpenShake(150);
        AndroidToolHelper.CloseShake();
        AndroidToolHelper.Share("text", "subject");
        Assert.Equal(["openShake 150", "closeShake", "share text/subject"], device.Calls);
    }

    [Fact]
    public void TheLocalReviewFlowLaunchesNothingAndReportsTheFlowFinished()
    {
        var client = new LocalReviewClient();
        ReviewHelper.ReviewManager = client;
        var routine = StartReview();
        Host.Step(3);
        Assert.True(routine.IsDone);
        Assert.Equal(1, client.FlowsFinished);
        Assert.False(ReviewHelper.FlowRunning);
    }

    [Fact]
    public void AFailedRequestEndsTheRoutineWithoutLaunchingAFlow()
    {
        var client = new ScriptedReviewClient();
        ReviewHelper.ReviewManager = client;
        var routine = StartReview();
        Host.Step(2);
        // The request task is still open after two steps, so the routine has to wait across frames
        // instead of giving up.
        Assert.False(routine.IsDone); // still waiting on the store

        // The failure arrives through the task; the routine must take it in and finish, since an
        // exception escaping from Step would fail the test.
        client.Request.SetException(new InvalidOperationException("store unavailable"));
        Host.Step(2);
        Assert.True(routine.IsDone);
        Assert.Equal(0, client.Launches);
    }

    [Fact]
    public void ALaunchedFlowKeepsItsInfoUntilTheStoreFinishes()
    {
        var client = new ScriptedReviewClient();
        ReviewHelper.ReviewManager = client;
        var routine = StartReview();
        // The request is already complete before the first step, so two steps are enough to reach
        // the launch, whose own task is still open. That gap is where FlowRunning must be true.
        client.Request.SetResult(new ReviewInfo("r1"));
        Host.Step(2);
        Assert.Equal(1, client.Launches);
        Assert.True(ReviewHelper.FlowRunning);

        client.Launch.SetResult();
        Host.Step(2);
        Assert.True(routine.IsDone);
        Assert.False(ReviewHelper.FlowRunning);
    }

    /// <summary>
    /// A routine needs a component to run on, so a fresh scene object with an empty Holder carries
    /// it.
    /// </summary>
    private static Routine StartReview() =>
        new SceneObject("RateUs").AddComponent<Holder>().StartRoutine(ReviewHelper.RequestReview());

    private sealed class Holder : Component { }

    private sealed class ScriptedReviewClient : IReviewClient
    {
        /// <summary>
        /// The test completes these two sources itself, which lets it stop the flow at either wait
        /// and look at the state there.
        /// </summary>
        public TaskCompletionSource<ReviewInfo> Request { get; } = new();
        public TaskCompletionSource Launch { get; } = new();
        public int Launches { get; private set; }

        public Task<ReviewInfo> RequestReviewFlow() => Request.Task;

        public Task LaunchReviewFlow(ReviewInfo info)
        {
            // Counted on the call, not on completion, so a launch is visible while its task is
            // still pending.
            Launches++;
            return Launch.Task;
        }
    }

    private sealed class FakeDevice : IAndroidDevice
    {
        /// <summary>
        /// Actions are kept as text in call order, so a single comparison checks their arguments
        /// and their sequence.
        /// </summary>
        public List<string> Calls { get; } = new();
        public string GetLocaleCountry() => "us";
        public string GetNetworkCountry() => "De";
        public string GetSimCountry() => "FR";
        public int GetTimezone() => 8;
        public bool IsEmulator() => true;
        public void OpenShake(int time) => Calls.Add($"openShake {time}");
        public void CloseShake() => Calls.Add("closeShake");
        public void Share(string shareText, string subject) => Calls.Add($"share {shareText}/{subject}");
    }
}
