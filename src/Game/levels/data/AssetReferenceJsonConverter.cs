/*
 * Newtonsoft.Json comes here through the attribute on AssetReference, and both directions use the
 * bare RuntimeKey, so a non-blank address survives writing and reading back.
 */
using Newtonsoft.Json;

namespace Halvrick.Core.Levels;

/// <summary>Reads an asset-bundle reference from its address text.</summary>
internal sealed class AssetReferenceJsonConverter : JsonConverter<AssetReference>
{
    /// <summary>
    /// Blank text gives null just as a JSON null does, while "monsters/ogre" becomes a reference
    /// holding that text untrimmed. A number or an object throws with its JSON path.
    /// </summary>
    public override AssetReference? ReadJson(JsonReader reader, Type objectType, AssetReference? existingValue, bool hasExistingValue, JsonSerializer serializer) =>
        reader.TokenType switch
        {
            JsonToken.Null => null,
            JsonToken.String when !string.IsNullOrWhiteSpace((string?)reader.Value) => new AssetReference((string)reader.Value!),
            JsonToken.String => null,
            _ => throw new JsonSerializationException($"An asset reference at {reader.Path} is written as its address, a text; found {reader.TokenType}."),
        };

    public override void WriteJson(JsonWriter writer, AssetReference? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
        }
        else
        {
            writer.WriteValue(value.RuntimeKey);
        }
    }
}
