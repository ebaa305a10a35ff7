/*
 * Supplies the network tests with an in-memory transport, ready-made settings and a way to await
 * callbacks. FakeTransport takes the place of the real handler under NetworkManager: it records
 * each message first and then lets a supplied function answer, fail or hang. Outcome turns the two
 * callbacks of a send into one awaitable pair.
 */
using System.Net;
using Modules.Config;
using Modules.Network;

namespace Game.Tests.Services;

/// <summary>A transport that answers in memory and remembers what it was sent.</summary>
internal sealed class FakeTransport : HttpMessageHandler
{
    /// <summary>
    /// Holds plain strings copied at send time, so a test can read them after the request itself
    /// has been disposed.
    /// </summary>
    public sealed record Sent(HttpMethod Method, string Url, IReadOnlyDictionary<string, string> Headers, string? Body);

    private readonly Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer;
    /// <summary>
    /// Also serves as the lock, because sends may run on several threads while a test reads the
    /// list.
    /// </summary>
    private readonly List<Sent> sent = new();

    public FakeTransport(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) => this.answer = answer;

    /// <summary>
    /// Creates a new response for each call; a shared one could already be read and disposed when
    /// the second request gets it.
    /// </summary>
    public static FakeTransport Answering(HttpStatusCode status, string body) =>
        new((_, _) => Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) }));

    /// <summary>Never answers; only cancellation ends the request.</summary>
    public static FakeTransport Hanging() => new(async (_, token) =>
    {
        // Cancelling the token makes the delay throw, so the line after it is there to satisfy the
        // return type.
        await Task.Delay(Timeout.Infinite, token);
        throw new InvalidOperationException("unreachable");
    });

    public IReadOnlyList<Sent> Requests { get { lock (sent) return sent.ToList(); } }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        // HttpClient keeps content headers such as Content-Type apart from the request's own, so
        // both sets are merged for lookups that ignore case.
        var headers = request.Headers.Concat(request.Content?.Headers ?? Enumerable.Empty<KeyValuePair<string, IEnumerable<string>>>())
            .ToDictionary(h => h.Key, h => string.Join(",", h.Value), StringComparer.OrdinalIgnoreCase);
        var body = request.Content == null ? null : await request.Content.ReadAsStringAsync(token);
        // Recorded before the answer is produced, so requests that fail or hang show up as well.
        lock (sent) sent.Add(new Sent(request.Method, request.RequestUri!.ToString(), headers, body));
        return await answer(request, token);
    }
}

internal static class NetworkTesting
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The order a, b, c matters: tests of equal scores expect the earlier host to win.
    /// </summary>
    public static NetworkConfigLoader Config(int requestTimeout = 30, int connectionTimeout = 30) => new(new NetworkConfig
    {
        DevServerDomain = "dev.example.invalid",
        ProServerDomain = "a.example.invalid",
        ProServerDomainBackUp = new() { "b.example.invalid", "c.example.invalid" },
        MaxConnectionPerServer = 2,
        RequestTimeout = requestTimeout,
        ConnectionTimeout = connectionTimeout,
        ApplicationId = "test-app",
        SecretKey = "test-pass",
    });

    /// <summary>Runs one send and waits for whichever callback it ends with.</summary>
    public static async Task<(T? Ok, NetworkError? Error)> Outcome<T>(Func<Action<T>, Action<NetworkError>, string> send)
    {
        // Continuations run asynchronously so that the test does not go on inside the manager's
        // callback. TrySetResult keeps the first result and ignores a later one.
        var done = new TaskCompletionSource<(T?, NetworkError?)>(TaskCreationOptions.RunContinuationsAsynchronously);
        send(ok => done.TrySetResult((ok, null)), error => done.TrySetResult((default, error)));
        // A send that calls neither callback ends in a TimeoutException after 20 seconds and does
        // not hang the run.
        return await done.Task.WaitAsync(Patience);
    }
}
