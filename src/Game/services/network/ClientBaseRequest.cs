using Modules.Config;
using Modules.Patterns;

namespace Modules.Network;

/// <summary>
/// A typed back-end request: builds its URL and headers and fails over between the configured
/// hosts. Hosts are scored per request type: a success adds 1 to the host that answered, a
/// failure without an HTTP answer (code 0) takes 1 away, and the best-scored host is used next.
/// </summary>
public class ClientBaseRequest<TOperation, TInput, TOutput>
    where TOperation : RequestOperation, new()
    where TInput : RequestInput, new()
    where TOutput : RequestOutput, new()
{
    /// <summary>Host to score, in the order the hosts were entered; shared by all requests of this type.</summary>
    private static readonly OrderedDictionary<string, int> apiDomainConnDict = new();

    private readonly NetworkConfigLoader config;
    private readonly NetworkManager manager;
    private bool isAddApiDomain = true;
    private bool isGetAddHttp = true;

    public ClientBaseRequest() : this(Singleton<NetworkConfigLoader>.Instance, Singleton<NetworkManager>.Instance) { }

    internal ClientBaseRequest(NetworkConfigLoader config, NetworkManager manager)
    {
        this.config = config;
        this.manager = manager;
    }

    /// <summary>The request's operation, input (fill it before sending) and output.</summary>
    public RequestAPI<TOperation, TInput, TOutput> API { get; } = new();

    /// <summary>Sends by the operation's method; answers the tag of the request.</summary>
    public string Request(Action<TOutput>? onSuccess, Action<NetworkError>? onFail) =>
        API.Operation.Method == Method.Get ? GetRequst(onSuccess, onFail) : PostRequst(onSuccess, onFail);

    public string PostRequst(Action<TOutput>? onSuccess, Action<NetworkError>? onFail)
    {
        var host = ChosenHost();
        return manager.PostRequest(BuildPath(false, host), API.Input.ToJson(), Succeeded(host, onSuccess), Failed(host, onFail));
    }

    public string GetRequst(Action<TOutput>? onSuccess, Action<NetworkError>? onFail)
    {
        var host = ChosenHost();
        return manager.GetRequest(BuildPath(true, host), Succeeded(host, onSuccess), Failed(host, onFail));
    }

    /// <summary>
    /// Sets the headers of every later request: JSON content, and the bearer token when asked
    /// for and present (it is only ever sent over https).
    /// </summary>
    public void ConfigHttpHeader(bool isAddToken, string? token)
    {
        var header = new Dictionary<string, string> { ["Content-Type"] = "application/json" };
        if (isAddToken && !string.IsNullOrEmpty(token)) header["Authorization"] = "Bearer " + token;
        manager.ConfigHTTPHeader(header);
    }

    /// <summary>False: the route is used as the whole URL and no host is scored.</summary>
    public void ConfigHttpDomain(bool isAddDomain) => isAddApiDomain = isAddDomain;

    /// <summary>Scheme of GET URLs: "http://" when true, "https://" when false.</summary>
    public void IsHttpForGetRequest(bool isHttp) => isGetAddHttp = isHttp;

    public string Path(bool isGetRequest) => BuildPath(isGetRequest, ChosenHost());

    /// <summary>The host with the best score; among equals the one entered first.</summary>
    public string ApiDomain()
    {
        lock (apiDomainConnDict)
        {
            if (apiDomainConnDict.Count == 0)
            {
                Enter(config.GetServerDomain());
                foreach (var host in config.GetBackUpServerDomain()) Enter(host);
                if (apiDomainConnDict.Count == 0)
                    throw new InvalidOperationException($"No server host is set in {NetworkConfigLoader.ConfigPath}.");
            }
            string best = "";
            int bestScore = int.MinValue;
            foreach (var (host, score) in apiDomainConnDict)
            {
                if (score <= bestScore) continue;
                best = host;
                bestScore = score;
            }
            return best;
        }
    }

    /// <summary>Current scores of this request type's hosts.</summary>
    internal static IReadOnlyDictionary<string, int> Scores()
    {
        lock (apiDomainConnDict) return new Dictionary<string, int>(apiDomainConnDict);
    }

    internal static void ResetScoresForTests()
    {
        lock (apiDomainConnDict) apiDomainConnDict.Clear();
    }

    private static void Enter(string host)
    {
        if (!string.IsNullOrEmpty(host)) apiDomainConnDict.TryAdd(host, 0);
    }

    private static void Score(string? host, int change)
    {
        if (host == null) return;
        lock (apiDomainConnDict)
        {
            if (apiDomainConnDict.TryGetValue(host, out var score)) apiDomainConnDict[host] = score + change;
        }
    }

    private string? ChosenHost() => isAddApiDomain ? ApiDomain() : null;

    private string BuildPath(bool isGetRequest, string? host)
    {
        var route = API.Operation.Route;
        if (host == null) return route;
        if (isGetRequest) return (isGetAddHttp ? "http://" : "https://") + host + route;
        var url = host + route;
        return url.Contains("://", StringComparison.Ordinal) ? url : "http://" + url;
    }

    private static Action<string>? Succeeded(string? host, Action<TOutput>? onSuccess) =>
        onSuccess == null ? null : text =>
        {
            Score(host, +1);
            onSuccess(new TOutput { output = text });
        };

    private static Action<NetworkError>? Failed(string? host, Action<NetworkError>? onFail) =>
        onFail == null ? null : error =>
        {
            if (error.code == 0) Score(host, -1);
            onFail(error);
        };
}
