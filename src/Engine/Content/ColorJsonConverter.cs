/*
 * Turns JSON colours into ColorF or Color32 and back for Newtonsoft.Json. Reading takes one path
 * for both types: text, array or object first becomes a ColorF with channels in 0..1, and ReadJson
 * converts that to Color32 at the end if asked. ReadFour handles objects and passes whatever is
 * left to VectorJsonConverter.
 */
using Engine.Mathematics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>Reads colours from "#RRGGBB[AA]" text, arrays ([r, g, b(, a)]) or objects; floats 0..1 for <see cref="ColorF"/>, bytes for <see cref="Color32"/>.</summary>
public sealed class ColorJsonConverter : JsonConverter
{
    public override bool CanConvert(Type objectType)
    {
        var t = Nullable.GetUnderlyingType(objectType) ?? objectType;
        return t == typeof(ColorF) || t == typeof(Color32);
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        var t = Nullable.GetUnderlyingType(objectType) ?? objectType;
        if (token.Type == JTokenType.Null)
        {
            // Null is accepted only for a nullable target; a plain colour struct has no way to
            // hold it.
            return Nullable.GetUnderlyingType(objectType) is null ? throw new JsonSerializationException($"A {t.Name} cannot be null.") : null;
        }

        var asBytes = t == typeof(Color32);
        ColorF color;
        if (token.Type == JTokenType.String)
        {
            if (!ColorF.TryParseHex(token.Value<string>()!, out color))
            {
                throw new JsonSerializationException($"\"{token}\" is not a colour in #RRGGBB or #RRGGBBAA form.");
            }
        }
        else
        {
            // Three-element arrays gain an opaque alpha in the caller's units, before scaling:
            // [255, 0, 0] for Color32 becomes 255, 0, 0, 255 and then (1, 0, 0, 1).
            var parts = token is JArray { Count: 3 } ? [.. VectorJsonConverter.Components(token, 3, t.Name), asBytes ? 255f : 1f] : ReadFour(token, t.Name);
            var k = asBytes ? 1f / 255f : 1f;
            color = new ColorF(parts[0] * k, parts[1] * k, parts[2] * k, parts[3] * k);
        }

        return asBytes ? color.ToColor32() : color;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        // Channels go out in the type's own units, the ones ReadJson expects for that type, with
        // alpha always included.
        writer.WriteStartArray();
        switch (value)
        {
            case ColorF c:
                writer.WriteValue(c.R);
                writer.WriteValue(c.G);
                writer.WriteValue(c.B);
                writer.WriteValue(c.A);
                break;
            case Color32 c:
                writer.WriteValue(c.R);
                writer.WriteValue(c.G);
                writer.WriteValue(c.B);
                writer.WriteValue(c.A);
                break;
        }

        writer.WriteEndArray();
    }

    private static float[] ReadFour(JToken token, string what)
    {
        if (token is JObject obj)
        {
            string[] names = ["r", "g", "b", "a"];
            var result = new float[4];
            for (var i = 0; i < 4; i++)
            {
                var part = obj.GetValue(names[i], StringComparison.OrdinalIgnoreCase);
                // Only alpha may be missing. Its default is unscaled because ReadJson multiplies
                // afterwards, and choosing it relies on the caller passing the type's name as
                // what.
                result[i] = part is null ? (i == 3 ? (what == nameof(Color32) ? 255f : 1f) : throw new JsonSerializationException($"A {what} needs a member \"{names[i]}\".")) : part.Value<float>();
            }

            return result;
        }

        return VectorJsonConverter.Components(token, 4, what);
    }
}
