/*
 * Converts the System.Numerics vectors and quaternions to and from JSON for Newtonsoft's
 * serializer. ReadJson loads the whole value as a token, works out how many numbers the target
 * type needs and lets Components extract them, with Number checking each one. Values that do not
 * fit raise JsonSerializationException, which TemplateDataReader turns into an error with a place.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>Reads vectors and quaternions from arrays ([1, 2, 3]) or objects ({"x": 1, ...}); writes arrays.</summary>
public sealed class VectorJsonConverter : JsonConverter
{
    public override bool CanConvert(Type objectType)
    {
        // Vector3? and the like are unwrapped, so nullable members use this converter too.
        var t = Nullable.GetUnderlyingType(objectType) ?? objectType;
        return t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion);
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // Consumes the complete value, leaving the reader at its end, where the serializer expects
        // a converter to stop.
        var token = JToken.Load(reader);
        if (token.Type == JTokenType.Null)
        {
            // Null fits Vector3? but not Vector3, which has no way to hold it.
            return Nullable.GetUnderlyingType(objectType) is null ? throw new JsonSerializationException($"A {objectType.Name} cannot be null.") : null;
        }

        var t = Nullable.GetUnderlyingType(objectType) ?? objectType;
        var count = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
        var v = Components(token, count, t.Name);
        return count switch
        {
            2 => new Vector2(v[0], v[1]),
            3 => new Vector3(v[0], v[1], v[2]),
            _ when t == typeof(Quaternion) => new Quaternion(v[0], v[1], v[2], v[3]),
            _ => (object)new Vector4(v[0], v[1], v[2], v[3]),
        };
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        // Quaternion parts go out as x, y, z, w, the order ReadJson takes them in.
        float[] parts = value switch
        {
            Vector2 v => [v.X, v.Y],
            Vector3 v => [v.X, v.Y, v.Z],
            Vector4 v => [v.X, v.Y, v.Z, v.W],
            Quaternion q => [q.X, q.Y, q.Z, q.W],
            _ => [],
        };
        writer.WriteStartArray();
        foreach (var p in parts)
        {
            writer.WriteValue(p);
        }

        writer.WriteEndArray();
    }

    /// <summary>
    /// An array must have exactly count numbers. An object is read by member name in either case
    /// and its extra members are ignored, so {"X": 1, "y": 2, "z": 3} is fine for a Vector2 and
    /// gives (1, 2).
    /// </summary>
    internal static float[] Components(JToken token, int count, string what)
    {
        var result = new float[count];
        if (token is JArray array)
        {
            if (array.Count != count)
            {
                throw new JsonSerializationException($"A {what} needs {count} numbers, not {array.Count}.");
            }

            for (var i = 0; i < count; i++)
            {
                result[i] = Number(array[i], what);
            }

            return result;
        }

        if (token is JObject obj)
        {
            string[] names = ["x", "y", "z", "w"];
            for (var i = 0; i < count; i++)
            {
                var part = obj.GetValue(names[i], StringComparison.OrdinalIgnoreCase)
                    ?? throw new JsonSerializationException($"A {what} needs a member \"{names[i]}\".");
                result[i] = Number(part, what);
            }

            return result;
        }

        throw new JsonSerializationException($"A {what} is written as an array of {count} numbers or an object, not {token.Type}.");
    }

    /// <summary>
    /// Numeric strings such as "1" are refused rather than parsed.
    /// </summary>
    private static float Number(JToken token, string what) =>
        token.Type is JTokenType.Integer or JTokenType.Float
            ? token.Value<float>()
            : throw new JsonSerializationException($"A {what} holds numbers, not {token.Type}.");
}
