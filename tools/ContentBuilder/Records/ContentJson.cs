/*
 * Writes and reads JSON with one shared set of settings, so names and null handling agree in both
 * directions.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Halvrick.ContentBuilder.Records;

/// <summary>How the builder writes and reads its JSON: camel case, two-space indent, LF line ends on every machine.</summary>
public static class ContentJson
{
    /// <summary>
    /// Null properties are left out, so an unset VoxelSize adds no line to a model index entry.
    /// </summary>
    private static readonly JsonSerializerSettings Settings = new()
    {
        ContractResolver = new CamelCasePropertyNamesContractResolver(),
        Formatting = Formatting.Indented,
        NullValueHandling = NullValueHandling.Ignore,
    };

    public static string Write(object value)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture) { NewLine = "\n" };
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2 })
        {
            JsonSerializer.Create(Settings).Serialize(writer, value);
        }

        // The inner using has closed the JSON writer by now, so all its output is in the text.
        return text.ToString() + "\n";
    }

    /// <summary>
    /// Empty text or a bare null deserializes to null, which becomes an exception here.
    /// </summary>
    public static T Read<T>(string json) =>
        JsonConvert.DeserializeObject<T>(json, Settings) ?? throw new JsonSerializationException($"The JSON holds no {typeof(T).Name}.");
}
