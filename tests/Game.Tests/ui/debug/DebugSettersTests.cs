/*
 * Boots one headless game in debug mode over an in-memory store, opens the Setters page and feeds
 * text to its setters. The refused values run first, because they are compared with a single
 * snapshot of the store and of the live values taken before them. The accepted values follow and
 * are read back from the player records, the remote config or the flying configs they change. The
 * level setter comes last since it loads another level.
 */
using Autofac;
using Engine.Core;
using Engine.Storage;
using Game.Testing;
using Halvrick.Meta.DebugMenu;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Flying;

namespace Game.Tests.UI.Debug;

/// <summary>
/// Every setter of the debug menu at its bounds, in one game: a refused value logs a warning and writes
/// nothing at all (not a byte of the player's store), an accepted one lands where the setter says.
/// </summary>
public sealed class DebugSettersTests
{
    [Fact]
    public void Each_setter_refuses_negative_huge_and_unreadable_values_and_writes_the_ones_in_bounds()
    {
        // The test keeps its own reference to the store the game writes to, so it can compare the
        // contents without going through the game.
        var store = new InMemoryPreferenceStore();
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true, Preferences = store });
        game.OpenDebugPage("Setters");
        var c = game.Container;
        var balance = c.Resolve<PlayerSoftCurrencyData>();
        var levels = c.Resolve<LevelsPlayerData>();
        var cars = c.Resolve<VehicleDataProvider>();
        var bonuses = c.Resolve<PlayerBonusesData>();
        var remote = c.Resolve<IRemoteGameConfigProvider>();
        var move = c.Resolve<VehicleMoveConfigProvider>().FlyingConfig;
        var flying = c.Resolve<FlyingModeConfig>();
        var currency = game.DebugControl<DebugCurrencySetter>();
        var level = game.DebugControl<DebugLevelSetter>();
        var tier = game.DebugControl<DebugTierSetter>();
        var booster = game.DebugControl<DebugBoosterSetter>();
        var rewarded = game.DebugControl<DebugRewardedAtBottomSetter>();
        var flyer = game.DebugControl<DebugFlyingCheatsSetter>();
        // The tier bound comes from the game's data: the highest tier must be accepted further
        // down and one above it refused. A maximum of zero would leave no upgrade to set, hence
        // the check after it.
        var maxSpeed = cars.GetMaxTier(VehicleUpgradeType.Speed);
        Assert.True(maxSpeed > 0);
        var bonus = bonuses.Bonuses[0];
        // The booster setter works on the bonus named here, so the id must be in place before the
        // booster rows run; otherwise they could be refused for the id and not for the amount.
        booster.BonusId = bonus.Id;

        // The level setter's field shows where the player is.
        Assert.Equal("0", level.TierInputField!.Text);

        // The rows sit just outside a bound where one is known: 100000001 is refused here while
        // 100000000 is accepted below, so that limit is inclusive. The twenty nines overflow even
        // a 64-bit integer, and NaN and Infinity are texts that a float parser can accept, so a
        // range check has to stop them.
        var refused = new (string What, Func<string, bool> Set, string Text)[]
        {
            ("balance", currency.TrySet, "-5"),
            ("balance", currency.TrySet, "100000001"),
            ("balance", currency.TrySet, "99999999999999999999"),
            ("balance", currency.TrySet, "lots"),
            ("level", level.TrySet, "-1"),
            ("level", level.TrySet, "1000"),
            ("tier", tier.TrySet, "-1"),
            ("tier", tier.TrySet, (maxSpeed + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("booster", booster.TrySet, "-3"),
            ("booster", booster.TrySet, "1000"),
            ("rewarded", rewarded.TrySet, "-1"),
            ("rewarded", rewarded.TrySet, "2"),
            ("flying", flyer.TrySet, "-0.5"),
            ("flying", flyer.TrySet, "1e9"),
            ("flying", flyer.TrySet, "NaN"),
            ("flying", flyer.TrySet, "Infinity"),
            ("flying", flyer.TrySet, "fast"),
        };

        // The store's text and the live values are both recorded, since a setter could change a
        // value in memory without storing it, or store it without the live value moving.
        var stored = Snapshot(store);
        (int, int, int, int, int, float) Values() => (balance.Count, levels.CurrentLevelIndex, cars.GetCurrentTier(VehicleUpgradeType.Speed), bonus.Amount, remote.GetGameConfig().RewardedButtonAtTheBottom, flying.EndSlowMoDuration);
        var before = Values();
        foreach (var (what, set, text) in refused)
        {
            // The capture is opened anew for each row, so the single warning demanded below
            // belongs to this one refusal and not to an earlier row.
            using var log = Log.Capture();
            Assert.False(set(text), $"the {what} setter took \"{text}\"");
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Debug menu: refused", StringComparison.Ordinal));
            Assert.Equal(stored, Snapshot(store));
            Assert.Equal(before, Values());
        }

        // A bonus the player's record does not hold is refused too.
        booster.BonusId = "NoSuchBonus";
        Assert.False(booster.TrySet("3"));
        // The valid id is put back because the accepted booster amount further down is checked on
        // this same bonus.
        booster.BonusId = bonus.Id;

        Assert.True(currency.TrySet("0"));
        Assert.Equal(0, balance.Count);
        Assert.True(currency.TrySet("100000000"));
        Assert.Equal(100_000_000, balance.Count);
        Assert.True(tier.TrySet(maxSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(maxSpeed, cars.GetCurrentTier(VehicleUpgradeType.Speed));
        Assert.True(booster.TrySet("7"));
        Assert.Equal(7, bonus.Amount);
        Assert.True(rewarded.TrySet("1"));
        Assert.Equal(1, remote.GetGameConfig().RewardedButtonAtTheBottom);
        // The snapshot must differ now, which also shows that the equal snapshots in the refusal
        // loop came from a comparison able to notice a write.
        Assert.NotEqual(stored, Snapshot(store));

        // The flying rows, each into its own value; the control switch is truncated to a whole number.
        var flyingRows = new (DebugFlyingCheatsSetter.Mode Mode, string Text, Func<float> Read)[]
        {
            (DebugFlyingCheatsSetter.Mode.EndSlowMoDuration, "2.5", () => flying.EndSlowMoDuration),
            (DebugFlyingCheatsSetter.Mode.AirControlForceX, "11", () => move.AirControlForce.X),
            (DebugFlyingCheatsSetter.Mode.AirControlForceY, "12", () => move.AirControlForce.Y),
            (DebugFlyingCheatsSetter.Mode.UpMul, "1.5", () => move.UpMul),
            (DebugFlyingCheatsSetter.Mode.DownMul, "0.25", () => move.DownMul),
            (DebugFlyingCheatsSetter.Mode.FlyXForce, "40", () => move.FlyXForce),
            (DebugFlyingCheatsSetter.Mode.ControlEnabled, "0.9", () => remote.GetGameConfig().FlyingControlEnabled),
        };
        foreach (var (mode, text, read) in flyingRows)
        {
            flyer.SetterMode = mode;
            Assert.True(flyer.TrySet(text), $"{mode} refused {text}");
            // ControlEnabled is the exception to reading back what was typed: 0.9 is cut to 0,
            // where rounding would give 1.
            var expected = mode == DebugFlyingCheatsSetter.Mode.ControlEnabled ? 0f : float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(expected, read(), 0.0001f);
        }

        flyer.SetterMode = DebugFlyingCheatsSetter.Mode.ControlEnabled;
        // The second truncation case starts from above one: 1.9 must give 1. Together with 0.9
        // giving 0 it rules out both rounding and treating any positive number as on.
        Assert.True(flyer.TrySet("1.9"));
        Assert.Equal(1, remote.GetGameConfig().FlyingControlEnabled);

        // The level row last: it moves the player and loads the level due there.
        Assert.True(level.TrySet("2"));
        Assert.Equal(2, levels.CurrentLevelIndex);
        // The index counts from zero, so index 2 goes with the level named Level_3. Loading takes
        // time, so the game is run until that level is current or the limit of 30 is reached.
        Assert.True(game.RunUntil(() => game.Levels.CurrentLevel?.Config.Name == "Level_3", 30f), game.Describe());
    }

    /// <summary>
    /// Turns the store into one line of key=value per key, so an added, removed or changed entry
    /// makes two snapshots differ.
    /// </summary>
    private static string Snapshot(InMemoryPreferenceStore store) =>
        string.Join("\n", store.Keys.Select(k => k + "=" + store.GetString(k)));
}
