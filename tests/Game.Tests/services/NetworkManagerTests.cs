/*
 * Checks what NetworkManager reports for answers, failures, aborts and timeouts, and which headers
 * it sends. Each test builds its own manager over a fake transport, or over the real handler with
 * its connect step replaced, and sends through GetRequest or PostRequest. Results come back
 * through callbacks, which most tests await with Outcome; the abort and context tests collect them
 * by hand because they depend on when and where a callback runs. Expected errors are compared
 * whole: state, code and message.
 */
using System.Collections.Concurrent;
using System.Net;
using Engine;
using Modules.Network;
using static Game.Tests.Services.NetworkTesting;

namespace Game.Tests.Services;

public class NetworkManagerTests
{
    private static NetworkManager Manager(HttpMessageHandler transport, int requestTimeout = 30) =>
        new(Config(requestTimeout), transport);

    /// <summary>
    /// A null error marks a success, whose body must come back unchanged. In the 403 row the body's
    /// own code 4031 replaces the status and both spaces vanish from the message; in the 500 row
    /// the body has a message but no code, so 500 stays.
    /// </summary>
    public static TheoryData<HttpStatusCode, string, NetworkError?, string?> Answers() => new()
    {
        { HttpStatusCode.OK, "{\"rank\":3}", null, "{\"rank\":3}" },
        { HttpStatusCode.Forbidden, "{\"code\":4031,\"message\":\"token has  expired\"}",
            new NetworkError(ErrorState.Unknown, 4031, "tokenhasexpired"), null },
        // Without the back-end's members the status stays the code: never 0, "no answer".
        { HttpStatusCode.BadGateway, "<html>proxy</html>", new NetworkError(ErrorState.Unknown, 502, "BadGateway"), null },
        { HttpStatusCode.InternalServerError, "{\"message\":\"db down\"}", new NetworkError(ErrorState.Unknown, 500, "dbdown"), null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task AnswersBecomeTextOrAnError(HttpStatusCode status, string body, NetworkError? error, string? text)
    {
        var manager = Manager(FakeTransport.Answering(status, body));
        var outcome = await Outcome<string>((ok, fail) => manager.GetRequest("https://a.example.invalid/rank", ok, fail));
        Assert.Equal(text, outcome.Ok);
        Assert.Equal(error, outcome.Error);
    }

    [Fact]
    public async Task ATransportFailureIsAnError()
    {
        // No answer arrived, so the code is 0, and the exception's text is appended to a fixed
        // opening.
        var manager = Manager(new FakeTransport((_, _) => throw new HttpRequestException("Name does not resolve")));
        var outcome = await Outcome<string>((ok, fail) => manager.PostRequest("http://a.example.invalid/x", "{}", ok, fail));
        Assert.Equal(new NetworkError(ErrorState.Error, 0, "Request Finished with Error! Name does not resolve"), outcome.Error);
    }

    [Fact]
    public async Task ARelativeUrlFailsThroughTheCallback()
    {
        var manager = Manager(FakeTransport.Answering(HttpStatusCode.OK, ""));
        // A URL without a host cannot be sent. The failure has to reach the error callback and
        // must not escape from GetRequest, or the caller would need a second way to handle errors.
        var outcome = await Outcome<string>((ok, fail) => manager.GetRequest("/only/a/route", ok, fail));
        Assert.Equal(ErrorState.Error, outcome.Error!.Value.state);
    }

    [Fact]
    public async Task AbortedRequestsReportAborted()
    {
        var transport = FakeTransport.Hanging();
        var manager = Manager(transport);
        // Callbacks may arrive on pool threads, so both the queue and the countdown must cope with
        // concurrent use.
        var errors = new ConcurrentQueue<NetworkError>();
        // One signal for each of the three requests. A request that reported twice would use up
        // the count early or signal past zero, which throws.
        var allDone = new CountdownEvent(3);
        void Failed(NetworkError e) { errors.Enqueue(e); allDone.Signal(); }

        var first = manager.GetRequest("https://a.example.invalid/1", _ => { }, Failed);
        var second = manager.GetRequest("https://a.example.invalid/2", _ => { }, Failed);
        manager.PostRequest("https://a.example.invalid/3", "{}", _ => { }, Failed);
        // The returned tags are what AbortRequest takes, and a new manager counts them from 1.
        Assert.Equal(("1", "2"), (first, second));

        // An unknown tag must be ignored: the single error found below has to come from the first
        // request.
        manager.AbortRequest("no such tag");
        manager.AbortRequest(first);
        while (errors.IsEmpty) await Task.Delay(10);
        // The wait above ends with the first abort. Finding one error then shows that the other
        // two requests are still running, which leaves them for AbortAll.
        Assert.Single(errors);
        manager.AbortAll();

        Assert.True(allDone.Wait(Patience));
        Assert.All(errors, e => Assert.Equal(new NetworkError(ErrorState.Aborted, 0, "Request Aborted!"), e));
    }

    [Fact]
    public async Task ASlowAnswerTimesOut()
    {
        // The connection limit stays at 30 seconds, so the one-second request limit is the one
        // that ends this wait.
        var manager = Manager(FakeTransport.Hanging(), requestTimeout: 1);
        var outcome = await Outcome<string>((ok, fail) => manager.GetRequest("https://a.example.invalid/slow", ok, fail));
        Assert.Equal(new NetworkError(ErrorState.TimedOut, 0, "Processing the request Timed Out!"), outcome.Error);
    }

    [Fact]
    public async Task AHostThatNeverConnectsIsAConnectionTimeOut()
    {
        // The real socket transport, set up from the settings; only the connecting is replaced
        // by one that never completes, so nothing leaves the machine.
        var config = Config(requestTimeout: 30, connectionTimeout: 1);
        // The limits are the reverse of the slow-answer test: 1 second to connect and 30 for the
        // whole request. The connect limit fires first and must be reported as its own state.
        var transport = NetworkManager.CreateHandler(config);
        transport.ConnectCallback = async (_, token) =>
        {
            await Task.Delay(Timeout.Infinite, token);
            throw new InvalidOperationException("unreachable");
        };
        var manager = new NetworkManager(config, transport);

        var outcome = await Outcome<string>((ok, fail) => manager.GetRequest("http://a.example.invalid/x", ok, fail));
        Assert.Equal(new NetworkError(ErrorState.ConnectionTimedOut, 0, "Connection Timed Out!"), outcome.Error);
    }

    [Fact]
    public async Task HeadersReachEveryLaterRequestButTheTokenOnlyOverHttps()
    {
        var transport = FakeTransport.Answering(HttpStatusCode.OK, "ok");
        var manager = Manager(transport);
        // Set once on the manager, these headers apply to the sends that follow, and the null call
        // after it must leave them in place.
        manager.ConfigHTTPHeader(new Dictionary<string, string>
        {
            ["Content-Type"] = "application/json",
            ["Authorization"] = "Bearer secret-token",
        });
        manager.ConfigHTTPHeader(null);   // ignored

        using var log = Log.Capture();
        // Each send is awaited before the next, so the recorded requests can be addressed by
        // index: https POST, http POST, http GET.
        await Outcome<string>((ok, fail) => manager.PostRequest("https://a.example.invalid/save", "{\"lv\":2}", ok, fail));
        await Outcome<string>((ok, fail) => manager.PostRequest("http://a.example.invalid/save", "{}", ok, fail));
        await Outcome<string>((ok, fail) => manager.GetRequest("http://a.example.invalid/load", ok, fail));

        var sent = transport.Requests;
        Assert.Equal("Bearer secret-token", sent[0].Headers["Authorization"]);
        Assert.Equal("application/json", sent[0].Headers["Content-Type"]);
        Assert.Equal("{\"lv\":2}", sent[0].Body);
        Assert.False(sent[1].Headers.ContainsKey("Authorization"));
        Assert.Equal("application/json", sent[1].Headers["Content-Type"]);
        Assert.False(sent[2].Headers.ContainsKey("Authorization"));

        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        // One warning for each of the two http sends and none for the https one. Each names the
        // address, but the token must not appear in a log line of any level.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("http://a.example.invalid", w));
        Assert.All(log.Lines, l => Assert.DoesNotContain("secret-token", l.Text));
    }

    [Fact]
    public void CallbacksArriveThroughTheSendersContext()
    {
        var loop = new QueueContext();
        var previous = SynchronizationContext.Current;
        // Installed before the manager is built and the request sent, so the manager finds this
        // context. The test stays synchronous because an await would post its own continuation to
        // a queue that nobody drains.
        SynchronizationContext.SetSynchronizationContext(loop);
        try
        {
            var manager = Manager(FakeTransport.Answering(HttpStatusCode.OK, "done"));
            int? callbackThread = null;
            // The error callback is null here, so sending without one has to be allowed.
            manager.GetRequest("https://a.example.invalid/", _ => callbackThread = Environment.CurrentManagedThreadId, null);

            Assert.True(loop.Posted.TryTake(out var post, Patience));
            Assert.Null(callbackThread);          // nothing runs until the loop drains its queue
            // Runs the posted callback on the test's thread, which is why the two thread ids must
            // match.
            post();
            Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        }
        finally
        {
            // The thread goes back to the test runner, so the old context has to return even when
            // an assertion fails.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void ErrorTextForm() =>
        Assert.Equal("Request state :TimedOut\n Return code:0\n message:slow",
            new NetworkError(ErrorState.TimedOut, 0, "slow").ToString());

    /// <summary>
    /// Stores what is posted without running it, which lets the test choose the moment and the
    /// thread of the callback.
    /// </summary>
    private sealed class QueueContext : SynchronizationContext
    {
        public BlockingCollection<Action> Posted { get; } = new();
        public override void Post(SendOrPostCallback d, object? state) => Posted.Add(() => d(state));
    }
}
