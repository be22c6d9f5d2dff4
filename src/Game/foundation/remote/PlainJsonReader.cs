using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvrick.Remote;

/// <summary>
/// Reads one JSON object into a record by exact member names: members the text lacks keep the values the
/// record is made with, members the record lacks are ignored. The texts come from outside the game
/// (remote settings, the build), so a member of the wrong kind or a number that is not finite is an
/// error rather than a silent zero. Members may be texts, booleans, whole and decimal numbers, records of
/// such members and arrays of any of these; a member that may be absent is declared nullable.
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

        try
        {
            record = (T)ReadObject(obj, typeof(T), new T(), "");
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException or ArgumentException)
        {
            // Whatever value the reader cannot turn into its field makes the whole text unreadable, never a crash.
            record = new T();
            throw new FormatException($"A member could not be converted: {e.Message}", e);
        }

        return true;
    }

    /// <summary>Whether an exception is one <see cref="TryRead{T}"/> raises for a bad text.</summary>
    public static bool IsReadError(Exception e) => e is JsonException or FormatException or OverflowException or InvalidCastException;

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

    /// <summary>
    /// Fills the writable public properties of <paramref name="boxed"/> that the object names; the rest keep
    /// their values. Member names for the error texts are built as the reader goes down, never asked of the
    /// tokens: a token works its path out from its parents, which over a long list costs the square of its length.
    /// </summary>
    private static object ReadObject(JObject obj, Type type, object boxed, string path)
    {
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanWrite || obj.Property(property.Name, StringComparison.Ordinal) is not { } member)
            {
                continue;
            }

            var name = path.Length == 0 ? property.Name : path + "." + property.Name;
            if (Convert(member.Value, property.PropertyType, name) is { } value)
            {
                property.SetValue(boxed, value);
            }
        }

        return boxed;
    }

    private static object? Convert(JToken token, Type type, string name)
    {
        if (token.Type is JTokenType.Null or JTokenType.Undefined)
        {
            return null;
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Convert(token, underlying, name);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return ConvertArray(token, type.GetElementType()!, name);
        }

        if (IsRecord(type))
        {
            return token is JObject nested
                ? ReadObject(nested, type, Activator.CreateInstance(type)!, name)
                : throw Mismatch(name, token, "an object");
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
            if (token.Type != JTokenType.Integer)
            {
                throw Mismatch(name, token, "a whole number");
            }

            // A whole number beyond 64 bits arrives as a big integer, which no plain cast takes.
            return ((JValue)token).Value switch
            {
                long whole and >= int.MinValue and <= int.MaxValue => (int)whole,
                _ => throw new FormatException($"The member \"{name}\" is {token.ToString(Formatting.None)}, which does not fit a 32-bit whole number."),
            };
        }

        if (type == typeof(float))
        {
            var value = token.Type is JTokenType.Integer or JTokenType.Float ? ToDouble(((JValue)token).Value, name) : throw Mismatch(name, token, "a number");
            var single = (float)value;
            return float.IsFinite(single) ? single : throw new FormatException($"The member \"{name}\" is {value}, which is not a usable number.");
        }

        throw new NotSupportedException($"The plain JSON reader has no rule for members of type {type.Name} (\"{name}\").");
    }

    /// <summary>Arrays of what the reader reads; an empty entry stays empty where the element can be absent and is an error where it cannot.</summary>
    private static Array ConvertArray(JToken token, Type elementType, string name)
    {
        if (token is not JArray items)
        {
            throw Mismatch(name, token, "an array");
        }

        var array = Array.CreateInstance(elementType, items.Count);
        var canBeAbsent = !elementType.IsValueType || Nullable.GetUnderlyingType(elementType) is not null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var itemName = name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            var value = Convert(item, elementType, itemName);
            if (value is null && !canBeAbsent)
            {
                throw Mismatch(itemName, item, elementType.Name);
            }

            array.SetValue(value, i);
        }

        return array;
    }

    private static double ToDouble(object? value, string name) => value switch
    {
        long whole => whole,
        double real => real,
        decimal exact => (double)exact,
        BigInteger big => (double)big,
        _ => throw new FormatException($"The member \"{name}\" holds {value}, which is not a number."),
    };

    /// <summary>A nested record: a class or struct of the game's own, made empty and then filled member by member.</summary>
    private static bool IsRecord(Type type) =>
        type != typeof(string) && !type.IsPrimitive && !type.IsEnum && !type.IsArray
        && (type.IsValueType || (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null))
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static FormatException Mismatch(string name, JToken token, string wanted) =>
        new($"The member \"{name}\" is {token.Type} ({token.ToString(Formatting.None)}), not {wanted}.");
}
