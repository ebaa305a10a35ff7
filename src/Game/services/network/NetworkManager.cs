using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Engine;
using Modules.Config;
using Modules.Patterns;

namespace Modules.Network;

/// <summary>
/// Sends the back-end requests (held by <c>Singleton</c>). Each request answers a tag by which
/// it can be aborted. The callbacks run through the <see cref="SynchronizationContext"/> that was
/// current when the request was sent (the main loop's, once the game installs one); without one
/// they run on the thread that completed the request.
/// </summary>
public sealed class NetworkManager
{
    private const string AuthorizationHeader = "Authorization";

    private readonly HttpClient client;
    private readonly TimeSpan requestTimeout;
    private readonly ConcurrentDictionary<string, CancellationTokenSource> inFlight = new();
    private IReadOnlyDictionary<string, string> header = new Dictionary<string, string>();
    private long lastTag;

    public NetworkManager() : this(Singleton<NetworkConfigLoader>.Instance) { }

    /// <param name="handler">The transport; by default one set up from <paramref name="config"/>.</param>
    internal NetworkManager(NetworkConfigLoader config, HttpMessageHandler? handler = null)
    {
        // The request time-out is kept here rather than on the client so that it can be told
        // apart from the connection time-out and from an abort.
        client = new HttpClient(handler ?? CreateHandler(config)) { Timeout = Timeout.InfiniteTimeSpan };
        requestTimeout = TimeSpan.FromSeconds(config.RequestTimeout);
    }

    internal static SocketsHttpHandler CreateHandler(NetworkConfigLoader config) => new()
    {
        MaxConnectionsPerServer = config.MaxConnectionPerServer,
        ConnectTimeout = TimeSpan.FromSeconds(config.ConnectionTimeout),
    };

    /// <summary>Replaces the headers of every later request; null is ignored.</summary>
    public void ConfigHTTPHeader(IReadOnlyDictionary<string, string>? header)
    {
        if (header != null) this.header = new Dictionary<string, string>(header, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>Sends <paramref name="body"/> as UTF-8; answers the request's tag.</summary>
    public string PostRequest(string uri, string body, Action<string>? onSuccess, Action<NetworkError>? onFail) =>
        Send(HttpMethod.Post, uri, body, onSuccess, onFail);

    public string GetRequest(string uri, Action<string>? onSuccess, Action<NetworkError>? onFail) =>
        Send(HttpMethod.Get, uri, null, onSuccess, onFail);

    /// <summary>Aborts the request with this tag if it is still running.</summary>
    public void AbortRequest(string tag)
    {
        if (inFlight.TryGetValue(tag, out var abort)) abort.Cancel();
    }

    public void AbortAll()
    {
        foreach (var abort in inFlight.Values) abort.Cancel();
    }

    private string Send(HttpMethod method, string uri, string? body, Action<string>? onSuccess, Action<NetworkError>? onFail)
    {
        var tag = Interlocked.Increment(ref lastTag).ToString(CultureInfo.InvariantCulture);
        var abort = new CancellationTokenSource();
        inFlight[tag] = abort;
        var context = SynchronizationContext.Current;
        var headers = header;
        _ = Task.Run(async () =>
        {
            var (text, error) = await RunAsync(method, uri, body, headers, abort.Token);
            inFlight.TryRemove(tag, out _);
            if (error is { } failure) Deliver(context, tag, onFail, failure);
            else Deliver(context, tag, onSuccess, text!);
        });
        return tag;
    }

    /// <summary>The response text of a success, or the error of any other outcome.</summary>
    private async Task<(string? Text, NetworkError? Error)> RunAsync(HttpMethod method, string uri, string? body,
        IReadOnlyDictionary<string, string> headers, CancellationToken aborted)
    {
        using var timeout = new CancellationTokenSource(requestTimeout);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(aborted, timeout.Token);
        try
        {
            using var request = BuildRequest(method, uri, body, headers);
            using var response = await client.SendAsync(request, either.Token);
            var text = await response.Content.ReadAsStringAsync(either.Token);
            if (response.IsSuccessStatusCode) return (text, null);
            return (null, FromErrorAnswer((int)response.StatusCode, response.ReasonPhrase, text));
        }
        catch (Exception) when (aborted.IsCancellationRequested)
        {
            return (null, new NetworkError(ErrorState.Aborted, 0, "Request Aborted!"));
        }
        catch (Exception) when (timeout.IsCancellationRequested)
        {
            return (null, new NetworkError(ErrorState.TimedOut, 0, "Processing the request Timed Out!"));
        }
        catch (Exception e) when (IsConnectTimeout(e))
        {
            return (null, new NetworkError(ErrorState.ConnectionTimedOut, 0, "Connection Timed Out!"));
        }
        catch (Exception e)
        {
            return (null, new NetworkError(ErrorState.Error, 0, "Request Finished with Error! " + e.Message));
        }
    }

    private static HttpRequestMessage BuildRequest(HttpMethod method, string uri, string? body,
        IReadOnlyDictionary<string, string> headers)
    {
        var request = new HttpRequestMessage(method, uri);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8);
        foreach (var (name, value) in headers)
        {
            if (name.Equals(AuthorizationHeader, StringComparison.OrdinalIgnoreCase) && !IsHttps(request.RequestUri))
            {
                // A bearer token over plain http can be read by anyone on the way.
                Log.Warning($"Not sending the Authorization header to {Describe(request.RequestUri)}: tokens go over https only.");
                continue;
            }
            if (request.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type) belong to the body; a GET has none to carry them.
            if (request.Content == null) continue;
            request.Content.Headers.Remove(name);
            request.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return request;
    }

    private static bool IsHttps(Uri? uri) => uri is { IsAbsoluteUri: true } && uri.Scheme == Uri.UriSchemeHttps;

    private static string Describe(Uri? uri) =>
        uri is { IsAbsoluteUri: true } ? $"{uri.Scheme}://{uri.Authority}" : $"\"{uri}\"";

    private static bool IsConnectTimeout(Exception e) => e switch
    {
        // What the socket handler throws when its ConnectTimeout runs out.
        OperationCanceledException { InnerException: TimeoutException } => true,
        HttpRequestException { InnerException: SocketException { SocketErrorCode: SocketError.TimedOut } } => true,
        _ => false,
    };

    /// <summary>
    /// The back-end's "code" and "message" (spaces removed). An answer without them keeps the
    /// HTTP status as its code, so it is never mistaken for "no answer" (code 0).
    /// </summary>
    internal static NetworkError FromErrorAnswer(int status, string? reason, string body)
    {
        int code = status;
        string message = reason ?? "";
        try
        {
            using var json = JsonDocument.Parse(body);
            if (json.RootElement.ValueKind == JsonValueKind.Object)
            {
                if (json.RootElement.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out var n))
                    code = n;
                if (json.RootElement.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String)
                    message = m.GetString()!;
            }
        }
        catch (JsonException)
        {
            // Not JSON (a proxy's page, say): keep the status.
        }
        return new NetworkError(ErrorState.Unknown, code, message.Replace(" ", ""));
    }

    private static void Deliver<T>(SynchronizationContext? context, string tag, Action<T>? callback, T value)
    {
        if (callback == null) return;
        if (context != null)
        {
            context.Post(_ => callback(value), null);
            return;
        }
        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            // Nobody is waiting on this thread; a thrown callback would otherwise vanish.
            Log.Error($"Request {tag}: its callback failed: {e}");
        }
    }
}
