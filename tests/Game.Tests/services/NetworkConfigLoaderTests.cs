/*
 * Checks that the network settings are read from Config/NetworkConfig.json, refused when missing
 * or out of range, and turned into the right hosts. Loading happens on first access to the
 * singleton, so a test that wants its own file calls UseConfig before it touches Instance.
 * Resources.Root and the singletons are shared by the whole process; the class therefore resets
 * the loader before each test and restores the root and drops the singletons afterwards.
 */
using Engine;
using Modules.Config;
using Modules.Network;
using Modules.Patterns;

namespace Game.Tests.Services;

[Collection(GlobalState.Name)]
public sealed class NetworkConfigLoaderTests : IDisposable
{
    /// <summary>
    /// Read while the test object is being built, before UseConfig can redirect the root, so
    /// Dispose has the right value to put back.
    /// </summary>
    private readonly string shippedRoot = Resources.Root;
    private readonly string folder = Directory.CreateTempSubdirectory("flagfall-config-").FullName;

    public NetworkConfigLoaderTests() => Singleton<NetworkConfigLoader>.ResetForTests();

    public void Dispose()
    {
        Resources.Root = shippedRoot;
        // Drops the loader that may hold settings from the temporary folder, and the manager with
        // it, so that later tests build theirs from the restored root.
        Singleton<NetworkConfigLoader>.ResetForTests();
        Singleton<NetworkManager>.ResetForTests();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Passing null creates the Config folder but no file, which is the missing-settings case.
    /// </summary>
    private void UseConfig(string? json)
    {
        Resources.Root = folder;
        Directory.CreateDirectory(Path.Combine(folder, "Config"));
        if (json != null) File.WriteAllText(Path.Combine(folder, "Config", "NetworkConfig.json"), json);
    }

    [Fact]
    public void TheShippedSettingsLoadAndPointAtNoRealHost()
    {
        var config = Singleton<NetworkConfigLoader>.Instance;
        var hosts = config.ProServerDomainBackUp.Append(config.ProServerDomain).Append(config.DevServerDomain).ToList();
        // Main host and development host make two, so the shipped file must list exactly two
        // backups.
        Assert.Equal(4, hosts.Count);
        Assert.All(hosts, host => Assert.EndsWith(".example.invalid", host));
        Assert.NotEmpty(config.SecretKey);
        Assert.NotEmpty(config.ApplicationId);
        Assert.InRange(config.MaxConnectionPerServer, 1, 255);
        Assert.True(config.RequestTimeout > 0 && config.ConnectionTimeout > 0);

        // The manager and the requests build on it.
        Assert.NotNull(Singleton<NetworkManager>.Instance);
        // Built without arguments, the request has to find the settings by itself. No host has a
        // score yet, so the main one leads.
        Assert.Equal(config.ProServerDomain, new ClientBaseRequest<Ping, RequestInput, RequestOutput>().ApiDomain());
    }

    [Fact]
    public void MissingSettingsAreLoggedAndRaised()
    {
        UseConfig(null);
        using var log = Log.Capture();
        // Assert.Throws accepts the exact type alone, so the loader's exception must come out of
        // Instance unwrapped. Its path carries no file extension.
        var e = Assert.Throws<MissingConfigException>(() => Singleton<NetworkConfigLoader>.Instance);
        Assert.Equal("Config/NetworkConfig", e.Path);
        Assert.Equal(new[] { "请创建相关的配置信息" }, log.Errors);
    }

    /// <summary>
    /// In order: broken syntax, valid JSON that holds no object, a connection count above 255 and
    /// one below 1, a request timeout of 0, and a connection timeout left out.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("""{"ProServerDomain":"a.example.invalid","MaxConnectionPerServer":300,"RequestTimeout":5,"ConnectionTimeout":5}""")]
    [InlineData("""{"ProServerDomain":"a.example.invalid","MaxConnectionPerServer":0,"RequestTimeout":5,"ConnectionTimeout":5}""")]
    [InlineData("""{"ProServerDomain":"a.example.invalid","MaxConnectionPerServer":2,"RequestTimeout":0,"ConnectionTimeout":5}""")]
    [InlineData("""{"ProServerDomain":"a.example.invalid","MaxConnectionPerServer":2,"RequestTimeout":5}""")]
    public void BadSettingsAreRefusedWithAClearError(string json)
    {
        UseConfig(json);
        var e = Assert.Throws<InvalidDataException>(() => Singleton<NetworkConfigLoader>.Instance);
        Assert.StartsWith("Config/NetworkConfig", e.Message);
    }

    [Fact]
    public void TheServerSwitchPicksTheHosts()
    {
        UseConfig("""
            {"DevServerDomain":"dev.example.invalid","ProServerDomain":"a.example.invalid",
             "ProServerDomainBackUp":["b.example.invalid"],"MaxConnectionPerServer":2,
             "RequestTimeout":5,"ConnectionTimeout":3,"ApplicationId":"app","SecretKey":"pass"}
            """);
        var config = Singleton<NetworkConfigLoader>.Instance;
        Assert.Equal("a.example.invalid", config.GetServerDomain());
        Assert.Equal(new[] { "b.example.invalid" }, config.GetBackUpServerDomain());

        // The switch is flipped after loading and takes effect on the next call, with no reload.
        // The backup list then holds the development host and is not empty.
        config.IsProductServer = false;
        Assert.Equal("dev.example.invalid", config.GetServerDomain());
        Assert.Equal(new[] { "dev.example.invalid" }, config.GetBackUpServerDomain());
        Assert.Equal(("app", "pass", 5, 3), (config.ApplicationId, config.SecretKey, config.RequestTimeout, config.ConnectionTimeout));
    }

    public sealed class Ping : RequestOperation
    {
        public override string Route => "/ping";
        public override Method Method => Method.Get;
    }
}
