using Engine.Core;
using Engine.Physics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// Reads layer masks the ways a designer writes them: the bits as a number (256), layer names and numbers in
/// a list (["Car", 9], each entry one layer), or the stored form ({"Value": 256}). Writes the number.
/// </summary>
public sealed class LayerMaskJsonConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => (Nullable.GetUnderlyingType(objectType) ?? objectType) == typeof(LayerMask);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        switch (token.Type)
        {
            case JTokenType.Null:
                return Nullable.GetUnderlyingType(objectType) is null ? LayerMask.Nothing : null;
            case JTokenType.Integer:
                return new LayerMask(unchecked((int)token.Value<long>()));
            case JTokenType.Object when (token["Value"] ?? token["value"]) is { Type: JTokenType.Integer } bits:
                return new LayerMask(unchecked((int)bits.Value<long>()));
            case JTokenType.Array:
                return FromList((JArray)token);
            default:
                throw new JsonSerializationException($"A layer mask is a number, a list of layer names or numbers, or {{\"Value\": n}}; got {token.Type} at {token.Path}.");
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is LayerMask mask)
        {
            writer.WriteValue(mask.Value);
        }
        else
        {
            writer.WriteNull();
        }
    }

    private static LayerMask FromList(JArray list)
    {
        var bits = 0;
        foreach (var entry in list)
        {
            var layer = entry.Type switch
            {
                JTokenType.String => Layers.NameToLayer(entry.Value<string>()!),
                JTokenType.Integer => entry.Value<int>(),
                _ => -1,
            };
            if (layer is < 0 or >= Layers.Count)
            {
                // One bad entry costs only itself: the mask keeps the layers that were named right.
                Log.Warning($"The layer mask at {list.Path} names '{entry}', which is no layer; it is left out.");
                continue;
            }

            bits |= 1 << layer;
        }

        return new LayerMask(bits);
    }
}
