/*
 * Turns the settings resource into a checked NetworkConfig and hands its values to the request
 * code. The public constructor runs Load, which fetches the text, and Parse, which deserialises
 * and validates it, so a missing or bad resource fails construction instead of a later request.
 * The production switch stays changeable and decides which hosts the two domain methods return.
 */
using System.Text.Json;
using Engine;

namespace Modules.Config;

/// <summary>The back-end settings, loaded once on first use (held by <c>Singleton</c>).</summary>
public sealed class NetworkConfigLoader
{
    public const string CONFIG_DIRECTORY = "Config";
    public static readonly string ConfigPath = CONFIG_DIRECTORY + "/" + nameof(NetworkConfig);

    private readonly NetworkConfig configModel;
    private bool isProductServer = true;

    public NetworkConfigLoader() : this(Load()) { }

    internal NetworkConfigLoader(NetworkConfig configModel) => this.configModel = configModel;

    /// <summary>Production hosts when true, the development host when false.</summary>
    public bool IsProductServer
    {
        get => isProductServer;
        // Set this before the first request: ClientBaseRequest copies the hosts into a table per
        // request type when that table is empty, so a later change does not reach types already in
        // use.
        set => isProductServer = value;
    }

    public string DevServerDomain => configModel.DevServerDomain;
    public string ProServerDomain => configModel.ProServerDomain;
    public IReadOnlyList<string> ProServerDomainBackUp => configModel.ProServerDomainBackUp;
    public byte MaxConnectionPerServer => configModel.MaxConnectionPerServer;
    public int RequestTimeout => configModel.RequestTimeout;
    public int ConnectionTimeout => configModel.ConnectionTimeout;
    public string ApplicationId => configModel.ApplicationId;
    public string SecretKey => configModel.SecretKey;

    public string GetServerDomain() => isProductServer ? ProServerDomain : DevServerDomain;

    /// <summary>
    /// In development this repeats the host of GetServerDomain; ClientBaseRequest enters hosts with
    /// TryAdd, so the duplicate is dropped and one host remains.
    /// </summary>
    public IReadOnlyList<string> GetBackUpServerDomain() =>
        isProductServer ? ProServerDomainBackUp : new[] { DevServerDomain };

    private static NetworkConfig Load()
    {
        var text = Resources.LoadText(ConfigPath);
        if (text == null)
        {
            Log.Error("请创建相关的配置信息");
            throw new MissingConfigException(ConfigPath);
        }
        return Parse(text);
    }

    /// <summary>
    /// Property names match case-sensitively, so "requestTimeout" is ignored, RequestTimeout stays
    /// 0 and the check below rejects it. A MaxConnectionPerServer of 256 overflows the byte and
    /// surfaces as a JsonException.
    /// </summary>
    internal static NetworkConfig Parse(string text)
    {
        NetworkConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<NetworkConfig>(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{ConfigPath} is not valid settings JSON: {e.Message}", e);
        }
        // The JSON literal null deserialises to null without throwing.
        if (config == null) throw new InvalidDataException($"{ConfigPath} holds no settings.");
        // An absent list keeps its empty default, but an explicit null overwrites it and would
        // break the loop over backup hosts.
        config.ProServerDomainBackUp ??= new();
        // The HTTP client refuses zero limits; say which setting is wrong instead.
        if (config.MaxConnectionPerServer == 0) throw Invalid(nameof(NetworkConfig.MaxConnectionPerServer));
        if (config.RequestTimeout <= 0) throw Invalid(nameof(NetworkConfig.RequestTimeout));
        if (config.ConnectionTimeout <= 0) throw Invalid(nameof(NetworkConfig.ConnectionTimeout));
        return config;
    }

    private static InvalidDataException Invalid(string setting) =>
        new($"{ConfigPath}: {setting} must be greater than zero.");
}
