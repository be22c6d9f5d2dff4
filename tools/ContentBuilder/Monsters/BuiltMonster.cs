using Halvrick.ContentBuilder.Records;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>A monster cut into its parts, with the description that ties them together.</summary>
public sealed record BuiltMonster(MonsterFile File, IReadOnlyList<BuiltModel> Parts)
{
    public string FilePath => $"models/monsters/{File.Name}/monster.json";
}
