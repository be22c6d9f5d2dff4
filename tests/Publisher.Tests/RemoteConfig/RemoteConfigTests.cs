using Engine.Core;

namespace Publisher.Tests.RemoteConfig;

public sealed class RemoteConfigTests
{
    private static readonly string DefaultsPath = Path.Combine(SdkFixture.ShippedContent, RemoteConfigFile.DefaultsFileName);

    public static TheoryData<string, string?> ShippedDefaults => new()
    {
        { "show_idler_buttons", "1" },
        { "buyable_bonuses", "1" },
        { "on_level_interstitials", "1" },
        { "bonuses_in_race", "0" },
        { "multiple_bonuses", "0" },
        { "reuse_bonuses", "0" },
        { "levels_order", null },
        { "boss_levels", "" },
        { "vehicles_config", null },
        { "garage_mode", "1" },
        { "default_vehicle", "" },
        { "level_to_open_garage", "0" },
        { "level_to_open_upgrades", "1" },
        { "player_is_destructible", "1" },
        { "flying_control_enabled", "1" },
        { "attack_disabled", "0" },
        { "main_screen_rewarded", "{\"countPerTry\":2,\"countPerLevel\":3,\"amount\":100}" },
        { "main_screen_reward_mode", "0" },
        { "tutorial_config", "" },
        { "rewarded_button_at_the_bottom", "0" },
        { "destruction_config", null },
        { "rate_us_level", "1" },
        { "old_cameras", "0" },
        { "race_end_screen_config", null },
        { "show_shop_button_after_level", "0" },
        { "boosters_config", "{\"Mode\":2,\"GiveFreeForcibly\":true, \"ShowEveryTriesNum\": 10}" },
        { "weapons_config", null },
        { "attack_power", "{\"DeathRayPowerMul\":1,\"BarragePowerMul\":1, \"FireballPowerMul\": 1, \"BombPowerMul\": 1, \"SpikePowerMul\": 1}" },
        { "combat_power_config", null },
        { "rewarded_button_at_the_moneypopup", "0" },
    };

    [Fact]
    public void Shipped_defaults_hold_exactly_the_thirty_keys()
    {
        using var log = Log.Capture();
        var values = RemoteConfigFile.Read(DefaultsPath, required: true);

        Assert.NotNull(values);
        Assert.Equal(ShippedDefaults.Select(row => (string)row[0]).Order(), values.Keys.Order());
        Assert.False(log.Any(LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(ShippedDefaults))]
    public void Shipped_default_is_delivered_as_written(string key, string? expected)
    {
        var config = new LocalRemoteConfig(DefaultsPath, overridePath: null);

        Assert.True(config.TryGetValue(key, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Nothing_is_delivered_before_the_publisher_is_up_and_everything_after()
    {
        using var sdk = new SdkFixture();
        var init = new LocalSdkInitialization(sdk.World, 0.5f);
        var config = new LocalRemoteConfig(DefaultsPath, sdk.Folder.File(RemoteConfigFile.OverrideFileName), init);
        var deliveries = 0;
        config.Delivered += () => deliveries++;

        Assert.False(config.IsDelivered);
        Assert.False(config.TryGetValue("rate_us_level", out _));
        Assert.Empty(config.Values);

        sdk.Seconds(0.6f);

        Assert.True(config.IsDelivered);
        Assert.Equal(1, deliveries);
        Assert.Equal(30, config.Values.Count);
    }

    [Fact]
    public void Override_wins_key_by_key_and_other_keys_keep_their_defaults()
    {
        using var folder = new TempFolder();
        var overridePath = folder.Write(RemoteConfigFile.OverrideFileName, """
            {
              "garage_mode": 0,
              "levels_order": "[3,1,2]",
              "boss_levels": null,
              "boosters_config": { "Mode": 1, "GiveFreeForcibly": false },
              "flag_of_a_newer_build": true
            }
            """);

        var config = new LocalRemoteConfig(DefaultsPath, overridePath);

        Assert.Equal("0", config.Values["garage_mode"]);
        Assert.Equal("[3,1,2]", config.Values["levels_order"]);
        Assert.Null(config.Values["boss_levels"]);
        Assert.Equal("{\"Mode\":1,\"GiveFreeForcibly\":false}", config.Values["boosters_config"]);
        Assert.Equal("true", config.Values["flag_of_a_newer_build"]);
        Assert.Equal("1", config.Values["rate_us_level"]);
        Assert.Equal("", config.Values["default_vehicle"]);
    }

    [Fact]
    public void Refresh_takes_up_an_override_written_while_the_game_runs()
    {
        using var folder = new TempFolder();
        var overridePath = folder.File(RemoteConfigFile.OverrideFileName);
        var config = new LocalRemoteConfig(DefaultsPath, overridePath);
        Assert.Equal("0", config.Values["attack_disabled"]);

        File.WriteAllText(overridePath, """{ "attack_disabled": 1 }""");
        config.Refresh();

        Assert.Equal("1", config.Values["attack_disabled"]);
    }

    [Theory]
    [InlineData("{ \"garage_mode\": 0, ", "Unexpected end")]
    [InlineData("[ { \"garage_mode\": 0 } ]", "not an object")]
    [InlineData("{ \"garage_mode\": 0, \"garage_mode\": 1 }", "garage_mode")]
    [InlineData("{ \"garage_mode\": 0 } { }", "Additional text")]
    [InlineData("", "")]
    public void Malformed_override_is_logged_with_path_and_reason_and_defaults_apply(string text, string reasonFragment)
    {
        using var folder = new TempFolder();
        var overridePath = folder.Write(RemoteConfigFile.OverrideFileName, text);
        using var log = Log.Capture();

        var config = new LocalRemoteConfig(DefaultsPath, overridePath);

        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(overridePath, error.Message, StringComparison.Ordinal);
        Assert.Contains(reasonFragment, error.Message, StringComparison.OrdinalIgnoreCase);
        Assert.True(config.IsDelivered);
        Assert.Equal("1", config.Values["garage_mode"]);
        Assert.Equal(30, config.Values.Count);
    }

    [Fact]
    public void Malformed_defaults_are_logged_and_the_override_still_counts()
    {
        using var folder = new TempFolder();
        var defaults = folder.Write("remote-config.json", "{ oops");
        var overridePath = folder.Write(RemoteConfigFile.OverrideFileName, """{ "rate_us_level": 4 }""");
        using var log = Log.Capture();

        var config = new LocalRemoteConfig(defaults, overridePath);

        Assert.True(log.Contains(LogLevel.Error, defaults));
        Assert.Equal("4", Assert.Single(config.Values).Value);
    }
}
