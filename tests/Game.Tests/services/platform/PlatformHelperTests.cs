/*
 * Checks the device queries of `AndroidToolHelper` and the store review routine of `ReviewHelper`.
 * The device tests run once without a device, to see the fallbacks, and once with `FakeDevice`,
 * which returns fixed answers and logs the actions. The review tests start the routine on a scene
 * object and move it on with `Host.Step`, while `ScriptedReviewClient` lets a test decide when
 * each store task ends. Device and review state are static, so they are reset before and after
 * each test.
 */
using Data.DBCollection;
using Engine;
using Runtime;

namespace Game.Tests.Services.PlatformHelpers;

[Collection(GlobalState.Name)]
public sealed class PlatformHelperTests : HostedTest
{
    public PlatformHelperTests()
    {
        AndroidToolHelper.Device = null;
        ReviewHelper.ResetForTests();
    }

    public override void Dispose()
    {
        AndroidToolHelper.Device = null;
        ReviewHelper.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void OffTheDeviceEveryQueryAnswersItsFallbackAndTheActionsDoNothing()
    {
        // With no device, country queries answer "CN" and the time zone is 0. The three actions
        // below pass simply by not throwing.
        Assert.Equal(("CN", "CN", "CN"), (AndroidToolHelper.GetCountry(), AndroidToolHelper.GetNetworkCountry(), AndroidToolHelper.GetSimCountry()));
        Assert.Equal(0, AndroidToolHelper.GetTimezone());
        Assert.False(AndroidToolHelper.IsEmulator());
        AndroidToolHelper.OpenShake(200);
        AndroidToolHelper.CloseShake();
        AndroidToolHelper.Share("Come and play", "Flagfall");
        Assert.Equal("CN", CommonDataCollection.Country);
    }

    [Fact]
    public void ADevicesCountryCodesAreUpperCased()
    {
        var device = new FakeDevice();
        AndroidToolHelper.Device = device;
        // The fake answers "us", "De" and "FR", so lower, mixed and upper case input are all
        // covered.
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
        // `Request` has no result yet, so stepping the host must not finish the routine.
        Assert.False(routine.IsDone); // still waiting on the store

        // The failure must end the routine normally: it counts as done, and `LaunchReviewFlow` is
        // not reached.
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
        // Only the request is completed here. `Launch` stays pending, which holds the routine in
        // the state where `FlowRunning` is true.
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
    /// A routine needs a component to run on, so an empty `Holder` on a new scene object owns it.
    /// </summary>
    private static Routine StartReview() =>
        new SceneObject("RateUs").AddComponent<Holder>().StartRoutine(ReviewHelper.RequestReview());

    private sealed class Holder : Component { }

    private sealed class ScriptedReviewClient : IReviewClient
    {
        /// <summary>
        /// The task handed to the routine stays pending until the test sets a result or an
        /// exception on this source.
        /// </summary>
        public TaskCompletionSource<ReviewInfo> Request { get; } = new();
        public TaskCompletionSource Launch { get; } = new();
        public int Launches { get; private set; }

        public Task<ReviewInfo> RequestReviewFlow() => Request.Task;

        public Task LaunchReviewFlow(ReviewInfo info)
        {
            // Counted at the call, before the flow finishes, so a test can see a launch that is
            // still pending.
            Launches++;
            return Launch.Task;
        }
    }

    private sealed class FakeDevice : IAndroidDevice
    {
        /// <summary>
        /// Kept in call order with the arguments, so one comparison checks both the sequence and
        /// what was passed.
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
