using Engine.Di;
using Halvrick.Meta.Restrictions;
using Halvrick.Meta.Rewards;
using Halvrick.PlayerDataSystem;
using Halvrick.Utils;

namespace Halvrick.Meta.Offers;

/// <summary>
/// The life of the time-limited offers: an offer starts when its restrictions pass, lasts its duration on
/// the device's local clock, then waits until one of its activators brings it back. Nothing runs by
/// itself: start-up, the level's hooks and the screens drive it.
/// </summary>
public sealed class OffersController : IInitializable
{
    private const double SameMomentSeconds = 1d;

    private readonly OffersDef _offersDefs;
    private readonly RestrictionsProcessor _restrictions;
    private readonly OfferActivatorsProcessor _activators;
    private readonly OffersSaveData _saveData;
    private readonly LevelsPlayerData _levelsPlayerData;
    private readonly TimeProvider _clock;
    private readonly List<OfferData> _offerDatas = [];

    public OffersController(OffersDef offersDefs, RestrictionsProcessor restrictions, OfferActivatorsProcessor activators, OffersSaveData saveData, LevelsPlayerData levelsPlayerData, TimeProvider? clock = null)
    {
        _offersDefs = offersDefs;
        _restrictions = restrictions;
        _activators = activators;
        _saveData = saveData;
        _levelsPlayerData = levelsPlayerData;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>Raised with an offer that has just started, or started again.</summary>
    public event Action<OfferData>? OfferStarted;

    public IReadOnlyList<OfferData> Offers => _offerDatas;

    /// <summary>The device's local clock.</summary>
    public DateTime Now => _clock.GetUtcNow().LocalDateTime;

    public void Initialize()
    {
        _offerDatas.Clear();
        foreach (var def in _offersDefs.Offers)
        {
            _offerDatas.Add(new OfferData(def, () => Now));
        }

        if (_saveData.Offers is not { } stored)
        {
            return;
        }

        foreach (var entry in stored)
        {
            if (entry is not null && FindOfferData(entry.Id) is { } offer)
            {
                offer.FirstShowTime = entry.FirstShowTime;
                offer.LastShowTime = entry.LastShowTime;
                offer.Status = entry.Status;
            }
        }
    }

    public OfferData? FindOfferData(string offerId) => _offerDatas.FirstOrDefault(o => o.Def.Id == offerId);

    public bool IsOfferActive(string offerId) => IsOfferActive(FindOfferData(offerId));

    public bool IsOfferActive(OfferData? offerData) => offerData is { Status: EOfferStatus.Active, EndTime: > 0f };

    public bool TryStartOffer(string offerId) => TryStartOffer(FindOfferData(offerId));

    public bool TryStartOffer(OfferData? offerData)
    {
        if (offerData is null or { Status: EOfferStatus.Finished or EOfferStatus.Await } || !_restrictions.IsPasses(offerData.Def.Restrictions))
        {
            return false;
        }

        if (offerData.Status is EOfferStatus.None or EOfferStatus.Pending)
        {
            offerData.FirstShowTime = Now;
            foreach (var variable in offerData.Def.Product?.Rewards.OfType<VariableSoftRewardData>() ?? [])
            {
                variable.Index = _levelsPlayerData.FinishedLevelsCount;
            }
        }

        offerData.Status = EOfferStatus.Active;
        OfferStarted.SafeInvoke(offerData);
        Save();
        return true;
    }

    /// <summary>The level-load flag changes nothing; it says who asks.</summary>
    public void TryStartOffers(bool isOnLevelLoad)
    {
        foreach (var offer in _offerDatas)
        {
            TryStartOffer(offer);
        }
    }

    public void ValidateOffers()
    {
        foreach (var offer in _offerDatas)
        {
            ValidateOffer(offer);
        }
    }

    /// <summary>A waiting or finished offer whose activator fires becomes pending; an active one whose restrictions fail waits.</summary>
    public void ValidateOffer(OfferData? offerData)
    {
        if (offerData is null)
        {
            return;
        }

        var activated = _activators.IsPasses(offerData.Def.Activators, offerData);
        if (offerData.Status != EOfferStatus.Active)
        {
            if (activated)
            {
                offerData.Status = EOfferStatus.Pending;
            }

            return;
        }

        if (!_restrictions.IsPasses(offerData.Def.Restrictions))
        {
            offerData.Status = EOfferStatus.Await;
            Save();
        }
    }

    public void TryPostponeOffers()
    {
        foreach (var offer in _offerDatas)
        {
            TryPostponeOffer(offer);
        }
    }

    /// <summary>An active offer whose time is up starts to wait, from now.</summary>
    public bool TryPostponeOffer(OfferData? offerData)
    {
        if (offerData is not { Status: EOfferStatus.Active } || offerData.EndTime > 0f)
        {
            return false;
        }

        PostponeOffer(offerData);
        return true;
    }

    public void PostponeOffer(OfferData? offerData)
    {
        if (offerData is null)
        {
            return;
        }

        offerData.FirstShowTime = Now;
        offerData.LastShowTime = default;
        offerData.Status = EOfferStatus.Await;
        Save();
    }

    public void FinishOffer(string offerId) => FinishOffer(FindOfferData(offerId));

    public void FinishOffer(OfferData? offerData)
    {
        if (offerData is null)
        {
            return;
        }

        offerData.Status = EOfferStatus.Finished;
        Save();
    }

    /// <summary>
    /// The offer for the start screen: of the active ones, those started last (within a second), then those
    /// with the most time left (within a second), then the "Tank" offer, then the dearest product. The sorts
    /// are stable, so offers that tie on every key come out in definition order, the same every time.
    /// </summary>
    public OfferData? GetHighestPriorityActiveOffer()
    {
        var candidates = _offerDatas.Where(IsOfferActive).ToList();
        if (candidates.Count <= 1)
        {
            return candidates.FirstOrDefault();
        }

        var byStart = candidates.OrderByDescending(o => o.FirstShowTime.ToUniversalTime()).ToList();
        var latest = byStart[0].FirstShowTime.ToUniversalTime();
        var group1 = byStart.Where(o => (latest - o.FirstShowTime.ToUniversalTime()).TotalSeconds < SameMomentSeconds).ToList();
        if (group1.Count == 1)
        {
            return group1[0];
        }

        var byTimeLeft = group1.Select(o => (Offer: o, Left: o.EndTime)).OrderByDescending(o => o.Left).ToList();
        var most = byTimeLeft[0].Left;
        var group2 = byTimeLeft.Where(o => Math.Abs(most - o.Left) < SameMomentSeconds).Select(o => o.Offer).ToList();
        if (group2.Count == 1)
        {
            return group2[0];
        }

        return group2.FirstOrDefault(o => o.Def.Id == OfferDef.TankId)
            ?? group2.OrderByDescending(o => o.Def.Product?.PriceAmountInReal ?? 0m).First();
    }

    /// <summary>Should the offer's window show again now?</summary>
    public bool IsNeedToShow(OfferData offerData)
    {
        ArgumentNullException.ThrowIfNull(offerData);
        if (offerData.LastShowTime == default)
        {
            return true;
        }

        return offerData.Def.RepeatNotificationTime > 0
            && (Now.ToUniversalTime() - offerData.LastShowTime.ToUniversalTime()).TotalSeconds >= offerData.Def.RepeatNotificationTime;
    }

    /// <summary>An offer window was shown now.</summary>
    public void MarkShown(OfferData offerData)
    {
        ArgumentNullException.ThrowIfNull(offerData);
        offerData.LastShowTime = Now;
        Save();
    }

    public void OnLevelComplete() => _activators.OnLevelComplete();

    public void OnRaceFinish() => _activators.OnRaceFinish();

    public void Save() =>
        _saveData.SetOffers([.. _offerDatas.Where(o => o.Status != EOfferStatus.None).Select(o => new OffersSaveData.OfferSaveData
        {
            Id = o.Def.Id,
            FirstShowTime = o.FirstShowTime,
            LastShowTime = o.LastShowTime,
            Status = o.Status,
        })]);
}
