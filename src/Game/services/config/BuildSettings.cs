using System.Text.Json;
using Engine;

namespace Modules.Config;

/// <summary>
/// Values fixed for a build (store password, later SDK keys and ad unit ids), shipped as the
/// JSON object resource "Config/BuildSettings" and read once per run.
/// </summary>
public static class BuildSettings
{
    public const string ResourcePath = "Config/BuildSettings";

    private static Dictionary<string, JsonElement>? values;

    /// <summary>The text the save store's AES key is made from.</summary>
    public static string StorePassword => GetText("StorePassword");

    /// <summary>The text setting <paramref name="name"/>; a missing or non-text setting is an error.</summary>
    public static string GetText(string name)
    {
        var all = values ??= Load();
        if (!all.TryGetValue(name, out var value) || value.ValueKind != JsonValueKind.String)
            throw new InvalidOperationException(
                $"Build setting \"{name}\" is missing from resource \"{ResourcePath}\" or is not a text.");
        return value.GetString()!;
    }

    /// <summary>The yes/no setting <paramref name="name"/>, false while absent; a value other than true or false is an error.</summary>
    public static bool GetFlag(string name)
    {
        var all = values ??= Load();
        if (!all.TryGetValue(name, out var value)) return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidOperationException($"Build setting \"{name}\" in resource \"{ResourcePath}\" must be true or false."),
        };
    }

    private static Dictionary<string, JsonElement> Load()
    {
        var text = Resources.LoadText(ResourcePath)
            ?? throw new InvalidOperationException($"Build settings resource \"{ResourcePath}\" is missing.");
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text)
                ?? throw new InvalidOperationException($"Build settings resource \"{ResourcePath}\" is not a JSON object.");
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException(
                $"Build settings resource \"{ResourcePath}\" is not a JSON object: {e.Message}", e);
        }
    }

    /// <summary>Forgets the loaded settings so a test can point the resources elsewhere.</summary>
    internal static void ResetForTests() => values = null;
}
