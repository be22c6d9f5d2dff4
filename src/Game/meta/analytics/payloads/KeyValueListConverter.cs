using Newtonsoft.Json;

namespace Halvrick.Meta.Analytics;

/// <summary>
/// Writes a list of text pairs as one JSON object: each first text a member name, each second text the
/// member's value as raw JSON. Reading gives nothing.
/// </summary>
public sealed class KeyValueListConverter : JsonConverter
{
    public override bool CanRead => false;

    public override bool CanConvert(Type objectType) => objectType == typeof(List<KeyValuePair<string, string>>);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not List<KeyValuePair<string, string>> pairs)
        {
            return;
        }

        writer.WriteStartObject();
        foreach (var (name, json) in pairs)
        {
            writer.WritePropertyName(name);
            writer.WriteRawValue(json);
        }

        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) => null;
}
