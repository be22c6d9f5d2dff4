using Engine.Core;
using Halvrick.Remote;

namespace Halvrick.Core.Levels;

/// <summary>
/// Reads the remote levels_order and boss_levels lists on first use and maps each position of a list to
/// the authored index of the level of that name. A list that parses is kept for the run; while a list is
/// missing or unreadable the authored order is used and every query tries again. The boss list's values
/// overwrite the matched boss levels once, when the list is first read, kept within sane bounds.
/// </summary>
public sealed class RemoteLevelsConfigurator : IRemoteLevelsConfigurator
{
    /// <summary>More regular levels than this before one boss would keep the boss out of reach for good.</summary>
    public const int MaxLevelsToComplete = 1000;

    public const float MaxDamageBoost = 100f;

    public const float MaxPowerSuppressionCoef = 100f;

    private const int MaxUnknownNamesLogged = 5;

    private readonly LevelsData _rawLevelsData;
    private readonly RemoteRecordCache<RemoteLevelsData> _levelsOrder;
    private readonly RemoteRecordCache<RemoteBossLevelsData> _bossLevels;
    private RemoteLevelsData? _remoteLevelsOrderData;
    private RemoteBossLevelsData? _remoteBossLevelsData;
    private int[] _indicesMap = [];
    private int[] _indicesBossMap = [];
    private bool _isInitialized;
    private bool _isBossInitialized;

    public RemoteLevelsConfigurator(LevelsData rawLevelsData, IRemoteGameConfigProvider remote)
    {
        ArgumentNullException.ThrowIfNull(rawLevelsData);
        ArgumentNullException.ThrowIfNull(remote);
        _rawLevelsData = rawLevelsData;
        _levelsOrder = new RemoteRecordCache<RemoteLevelsData>(remote, RemoteConfigKeys.LevelsOrder, static c => c.LevelsOrder);
        _bossLevels = new RemoteRecordCache<RemoteBossLevelsData>(remote, RemoteConfigKeys.BossLevels, static c => c.BossLevels);
    }

    public int LevelsCount { get; private set; }

    public int BossLevelsCount { get; private set; }

    public string? GetLevelNameByIndex(int index)
    {
        InitializeIfNeed();
        var names = _remoteLevelsOrderData?.LevelsNames;
        return names is { Length: > 0 } ? names[Wrap(index, names.Length)] : null;
    }

    public int GetRemoteIndex(int rawIndex)
    {
        InitializeIfNeed();
        return _indicesMap.Length > 0 ? _indicesMap[Wrap(rawIndex, _indicesMap.Length)] : rawIndex;
    }

    public int GetRemoteBossIndex(int rawIndex)
    {
        InitializeBossIfNeed();
        return _indicesBossMap.Length > 0 ? _indicesBossMap[Wrap(rawIndex, _indicesBossMap.Length)] : rawIndex;
    }

    public bool IsExcluded(string levelId, bool isBossLevel)
    {
        if (isBossLevel)
        {
            InitializeBossIfNeed();
            var bosses = _remoteBossLevelsData?.BossLevels;
            return bosses is { Length: > 0 } && !bosses.Any(b => b is not null && string.Equals(b.LevelName, levelId, StringComparison.Ordinal));
        }

        InitializeIfNeed();
        var names = _remoteLevelsOrderData?.LevelsNames;
        return names is { Length: > 0 } && !names.Contains(levelId, StringComparer.Ordinal);
    }

    /// <summary>A counter never goes negative, but a remainder of one would index before the list.</summary>
    private static int Wrap(int index, int count) => ((index % count) + count) % count;

    private static T Clamped<T>(T value, T min, T max, string what, string levelName)
        where T : IComparable<T>
    {
        var clamped = value.CompareTo(min) < 0 ? min : value.CompareTo(max) > 0 ? max : value;
        if (clamped.CompareTo(value) != 0)
        {
            Log.Warning($"The remote boss level \"{levelName}\" has {what} {value}; {clamped} is used");
        }

        return clamped;
    }

    private void InitializeIfNeed()
    {
        if (_isInitialized)
        {
            return;
        }

        _remoteLevelsOrderData ??= _levelsOrder.Get();
        if (_remoteLevelsOrderData is null)
        {
            return;
        }

        _isInitialized = true;
        var names = _remoteLevelsOrderData.LevelsNames;
        if (names is not { Length: > 0 })
        {
            return;
        }

        LevelsCount = names.Length;
        _indicesMap = new int[names.Length];
        var unknown = 0;
        for (var i = 0; i < names.Length; i++)
        {
            var index = _rawLevelsData.GetLevelIndex(names[i]);
            if (index < 0)
            {
                // Kept in its place so the list's positions stay as the dashboard shows them; the first level stands in.
                if (++unknown <= MaxUnknownNamesLogged)
                {
                    Log.Error($"The remote levels order names \"{names[i]}\" at {i}, which is no level; the first level is played there");
                }

                index = 0;
            }

            _indicesMap[i] = index;
        }

        // A list of a million wrong names must not stall the start-up with a million log lines.
        if (unknown > MaxUnknownNamesLogged)
        {
            Log.Error($"The remote levels order names {unknown - MaxUnknownNamesLogged} more levels that do not exist; the first level is played there too");
        }
    }

    private void InitializeBossIfNeed()
    {
        if (_isBossInitialized)
        {
            return;
        }

        _remoteBossLevelsData ??= _bossLevels.Get();
        if (_remoteBossLevelsData is null)
        {
            return;
        }

        _isBossInitialized = true;
        var entries = _remoteBossLevelsData.BossLevels;
        if (entries is not { Length: > 0 })
        {
            return;
        }

        BossLevelsCount = entries.Length;
        _indicesBossMap = new int[entries.Length];
        var bosses = _rawLevelsData.BossLevelConfigs ?? [];
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            var index = -1;
            for (var b = 0; entry is not null && b < bosses.Count; b++)
            {
                if (string.Equals(bosses[b].LevelConfigProvider?.Name, entry.LevelName, StringComparison.Ordinal))
                {
                    index = b;
                    break;
                }
            }

            if (index < 0)
            {
                Log.Error($"The remote boss levels name \"{entry?.LevelName}\" at {i}, which is no boss level; the first boss level is played there");
                index = 0;
            }
            else
            {
                bosses[index].AdjustConfig(Sanitized(entry!));
            }

            _indicesBossMap[i] = index;
        }
    }

    private static BossLevelData Sanitized(BossLevelData entry)
    {
        var name = entry.LevelName ?? "";
        return new BossLevelData
        {
            LevelName = entry.LevelName,
            LevelsToComplete = Clamped(entry.LevelsToComplete, 0, MaxLevelsToComplete, "LevelsToComplete", name),
            DamageBoost = Clamped(entry.DamageBoost, 0f, MaxDamageBoost, "DamageBoost", name),
            PowerSuppressionCoef = Clamped(entry.PowerSuppressionCoef, 0f, MaxPowerSuppressionCoef, "PowerSuppressionCoef", name),
            CombatPower = Clamped(entry.CombatPower, 0, int.MaxValue, "CombatPower", name),
        };
    }
}
