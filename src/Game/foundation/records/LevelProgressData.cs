using Engine.Core;

namespace Halvrick.PlayerDataSystem;

/// <summary>
/// The level in progress and the boss level in progress: the damage done to each monster part, the
/// reward collected, the races run and the bonuses applied. Regular and boss levels have a slot each,
/// so a boss fight in between does not cost the player the damage done to the regular level's monster.
/// </summary>
[InitPlayerData]
public sealed partial class LevelProgressData : PlayerDataBase<LevelProgressData.Data, LevelProgressData>
{
    /// <summary>The name of the regular level whose parts are saved, or null.</summary>
    public string? LevelId => data.LevelId;

    /// <summary>One entry per part of that level's monster, in part order, or null.</summary>
    public IReadOnlyList<DestructableVoxelsSaveData>? VoxelParts => data.VoxelParts;

    public string? BossLevelId => data.BossLevelId;

    public IReadOnlyList<DestructableVoxelsSaveData>? BossVoxelParts => data.BossVoxelParts;

    public IReadOnlyList<LevelBonusSaveData>? Bonuses => data.Bonuses;

    public int TriesCount => data.TriesCount;

    /// <summary>The reward collected over every race of the level in progress. Writing does not save.</summary>
    public int TotalReward
    {
        get => data.TotalReward;
        set => data.TotalReward = value;
    }

    /// <summary>The level's progress, 0 to 1, as the level progress handler last saw it. Not stored.</summary>
    public float Progress { get; set; }

    /// <summary>The reward of the race being run. Not stored.</summary>
    public int RaceReward { get; set; }

    /// <summary>Keeps the state of the regular level's monster parts. Does not save; the caller does.</summary>
    public void SaveDestructableVoxels(IEnumerable<ISavableCluster> parts, string levelId)
    {
        if (TryBuildStates(parts, levelId, out var states))
        {
            data.LevelId = levelId;
            data.VoxelParts = states;
        }
    }

    /// <summary>Keeps the state of the boss level's monster parts. Does not save; the caller does.</summary>
    public void SaveBossDestructableVoxels(IEnumerable<ISavableCluster> parts, string levelId)
    {
        if (TryBuildStates(parts, levelId, out var states))
        {
            data.BossLevelId = levelId;
            data.BossVoxelParts = states;
        }
    }

    /// <summary>
    /// The saved parts for the monster of this level, or null when there are none for it. When the slot
    /// of this kind of level holds another level, or a different number of parts than the monster has,
    /// that slot is cleared (and the level's reward and tries with it); the other kind's slot is kept.
    /// </summary>
    public IReadOnlyList<DestructableVoxelsSaveData>? GetSavedPartsFor(string levelId, bool isBossLevel, int partCount)
    {
        var savedId = isBossLevel ? data.BossLevelId : data.LevelId;
        var saved = isBossLevel ? data.BossVoxelParts : data.VoxelParts;
        var matches = savedId is not null && savedId == levelId;
        if (matches && (saved?.Length ?? 0) == partCount)
        {
            return saved ?? [];
        }

        if (matches)
        {
            Log.Warning($"LevelProgressData: the saved damage of \"{levelId}\" has {saved?.Length ?? 0} parts but its monster has {partCount}; it is dropped");
        }

        ClearProgress(isKeepBossProgress: !isBossLevel, isKeepLevelProgress: isBossLevel);
        return null;
    }

    /// <summary>Drops the slots not kept and starts the level's reward, tries and progress afresh; saves. Bonuses stay.</summary>
    public void ClearProgress(bool isKeepBossProgress, bool isKeepLevelProgress)
    {
        if (!isKeepLevelProgress)
        {
            data.LevelId = null;
            data.VoxelParts = null;
        }

        if (!isKeepBossProgress)
        {
            data.BossLevelId = null;
            data.BossVoxelParts = null;
        }

        data.TotalReward = 0;
        data.TriesCount = 0;
        Progress = 0;
        RaceReward = 0;
        SaveData();
    }

    /// <summary>The regular level whose progress is put aside while backup levels stand in for it, or null.</summary>
    public string? SuspendedLevelId => data.SuspendedLevel?.LevelId;

    /// <summary>
    /// Puts the regular level's saved damage, reward and tries aside, so the backup levels played while its
    /// content cannot be fetched start afresh without wiping them; saves. Progress already put aside stays:
    /// a later backup level's progress never replaces the stuck level's.
    /// </summary>
    public void SuspendLevelProgress()
    {
        if (data.SuspendedLevel is not null)
        {
            return;
        }

        data.SuspendedLevel = new SuspendedLevelSaveData
        {
            LevelId = data.LevelId,
            VoxelParts = data.VoxelParts,
            TotalReward = data.TotalReward,
            TriesCount = data.TriesCount,
        };
        data.LevelId = null;
        data.VoxelParts = null;
        data.TotalReward = 0;
        data.TriesCount = 0;
        Progress = 0;
        RaceReward = 0;
        SaveData();
        Log.Info($"LevelProgressData: the progress of \"{data.SuspendedLevel.LevelId}\" is kept aside while backup levels are played");
    }

    /// <summary>Brings back the progress put aside, in place of the backup level's; saves. Nothing when none was put aside.</summary>
    public void ResumeLevelProgress()
    {
        if (data.SuspendedLevel is not { } suspended)
        {
            return;
        }

        data.LevelId = suspended.LevelId;
        data.VoxelParts = suspended.VoxelParts;
        data.TotalReward = suspended.TotalReward;
        data.TriesCount = suspended.TriesCount;
        data.SuspendedLevel = null;
        Progress = 0;
        RaceReward = 0;
        SaveData();
        Log.Info($"LevelProgressData: the progress of \"{suspended.LevelId}\" is back");
    }

    /// <summary>Counts a race of the level in progress. Does not save.</summary>
    public void IncreaseTriesCount() => data.TriesCount = RecordCounters.Increment(data.TriesCount);

    /// <summary>Keeps the ids of the bonuses applied in the level in progress, in order; saves.</summary>
    public void SaveBonuses(IEnumerable<string> bonusIds)
    {
        ArgumentNullException.ThrowIfNull(bonusIds);
        data.Bonuses = [.. bonusIds.Select(id => new LevelBonusSaveData { Id = id })];
        SaveData();
    }

    public void ClearBonuses()
    {
        data.Bonuses = null;
        SaveData();
    }

    /// <summary>All the states or none: a part that fails leaves the saved slot as it was.</summary>
    private static bool TryBuildStates(IEnumerable<ISavableCluster> parts, string levelId, out DestructableVoxelsSaveData[] states)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(parts);
            states = [.. parts.Select(BuildState)];
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"LevelProgressData: the monster parts of \"{levelId}\" could not be saved; the damage saved before is kept");
            states = [];
            return false;
        }
    }

    private static DestructableVoxelsSaveData BuildState(ISavableCluster part)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (part.IsCollapsed)
        {
            return new DestructableVoxelsSaveData { State = EDestructableVoxelsState.Collapsed };
        }

        if (part.VoxelsCount < part.InitialVoxelsCount)
        {
            var bytes = part.SerializeVoxels();
            if (bytes is not { Length: > 0 })
            {
                throw new InvalidOperationException("a damaged part gave no voxel record");
            }

            return new DestructableVoxelsSaveData { State = EDestructableVoxelsState.Damaged, Bytes = bytes };
        }

        return new DestructableVoxelsSaveData { State = EDestructableVoxelsState.Normal };
    }
}
