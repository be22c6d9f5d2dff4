using Engine.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvrick.Core.Levels;

/// <summary>
/// Reads one typed extra setting of a level, its class named in <c>"kind"</c>. Only the kinds listed here
/// can be made, so data never chooses what gets constructed; an unknown kind is logged and left out.
/// </summary>
internal sealed class LevelConfigJsonConverter : JsonConverter<LevelConfigBase>
{
    public const string KindKey = "kind";

    private static readonly Dictionary<string, Type> Kinds = new(StringComparer.Ordinal)
    {
        [nameof(LevelLightSettingsConfig)] = typeof(LevelLightSettingsConfig),
        [nameof(LevelRewardPointsConfig)] = typeof(LevelRewardPointsConfig),
        [nameof(LevelCarMaxSpeedConfig)] = typeof(LevelCarMaxSpeedConfig),
        [nameof(LevelDriftSmokePrefabConfig)] = typeof(LevelDriftSmokePrefabConfig),
    };

    public override bool CanWrite => false;

    public override LevelConfigBase? ReadJson(JsonReader reader, Type objectType, LevelConfigBase? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        if (token.Type == JTokenType.Null)
        {
            return null;
        }

        if (token is not JObject entry)
        {
            throw new JsonSerializationException($"A level setting at {token.Path} must be an object; found {token.Type}.");
        }

        var kind = entry.Value<string>(KindKey);
        if (kind is null || !Kinds.TryGetValue(kind, out var type))
        {
            Log.Error($"The level setting at {token.Path} has the unknown kind \"{kind}\" (known: {string.Join(", ", Kinds.Keys)}); it is left out");
            return null;
        }

        var config = (LevelConfigBase)Activator.CreateInstance(type)!;
        using var body = entry.CreateReader();
        serializer.Populate(body, config);
        return config;
    }

    public override void WriteJson(JsonWriter writer, LevelConfigBase? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Level settings are only read.");
}
