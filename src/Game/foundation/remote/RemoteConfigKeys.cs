/*
 * Names the 30 remote settings as compile-time strings. RemoteGameConfig lists each constant in
 * exactly one of its two tables, 18 as integers and 12 as text, and that table decides how the
 * delivered value is parsed. A constant added here is therefore not read until it also has a table
 * row and a property there.
 */
namespace Halvrick.Remote;

/// <summary>The remote keys, as the publisher's dashboard spells them.</summary>
public static class RemoteConfigKeys
{
    /// <summary>
    /// UpgradesRestrictionsConfig compares this value with exactly 1, so a delivered 2 hides the
    /// buttons just as 0 does.
    /// </summary>
    public const string ShowIdlerButtons = "show_idler_buttons";
    public const string BuyableBonuses = "buyable_bonuses";
    public const string OnLevelInterstitials = "on_level_interstitials";
    public const string BonusesInRace = "bonuses_in_race";
    public const string MultipleBonuses = "multiple_bonuses";
    public const string ReuseBonuses = "reuse_bonuses";
    public const string LevelsOrder = "levels_order";
    public const string BossLevels = "boss_levels";
    public const string VehiclesConfig = "vehicles_config";
    public const string GarageMode = "garage_mode";
    public const string DefaultVehicle = "default_vehicle";
    public const string LevelToOpenGarage = "level_to_open_garage";
    public const string LevelToOpenUpgrades = "level_to_open_upgrades";
    public const string PlayerIsDestructible = "player_is_destructible";
    public const string FlyingControlEnabled = "flying_control_enabled";
    public const string AttackDisabled = "attack_disabled";
    /// <summary>
    /// Read as text, unlike the similarly named key below, which must parse as a whole number.
    /// </summary>
    public const string MainScreenRewarded = "main_screen_rewarded";
    public const string MainScreenRewardMode = "main_screen_reward_mode";
    public const string TutorialConfig = "tutorial_config";
    public const string RewardedButtonAtTheBottom = "rewarded_button_at_the_bottom";
    /// <summary>
    /// RemoteRecordCache keeps the first text under this key that parses, so a later delivery does
    /// not retune the run.
    /// </summary>
    public const string DestructionConfig = "destruction_config";
    public const string RateUsLevel = "rate_us_level";
    public const string OldCameras = "old_cameras";
    public const string RaceEndScreenConfig = "race_end_screen_config";
    public const string ShowShopButtonAfterLevel = "show_shop_button_after_level";
    public const string BoostersConfig = "boosters_config";
    public const string WeaponsConfig = "weapons_config";
    public const string AttackPower = "attack_power";
    public const string CombatPowerConfig = "combat_power_config";
    public const string RewardedButtonAtTheMoneypopup = "rewarded_button_at_the_moneypopup";
}
