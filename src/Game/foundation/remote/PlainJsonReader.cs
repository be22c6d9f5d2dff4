using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvrick.Remote;

/// <summary>
/// Reads one JSON object into a record by exact member names: members the text lacks keep the values the
/// record is made with, members the record lacks are ignored. The texts come from outside the game
/// (remote settings, the build), so a member of the wrong kind or a number that is not finite is an
/// error rather than a silent zero.
/// </summary>
internal static class PlainJsonReader
{
    /// <summary>False for an absent, empty or blank text (no record, no error).</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="FormatException">The text is not an object, or a member does not fit its field.</exception>
    public static bool TryRead<T>(string? text, out T record)
        where T : new()
    {
        record = new T();
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var root = Parse(text);
        if (root is not JObject obj)
        {
            throw new FormatException($"The text is JSON of the kind {root.Type}, not an object.");
        }

        object boxed = record;
        foreach (var property in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanWrite || obj.Property(property.Name, StringComparison.Ordinal) is not { } member)
            {
                continue;
            }

            if (Convert(member.Value, property.PropertyType, property.Name) is { } value)
            {
                property.SetValue(boxed, value);
            }
        }

        record = (T)boxed;
        return true;
    }

    /// <summary>Whether an exception is one <see cref="TryRead{T}"/> raises for a bad text.</summary>
    public static bool IsReadError(Exception e) => e is JsonException or FormatException or OverflowException;

    /// <summary>Texts stay texts: a build time or a version must not come back reformatted as a date.</summary>
    private static JToken Parse(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        var root = JToken.ReadFrom(reader);
        if (reader.Read())
        {
            throw new JsonReaderException($"Additional text after the JSON value, at position {reader.LinePosition}.");
        }

        return root;
    }

    private static object? Convert(JToken token, Type type, string name)
    {
        if (token.Type is JTokenType.Null or JTokenType.Undefined)
        {
            return null;
        }

        if (type == typeof(string))
        {
            return token.Type switch
            {
                JTokenType.String => token.Value<string>(),
                JTokenType.Integer or JTokenType.Float or JTokenType.Boolean => System.Convert.ToString(((JValue)token).Value, CultureInfo.InvariantCulture),
                _ => throw Mismatch(name, token, "text"),
            };
        }

        if (type == typeof(bool))
        {
            return token.Type == JTokenType.Boolean ? token.Value<bool>() : throw Mismatch(name, token, "true or false");
        }

        if (type == typeof(int))
        {
            return token.Type == JTokenType.Integer
                ? checked((int)token.Value<long>())
                : throw Mismatch(name, token, "a whole number");
        }

        if (type == typeof(float))
        {
            var value = token.Type is JTokenType.Integer or JTokenType.Float ? token.Value<double>() : throw Mismatch(name, token, "a number");
            var single = (float)value;
            return float.IsFinite(single) ? single : throw new FormatException($"The member \"{name}\" is {value}, which is not a usable number.");
        }

        throw new NotSupportedException($"The plain JSON reader has no rule for members of type {type.Name} (\"{name}\").");
    }

    private static FormatException Mismatch(string name, JToken token, string wanted) =>
        new($"The member \"{name}\" is {token.Type} ({token.ToString(Formatting.None)}), not {wanted}.");
}
