using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Core.Levels;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// One to three stars for how hard the next boss hits, with its combat power: the boss's boost (less what
/// the bought upgrades take off it) on its hardest attack. It follows every upgrade bought while shown.
/// </summary>
public sealed class BossDifficultyMeter : Behaviour
{
    /// <summary>A boosted hit of at least this much makes the boss a three-star one, unless the meter is authored otherwise.</summary>
    public const float DefaultHardHit = 100f;

    /// <summary>A boosted hit of at least this much makes the boss a two-star one, unless the meter is authored otherwise.</summary>
    public const float DefaultMediumHit = 50f;

    private readonly List<GameObject> _stars = [];

    [Inject(Optional = true)]
    private LevelChanger? _levelChanger = null;

    [Inject(Optional = true)]
    private LevelsData? _levelsData = null;

    [Inject(Optional = true)]
    private LevelsPlayerData? _levelsPlayerData = null;

    [Inject(Optional = true)]
    private PlayerCarsData? _playerCarsData = null;

    [Inject(Optional = true)]
    private VehicleDataProvider? _vehicleDataProvider = null;

    [Inject(Optional = true)]
    private DamageConfigProvider? _defaultDamage = null;

    private BossLevelConfig? _bossLevelConfig;
    private AttackCollection? _attackCollection;
    private bool _subscribed;

    /// <summary>Authored: one star, copied once per difficulty level under <see cref="StarsRoot"/>.</summary>
    public Template? StarTemplate { get; set; }

    public Transform? StarsRoot { get; set; }

    public Text? CombatPowerText { get; set; }

    /// <summary>Authored: the boosted hit that makes three stars, in the damage units of the game's attacks.</summary>
    public float HardHit { get; set; } = DefaultHardHit;

    /// <summary>Authored: the boosted hit that makes two stars.</summary>
    public float MediumHit { get; set; } = DefaultMediumHit;

    public int DifficultyLevel { get; private set; } = 1;

    public int CombatPower { get; private set; }

    /// <summary>The stars shown now.</summary>
    public IReadOnlyList<GameObject> Stars => _stars;

    /// <summary>Difficulty from the boosted damage of each attack: three stars from <paramref name="hardHit"/>, two from <paramref name="mediumHit"/>, else one.</summary>
    public static int RateDifficulty(AttackCollection? attacks, BossConfig? boss, int totalUpgrades, DamageConfig? defaultDamage, float hardHit = DefaultHardHit, float mediumHit = DefaultMediumHit)
    {
        if (attacks is null)
        {
            return 1;
        }

        var boost = boss is null ? 1f : DefaultDamageLogic.CalcDamageBoost(boss.DamageBoost, boss.PowerSuppressionCoef, totalUpgrades);
        var level = 1;
        foreach (var config in attacks.AttackConfigs)
        {
            // An attack without a damage record of its own hits with the default one in the level, so it is rated so too.
            var damage = boost * (config?.Damage ?? defaultDamage ?? new DamageConfig()).HitDamage;
            if (damage >= hardHit)
            {
                return 3;
            }

            if (damage >= mediumHit)
            {
                level = 2;
            }
        }

        return level;
    }

    public int CalcDifficultyLevel() =>
        RateDifficulty(_attackCollection, _bossLevelConfig?.BossConfig, _playerCarsData?.TotalUpgrades ?? 0, _defaultDamage?.DefaultHitDamage, HardHit, MediumHit);

    public void OnUpgradesChanged()
    {
        DifficultyLevel = CalcDifficultyLevel();
        UpdateStars();
    }

    /// <summary>Makes the stars anew for the difficulty as it stands.</summary>
    public void UpdateStars()
    {
        foreach (var star in _stars)
        {
            if (star.IsAlive)
            {
                // Off at once, so a layout over the stars no longer counts it while it waits to go.
                star.SetActive(false);
                GameObject.Destroy(star);
            }
        }

        _stars.Clear();
        if (StarTemplate is not { } template)
        {
            return;
        }

        for (var i = 0; i < DifficultyLevel; i++)
        {
            _stars.Add(template.Instantiate(StarsRoot ?? Transform));
        }
    }

    protected override void OnEnable()
    {
        if (_vehicleDataProvider is { } vehicles && !_subscribed)
        {
            vehicles.OnStepUpgrade += OnStepUpgrade;
            _subscribed = true;
        }

        _bossLevelConfig = _levelChanger?.GetNextBossLevelConfig();
        _attackCollection = _bossLevelConfig?.AttackCollection;
        DifficultyLevel = CalcDifficultyLevel();
        CombatPower = BossCombatPower();
        if (CombatPowerText is { IsAlive: true } text)
        {
            text.Value = CombatPower.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        UpdateStars();
    }

    protected override void OnDisable()
    {
        if (_subscribed && _vehicleDataProvider is { } vehicles)
        {
            vehicles.OnStepUpgrade -= OnStepUpgrade;
        }

        _subscribed = false;
    }

    /// <summary>The boss table's entry at the boss counter, its last entry past the table's end.</summary>
    private int BossCombatPower()
    {
        var table = _levelsData?.BossesCombatPower;
        if (table is not { Count: > 0 })
        {
            return 0;
        }

        var index = Math.Clamp(_levelsPlayerData?.BossLevelIndex ?? 0, 0, table.Count - 1);
        var power = table[index];
        return float.IsFinite(power) ? (int)Math.Clamp(MathF.Truncate(power), int.MinValue, int.MaxValue) : 0;
    }

    private void OnStepUpgrade(string carId, VehicleUpgradeType upgradeType, int result, bool carUpgraded) => OnUpgradesChanged();
}
