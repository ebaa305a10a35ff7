namespace Engine;

/// <summary>
/// A set of layers (bit n = layer n) for physics queries. Converts to and from the plain bit
/// mask that the queries take. Layer names come from a small table the game fills with
/// <see cref="SetLayerName"/>; layer 0 is "Default" from the start. Names stay across engine resets.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;
    public const string DefaultLayerName = "Default";

    private static readonly string?[] names = CreateNames();

    public LayerMask(int value) => Value = value;

    public int Value { get; set; }

    /// <summary>Whether <paramref name="layer"/> is in the mask.</summary>
    public readonly bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>
    /// Names <paramref name="layer"/>; null or empty removes its name. A name belongs to one layer:
    /// giving it to a second one is an error.
    /// </summary>
    public static void SetLayerName(int layer, string? name)
    {
        CheckLayer(layer);
        if (!string.IsNullOrEmpty(name))
        {
            var owner = NameToLayer(name);
            if (owner >= 0 && owner != layer)
                throw new ArgumentException($"The layer name \"{name}\" already belongs to layer {owner}.", nameof(name));
        }
        names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < LayerCount; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>, or an empty text when it has none.</summary>
    public static string LayerToName(int layer)
    {
        CheckLayer(layer);
        return names[layer] ?? "";
    }

    /// <summary>The mask of the named layers. An unknown name is logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0) Log.Error($"No layer is named \"{name}\"; it is left out of the mask.");
            else mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => $"0x{Value:X8}";

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }

    private static string?[] CreateNames()
    {
        var table = new string?[LayerCount];
        table[0] = DefaultLayerName;
        return table;
    }
}
