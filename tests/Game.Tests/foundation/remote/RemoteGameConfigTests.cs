/*
 * Checks how remote texts, looked up by key, turn into the typed RemoteGameConfig, and two
 * consumers that decide by it. FakeRemoteConfigSource holds the texts and the provider builds a
 * config from them on each read, so a test sets a key and reads again. Fields links each key to
 * the property that should carry it, which lets the theories name a key and check the others
 * against their defaults. The last two theories pass the provider to RateUsController and
 * UpgradesRestrictionsConfig together with small fakes for level, tries and popup.
 */
using Engine.Core;
using Halvrick.Remote;

namespace Game.Tests.Foundation.Remote;

public sealed class RemoteGameConfigTests
{
    /// <summary>
    /// A new remote key needs an entry here, a row in the defaults theory and a higher number in
    /// the key count test.
    /// </summary>
    private static readonly Dictionary<string, Func<RemoteGameConfig, object?>> Fields = new()
    {
        ["show_idler_buttons"] = c => c.ShowIdlerButtons,
        ["buyable_bonuses"] = c => c.BuyableBonuses,
        ["on_level_interstitials"] = c => c.OnLevelInterstitials,
        ["bonuses_in_race"] = c => c.BonusesInRace,
        ["multiple_bonuses"] = c => c.MultipleBonuses,
        ["reuse_bonuses"] = c => c.ReuseBonuses,
        ["levels_order"] = c => c.LevelsOrder,
        ["boss_levels"] = c => c.BossLevels,
        ["vehicles_config"] = c => c.VehiclesConfig,
        ["garage_mode"] = c => c.GarageMode,
        ["default_vehicle"] = c => c.DefaultVehicle,
        ["level_to_open_garage"] = c => c.LevelToOpenGarage,
        ["level_to_open_upgrades"] = c => c.LevelToOpenUpgrades,
        ["player_is_destructible"] = c => c.PlayerIsDestructible,
        ["flying_control_enabled"] = c => c.FlyingControlEnabled,
        ["attack_disabled"] = c => c.AttackDisabled,
        ["main_screen_rewarded"] = c => c.MainScreenRewarded,
        ["main_screen_reward_mode"] = c => c.MainScreenRewardMode,
        ["tutorial_config"] = c => c.TutorialConfig,
        ["rewarded_button_at_the_bottom"] = c => c.RewardedButtonAtTheBottom,
        ["destruction_config"] = c => c.DestructionConfig,
        ["rate_us_level"] = c => c.RateUsLevel,
        ["old_cameras"] = c => c.OldCameras,
        ["race_end_screen_config"] = c => c.RaceEndScreenConfig,
        ["show_shop_button_after_level"] = c => c.ShowShopButtonAfterLevel,
        ["boosters_config"] = c => c.BoostersConfig,
        ["weapons_config"] = c => c.WeaponsConfig,
        ["attack_power"] = c => c.AttackPower,
        ["combat_power_config"] = c => c.CombatPowerConfig,
        ["rewarded_button_at_the_moneypopup"] = c => c.RewardedButtonAtTheMoneypopup,
    };

    [Fact]
    public void The_record_carries_exactly_the_thirty_remote_keys()
    {
        // Both sides are sorted, so the order of declaration does not matter, but a missing, extra
        // or repeated key fails.
        Assert.Equal(Fields.Keys.Order(), RemoteGameConfig.Keys.Order());
        Assert.Equal(30, RemoteGameConfig.Keys.Distinct().Count());
    }

    /// <summary>
    /// Null and the empty string are different defaults here: levels_order has no text at all,
    /// while boss_levels has an empty one. The JSON defaults are compared character for character,
    /// spaces included.
    /// </summary>
    [Theory]
    [InlineData("show_idler_buttons", 1)]
    [InlineData("buyable_bonuses", 1)]
    [InlineData("on_level_interstitials", 0)]
    [InlineData("bonuses_in_race", 0)]
    [InlineData("multiple_bonuses", 0)]
    [InlineData("reuse_bonuses", 0)]
    [InlineData("levels_order", null)]
    [InlineData("boss_levels", "")]
    [InlineData("vehicles_config", null)]
    [InlineData("garage_mode", 1)]
    [InlineData("default_vehicle", "")]
    [InlineData("level_to_open_garage", 0)]
    [InlineData("level_to_open_upgrades", 1)]
    [InlineData("player_is_destructible", 1)]
    [InlineData("flying_control_enabled", 1)]
    [InlineData("attack_disabled", 0)]
    [InlineData("main_screen_rewarded", "{\"countPerTry\":2,\"countPerLevel\":3,\"amount\":100}")]
    [InlineData("main_screen_reward_mode", 0)]
    [InlineData("tutorial_config", "")]
    [InlineData("rewarded_button_at_the_bottom", 0)]
    [InlineData("destruction_config", null)]
    [InlineData("rate_us_level", 1)]
    [InlineData("old_cameras", 0)]
    [InlineData("race_end_screen_config", null)]
    [InlineData("show_shop_button_after_level", 0)]
    [InlineData("boosters_config", "{\"Mode\":2,\"GiveFreeForcibly\":true, \"ShowEveryTriesNum\": 10}")]
    [InlineData("weapons_config", null)]
    [InlineData("attack_power", "{\"DeathRayPowerMul\":1,\"BarragePowerMul\":1, \"FireballPowerMul\": 1, \"BombPowerMul\": 1, \"SpikePowerMul\": 1}")]
    [InlineData("combat_power_config", null)]
    [InlineData("rewarded_button_at_the_moneypopup", 0)]
    public void Before_delivery_every_read_is_a_new_record_of_defaults(string key, object? expected)
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        source.IsDelivered = false;

        var first = provider.GetGameConfig();
        var second = provider.GetGameConfig();

        // A separate object for each read means that a caller who changes one does not affect the
        // next reader.
        Assert.NotSame(first, second);
        Assert.Equal(expected, Fields[key](first));
        // The provider's answer before delivery equals a plainly constructed record, so the
        // defaults live in RemoteGameConfig itself.
        Assert.Equal(expected, Fields[key](new RemoteGameConfig()));
    }

    /// <summary>
    /// Integers may have spaces around them, and negative ones pass unclamped. For a text key the
    /// empty string is a real value: it replaces the shipped attack_power JSON, whereas an empty
    /// integer counts as malformed.
    /// </summary>
    [Theory]
    [InlineData("show_idler_buttons", "0", 0)]
    [InlineData("rate_us_level", " 7 ", 7)]
    [InlineData("level_to_open_garage", "-2", -2)]
    [InlineData("rewarded_button_at_the_moneypopup", "1", 1)]
    [InlineData("levels_order", "[3,1,2]", "[3,1,2]")]
    [InlineData("boss_levels", "[5]", "[5]")]
    [InlineData("attack_power", "", "")]
    [InlineData("combat_power_config", "{}", "{}")]
    public void A_delivered_value_overrides_its_own_key_and_no_other(string key, string text, object expected)
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        // Setting a key also marks the source as delivered, so no separate step is needed.
        source[key] = text;

        var config = provider.GetGameConfig();
        var defaults = new RemoteGameConfig();

        Assert.Equal(expected, Fields[key](config));
        // Reading the other 29 keys catches a value that lands in the wrong property.
        foreach (var (other, read) in Fields.Where(f => f.Key != key))
        {
            Assert.Equal(read(defaults), read(config));
        }
    }

    [Fact]
    public void A_value_delivered_while_the_game_runs_is_seen_by_the_next_read()
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        Assert.Equal(1, provider.GetGameConfig().FlyingControlEnabled);

        source["flying_control_enabled"] = "0";
        Assert.Equal(0, provider.GetGameConfig().FlyingControlEnabled);

        // A null value brings back the default of 1, although the source still counts as
        // delivered.
        source["flying_control_enabled"] = null;
        Assert.Equal(1, provider.GetGameConfig().FlyingControlEnabled);
    }

    /// <summary>
    /// The rows cover letters, a fraction, an empty text and a number beyond the int range; each
    /// counts as malformed instead of being rounded or cut.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void A_malformed_integer_keeps_its_default_and_is_logged_once(string text)
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        source["garage_mode"] = text;
        // A well-formed neighbour whose value differs from its default of 0, to show that one bad
        // key does not discard the rest of the config.
        source["old_cameras"] = "1";
        using var log = Log.Capture();

        var first = provider.GetGameConfig();
        var second = provider.GetGameConfig();

        Assert.Equal((1, 1), (first.GarageMode, first.OldCameras));
        Assert.Equal(1, second.GarageMode);
        // Two reads went through the same provider, yet exactly one entry exists; a config read
        // often would otherwise flood the log.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("garage_mode", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// With nothing delivered the default level of 1 applies, so index 0 is not asked and index 1
    /// is. The level itself counts: with a remote 3, index 2 is too early and index 3 shows the
    /// popup.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(null, 1, true)]
    [InlineData(null, 4, true)]
    [InlineData("3", 2, false)]
    [InlineData("3", 3, true)]
    [InlineData("0", 0, true)]
    public void The_rate_us_popup_is_asked_for_from_the_remote_level_on(string? rateUsLevel, int levelIndex, bool asked)
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        // Null here means that nothing was delivered. Assigning it would set IsDelivered and test
        // a different case.
        if (rateUsLevel is not null)
        {
            source["rate_us_level"] = rateUsLevel;
        }

        var popup = new FakeRateAppPopup();
        new RateUsController(provider, new FakeLevels { CurrentLevelIndex = levelIndex }, popup).TryShowRateUsPopup();

        Assert.Equal(asked ? 1 : 0, popup.Shown);
    }

    /// <summary>
    /// The flag comes first: with 0 even 100 tries against a requirement of 0 do not pass. With 1
    /// the tries must reach the requirement, so 2 of 3 fails and 3 of 3 passes.
    /// </summary>
    [Theory]
    [InlineData("0", 0, 100, false)]
    [InlineData("1", 0, 0, true)]
    [InlineData("1", 3, 2, false)]
    [InlineData("1", 3, 3, true)]
    public void Upgrade_buttons_pass_after_the_required_tries_while_the_remote_flag_allows(string showIdlerButtons, int required, int tries, bool passes)
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        source["show_idler_buttons"] = showIdlerButtons;

        Assert.Equal(passes, new UpgradesRestrictionsConfig(required).IsPasses(new FakeLevels { TotalTriesCount = tries }, provider));
    }

    /// <summary>
    /// Serves both consumers: the popup controller reads the level index and the upgrade
    /// restriction reads the tries. A value left unset is 0.
    /// </summary>
    private sealed class FakeLevels : ILevelIndexSource, ITriesCountSource
    {
        public int CurrentLevelIndex { get; init; }

        public int TotalTriesCount { get; init; }
    }

    private sealed class FakeRateAppPopup : IRateAppPopup
    {
        public int Shown { get; private set; }

        public void ShowRateAppPopup() => Shown++;
    }
}
