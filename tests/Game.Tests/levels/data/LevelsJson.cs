using Engine.Content;
using Halvrick.Core.Levels;

namespace Game.Tests.Levels.Data;

/// <summary>Levels data read from a JSON text the way the game reads its authored file.</summary>
internal static class LevelsJson
{
    public static LevelsData Read(string json)
    {
        var folder = Directory.CreateTempSubdirectory("halvrick-levels-data-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "levels"));
            File.WriteAllText(Path.Combine(folder, LevelsData.ResourcePath + ".json"), json);
            return LevelsData.Load(new Resources(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One regular level entry with the given extra settings.</summary>
    public static string Level(string name, string settings = "", string monster = "") =>
        $$"""{"Name": "{{name}}", "LevelResource": "levels/{{name}}", "MonsterAsset": "{{(monster.Length > 0 ? monster : "monsters/" + name.ToLowerInvariant())}}", "levelConfigs": [{{settings}}]}""";
}
