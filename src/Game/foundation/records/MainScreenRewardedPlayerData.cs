namespace Halvrick.PlayerDataSystem;

/// <summary>
/// How many rewarded grants the main screen's button and the not-enough-money popup have given in the
/// current level and the current try. The two share the counters, so the rules they both follow live here.
/// </summary>
[InitPlayerData]
public sealed partial class MainScreenRewardedPlayerData : PlayerDataBase<MainScreenRewardedPlayerData.Data, MainScreenRewardedPlayerData>
{
    /// <summary>The finished-levels count the counters belong to. Writes do not save.</summary>
    public int Level
    {
        get => data.Level;
        set => data.Level = value;
    }

    public int CountPerTry
    {
        get => data.CountPerTry;
        set => data.CountPerTry = value;
    }

    public int CountPerLevel
    {
        get => data.CountPerLevel;
        set => data.CountPerLevel = value;
    }

    /// <summary>When the finished-levels count has moved on, starts both counters afresh for it and saves; true when it did.</summary>
    public bool ResetForLevel(int finishedLevelsCount)
    {
        if (data.Level == finishedLevelsCount)
        {
            return false;
        }

        data.Level = finishedLevelsCount;
        data.CountPerLevel = 0;
        data.CountPerTry = 0;
        SaveData();
        return true;
    }

    /// <summary>The tries count the per-try counter belongs to. Writes do not save.</summary>
    public int TryCount
    {
        get => data.TryCount;
        set => data.TryCount = value;
    }

    /// <summary>A new try began: the per-try counter starts again; saves.</summary>
    public void ResetForTry()
    {
        data.CountPerTry = 0;
        SaveData();
    }

    /// <summary>When the tries count has moved on, starts the per-try counter afresh for it and saves; true when it did.</summary>
    public bool ResetForTry(int totalTriesCount)
    {
        if (data.TryCount == totalTriesCount)
        {
            return false;
        }

        data.TryCount = totalTriesCount;
        data.CountPerTry = 0;
        SaveData();
        return true;
    }

    /// <summary>One rewarded grant was given: counts it for the try and the level; saves.</summary>
    public void CountGrant()
    {
        data.CountPerTry = RecordCounters.Increment(data.CountPerTry);
        data.CountPerLevel = RecordCounters.Increment(data.CountPerLevel);
        SaveData();
    }
}
