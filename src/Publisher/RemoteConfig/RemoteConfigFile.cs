using System.Globalization;
using Engine.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Publisher;

/// <summary>
/// Reads a file of remote settings: one JSON object whose members are the keys. Strings are taken as
/// they stand (JSON settings are written as strings so that their exact text survives), numbers and
/// booleans as their JSON text, null as an absent value, and an object or array as its compact JSON.
/// </summary>
public static class RemoteConfigFile
{
    public const string DefaultsFileName = "remote-config.json";
    public const string OverrideFileName = "remote-config.override.json";

    /// <summary>The keys of the file, or null when it is missing or unreadable (the reason is logged with the path).</summary>
    public static Dictionary<string, string?>? Read(string path, bool required)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (required)
                {
                    Log.Error($"Remote settings file {path} is missing; the game's defaults apply");
                }

                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Remote settings file {path} could not be read ({e.Message}); its values are ignored");
            return null;
        }

        try
        {
            return Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error($"Remote settings file {path} is malformed ({e.Message}); its values are ignored");
            return null;
        }
    }

    /// <summary>Parses the text of a settings file; throws <see cref="JsonException"/> on anything but one object of members.</summary>
    public static Dictionary<string, string?> Parse(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text))
        {
            // Settings that look like dates or long decimals must reach the game as written.
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Decimal,
        };
        var settings = new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error };
        var token = JToken.ReadFrom(reader, settings);
        if (reader.Read())
        {
            throw new JsonReaderException($"unexpected content after the settings object at line {reader.LineNumber}");
        }

        if (token is not JObject root)
        {
            throw new JsonReaderException($"the file holds a {token.Type.ToString().ToLowerInvariant()}, not an object of settings");
        }

        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var property in root.Properties())
        {
            values[property.Name] = property.Value switch
            {
                { Type: JTokenType.Null } => null,
                JValue { Type: JTokenType.String } s => (string?)s.Value,
                JValue { Type: JTokenType.Boolean } b => (bool)b ? "true" : "false",
                JValue v => Convert.ToString(v.Value, CultureInfo.InvariantCulture),
                var structured => structured.ToString(Formatting.None),
            };
        }

        return values;
    }
}
