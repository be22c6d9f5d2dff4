using System.Globalization;
using Halvrick.Meta.Boosters;
using Halvrick.PlayerDataSystem;
using Halvrick.Utils;

namespace Halvrick.Meta.Analytics;

/// <summary>
/// The analytics counters that span runs: the game time played, the bonuses used in the level in
/// progress, and the level a quit would leave, so that its level-failed report reaches the next start
/// even when this run ends without a word.
/// </summary>
[InitPlayerData]
public sealed class AnalyticsPlayerData : PlayerDataBase<AnalyticsPlayerData.Data, AnalyticsPlayerData>
{
    private Func<double> _clock = static () => TimeHelper.CurrentTimeTotalSeconds;
    private double _lastSaveTime = TimeHelper.CurrentTimeTotalSeconds;

    /// <summary>The device clock in seconds; setting it (tests) starts the time count from its reading.</summary>
    public Func<double> Clock
    {
        get => _clock;
        set
        {
            _clock = value ?? throw new ArgumentNullException(nameof(value));
            _lastSaveTime = value();
        }
    }

    /// <summary>Seconds played until the last save plus those since it.</summary>
    public double TotalGameTime => data.TotalGameTime + (_clock() - _lastSaveTime);

    /// <summary>The bonuses applied in the level in progress, by bonus id; null only in a record written before it was kept.</summary>
    public IReadOnlyDictionary<string, int>? UsedBonuses => data.UsedBonuses;

    public int TotalBoostersCount => data.UsedBonuses?.Values.Sum() ?? 0;

    /// <summary>The boosters the player took on the level-end screen, one member per content type. Not stored.</summary>
    public List<KeyValuePair<string, string>> LevelEndReceivedBoosters { get; set; } = [];

    /// <summary>The level a quit would leave, as it was last stored; null when none is in progress.</summary>
    public LevelInProgressSaveData? LevelInProgress => data.LevelInProgress;

    public void SaveTotalGameTime()
    {
        var now = _clock();
        data.TotalGameTime += now - _lastSaveTime;
        _lastSaveTime = now;
        SaveData();
    }

    public void SaveBonusUse(string bonusId, int amount)
    {
        data.UsedBonuses ??= [];
        data.UsedBonuses[bonusId] = data.UsedBonuses.TryGetValue(bonusId, out var used) ? used + amount : amount;
        SaveData();
    }

    /// <summary>
    /// Counts a booster taken on the level-end screen under its content type, with its amount under its tag.
    /// Two boosters of one content type add up in one member, so the reward object never names a member twice.
    /// </summary>
    public void SaveBoosterReceive(IAbstractBoosterOfferData boosterOfferData)
    {
        ArgumentNullException.ThrowIfNull(boosterOfferData);
        var contentType = boosterOfferData.Content?.ContentType ?? string.Empty;
        var amount = boosterOfferData.Content?.Amount ?? 0;
        var index = LevelEndReceivedBoosters.FindIndex(p => p.Key == contentType);
        var amounts = new List<KeyValuePair<string, long>>();
        if (index >= 0)
        {
            amounts = ParseAmounts(LevelEndReceivedBoosters[index].Value);
        }

        var tagIndex = amounts.FindIndex(p => p.Key == boosterOfferData.Tag);
        if (tagIndex >= 0)
        {
            amounts[tagIndex] = new(boosterOfferData.Tag, amounts[tagIndex].Value + amount);
        }
        else
        {
            amounts.Add(new(boosterOfferData.Tag, amount));
        }

        var json = "{" + string.Join(",", amounts.Select(p => Newtonsoft.Json.JsonConvert.ToString(p.Key) + ":" + p.Value.ToString(CultureInfo.InvariantCulture))) + "}";
        if (index >= 0)
        {
            LevelEndReceivedBoosters[index] = new(contentType, json);
        }
        else
        {
            LevelEndReceivedBoosters.Add(new(contentType, json));
        }
    }

    public void ClearLevelAnalyticsData()
    {
        data.UsedBonuses?.Clear();
        LevelEndReceivedBoosters.Clear();
        SaveData();
    }

    /// <summary>Remembers the level in progress (or forgets it, for null) and saves.</summary>
    public void SetLevelInProgress(LevelInProgressSaveData? level)
    {
        data.LevelInProgress = level;
        SaveData();
    }

    private static List<KeyValuePair<string, long>> ParseAmounts(string json)
    {
        var parsed = Newtonsoft.Json.Linq.JObject.Parse(json);
        return [.. parsed.Properties().Select(p => new KeyValuePair<string, long>(p.Name, (long)p.Value))];
    }

    public sealed class Data
    {
        public double TotalGameTime;

        public Dictionary<string, int>? UsedBonuses = [];

        public LevelInProgressSaveData? LevelInProgress;
    }

    /// <summary>What the level-failed report of a quit carries.</summary>
    public sealed class LevelInProgressSaveData
    {
        public string Name = string.Empty;

        public int Level;

        public string? LevelTryId;

        public int Attempts;

        public int TotalBoostersCount;
    }
}
