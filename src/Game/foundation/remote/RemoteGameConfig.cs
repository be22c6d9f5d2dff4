using System.Globalization;
using K = Halvrick.Remote.RemoteConfigKeys;

namespace Halvrick.Remote;

/// <summary>
/// The remote game configuration: one member per remote key. Integer keys are flags and thresholds; text
/// keys carry JSON for the readers that need them, and an absent text (null) is not the same as an empty
/// one. A new record holds the defaults the game ships with. Records are made afresh at each read (see
/// <see cref="IRemoteGameConfigProvider"/>), so nothing here is ever written after it was built.
/// </summary>
public sealed class RemoteGameConfig
{
    // These three are what the publisher's dashboard started with; they are kept character for character,
    // spaces included, because other readers compare and log them as they stand.
    public const string DefaultMainScreenRewarded = "{\"countPerTry\":2,\"countPerLevel\":3,\"amount\":100}";
    public const string DefaultBoostersConfig = "{\"Mode\":2,\"GiveFreeForcibly\":true, \"ShowEveryTriesNum\": 10}";
    public const string DefaultAttackPower = "{\"DeathRayPowerMul\":1,\"BarragePowerMul\":1, \"FireballPowerMul\": 1, \"BombPowerMul\": 1, \"SpikePowerMul\": 1}";

    private static readonly (string Key, Action<RemoteGameConfig, int> Set, Func<RemoteGameConfig, int> Get)[] IntegerKeys =
    [
        (K.ShowIdlerButtons, static (c, v) => c.ShowIdlerButtons = v, static c => c.ShowIdlerButtons),
        (K.BuyableBonuses, static (c, v) => c.BuyableBonuses = v, static c => c.BuyableBonuses),
        (K.OnLevelInterstitials, static (c, v) => c.OnLevelInterstitials = v, static c => c.OnLevelInterstitials),
        (K.BonusesInRace, static (c, v) => c.BonusesInRace = v, static c => c.BonusesInRace),
        (K.MultipleBonuses, static (c, v) => c.MultipleBonuses = v, static c => c.MultipleBonuses),
        (K.ReuseBonuses, static (c, v) => c.ReuseBonuses = v, static c => c.ReuseBonuses),
        (K.GarageMode, static (c, v) => c.GarageMode = v, static c => c.GarageMode),
        (K.LevelToOpenGarage, static (c, v) => c.LevelToOpenGarage = v, static c => c.LevelToOpenGarage),
        (K.LevelToOpenUpgrades, static (c, v) => c.LevelToOpenUpgrades = v, static c => c.LevelToOpenUpgrades),
        (K.PlayerIsDestructible, static (c, v) => c.PlayerIsDestructible = v, static c => c.PlayerIsDestructible),
        (K.FlyingControlEnabled, static (c, v) => c.FlyingControlEnabled = v, static c => c.FlyingControlEnabled),
        (K.AttackDisabled, static (c, v) => c.AttackDisabled = v, static c => c.AttackDisabled),
        (K.MainScreenRewardMode, static (c, v) => c.MainScreenRewardMode = v, static c => c.MainScreenRewardMode),
        (K.RewardedButtonAtTheBottom, static (c, v) => c.RewardedButtonAtTheBottom = v, static c => c.RewardedButtonAtTheBottom),
        (K.RateUsLevel, static (c, v) => c.RateUsLevel = v, static c => c.RateUsLevel),
        (K.OldCameras, static (c, v) => c.OldCameras = v, static c => c.OldCameras),
        (K.ShowShopButtonAfterLevel, static (c, v) => c.ShowShopButtonAfterLevel = v, static c => c.ShowShopButtonAfterLevel),
        (K.RewardedButtonAtTheMoneypopup, static (c, v) => c.RewardedButtonAtTheMoneypopup = v, static c => c.RewardedButtonAtTheMoneypopup),
    ];

    private static readonly (string Key, Action<RemoteGameConfig, string> Set)[] TextKeys =
    [
        (K.LevelsOrder, static (c, v) => c.LevelsOrder = v),
        (K.BossLevels, static (c, v) => c.BossLevels = v),
        (K.VehiclesConfig, static (c, v) => c.VehiclesConfig = v),
        (K.DefaultVehicle, static (c, v) => c.DefaultVehicle = v),
        (K.MainScreenRewarded, static (c, v) => c.MainScreenRewarded = v),
        (K.TutorialConfig, static (c, v) => c.TutorialConfig = v),
        (K.DestructionConfig, static (c, v) => c.DestructionConfig = v),
        (K.RaceEndScreenConfig, static (c, v) => c.RaceEndScreenConfig = v),
        (K.BoostersConfig, static (c, v) => c.BoostersConfig = v),
        (K.WeaponsConfig, static (c, v) => c.WeaponsConfig = v),
        (K.AttackPower, static (c, v) => c.AttackPower = v),
        (K.CombatPowerConfig, static (c, v) => c.CombatPowerConfig = v),
    ];

    public int ShowIdlerButtons { get; private set; } = 1;

    public int BuyableBonuses { get; private set; } = 1;

    public int OnLevelInterstitials { get; private set; }

    public int BonusesInRace { get; private set; }

    public int MultipleBonuses { get; private set; }

    public int ReuseBonuses { get; private set; }

    public string? LevelsOrder { get; private set; }

    public string? BossLevels { get; private set; } = string.Empty;

    public string? VehiclesConfig { get; private set; }

    public int GarageMode { get; private set; } = 1;

    public string? DefaultVehicle { get; private set; } = string.Empty;

    public int LevelToOpenGarage { get; private set; }

    public int LevelToOpenUpgrades { get; private set; } = 1;

    public int PlayerIsDestructible { get; private set; } = 1;

    public int FlyingControlEnabled { get; private set; } = 1;

    public int AttackDisabled { get; private set; }

    public string? MainScreenRewarded { get; private set; } = DefaultMainScreenRewarded;

    public int MainScreenRewardMode { get; private set; }

    public string? TutorialConfig { get; private set; } = string.Empty;

    public int RewardedButtonAtTheBottom { get; private set; }

    public string? DestructionConfig { get; private set; }

    public int RateUsLevel { get; private set; } = 1;

    public int OldCameras { get; private set; }

    public string? RaceEndScreenConfig { get; private set; }

    public int ShowShopButtonAfterLevel { get; private set; }

    public string? BoostersConfig { get; private set; } = DefaultBoostersConfig;

    public string? WeaponsConfig { get; private set; }

    public string? AttackPower { get; private set; } = DefaultAttackPower;

    public string? CombatPowerConfig { get; private set; }

    public int RewardedButtonAtTheMoneypopup { get; private set; }

    /// <summary>Every key the record carries, integer keys first.</summary>
    public static IEnumerable<string> Keys => IntegerKeys.Select(k => k.Key).Concat(TextKeys.Select(k => k.Key));

    /// <summary>
    /// A record with the defaults overridden key by key by what the delivered record holds. A key the
    /// delivered record lacks keeps its default; an integer text that is not a whole number is handed to
    /// <paramref name="malformed"/> (key, text, the default kept) and the default stays.
    /// </summary>
    public static RemoteGameConfig FromDelivered(Func<string, string?> valueOf, Action<string, string, int> malformed)
    {
        ArgumentNullException.ThrowIfNull(valueOf);
        ArgumentNullException.ThrowIfNull(malformed);
        var config = new RemoteGameConfig();
        foreach (var (key, set, get) in IntegerKeys)
        {
            if (valueOf(key) is not { } text)
            {
                continue;
            }

            if (int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                set(config, value);
            }
            else
            {
                malformed(key, text, get(config));
            }
        }

        foreach (var (key, set) in TextKeys)
        {
            if (valueOf(key) is { } text)
            {
                set(config, text);
            }
        }

        return config;
    }
}
