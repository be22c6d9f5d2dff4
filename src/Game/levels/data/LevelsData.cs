using Engine.Content;
using Engine.Core;
using Newtonsoft.Json;

namespace Halvrick.Core.Levels;

/// <summary>
/// The levels of the game: every regular level and every boss level in authored order, and the tables of
/// reward points and monster power by the player's progress. A level's authored index is its place in
/// <see cref="LevelConfigs"/>; name lookups stop at the first equal name.
/// </summary>
public sealed class LevelsData
{
    /// <summary>Where the authored levels data lives among the resources.</summary>
    public const string ResourcePath = "levels/levels";

    [JsonProperty("levelConfigs")]
    private LevelConfigProvider[] _levelConfigs = [];

    [JsonProperty("bossLevelConfigs")]
    private BossLevelConfig[]? _bossLevelConfigs;

    [JsonProperty("bossFirstShowLevelIndex")]
    private int _bossFirstShowLevelIndex;

    [JsonProperty("levelsReward")]
    private int[] _levelsReward = [0];

    [JsonProperty("bossLevelsReward")]
    private int[] _bossLevelsReward = [0];

    [JsonProperty("monstersPower")]
    private float[] _monstersPower = [0f];

    [JsonProperty("bossPower")]
    private float[] _bossPower = [0f];

    public IReadOnlyList<LevelConfigProvider> LevelConfigs => _levelConfigs;

    /// <summary>Null when the game has no boss levels; otherwise at least one.</summary>
    public IReadOnlyList<BossLevelConfig>? BossLevelConfigs => _bossLevelConfigs;

    /// <summary>Where, counted in finished levels, the first boss level takes its place in the player's progress.</summary>
    public int BossFirstShowLevelIndex => _bossFirstShowLevelIndex;

    public IReadOnlyList<int> LevelsReward => _levelsReward;

    public IReadOnlyList<int> BossLevelsReward => _bossLevelsReward;

    public IReadOnlyList<float> MonstersCombatPower => _monstersPower;

    public IReadOnlyList<float> BossesCombatPower => _bossPower;

    public int Count => _levelConfigs.Length;

    /// <summary>The regular level at an authored index; the caller wraps the index.</summary>
    public LevelConfigProvider this[int index] => _levelConfigs[index];

    /// <summary>Levels data made in code (tests, tools), checked as authored data is.</summary>
    public static LevelsData Create(
        IEnumerable<LevelConfigProvider> levels,
        IEnumerable<BossLevelConfig>? bossLevels = null,
        int bossFirstShowLevelIndex = 0,
        int[]? levelsReward = null,
        int[]? bossLevelsReward = null,
        float[]? monstersPower = null,
        float[]? bossPower = null)
    {
        var data = new LevelsData
        {
            _levelConfigs = [.. levels],
            _bossLevelConfigs = bossLevels is null ? null : [.. bossLevels],
            _bossFirstShowLevelIndex = bossFirstShowLevelIndex,
            _levelsReward = levelsReward ?? [0],
            _bossLevelsReward = bossLevelsReward ?? [0],
            _monstersPower = monstersPower ?? [0f],
            _bossPower = bossPower ?? [0f],
        };
        data.MakeUsable("code");
        return data;
    }

    /// <summary>
    /// The authored levels data. Missing or unreadable data is logged and gives a game without levels, so
    /// the start-up still reaches its end; broken entries are logged and left out.
    /// </summary>
    public static LevelsData Load(Resources resources, string path = ResourcePath)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var data = resources.Load<LevelsData>(path);
        if (data is null)
        {
            Log.Error($"The levels data \"{path}\" could not be loaded; the game has no levels");
            data = new LevelsData();
        }

        data.MakeUsable(path);
        foreach (var boss in data._bossLevelConfigs ?? [])
        {
            boss.UseTemplateAttacks(resources);
        }

        return data;
    }

    /// <summary>The first regular level of that exact name, or null.</summary>
    public LevelConfigProvider? FindLevelByName(string? levelName)
    {
        var index = GetLevelIndex(levelName);
        return index < 0 ? null : _levelConfigs[index];
    }

    /// <summary>The level played by the first boss level of that exact name, or null; only the boss list is searched.</summary>
    public LevelConfigProvider? FindBossLevelByName(string? levelName)
    {
        foreach (var boss in _bossLevelConfigs ?? [])
        {
            if (boss.LevelConfigProvider is { } level && string.Equals(level.Name, levelName, StringComparison.Ordinal))
            {
                return level;
            }
        }

        return null;
    }

    /// <summary>The authored index of the first regular level of that exact name, or -1.</summary>
    public int GetLevelIndex(string? levelName)
    {
        for (var i = 0; i < _levelConfigs.Length; i++)
        {
            if (string.Equals(_levelConfigs[i].Name, levelName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Leaves out what no reader could use (empty entries, levels without a name, boss levels without a
    /// level) and gives empty tables one zero entry, since every table is read with its index clamped to
    /// the last entry.
    /// </summary>
    private void MakeUsable(string source)
    {
        _levelConfigs = [.. (_levelConfigs ?? []).Where(l => Keep(l, source))];
        if (_levelConfigs.Length == 0)
        {
            Log.Error($"The levels data \"{source}\" has no regular levels");
        }

        if (_bossLevelConfigs is not null)
        {
            _bossLevelConfigs = [.. _bossLevelConfigs.Where(b => KeepBoss(b, source))];
            if (_bossLevelConfigs.Length == 0)
            {
                Log.Error($"The levels data \"{source}\" lists boss levels but none is usable; the game has no boss levels");
                _bossLevelConfigs = null;
            }
        }

        _levelsReward = NotEmpty(_levelsReward, nameof(LevelsReward), source, 0);
        _bossLevelsReward = NotEmpty(_bossLevelsReward, nameof(BossLevelsReward), source, 0);
        _monstersPower = NotEmpty(_monstersPower, nameof(MonstersCombatPower), source, 0f);
        _bossPower = NotEmpty(_bossPower, nameof(BossesCombatPower), source, 0f);
    }

    private static bool Keep(LevelConfigProvider? level, string source)
    {
        if (level is null || string.IsNullOrEmpty(level.Name))
        {
            Log.Error($"The levels data \"{source}\" has a level without a name; it is left out");
            return false;
        }

        return true;
    }

    private static bool KeepBoss(BossLevelConfig? boss, string source)
    {
        if (boss?.LevelConfigProvider is null || string.IsNullOrEmpty(boss.LevelConfigProvider.Name))
        {
            Log.Error($"The levels data \"{source}\" has a boss level without a named level; it is left out");
            return false;
        }

        boss.BossConfig ??= new BossConfig();
        return true;
    }

    private static T[] NotEmpty<T>(T[]? table, string name, string source, T fallback)
    {
        if (table is { Length: > 0 })
        {
            return table;
        }

        Log.Error($"The levels data \"{source}\" has an empty {name} table; it reads as {fallback}");
        return [fallback];
    }
}
