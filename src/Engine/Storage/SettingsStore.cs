namespace Engine;

/// <summary>The platform's persistent map from text keys to text values.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    /// <summary>The value under <paramref name="key"/>, or null when there is none.</summary>
    string? GetString(string key);
    void SetString(string key, string value);
    void DeleteKey(string key);
    IReadOnlyList<string> Keys();
}

/// <summary>The store the running game uses; the host installs the real one at boot.</summary>
public static class SettingsStore
{
    public static ISettingsStore Current { get; set; } = new MemorySettingsStore();
}

/// <summary>A store that lives in memory only (headless host and tests).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, string> values = new();

    public bool HasKey(string key) => values.ContainsKey(key);
    public string? GetString(string key) => values.TryGetValue(key, out var v) ? v : null;
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
    }
    public void DeleteKey(string key) => values.Remove(key);
    public IReadOnlyList<string> Keys() => values.Keys.ToList();
}
