namespace Modules.Config;

/// <summary>Back-end settings, read from the "Config/NetworkConfig" resource.</summary>
public sealed class NetworkConfig
{
    public string DevServerDomain { get; set; } = "";
    public string ProServerDomain { get; set; } = "";
    public List<string> ProServerDomainBackUp { get; set; } = new();
    /// <summary>Parallel connections per host.</summary>
    public byte MaxConnectionPerServer { get; set; }
    /// <summary>Seconds a whole request may take.</summary>
    public int RequestTimeout { get; set; }
    /// <summary>Seconds the connection to a host may take.</summary>
    public int ConnectionTimeout { get; set; }
    public string ApplicationId { get; set; } = "";
    /// <summary>Passphrase of the encrypted responses.</summary>
    public string SecretKey { get; set; } = "";
}
