using Newtonsoft.Json;

namespace Engine.Content;

/// <summary>How authored JSON is read: engine types in their short forms, unknown members ignored, no type names from data.</summary>
public static class ContentJson
{
    public static JsonSerializerSettings CreateSettings() => new()
    {
        Converters = [new VectorJsonConverter(), new ColorJsonConverter(), new LayerMaskJsonConverter()],
        MissingMemberHandling = MissingMemberHandling.Ignore,

        // Type names in data would let a file choose what gets constructed.
        TypeNameHandling = TypeNameHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
    };

    public static JsonSerializer CreateSerializer() => JsonSerializer.Create(CreateSettings());
}
