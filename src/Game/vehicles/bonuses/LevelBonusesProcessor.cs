/*
 * Connects the level flow with the player's stock and the per-kind processors. Loading a level
 * follows the vehicle's health and restores saved bonuses; a race start clears leftovers, resets
 * pickups and may apply the stock; a race finish settles what was unused; unloading saves and
 * detaches. Triggers, stock and restores all end in the TryApplyBonus overload for definitions,
 * which records each success in the applied list. Two flags carry state between the callbacks:
 * whether an unload should save that list, and whether the next start must first detach old
 * bonuses.
 */
using Engine.Core;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.Meta.Analytics;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.UI;
using Halvrick.Utils;

namespace Halvrick.Vehicles;

/// <summary>
/// The bonus handler of one level. It applies bonuses to the player's vehicle through the five processors in
/// their fixed order, spends them from the stock, lists what the current race got, gives back what was not
/// used when the remote settings ask for it, keeps the applied bonuses of an interrupted race for the next
/// load, and decides when the booster offer is due.
/// </summary>
public sealed class LevelBonusesProcessor : ILevelFlow, IDisposable, ILevelBonusesProcessor, ILevelAppliedBonuses
{
    private readonly IBonusProcessor[] _processors;
    private readonly PlayerBonusesData? _bonusesData;
    private readonly BaseVehicleController? _playerVehicleController;
    private readonly IVehicleSource? _levelVehicleController;
    private readonly ILevelFlowUI? _flowUI;
    private readonly BoostersRemoteConfigurator? _boosters;
    private readonly IRemoteGameConfigProvider _remote;
    private readonly AnalyticsTracker? _analytics;
    private readonly LevelProgressData _levelProgressData;
    // Lazy: the flow manager is made with its handlers, this one among them.
    private readonly Lazy<LevelFlowManager>? _levelManager;
    /// <summary>
    /// The order counts: ReApplyBonuses replays it, and the ids are saved in it.
    /// </summary>
    private readonly List<BonusDef> _levelAppliedBonuses = [];
    private BonusTrigger[]? _onLevelBonuses;
    private VehicleHealth? _vehicleHealth;
    /// <summary>
    /// Raised at race start and lowered at race finish, so only an unload in between saves the
    /// applied ids.
    /// </summary>
    private bool _needSaveAppliedBonuses;
    /// <summary>
    /// Raised by a race finish and not lowered again. Bonuses restored or applied before the first
    /// race thus survive its start, while later starts detach everything first.
    /// </summary>
    private bool _resetUsedBonuses;

    /// <summary>
    /// Copies the processors into an array in the order given and wraps the vehicle controller in
    /// the narrow IVehicleSource; the internal constructor takes both ready-made.
    /// </summary>
    public LevelBonusesProcessor(
        IEnumerable<IBonusProcessor> processors,
        IRemoteGameConfigProvider remote,
        LevelProgressData levelProgressData,
        BoostersRemoteConfigurator? boostersRemoteConfigurator = null,
        PlayerBonusesData? bonusesData = null,
        PlayerVehicleController? playerVehicleController = null,
        LevelVehicleController? levelVehicleController = null,
        ILevelFlowUI? flowUI = null,
        AnalyticsTracker? analytics = null,
        Lazy<LevelFlowManager>? levelManager = null)
        : this([.. processors], bonusesData, playerVehicleController, boostersRemoteConfigurator, remote, levelProgressData, levelVehicleController is null ? null : new LevelVehicleSource(levelVehicleController), flowUI, analytics, levelManager)
    {
    }

    internal LevelBonusesProcessor(
        IBonusProcessor[] processors,
        PlayerBonusesData? bonusesData,
        BaseVehicleController? playerVehicleController,
        BoostersRemoteConfigurator? boostersRemoteConfigurator,
        IRemoteGameConfigProvider remote,
        LevelProgressData levelProgressData,
        IVehicleSource? levelVehicleController,
        ILevelFlowUI? flowUI,
        AnalyticsTracker? analytics,
        Lazy<LevelFlowManager>? levelManager)
    {
        _processors = processors;
        _bonusesData = bonusesData;
        _playerVehicleController = playerVehicleController;
        _boosters = boostersRemoteConfigurator;
        _remote = remote ?? throw new ArgumentNullException(nameof(remote));
        _levelProgressData = levelProgressData ?? throw new ArgumentNullException(nameof(levelProgressData));
        _levelVehicleController = levelVehicleController;
        _flowUI = flowUI;
        _analytics = analytics;
        _levelManager = levelManager;
    }

    /// <summary>The definitions applied in the current race, in the order they were applied.</summary>
    public IReadOnlyList<BonusDef> LevelAppliedBonuses => _levelAppliedBonuses;

    /// <summary>
    /// A fresh array on each call, so the caller holds a snapshot, unlike the live list above.
    /// </summary>
    IReadOnlyList<string> ILevelAppliedBonuses.LevelAppliedBonusIds => [.. _levelAppliedBonuses.Select(b => b.Id)];

    public IReadOnlyList<IBonusProcessor> Processors => _processors;

    /// <summary>Bonuses go on only while the race has neither failed, finished nor crossed the finish line.</summary>
    public bool CanApplyBonuses => _levelManager?.Value is not { } flow
        || (!flow.IsRaceFailed && !flow.IsRaceFinished && !flow.IsFinishCrossed);

    private bool ReuseBonuses => _remote.GetGameConfig().ReuseBonuses == 1;

    public void OnLevelLoaded(LevelFacade level)
    {
        ArgumentNullException.ThrowIfNull(level);
        LoadLevel(level.RootObject, level);
    }

    /// <summary>The level-loaded step over a level root; the processors hear of the level only when there is one.</summary>
    internal void LoadLevel(GameObject root, LevelFacade? level)
    {
        _onLevelBonuses = root.GetComponentsInChildren<BonusTrigger>();
        if (_levelVehicleController is not null)
        {
            // Vehicles made later (a tier-up, a vehicle change) are followed too, so their unused bonuses
            // come back and their attachments go when they are destroyed.
            _levelVehicleController.VehicleCreated += WatchCurrentVehicle;
            // A vehicle made before the subscription raised its event unheard, so the current one
            // is taken up by hand.
            WatchCurrentVehicle();
        }

        if (level is not null)
        {
            foreach (var processor in _processors)
            {
                processor.OnLevelLoaded(level);
            }
        }

        // Comes last, so the processors know the level before a saved bonus is attached.
        RestoreSavedBonuses();
    }

    public void OnLevelUnloaded()
    {
        if (_levelVehicleController is not null)
        {
            _levelVehicleController.VehicleCreated -= WatchCurrentVehicle;
        }

        // Let go of the health before saving: a vehicle destroyed during the unload would
        // otherwise clear the applied list through OnVehicleDestroyed, and nothing would be kept.
        WatchHealth(null);
        _bonusesData?.SaveData();
        SaveAppliedBonuses();
        Dispose();
    }

    public void OnRaceStart()
    {
        _needSaveAppliedBonuses = true;
        // Detaching must come before the automatic application below. A processor refuses a
        // vehicle it still has an entry for, and bonuses put on earlier would be removed again
        // here.
        if (_resetUsedBonuses)
        {
            DisposeBonuses(true);
        }

        if (_onLevelBonuses is not null)
        {
            ResetPickups(_onLevelBonuses);
        }

        if (_boosters?.Mode == BoostersMode.AutoApplyAll)
        {
            TryApplyAvailableBonuses();
        }
    }

    public void OnRaceLaunch()
    {
    }

    public void OnFinishCross()
    {
    }

    public void OnRaceFinish(bool isFail)
    {
        // Returned amounts must be in the stock before SaveData below. The attachments themselves
        // stay on the vehicle; the flag raised here makes the next race start remove them.
        if (ReuseBonuses)
        {
            GiveBackUnused();
        }

        _needSaveAppliedBonuses = false;
        _levelProgressData.ClearBonuses();
        _levelAppliedBonuses.Clear();
        _resetUsedBonuses = true;
        _bonusesData?.SaveData();
    }

    public void OnRacePostFinish(bool isLevelCompleted)
    {
    }

    public void OnLevelComplete()
    {
        if (_bonusesData is not null)
        {
            _bonusesData.OfferTries = 0;
        }
    }

    public void OnLevelRestart()
    {
    }

    /// <summary>
    /// Runs at level unload and may run again when the container is disposed; processors that have
    /// cleared their entries then have nothing left to remove.
    /// </summary>
    public void Dispose()
    {
        foreach (var processor in _processors)
        {
            processor.Dispose();
        }

        _onLevelBonuses = null;
    }

    public bool TryApplyBonus(VehicleController? vehicle, BonusDef? bonusDef)
    {
        if (vehicle is null || bonusDef is null || !CanApplyBonuses)
        {
            return false;
        }

        // Stops at the first processor that accepts, so a definition is attached at most once. A
        // second bomb for the same vehicle is refused by its processor, and then nothing is listed
        // or tracked.
        if (!Array.Exists(_processors, p => p.TryProcess(vehicle, bonusDef)))
        {
            return false;
        }

        _levelAppliedBonuses.Add(bonusDef);
        _analytics?.TrackBonusUse(bonusDef.Id, 1);
        return true;
    }

    public bool TryApplyBonus(VehicleController? vehicle, PlayerBonusData? bonusData)
    {
        if (bonusData is null || bonusData.Amount == 0 || !TryApplyBonus(vehicle, bonusData.Def))
        {
            return false;
        }

        // Paid only after the bonus is attached: an amount of 3 becomes 2 on success and stays 3
        // on a refusal.
        bonusData.Amount--;
        return true;
    }

    public void TryApplyAvailableBonuses()
    {
        // Each stock entry gets one try, so of three shields one goes on and two remain. Without a
        // vehicle every try fails and nothing is spent.
        foreach (var entry in _bonusesData?.Bonuses ?? [])
        {
            TryApplyBonus(_playerVehicleController?.Vehicle, entry);
        }
    }

    public void ReApplyBonuses(VehicleController? vehicle)
    {
        if (vehicle is null)
        {
            return;
        }

        // Goes straight to the processors, so no stock is spent, no use is tracked and the race
        // state is not asked. TryApplyBonus would add to this very list during the loop, which
        // makes the enumeration throw.
        foreach (var def in _levelAppliedBonuses)
        {
            _ = Array.Exists(_processors, p => p.TryProcess(vehicle, def));
        }
    }

    /// <summary>
    /// Null means there is no vehicle, an empty array a vehicle without bonuses. The result follows
    /// the processors' order, not the order of application.
    /// </summary>
    public BonusDef[]? GetAppliedBonuses(VehicleController? vehicle)
    {
        if (vehicle is null)
        {
            return null;
        }

        var applied = new List<BonusDef>();
        foreach (var processor in _processors)
        {
            if (processor.TryGetAppliedBonus(vehicle, out var def))
            {
                applied.Add(def);
            }
        }

        return [.. applied];
    }

    public bool HasAnyBonus(VehicleController? vehicle) => vehicle is not null && Array.Exists(_processors, p => p.IsApplied(vehicle));

    public void DisposeBonuses(bool clearAppliedBonuses)
    {
        // With false the list outlives the attachments, so ReApplyBonuses can put the same bonuses
        // on again.
        if (clearAppliedBonuses)
        {
            _levelAppliedBonuses.Clear();
        }

        foreach (var processor in _processors)
        {
            processor.Dispose();
        }
    }

    /// <summary>
    /// On true the close callback is handed to the offer screen; on false it is not called, and the
    /// caller has to carry on by itself.
    /// </summary>
    public bool TryShowBoostersOffer(Action onOffersClose)
    {
        if (_boosters is null || _boosters.Mode == BoostersMode.Old || _bonusesData is null)
        {
            return false;
        }

        // With ShowEveryTriesNum at 3 and an empty stock, a count of 2 only goes up, while a count
        // of 3 opens the screen and returns to 0. Tries also count while there is stock.
        if (_bonusesData.GetTotalBonusesCount() == 0 && _bonusesData.OfferTries >= _boosters.ShowEveryTriesNum && _flowUI is not null)
        {
            _flowUI.ShowBoosterOffersScreen(() => onOffersClose.SafeInvoke());
            _bonusesData.OfferTries = 0;
            return true;
        }

        _bonusesData.IncreaseOfferTriesCount();
        return false;
    }

    private static void ResetPickups(BonusTrigger[] triggers, bool pickupsActive)
    {
        foreach (var trigger in triggers)
        {
            if (trigger is PickableBonusTrigger && trigger.IsAlive)
            {
                trigger.SetActive(pickupsActive);
            }
        }

        foreach (var trigger in triggers)
        {
            // A taken pickup that does not respawn is left out and keeps its flag and hidden view,
            // even when the pass above has activated its object. Living triggers of other classes
            // are reset every time.
            if (trigger.IsAlive && (trigger is not PickableBonusTrigger pickable || pickable.IsRespawnable || !trigger.IsPickedUp))
            {
                trigger.Reset();
            }
        }
    }

    private void ResetPickups(BonusTrigger[] triggers) => ResetPickups(triggers, _remote.GetGameConfig().BuyableBonuses == 0);

    private void WatchCurrentVehicle() => WatchHealth(_levelVehicleController?.Health);

    private void WatchHealth(VehicleHealth? health)
    {
        // The old handler goes before the new one is added, so one vehicle at most is followed and
        // a repeated call with the same health does not double it. Null only unhooks.
        if (_vehicleHealth is not null)
        {
            _vehicleHealth.Destroyed -= OnVehicleDestroyed;
        }

        _vehicleHealth = health;
        if (health is not null)
        {
            health.Destroyed += OnVehicleDestroyed;
        }
    }

    private void OnVehicleDestroyed(VehiclePartDamage damage)
    {
        // The give-back needs the processors' entries, so it precedes the disposal. Since that
        // empties them, a race finish that follows cannot return the same bonus twice.
        if (ReuseBonuses)
        {
            GiveBackUnused();
        }

        DisposeBonuses(true);
    }

    private void GiveBackUnused()
    {
        if (_playerVehicleController?.Vehicle is not { } vehicle || _bonusesData is null)
        {
            return;
        }

        foreach (var processor in _processors)
        {
            // The return value decides, since a used bonus also hands out its definition. The
            // stock entry is found by BonusType, not by id.
            if (processor.TryGetUnusedBonus(vehicle, out var def) && def is not null && _bonusesData.TryFindBonusData(def.BonusType, out var entry))
            {
                entry.Amount++;
            }
        }
    }

    private void RestoreSavedBonuses()
    {
        if (_levelProgressData.Bonuses is not { } saved || _bonusesData is null)
        {
            return;
        }

        foreach (var record in saved)
        {
            // Ids the stock does not know are dropped silently.
            if (record?.Id is { } id && _bonusesData.TryFindBonusData(id, out var entry))
            {
                _levelAppliedBonuses.Add(entry.Def);
            }
        }

        // TryApplyBonus fills the list itself, so it works from a copy and an emptied list;
        // otherwise successes would be listed twice. Definitions refused now drop out, and this
        // overload leaves the stock untouched.
        var copy = _levelAppliedBonuses.ToArray();
        _levelAppliedBonuses.Clear();
        foreach (var def in copy)
        {
            TryApplyBonus(_playerVehicleController?.Vehicle, def);
        }
    }

    private void SaveAppliedBonuses()
    {
        if (!_needSaveAppliedBonuses || _levelAppliedBonuses.Count == 0)
        {
            return;
        }

        // The ids are a lazy sequence over the list, so SaveBonuses has to read them during the
        // call, before the list is cleared.
        _levelProgressData.SaveBonuses(_levelAppliedBonuses.Select(b => b.Id));
        _levelAppliedBonuses.Clear();
    }

    /// <summary>The level's current vehicle, as far as the bonuses follow it.</summary>
    internal interface IVehicleSource
    {
        event Action? VehicleCreated;

        VehicleHealth? Health { get; }
    }

    private sealed class LevelVehicleSource(LevelVehicleController controller) : IVehicleSource
    {
        public event Action? VehicleCreated
        {
            add => controller.OnVehicleCreated += value;
            remove => controller.OnVehicleCreated -= value;
        }

        /// <summary>
        /// Read through the controller at each call, so after a vehicle change it gives the new
        /// vehicle's health.
        /// </summary>
        public VehicleHealth? Health => controller.Vehicle?.Health;
    }
}
