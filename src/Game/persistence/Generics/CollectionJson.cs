using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Modules.Database.Generics;

/// <summary>
/// JSON of the stored records: compact, models written as their public fields in declaration
/// order (derived properties and fields marked [NonSerialized] or [JsonIgnore] left out), loose values read back as
/// 64-bit integers, doubles, texts or booleans.
/// </summary>
internal static class CollectionJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepDataFieldsOnly } },
        Converters = { new LooseValueConverter() },
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    private static void KeepDataFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo field || field.IsDefined(typeof(NonSerializedAttribute)))
                info.Properties.RemoveAt(i);
        }
    }

    /// <summary>Values of the loosely typed record; nested objects and arrays stay as JSON elements.</summary>
    private sealed class LooseValueConverter : JsonConverter<object>
    {
        public override object? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Number => reader.TryGetInt64(out var whole) ? whole
                    : reader.TryGetDouble(out var real) && double.IsFinite(real) ? real
                    // Too large for any number type: kept as its digits, which no member reads as valid.
                    : System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                JsonTokenType.Null => null,
                _ => JsonElement.ParseValue(ref reader),
            };

        public override void Write(Utf8JsonWriter writer, object value, JsonSerializerOptions options)
        {
            var type = value.GetType();
            if (type == typeof(object)) throw new NotSupportedException("A bare object has no JSON form.");
            JsonSerializer.Serialize(writer, value, type, options);
        }
    }
}
