using Halvrick.Pooling;
using Newtonsoft.Json;

namespace Halvrick.Core.Levels;

/// <summary>A level's own drift smoke, named by the resource path of its particle-effect template.</summary>
public sealed class LevelDriftSmokePrefabConfig : LevelConfigBase
{
    [JsonProperty("customDriftParticleSystem")]
    [JsonConverter(typeof(ResourceTemplatePathConverter))]
    private ResourceTemplate? _customDriftParticleSystem = null;

    public ResourceTemplate? CustomDriftParticleSystem => _customDriftParticleSystem;
}
