using Engine.Animation;
using Engine.Core;
using Newtonsoft.Json;

namespace Engine.Content;

/// <summary>
/// Reads a template, text, animator controller or sprite named by its resource path anywhere inside a member's
/// value (a list of records that each name a template, say), as the reader does for a member of that type.
/// </summary>
internal sealed class ResourceReferenceJsonConverter(Func<string, Type, object?> resolve) : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => IsReference(objectType);

    /// <summary>The kinds of asset content names by resource path rather than writes out.</summary>
    public static bool IsReference(Type type) =>
        typeof(Template).IsAssignableFrom(type) || type == typeof(TextAsset) || type == typeof(AnimatorController) || type == typeof(UI.Sprite);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonToken.String)
        {
            throw new JsonSerializationException($"a {objectType.Name} is named by its resource path, not given as {reader.TokenType}");
        }

        var path = (string)reader.Value!;
        var asset = resolve(path, objectType) ?? throw new JsonSerializationException($"the {objectType.Name} \"{path}\" could not be loaded");
        return objectType.IsInstanceOfType(asset)
            ? asset
            : throw new JsonSerializationException($"\"{path}\" is a {asset.GetType().Name}, not a {objectType.Name}");
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();
}
