using Engine.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Publisher;

/// <summary>One language's strings: a JSON object of key → text.</summary>
public static class TextTable
{
    /// <summary>
    /// The table's strings; empty when the file is missing (logged as an error only when required) or
    /// malformed (logged with the path and the reason). Entries that are not texts are skipped with a warning.
    /// </summary>
    public static Dictionary<string, string> Load(string path, bool required)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (required)
                {
                    Log.Error($"Text table {path} is missing; the texts' own defaults apply");
                }

                return table;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Text table {path} could not be read ({e.Message}); it is not used");
            return table;
        }

        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
            if (reader.Read())
            {
                throw new JsonReaderException($"unexpected content after the table at line {reader.LineNumber}");
            }

            root = token as JObject ?? throw new JsonReaderException($"the file holds a {token.Type.ToString().ToLowerInvariant()}, not an object of texts");
        }
        catch (JsonException e)
        {
            Log.Error($"Text table {path} is malformed ({e.Message}); it is not used");
            return table;
        }

        foreach (var property in root.Properties())
        {
            if (property.Value.Type == JTokenType.String)
            {
                table[property.Name] = (string)property.Value!;
            }
            else
            {
                Log.Warning($"Text table {path}: \"{property.Name}\" is a {property.Value.Type.ToString().ToLowerInvariant()}, not a text; it is skipped");
            }
        }

        return table;
    }
}
