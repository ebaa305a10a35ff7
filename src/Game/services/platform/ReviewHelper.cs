using System.Collections;
using Engine;

namespace Runtime;

/// <summary>Asks the store to show its rating dialog; whether it appears is the store's decision.</summary>
public static class ReviewHelper
{
    private static IReviewClient? reviewManager;
    private static ReviewInfo? playReviewInfo;

    /// <summary>The store's review client, made once on first use; the local stand-in unless a host sets another.</summary>
    public static IReviewClient ReviewManager
    {
        get => reviewManager ??= new LocalReviewClient();
        set => reviewManager = value;
    }

    /// <summary>True while a flow holds its review info.</summary>
    public static bool FlowRunning => playReviewInfo != null;

    /// <summary>
    /// A routine over several frames: requests a review flow and, unless the request fails,
    /// launches it and waits for it to finish. Start it on an object that stays alive meanwhile.
    /// </summary>
    public static IEnumerator RequestReview()
    {
        var request = ReviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsCompleted);
        if (!request.IsCompletedSuccessfully)
        {
            _ = request.Exception; // the store's refusal needs no handling, only observing
            yield break;
        }

        playReviewInfo = request.Result;
        var launch = ReviewManager.LaunchReviewFlow(playReviewInfo);
        yield return new WaitUntil(() => launch.IsCompleted);
        playReviewInfo = null;
    }

    internal static void ResetForTests()
    {
        reviewManager = null;
        playReviewInfo = null;
    }
}

/// <summary>What a store's request for a review flow returns, needed to launch it.</summary>
public sealed record ReviewInfo(string Id);

/// <summary>The store's in-app review API.</summary>
public interface IReviewClient
{
    Task<ReviewInfo> RequestReviewFlow();
    Task LaunchReviewFlow(ReviewInfo info);
}

/// <summary>
/// The desktop has no store: a request always succeeds and a launch shows nothing and reports
/// the flow finished at once; the rate-us window thanks the player itself.
/// </summary>
public sealed class LocalReviewClient : IReviewClient
{
    /// <summary>Flows reported finished so far.</summary>
    public int FlowsFinished { get; private set; }

    public Task<ReviewInfo> RequestReviewFlow() => Task.FromResult(new ReviewInfo(Guid.NewGuid().ToString("N")));

    public Task LaunchReviewFlow(ReviewInfo info)
    {
        FlowsFinished++;
        return Task.CompletedTask;
    }
}
