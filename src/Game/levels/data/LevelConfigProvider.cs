using Newtonsoft.Json;

namespace Halvrick.Core.Levels;

/// <summary>
/// One level as authored: where its template and its monster are found, how much of the monster must go,
/// and its typed extra settings. The configurations are shared for the whole run: what the level service
/// writes into them at a load (the monster's power, the reward points) is what every later reader sees.
/// </summary>
public sealed class LevelConfigProvider
{
    [JsonProperty("levelConfigs", ItemConverterType = typeof(LevelConfigJsonConverter))]
    private LevelConfigBase?[] _levelConfigs = [];

    /// <summary>The level's name and id: what the stored progress, the remote order and the analytics name it by.</summary>
    [JsonProperty("Name")]
    public string Name { get; private set; } = "";

    /// <summary>The resource path of the level's template.</summary>
    public string LevelResource { get; set; } = "";

    /// <summary>The address of the level's monster content in the asset bundles.</summary>
    public AssetReference? MonsterAsset { get; set; }

    /// <summary>The share of the monster's health, in percent, to remove for the level to be complete.</summary>
    public float GoalHealthRemovedPercent { get; set; } = 1f;

    /// <summary>Written at every load from the power tables.</summary>
    public float MonsterCombatPower { get; set; }

    /// <summary>Played as a boss level: its power and reward come from the boss tables.</summary>
    public bool IsUsedAsBoss { get; set; }

    public IReadOnlyList<LevelConfigBase?> LevelConfigs => _levelConfigs;

    /// <summary>A configuration made in code (tests, tools); authored ones come from the levels data.</summary>
    public static LevelConfigProvider Create(string name, string levelResource, string? monsterAddress, params LevelConfigBase[] levelConfigs) => new()
    {
        Name = name,
        LevelResource = levelResource,
        MonsterAsset = string.IsNullOrEmpty(monsterAddress) ? null : new AssetReference(monsterAddress),
        _levelConfigs = levelConfigs,
    };

    /// <summary>The first extra setting whose class is exactly <typeparamref name="T"/>; a derived class does not count.</summary>
    public bool TryGetConfigByType<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? result)
        where T : LevelConfigBase
    {
        foreach (var config in _levelConfigs ?? [])
        {
            if (config is not null && config.GetType() == typeof(T))
            {
                result = (T)config;
                return true;
            }
        }

        result = null;
        return false;
    }

    public override string ToString() => Name;
}
