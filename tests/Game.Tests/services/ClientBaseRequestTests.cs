/*
 * Exercises how a request type turns its operation, input and settings into a URL, a sent message
 * and a choice of host. Two small request classes, a GET and a POST, run through a real
 * NetworkManager over an in-memory transport, so a test can check both the callback outcome and
 * what was sent. The host scores are reached through static methods of the closed generic base
 * type and therefore outlive a single test. The constructor clears them for both types before each
 * test, and tests that need several sends await one before starting the next.
 */
using System.Net;
using Engine;
using Modules.Config;
using Modules.Network;
using static Game.Tests.Services.NetworkTesting;

namespace Game.Tests.Services;

public sealed class RankOperation : RequestOperation
{
    public override string Route => "/v1/rank";
    public override Method Method => Method.Get;
}

public sealed class SaveOperation : RequestOperation
{
    public override string Route => "/v1/save";
    public override Method Method => Method.Post;
}

/// <summary>
/// Holds one public field and one property, so the body check in the POST test covers both kinds of
/// member.
/// </summary>
public sealed class SaveInput : RequestInput
{
    public int level;
    public string Name { get; set; } = "";
}

public sealed class RankOutput : RequestOutput { }

public class ClientBaseRequestTests
{
    /// <summary>
    /// Adds nothing to the base class. RankScores and the resets must name the same three type
    /// arguments, because other arguments would give another closed type with its own statics.
    /// </summary>
    private sealed class RankRequest(NetworkConfigLoader config, NetworkManager manager)
        : ClientBaseRequest<RankOperation, RequestInput, RankOutput>(config, manager);

    private sealed class SaveRequest(NetworkConfigLoader config, NetworkManager manager)
        : ClientBaseRequest<SaveOperation, SaveInput, RequestOutput>(config, manager);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a test may flip IsProductServer
    /// here without affecting the others.
    /// </summary>
    private readonly NetworkConfigLoader config = Config();

    public ClientBaseRequestTests()
    {
        ClientBaseRequest<RankOperation, RequestInput, RankOutput>.ResetScoresForTests();
        ClientBaseRequest<SaveOperation, SaveInput, RequestOutput>.ResetScoresForTests();
    }

    private static IReadOnlyDictionary<string, int> RankScores() =>
        ClientBaseRequest<RankOperation, RequestInput, RankOutput>.Scores();

    private NetworkManager Manager(FakeTransport transport) => new(config, transport);

    /// <summary>
    /// With a domain, a GET follows the getOverHttp switch, while a POST stays on http: (false,
    /// true, false) still gives http. A host that already carries a scheme keeps it, and without a
    /// domain the route stands alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "a.example.invalid", "http://a.example.invalid/v1/rank")]
    [InlineData(true, true, false, "a.example.invalid", "https://a.example.invalid/v1/rank")]
    [InlineData(false, true, true, "a.example.invalid", "http://a.example.invalid/v1/rank")]
    [InlineData(false, true, false, "a.example.invalid", "http://a.example.invalid/v1/rank")]
    [InlineData(false, true, true, "https://a.example.invalid", "https://a.example.invalid/v1/rank")]
    [InlineData(true, false, true, "a.example.invalid", "/v1/rank")]
    [InlineData(false, false, true, "a.example.invalid", "/v1/rank")]
    public void PathsAreBuiltFromHostAndRoute(bool get, bool addDomain, bool getOverHttp, string host, string expected)
    {
        var hosted = new NetworkConfigLoader(new NetworkConfig { ProServerDomain = host });
        var request = new RankRequest(hosted, Manager(FakeTransport.Answering(HttpStatusCode.OK, "")));
        request.ConfigHttpDomain(addDomain);
        request.IsHttpForGetRequest(getOverHttp);
        Assert.Equal(expected, request.Path(get));
    }

    [Fact]
    public void TheFirstProductionHostLeadsUntilScored()
    {
        var request = new RankRequest(config, Manager(FakeTransport.Answering(HttpStatusCode.OK, "")));
        // All three hosts stand at 0 here, so the order decides: the main production host first,
        // then the backups as the config lists them.
        Assert.Equal("a.example.invalid", request.ApiDomain());
        Assert.Equal(new[] { "a.example.invalid", "b.example.invalid", "c.example.invalid" }, RankScores().Keys);
        Assert.All(RankScores().Values, score => Assert.Equal(0, score));

        // Clears the production hosts from the table, so that the keys read after the switch come
        // from the development setting.
        ClientBaseRequest<RankOperation, RequestInput, RankOutput>.ResetScoresForTests();
        config.IsProductServer = false;
        Assert.Equal("dev.example.invalid", request.ApiDomain());
        // With the switch off the config names the development host both as main host and as its
        // one backup, yet it must be listed once.
        Assert.Equal(new[] { "dev.example.invalid" }, RankScores().Keys);
    }

    [Fact]
    public async Task HostsThatDoNotAnswerLoseTheirTurn()
    {
        // The test adds to this set between sends while the transport may read it on another
        // thread, hence the lock on both sides.
        var hostDown = new HashSet<string> { "a.example.invalid" };
        var transport = new FakeTransport((request, _) =>
        {
            var host = request.RequestUri!.Host;
            lock (hostDown)
                if (hostDown.Contains(host)) throw new HttpRequestException("Connection refused");
            // The body names the host that answered, which lets the test see where each send went.
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("rank of " + host) });
        });
        var request = new RankRequest(config, Manager(transport));
        // Returns once a callback has run, so the result of one send has been counted before the
        // next one picks its host.
        Task<(RankOutput? Ok, NetworkError? Error)> Send() => Outcome<RankOutput>((ok, fail) => request.Request(ok, fail));

        // The exception from the transport costs a one point. At -1 it falls behind b and c, both
        // at 0, and b is listed before c.
        Assert.Equal(ErrorState.Error, (await Send()).Error!.Value.state);        // a: -1
        Assert.Equal("rank of b.example.invalid", (await Send()).Ok!.output);    // b: +1
        Assert.Equal("b.example.invalid", request.ApiDomain());

        // b leads with 1, so one failure does not unseat it: 1 to 0 ties with c and the order
        // favours b; 0 to -1 lets c go ahead.
        lock (hostDown) hostDown.Add("b.example.invalid");
        await Send();                                                            // b: 0, still first of the zeros
        Assert.Equal("b.example.invalid", request.ApiDomain());
        await Send();                                                            // b: -1
        Assert.Equal("rank of c.example.invalid", (await Send()).Ok!.output);    // c: +1
        Assert.Equal(new Dictionary<string, int>
        {
            ["a.example.invalid"] = -1, ["b.example.invalid"] = -1, ["c.example.invalid"] = 1,
        }, RankScores());
    }

    [Fact]
    public async Task AnErrorAnswerLeavesTheScoresAlone()
    {
        // A 401 is still an answer from a working host, so it moves no score, neither up nor down.
        // The code comes from the body, and the message loses its space on the way.
        var request = new RankRequest(config, Manager(FakeTransport.Answering(HttpStatusCode.Unauthorized, "{\"code\":401,\"message\":\"bad token\"}")));
        var outcome = await Outcome<RankOutput>((ok, fail) => request.Request(ok, fail));
        Assert.Equal(new NetworkError(ErrorState.Unknown, 401, "badtoken"), outcome.Error);
        Assert.All(RankScores().Values, score => Assert.Equal(0, score));
    }

    [Fact]
    public async Task APostSendsTheInputAsJsonWithTheHeaders()
    {
        var transport = FakeTransport.Answering(HttpStatusCode.OK, "saved");
        var request = new SaveRequest(config, Manager(transport));
        // The input has to be filled in before Request is called, since that call sends it.
        request.API.Input.level = 7;
        request.API.Input.Name = "Ada";
        request.ConfigHttpHeader(true, "tok-1");

        using var log = Log.Capture();
        var outcome = await Outcome<RequestOutput>((ok, fail) => request.Request(ok, fail));

        Assert.Equal("saved", outcome.Ok!.output);
        var sent = Assert.Single(transport.Requests);
        Assert.Equal(HttpMethod.Post, sent.Method);
        Assert.Equal("http://a.example.invalid/v1/save", sent.Url);
        // Compared as exact text, so the order matters too: the property comes before the field,
        // although the class declares them the other way round.
        Assert.Equal("{\"Name\":\"Ada\",\"level\":7}", sent.Body);
        Assert.Equal("application/json", sent.Headers["Content-Type"]);
        // The default scheme is plain http, so the token stays home and the log says why.
        Assert.False(sent.Headers.ContainsKey("Authorization"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Authorization"));
    }

    /// <summary>
    /// The header needs both the switch and a token that is neither null nor empty; the last row
    /// has a token but leaves the switch off.
    /// </summary>
    [Theory]
    [InlineData(true, "tok-1", "Bearer tok-1")]
    [InlineData(true, "", null)]
    [InlineData(true, null, null)]
    [InlineData(false, "tok-1", null)]
    public async Task TheTokenTravelsOnlyWhenAskedForAndOverHttps(bool addToken, string? token, string? expected)
    {
        var transport = FakeTransport.Answering(HttpStatusCode.OK, "");
        var request = new RankRequest(config, Manager(transport));
        // Without https the token would be held back whatever the row says, and the rows expecting
        // null would prove nothing.
        request.IsHttpForGetRequest(false);
        request.ConfigHttpHeader(addToken, token);

        await Outcome<RankOutput>((ok, fail) => request.GetRequst(ok, fail));

        var sent = Assert.Single(transport.Requests);
        Assert.StartsWith("https://", sent.Url);
        // A missing header reads as null here, so a null expectation means that no Authorization
        // header was sent at all.
        Assert.Equal(expected, sent.Headers.GetValueOrDefault("Authorization"));
    }
}
