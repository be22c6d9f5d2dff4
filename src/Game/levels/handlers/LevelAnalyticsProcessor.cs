/*
 * Builds analytics records from the steps the level flow calls on its handlers and from the
 * contacts of the vehicle in play. OnLevelLoaded stores the start points and the progress baseline
 * and hooks the vehicle. During a race the contact and destruction callbacks only write RunResult
 * and the destruction reason. OnRaceFinish settles a RunResult that is still None, so it has to
 * run before OnRacePostFinish, which sends the chunk and clears the reason and the finish flag.
 * RunResult itself is cleared at the next OnRaceStart.
 */
using System.Numerics;
using Engine.Physics;
using Halvrick.Meta.Analytics;
using Halvrick.Meta.Bonuses;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.Core.Levels;

/// <summary>
/// The level handler that fills the analytics of a level: its start, one chunk per race attempt with the
/// way the run ended and the share of the level it destroyed, the cause of a destruction, and the
/// level-complete record the level-end screen sends later. Without the analytics tracker it does nothing.
/// </summary>
/// <remarks>
/// It follows the level's vehicle through <see cref="LevelVehicleController.OnVehicleCreated"/>, so a vehicle
/// replaced in the level (a vehicle change, the tier-up effect) still reports its contacts and its destruction.
/// </remarks>
public sealed class LevelAnalyticsProcessor : ILevelFlow
{
    public const string BossLevelPrefix = "Boss_";
    /// <summary>
    /// Scale of the rounding in DestructionPercentage: 10 keeps one decimal. A gain of 0.1234
    /// becomes 123.4, rounds to 123 and is reported as 12.3.
    /// </summary>
    public const float DestructionPercentsTruncationBase = 10f;
    public const string UnknownFailReason = "Unknown";

    private readonly LevelVehicleController _vehicleController;
    private readonly RelaunchConfig _relaunchConfig;
    private readonly VehicleDataProvider _vehicleDataProvider;
    private readonly LevelProgressData _levelProgressData;
    private readonly LevelsPlayerData _playerLevelData;
    private readonly PlayerCarsData _vehiclesData;
    private readonly RemoteAttacksConfigurator _attacksConfigurator;
    private readonly BossLevelWatcher _bossLevelWatcher;
    private readonly LevelChanger _levelsChanger;
    private readonly AnalyticsTracker? _analytics;
    private readonly AnalyticsPlayerData? _analyticsPlayerData;

    /// <summary>
    /// Start positions taken at level load and not moved afterwards; ResultByDirection uses them as
    /// the fixed line from vehicle to monster.
    /// </summary>
    private Vector3 _monsterPoint;
    private Vector3 _vehiclePoint;
    private bool _isFinishCrossed;
    private string _destructionReason = string.Empty;
    /// <summary>
    /// Progress already reported, from which the next completed chunk measures its gain.
    /// </summary>
    private float _lastLevelProgress;
    private BossConfig? _bossConfig;
    private LevelFacade? _levelFacade;
    /// <summary>
    /// The vehicle that holds the subscriptions, kept apart from the controller's current one so
    /// that Unfollow reaches the old vehicle after a replacement.
    /// </summary>
    private Vehicle? _followedVehicle;
    private bool _isFollowingCreation;

    public LevelAnalyticsProcessor(
        LevelVehicleController vehicleController,
        RelaunchConfig relaunchConfig,
        VehicleDataProvider vehicleDataProvider,
        LevelProgressData levelProgressData,
        LevelsPlayerData playerLevelData,
        PlayerCarsData vehiclesData,
        RemoteAttacksConfigurator attacksConfigurator,
        BossLevelWatcher bossLevelWatcher,
        LevelChanger levelsChanger,
        AnalyticsTracker? analytics = null,
        AnalyticsPlayerData? analyticsPlayerData = null)
    {
        _vehicleController = vehicleController;
        _relaunchConfig = relaunchConfig;
        _vehicleDataProvider = vehicleDataProvider;
        _levelProgressData = levelProgressData;
        _playerLevelData = playerLevelData;
        _vehiclesData = vehiclesData;
        _attacksConfigurator = attacksConfigurator;
        _bossLevelWatcher = bossLevelWatcher;
        _levelsChanger = levelsChanger;
        _analytics = analytics;
        _analyticsPlayerData = analyticsPlayerData;
    }

    /// <summary>How the race attempt ended, reported by its name.</summary>
    public enum ERunResult
    {
        /// <summary>
        /// Not classified yet. The member names are sent as text through ToString, so renaming one
        /// changes the reported value.
        /// </summary>
        None = 0,
        Hit = 1,
        FlewOver = 2,
        NotReach = 3,
    }

    public ERunResult RunResult { get; private set; }

    private string Vehicle => _vehiclesData.GetCurrentCarUpgradeState().CarID ?? string.Empty;

    /// <summary>
    /// The stored tier counts from zero: tier 0 is reported as 1 star.
    /// </summary>
    private int TierStars => _vehiclesData.GetCurrentCarUpgradeState().tier + 1;

    private int MonsterPower => (int)(_levelFacade?.Config.MonsterCombatPower ?? 0f);

    private int BossCombatPower => _bossConfig?.CombatPower ?? 0;

    private bool IsBossLevel => _playerLevelData.IsBossLevelCurrent;

    /// <summary>
    /// Looked up anew at each read, so a record holds the bonuses applied at the moment it is
    /// built; without a loaded level or a handler that offers them the array is empty.
    /// </summary>
    private string[] Boosters =>
        _levelFacade is { } level && level.FlowManager.TryGetLevelFlowComponent<ILevelAppliedBonuses>(out var bonuses)
            ? [.. bonuses.LevelAppliedBonusIds]
            : [];

    /// <summary>The level's name without "Level_"; a boss level's gets "Boss_" in front unless it has it, and "_" and its boss index behind.</summary>
    public static string GetLevelAnalyticsName(LevelConfigProvider levelConfig, bool isBossLevel, int level)
    {
        ArgumentNullException.ThrowIfNull(levelConfig);
        // With index 3, "Level_12" gives "12" for a normal level and "Boss_12_3" for a boss level;
        // "Level_Boss_12" also gives "Boss_12_3", because the prefix is not added twice.
        var name = levelConfig.Name.Replace("Level_", string.Empty, StringComparison.Ordinal);
        if (!isBossLevel)
        {
            return name;
        }

        if (!name.StartsWith(BossLevelPrefix, StringComparison.Ordinal))
        {
            name = BossLevelPrefix + name;
        }

        return name + "_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The percent of the level's progress gained, with one decimal, halves to even.</summary>
    public static float DestructionPercentage(float gained) =>
        MathF.Round(gained * 100f * DestructionPercentsTruncationBase, MidpointRounding.ToEven) / DestructionPercentsTruncationBase;

    public void OnLevelLoaded(LevelFacade level)
    {
        ArgumentNullException.ThrowIfNull(level);
        // Leaving here also skips the subscriptions, so without a tracker no vehicle is followed
        // and the contact handlers do not run.
        if (_analytics is null)
        {
            return;
        }

        _levelFacade = level;
        RunResult = ERunResult.None;
        _monsterPoint = level.Info.MonsterStartPosition?.Position ?? Vector3.Zero;
        _vehiclePoint = level.Info.CarStartPosition?.Position ?? Vector3.Zero;
        // Read for normal levels too, since the boss's combat power goes into their records as
        // well; without a config it is reported as 0.
        _bossConfig = _levelsChanger.GetNextBossLevelConfig()?.BossConfig;
        // The flag keeps a repeated load from subscribing twice, and tells OnLevelUnloaded whether
        // there is anything to remove.
        if (!_isFollowingCreation)
        {
            _isFollowingCreation = true;
            _vehicleController.OnVehicleCreated += FollowVehicle;
        }

        // A vehicle that already exists at load has raised its creation event before the
        // subscription above, so it is hooked directly.
        FollowVehicle();
        var index = IsBossLevel ? _playerLevelData.BossLevelIndex : _playerLevelData.CurrentLevelIndex;
        var name = GetLevelAnalyticsName(level.Config, IsBossLevel, index);
        // Must come before the record reads LevelTryId. OnLevelComplete marks the id dirty, so the
        // load after a completed level is where it is renewed.
        _playerLevelData.RegenerateLevelTryIdIfDirty();
        _lastLevelProgress = _levelProgressData.Progress;
        var record = new LevelStartedEventData
        {
            Vechicle = Vehicle,
            VehicleTierStars = TierStars,
            LevelTryId = _playerLevelData.LevelTryId,
            TotalVehiclesTierStars = _vehicleDataProvider.GetOwnedVehiclesTotalTierStarsCount(),
            TotalVehiclesCount = _vehicleDataProvider.GetOwnedVehiclesCount(),
            DamageMultipliers = _attacksConfigurator.GetDamageConfig(),
            LevelsBeforeBoss = _bossLevelWatcher.LevelsBeforeOpen,
            BossCombatPower = BossCombatPower,
            CombatPower = _vehiclesData.CombatPower,
            MonsterPower = MonsterPower,
            IsBossLevel = IsBossLevel,
        };
        _analytics.SendLevelStart(_playerLevelData.FinishedLevelsCount, name, record);
    }

    public void OnLevelUnloaded()
    {
        if (_isFollowingCreation)
        {
            _isFollowingCreation = false;
            // Removed before Unfollow, so that a vehicle created later cannot be hooked again by
            // this handler.
            _vehicleController.OnVehicleCreated -= FollowVehicle;
        }

        Unfollow();
    }

    public void OnRaceStart()
    {
        // Needed before every race: HandleFinishGround does not overwrite Hit, so a hit left from
        // the last race would be reported for this one too.
        RunResult = ERunResult.None;
        _analytics?.TrackTime();
    }

    public void OnRaceLaunch()
    {
        if (_analytics is null)
        {
            return;
        }

        var record = new ChunkStartEventData
        {
            Vechicle = Vehicle,
            VehicleTierStars = TierStars,
            CombatPower = _vehiclesData.CombatPower,
            LevelTryId = _playerLevelData.LevelTryId,
            Boosters = Boosters,
            IsBossLevel = IsBossLevel,
            BossCombatPower = BossCombatPower,
            MonsterPower = MonsterPower,
        };
        // The attempt now starting is one past the tries counted so far: with a count of 0 it is
        // sent as number 1.
        _analytics.SendChunkStart(_levelProgressData.TriesCount + 1, record);
    }

    public void OnFinishCross() => _isFinishCrossed = true;

    public void OnRaceFinish(bool isFail)
    {
        // A result set by a contact during the race stands; only a run that touched neither the
        // monster nor the finish ground is classified by where the vehicle is now.
        if (RunResult == ERunResult.None)
        {
            RunResult = ResultByDirection();
        }

        _analytics?.TrackTime();
    }

    public void OnRacePostFinish(bool isLevelCompleted)
    {
        if (_analytics is null)
        {
            return;
        }

        // Completing the level is enough even if the line was not crossed, and is sent as Win; a
        // crossing without completion is sent as None. A run with neither goes out as failed,
        // without a flight result.
        if (isLevelCompleted || _isFinishCrossed)
        {
            var gained = _levelProgressData.Progress - _lastLevelProgress;
            // The baseline moves only in this branch, so progress still standing after a failed
            // run is counted in the next completed chunk. From 0.2 to 0.35 the gain is 0.15,
            // reported as 15 percent.
            _lastLevelProgress = _levelProgressData.Progress;
            _analytics.SendChunkCompleted(new ChunkCompleteEventData
            {
                Vechicle = Vehicle,
                VehicleTierStars = TierStars,
                CombatPower = _vehiclesData.CombatPower,
                DestructionPercentage = DestructionPercentage(gained),
                FlightResult = RunResult.ToString(),
                LevelTryId = _playerLevelData.LevelTryId,
                AttemptType = isLevelCompleted ? EAttemptType.Win : EAttemptType.None,
                Boosters = Boosters,
                IsBossLevel = IsBossLevel,
                BossCombatPower = BossCombatPower,
                MonsterPower = MonsterPower,
                SoftReward = _levelProgressData.RaceReward,
            });
        }
        else
        {
            _analytics.SendChunkFailed(new ChunkFailEventData
            {
                Vechicle = Vehicle,
                VehicleTierStars = TierStars,
                FailReason = string.IsNullOrEmpty(_destructionReason) ? UnknownFailReason : _destructionReason,
                CombatPower = _vehiclesData.CombatPower,
                LevelTryId = _playerLevelData.LevelTryId,
                Boosters = Boosters,
                IsBossLevel = IsBossLevel,
                BossCombatPower = BossCombatPower,
            });
        }

        // Cleared only after sending, so the next attempt does not inherit this one's cause or
        // crossing.
        _destructionReason = string.Empty;
        _isFinishCrossed = false;
    }

    public void OnLevelComplete()
    {
        if (_analytics is null)
        {
            return;
        }

        // The record is collected now and sent later, so the used bonuses are copied into a new
        // dictionary; changes made to the player's data in between do not reach it.
        _analytics.CollectLevelCompletionData(new LevelCompleteEventData
        {
            Vechicle = Vehicle,
            VehicleTierStars = TierStars,
            CombatPower = _vehiclesData.CombatPower,
            Attempts = _levelProgressData.TriesCount,
            LevelTryId = _playerLevelData.LevelTryId,
            TotalBoostersCount = _analyticsPlayerData?.TotalBoostersCount ?? 0,
            TotalVehiclesCount = _vehicleDataProvider.GetOwnedVehiclesCount(),
            TotalVehiclesTierStars = _vehicleDataProvider.GetOwnedVehiclesTotalTierStarsCount(),
            UsedBonuses = _analyticsPlayerData?.UsedBonuses is { } used ? new Dictionary<string, int>(used) : [],
            DamageMultipliers = _attacksConfigurator.GetDamageConfig(),
            IsBossLevel = IsBossLevel,
            BossCombatPower = BossCombatPower,
            MonsterPower = MonsterPower,
        });
        // Set after the record has taken LevelTryId, which keeps it on the same id as the level's
        // earlier records.
        _playerLevelData.SetLevelTryIdDirty();
    }

    /// <summary>
    /// Nothing to reset here: the flow calls OnRaceStart on the handlers after the restart pass.
    /// </summary>
    public void OnLevelRestart()
    {
    }

    private ERunResult ResultByDirection()
    {
        // Without a vehicle the start point stands in, which makes the product below zero or
        // positive and the result NotReach.
        var vehicle = _vehicleController.Vehicle?.Position ?? _vehiclePoint;
        // The sign tells whether the vehicle is past the monster along the start line; sideways
        // offset does not count. With the start at 0 and the monster at 100, a vehicle at 120
        // gives 100 * -20, so FlewOver; at 80 it gives 100 * 20, so NotReach. Exactly level with
        // the monster is 0, also NotReach.
        return Vector3.Dot(_monsterPoint - _vehiclePoint, _monsterPoint - vehicle) < 0f ? ERunResult.FlewOver : ERunResult.NotReach;
    }

    private void FollowVehicle()
    {
        // Letting go first keeps a replaced vehicle from reporting, and keeps a second call for
        // the same vehicle from doubling its handlers. Any subscription added below needs its
        // counterpart in Unfollow.
        Unfollow();
        if (_vehicleController.Vehicle is not { } vehicle)
        {
            return;
        }

        _followedVehicle = vehicle;
        vehicle.CollisionHandler.OnCollisionEnterEvent += HandleFinishGroundCollision;
        vehicle.CollisionHandler.OnTriggerEnterEvent.Subscribe(HandleFinishGroundTrigger);
        vehicle.CollisionHandler.OnMonsterCollisionEvent += HandleMonsterCollision;
        vehicle.Health.Destroyed += HandleVehicleDestruction;
    }

    private void Unfollow()
    {
        if (_followedVehicle is not { } vehicle)
        {
            return;
        }

        _followedVehicle = null;
        vehicle.CollisionHandler.OnCollisionEnterEvent -= HandleFinishGroundCollision;
        vehicle.CollisionHandler.OnTriggerEnterEvent.Unsubscribe(HandleFinishGroundTrigger);
        vehicle.CollisionHandler.OnMonsterCollisionEvent -= HandleMonsterCollision;
        vehicle.Health.Destroyed -= HandleVehicleDestruction;
    }

    /// <summary>
    /// Overrides a result from the finish ground and holds until the next race start.
    /// </summary>
    private void HandleMonsterCollision(Collision collision) => RunResult = ERunResult.Hit;

    private void HandleFinishGroundCollision(Collision collision) => HandleFinishGround(collision.Collider);

    /// <summary>The flow ends a race on the finish ground whether it is solid or a volume, so the run is classified for both.</summary>
    private void HandleFinishGroundTrigger(Collider collider) => HandleFinishGround(collider);

    private void HandleFinishGround(Collider collider)
    {
        // Until the monster is hit, each new contact with the finish layer classifies again, so
        // the last one counts: a touch short of the monster followed by one beyond it ends as
        // FlewOver.
        if (RunResult != ERunResult.Hit && collider.GameObject.Layer == _relaunchConfig.FinishLayer)
        {
            RunResult = ResultByDirection();
        }
    }

    /// <summary>
    /// Only remembered here; OnRacePostFinish sends it if the run failed, and an empty id goes out
    /// as UnknownFailReason.
    /// </summary>
    private void HandleVehicleDestruction(VehiclePartDamage damage) => _destructionReason = damage?.DamagerId ?? string.Empty;
}
