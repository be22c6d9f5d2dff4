/*
 * Maps a ResourceTemplate to a bare JSON string, its path; reading loads no asset, because
 * GetTemplate resolves the path on first use.
 */
using Newtonsoft.Json;

namespace Halvrick.Pooling;

/// <summary>A template named in authored data (the catalogue, the levels) by its resource path alone: <c>"Template": "vehicles/BigFoot/tier0"</c>.</summary>
internal sealed class ResourceTemplatePathConverter : JsonConverter<ResourceTemplate>
{
    /// <summary>
    /// An empty string is accepted and gives an object whose GetTemplate returns null; a number or
    /// object throws, naming its place in the JSON.
    /// </summary>
    public override ResourceTemplate? ReadJson(JsonReader reader, Type objectType, ResourceTemplate? existingValue, bool hasExistingValue, JsonSerializer serializer) =>
        reader.TokenType switch
        {
            JsonToken.Null => null,
            JsonToken.String => new ResourceTemplate { Path = (string)reader.Value! },
            _ => throw new JsonSerializationException($"A template at {reader.Path} is named by its resource path, a text; found {reader.TokenType}."),
        };

    public override void WriteJson(JsonWriter writer, ResourceTemplate? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
        }
        else
        {
            // Only the path is written, so a template already loaded leaves no trace.
            writer.WriteValue(value.Path);
        }
    }
}
