using Newtonsoft.Json;

namespace Halvrick.Core.Levels;

/// <summary>
/// A reference into the downloadable asset bundles. In data it is written as its address alone:
/// <c>"MonsterAsset": "monsters/ogre"</c>.
/// </summary>
[JsonConverter(typeof(AssetReferenceJsonConverter))]
public sealed record AssetReference(string RuntimeKey)
{
    public override string ToString() => RuntimeKey;
}
