using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Di;
using Halvrick.Core.Levels;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.Meta.Offers;
using Halvrick.Meta.Rewards;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;
using Newtonsoft.Json;
using Publisher;

namespace Halvrick.Meta.Analytics;

/// <summary>
/// The single sender of the game's analytics: it names the events, orders their parameters, writes their
/// payloads and keeps what spans events: the level in progress, the completion record that waits for the
/// level reward, and the stored counters.
/// </summary>
/// <remarks>
/// A level counts as in progress from its start until it completes, so leaving the game on the level-end
/// screen reports nothing failed. The level a quit leaves is stored as it goes and reported at the next
/// start, since a desktop game can end without any notice to the tracker.
/// </remarks>
public sealed class AnalyticsTracker : ISoftCurrencyAnalytics, IVehicleAnalytics, ILevelCompleteAnalytics, IInitializable, IDisposable
{
    public static readonly JsonSerializerSettings JsonSettings = new()
    {
        Converters = [new KeyValueListConverter()],
        Formatting = Formatting.None,
        NullValueHandling = NullValueHandling.Include,
    };

    private readonly IAnalyticsSdk _publisher;
    private readonly LevelsPlayerData _levelsPlayerData;
    private readonly AnalyticsPlayerData _analyticsPlayerData;
    private readonly LevelProgressData _levelProgressData;
    private readonly IPlayerBonuses? _bonusesData;
    private string _activeLevelName = string.Empty;
    private int _activeLevelIndex;
    private bool _isLevelInProgress;
    private bool _isQuitTracked;

    public AnalyticsTracker(IAnalyticsSdk publisher, LevelsPlayerData levelsPlayerData, AnalyticsPlayerData analyticsPlayerData, LevelProgressData levelProgressData, IPlayerBonuses? bonusesData = null)
    {
        _publisher = publisher ?? throw new ArgumentNullException(nameof(publisher));
        _levelsPlayerData = levelsPlayerData;
        _analyticsPlayerData = analyticsPlayerData;
        _levelProgressData = levelProgressData;
        _bonusesData = bonusesData;
    }

    /// <summary>The analytics name of the level last started; it stays after completion for the level-complete event.</summary>
    public string ActiveLevelName => _activeLevelName;

    /// <summary>The completion record waiting for the level reward, or null.</summary>
    public LevelCompleteEventData? PendingLevelCompleteEventData { get; private set; }

    /// <summary>Seconds played in all runs, by the device clock.</summary>
    public double TotalGameTime => _analyticsPlayerData.TotalGameTime;

    private int LevelNumber => _activeLevelIndex + 1;

    public static string SerializeEventData(object eventData) => JsonConvert.SerializeObject(eventData, JsonSettings);

    /// <summary>Reports the level the last run left by quitting.</summary>
    public void Initialize()
    {
        if (_analyticsPlayerData.LevelInProgress is not { } left)
        {
            return;
        }

        var record = new LevelFailOnApplicationQuitEventData
        {
            LevelTryId = left.LevelTryId,
            Attempts = left.Attempts,
            TotalBoostersCount = left.TotalBoostersCount,
        };
        _publisher.LevelFailed(left.Name, left.Level, 0, SerializeEventData(record));
        _analyticsPlayerData.SetLevelInProgress(null);
    }

    public void SendApplicationLoaded() => _publisher.ApplicationLoaded();

    public void SendLevelStart(int levelIndex, string levelName, LevelStartedEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _activeLevelName = levelName ?? string.Empty;
        _activeLevelIndex = levelIndex;
        _isLevelInProgress = true;
        PendingLevelCompleteEventData = null;
        _publisher.LevelStarted(_activeLevelName, LevelNumber, 0, SerializeEventData(eventData));
        StoreLevelInProgress();
    }

    /// <summary>The level is complete: its record waits for the reward, and the level is no longer in progress.</summary>
    public void CollectLevelCompletionData(LevelCompleteEventData eventData)
    {
        PendingLevelCompleteEventData = eventData;
        _isLevelInProgress = false;
        _analyticsPlayerData.SetLevelInProgress(null);
    }

    public void SendLevelComplete(RewardData rewardData)
    {
        if (PendingLevelCompleteEventData is not { } record)
        {
            return;
        }

        var available = new Dictionary<string, int>();
        foreach (var bonus in _bonusesData?.Bonuses ?? [])
        {
            available[bonus.Id] = bonus.Amount;
        }

        record.AvailableBonuses = available;
        record.LevelEndReceivedBoosters = [.. _analyticsPlayerData.LevelEndReceivedBoosters];
        record.SoftReward = rewardData?.BonusReward ?? 0;
        _publisher.LevelCompleted(_activeLevelName, LevelNumber, 0, SerializeEventData(record));
        _analyticsPlayerData.ClearLevelAnalyticsData();
        PendingLevelCompleteEventData = null;
    }

    public void SendLevelFail(LevelFailEventData eventData) => _publisher.LevelFailed(_activeLevelName, LevelNumber, 0, SerializeEventData(eventData));

    public void SendChunkStart(int sequenceNumber, ChunkStartEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.Level = _activeLevelName;
        _publisher.ChunkStarted(_activeLevelName, sequenceNumber, eventData.ToJsonDictionary());
    }

    public void SendChunkCompleted(ChunkCompleteEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.Level = _activeLevelName;
        _publisher.ChunkCompleted(eventData.ToJsonDictionary());
        StoreLevelInProgress();
    }

    public void SendChunkFailed(ChunkFailEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.Level = _activeLevelName;
        _publisher.ChunkFailed(eventData.ToJsonDictionary());
        StoreLevelInProgress();
    }

    /// <summary>An offer window was shown: the offer's price, the activator that brought it and its soft amount.</summary>
    public void SendOfferReceived(OfferData offerData)
    {
        ArgumentNullException.ThrowIfNull(offerData);
        var product = offerData.Def.Product;
        var soft = 0;
        foreach (var reward in product?.Rewards ?? [])
        {
            if (reward is SoftRewardData plain)
            {
                soft = plain.Value;
                break;
            }

            if (reward is VariableSoftRewardData variable && variable.AmountAt(_levelsPlayerData.FinishedLevelsCount) is { } amount)
            {
                soft = amount;
                break;
            }
        }

        var record = new OfferReceivedEventData
        {
            Price = (float)(product?.PriceAmountInReal ?? 0m),
            Currency = product?.PriceString,
            Source = offerData.LastActivator?.GetType().Name.Replace("OfferActivator", string.Empty, StringComparison.Ordinal) ?? string.Empty,
            Reward = new OfferRewardEventData { Soft = soft },
        };
        _publisher.CustomEvent(record.EventId, offerData.Def.Id, SerializeEventData(record));
    }

    /// <summary>The booster offers a level-end panel lays out; the text is written by hand, character for character.</summary>
    public void SendLevelRewardOffer(IReadOnlyList<IAbstractBoosterOfferData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var text = new StringBuilder("{");
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (i > 0)
            {
                text.Append(',');
            }

            text.Append(CultureInfo.InvariantCulture, $"\"Offer_{i + 1}\": {{\"item\": {JsonConvert.ToString(item.Content?.ContentType ?? string.Empty)},");
            text.Append(CultureInfo.InvariantCulture, $"\"qty\": {item.Content?.Amount ?? 0},\"cost\": {JsonConvert.ToString(item.Tag)}}}");
        }

        var json = text.Append('}').ToString();
        Log("lvl_reward_offer", json);
        _publisher.CustomEvent(new LevelRewardOfferEventData().EventId, _activeLevelName, json);
    }

    public void SendLevelRewardReceived(IAbstractBoosterOfferData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var record = new LevelRewardReceivedEventData
        {
            Name = item.Content?.ContentType ?? string.Empty,
            Amount = item.Content?.Amount ?? 0,
            Cost = item.Tag,
        };
        _publisher.CustomEvent(record.EventId, _activeLevelName, SerializeEventData(record));
    }

    public void SendPlayerDestruction() =>
        SendCustomEvent(new PlayerDestructionEventData { LevelName = _activeLevelName, Level = LevelNumber });

    public void SendCustomEvent(ICustomAnalyticsEvent analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        _publisher.CustomEvent(analyticsEvent.EventId, SerializeEventData(analyticsEvent));
    }

    /// <param name="total">The balance before the change.</param>
    public void SendSoftIncome(int income, int total, string placement) => _publisher.SoftCurrencyIncome(income, total, placement);

    /// <param name="total">The balance before the change.</param>
    public void SendSoftOutcome(int outcome, int total, string placement) => _publisher.SoftCurrencyOutcome(outcome, total, placement);

    /// <summary>The item "&lt;vehicleId&gt;_&lt;tier + 1&gt;", one of it, with the game time in whole seconds (halves to even).</summary>
    public void SendVechicleReceive(string vehicleId, int tier, ItemSourceType sourceType)
    {
        var itemId = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", vehicleId, tier + 1);
        var seconds = (long)Math.Round(TotalGameTime, MidpointRounding.ToEven);
        _publisher.ItemReceived(itemId, 1, sourceType, [new KeyValuePair<string, object?>("time", seconds)]);
    }

    /// <summary>The placement goes with the item only for a bonus watched for, and only when it is named.</summary>
    public void SendBonusReceive(string bonusId, int count, ItemSourceType sourceType, string placement)
    {
        var customData = sourceType == ItemSourceType.Ads && !string.IsNullOrEmpty(placement)
            ? new List<KeyValuePair<string, object?>> { new("placement", placement) }
            : [];
        _publisher.ItemReceived(bonusId, count, sourceType, customData);
    }

    public void SendRewardedOffer(string placement, string extra) => _publisher.RewardedOfferImpression(placement, extra);

    public void TrackBonusUse(string bonusId, int amount) => _analyticsPlayerData.SaveBonusUse(bonusId, amount);

    /// <summary>Counted only while the level's completion record waits to be sent.</summary>
    public void TrackBoosterReceive(IAbstractBoosterOfferData boosterOfferData)
    {
        if (PendingLevelCompleteEventData is not null)
        {
            _analyticsPlayerData.SaveBoosterReceive(boosterOfferData);
        }
    }

    public void TrackTime() => _analyticsPlayerData.SaveTotalGameTime();

    /// <summary>Stores the game time and the level a quit leaves; once only.</summary>
    public void TrackAppQuit()
    {
        if (_isQuitTracked)
        {
            return;
        }

        _isQuitTracked = true;
        _analyticsPlayerData.SaveTotalGameTime();
        StoreLevelInProgress();
    }

    public void Log(string eventName, string eventData) => Engine.Core.Log.Info("<color=blue>[Analytics]</color> <b>" + eventName + "</b>. " + eventData);

    public void Log(string eventName) => Engine.Core.Log.Info("<color=blue>[Analytics]</color> <b>" + eventName + "</b>.");

    /// <summary>The root container goes when the game closes: that is the quit.</summary>
    public void Dispose()
    {
        try
        {
            TrackAppQuit();
        }
        catch (Exception e)
        {
            Engine.Core.Log.Exception(e, "Storing the analytics at quit failed");
        }
    }

    private void StoreLevelInProgress()
    {
        if (!_isLevelInProgress || _activeLevelName.Length == 0)
        {
            return;
        }

        _analyticsPlayerData.SetLevelInProgress(new AnalyticsPlayerData.LevelInProgressSaveData
        {
            Name = _activeLevelName,
            Level = LevelNumber,
            LevelTryId = _levelsPlayerData.LevelTryId,
            Attempts = _levelProgressData.TriesCount,
            TotalBoostersCount = _analyticsPlayerData.TotalBoostersCount,
        });
    }
}
