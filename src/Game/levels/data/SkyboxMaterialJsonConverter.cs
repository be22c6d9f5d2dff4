using Engine.Mathematics;
using Engine.Rendering;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvrick.Core.Levels;

/// <summary>
/// A level's sky written as its colours: <c>{"topColor": "#3a6fd8", "horizonColor": "#cfe3f5", "bottomColor": "#8a9aa8"}</c>,
/// made into a material of the sky shader.
/// </summary>
internal sealed class SkyboxMaterialJsonConverter : JsonConverter<Material>
{
    private static readonly (string Key, string Property)[] Colours =
    [
        ("topColor", "_TopColor"),
        ("horizonColor", "_HorizonColor"),
        ("bottomColor", "_BottomColor"),
    ];

    public override Material? ReadJson(JsonReader reader, Type objectType, Material? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        if (token.Type == JTokenType.Null)
        {
            return null;
        }

        if (token is not JObject sky)
        {
            throw new JsonSerializationException($"The sky at {token.Path} is written as an object of colours; found {token.Type}.");
        }

        var material = new Material(Shader.SkyName, sky.Value<string>("name") ?? "Sky");
        foreach (var (key, property) in Colours)
        {
            if (sky[key] is { } value)
            {
                // The content serializer carries the colour forms every other authored colour is written in.
                material.SetColor(property, value.ToObject<ColorF>(serializer));
            }
        }

        return material;
    }

    public override void WriteJson(JsonWriter writer, Material? value, JsonSerializer serializer) =>
        throw new NotSupportedException("A level's sky is only read from the levels data.");
}
