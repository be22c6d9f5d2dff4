/*
 * Checks how a hit turns into lost health: the boss boost, the shield on the player's vehicle, the
 * events raised, destruction and restoring, and the attack damage taken from a configuration. The
 * tests set up levels, bosses, upgrades and the player's vehicle on a shared HealthRig, hit
 * through it, then read the health container and the logic's events. That setup has to come before
 * the hit. The boost formula and AttackDamageDataProvider are also tested directly, without a hit.
 */
using Engine.Core;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Health;

public sealed class DamageLogicTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so every case
    /// starts from its own rig at full health, and Dispose ends it.
    /// </summary>
    private readonly HealthRig _rig = new();

    public enum Shield
    {
        None,
        OnPlayersVehicle,
        OnPlayersVehicleSwitchedOff,
        OnHitVehicleNotThePlayers,
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Health starts at 3. In the second row the boost is 2 - 0.1 * 5 = 1.5, leaving 1.5; in the
    /// third it is 3 - 0.5 = 2.5, so a hit of 0.5 costs 1.25 and leaves 1.75. With 20 upgrades the
    /// boost would fall to 0 and is held at 1. Without a boss level or a boss configuration the
    /// plain hit counts.
    /// </summary>
    [Theory]
    //          boss level, boss config, boost, suppression, upgrades, shield,                          hit, health left, counted
    [InlineData(false, true, 2f, 0.1f, 5, Shield.None, 1f, 2f, true)]
    [InlineData(true, true, 2f, 0.1f, 5, Shield.None, 1f, 1.5f, true)]
    [InlineData(true, true, 3f, 0.1f, 5, Shield.None, 0.5f, 1.75f, true)]
    [InlineData(true, true, 2f, 0.1f, 20, Shield.None, 1f, 2f, true)]
    [InlineData(true, true, 0.5f, 0f, 0, Shield.None, 1f, 2f, true)]
    [InlineData(true, false, 2f, 0.1f, 5, Shield.None, 1f, 2f, true)]
    [InlineData(false, true, 2f, 0.1f, 5, Shield.OnPlayersVehicle, 1f, 3f, false)]
    [InlineData(true, true, 2f, 0.1f, 5, Shield.OnPlayersVehicle, 1f, 3f, false)]
    [InlineData(false, true, 2f, 0.1f, 5, Shield.OnPlayersVehicleSwitchedOff, 1f, 2f, true)]
    [InlineData(true, true, 2f, 0.1f, 5, Shield.OnHitVehicleNotThePlayers, 1f, 1.5f, true)]
    public void A_hit_costs_its_damage_times_the_boss_boost_unless_a_shield_covers_the_players_vehicle(
        bool bossLevel, bool bossConfig, float boost, float suppression, int upgrades, Shield shield, float hit, float left, bool counted)
    {
        _rig.Levels.IsBossLevelCurrent = bossLevel;
        _rig.Bosses.Next = bossConfig ? new BossDamageSettings(boost, suppression) : null;
        _rig.Cars.TotalUpgrades = upgrades;
        PlaceShield(shield);
        var events = new List<string>();
        // Both handlers write to one list, so the assert also fixes their order: the health change
        // first, then the damage. A shielded hit must leave the list empty.
        _rig.Logic.HealthChanged += (_, e) => events.Add($"health {e.NewHealth}");
        _rig.Logic.Damaged += (_, _) => events.Add("damaged");

        _rig.Hit(hit);

        Assert.Equal(left, _rig.Container.HealthData.CurrentHealth, 4);
        Assert.Equal(3f, _rig.Container.HealthData.MaxHealth);
        Assert.Equal(counted ? [$"health {_rig.Container.HealthData.CurrentHealth}", "damaged"] : [], events);
    }

    /// <summary>
    /// A negative suppression adds to the boost: 5 - (-1 * 2) = 7. An infinite boost is capped at
    /// float.MaxValue and NaN falls back to 1, so the result is always a finite number of at least
    /// 1 in these rows.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.1f, 5, 1.5f)]
    [InlineData(2f, 0.1f, 20, 1f)]
    [InlineData(0.5f, 0f, 0, 1f)]
    [InlineData(5f, -1f, 2, 7f)]
    [InlineData(float.PositiveInfinity, 0.1f, 5, float.MaxValue)]
    [InlineData(float.NaN, 0.1f, 5, 1f)]
    public void The_boss_boost_is_the_boost_less_the_suppressed_upgrades_never_below_one(float boost, float suppression, int upgrades, float expected) =>
        Assert.Equal(expected, DefaultDamageLogic.CalcDamageBoost(boost, suppression, upgrades), 4);

    [Fact]
    public void The_logic_reports_every_hit_at_or_below_zero_and_restoring_raises_nothing()
    {
        var destroyed = 0;
        var raised = 0;
        _rig.Logic.Destroyed += (_, _) => destroyed++;
        _rig.Logic.HealthChanged += (_, _) => raised++;

        // Four default hits take the health from 3 through 2, 1 and 0 to -1. Destroyed is raised
        // at 0 and again at -1, hence the count of 2: the logic neither clamps the health nor
        // remembers that it has already reported.
        for (var i = 0; i < 4; i++)
        {
            _rig.Hit();
        }

        Assert.Equal((-1f, 2, true), (_rig.Container.HealthData.CurrentHealth, destroyed, _rig.Logic.IsDestroyed));
        // Cleared so that only a HealthChanged raised by RestoreHealth itself would show up in the
        // last assert.
        raised = 0;
        _rig.Logic.RestoreHealth(ref _rig.Container.HealthData);
        Assert.Equal((3f, false, 0), (_rig.Container.HealthData.CurrentHealth, _rig.Logic.IsDestroyed, raised));
    }

    [Fact]
    public void An_attack_without_a_configuration_warns_once_and_hits_for_nothing()
    {
        // Capture starts before the providers are built. Only the one without a configuration may
        // warn; the other gives 2 * 1.5 = 3.
        using var log = Log.Capture();

        var unconfigured = new AttackDamageDataProvider(null, 2f);
        var configured = new AttackDamageDataProvider(new DamageConfig { HitDamage = 2f }, 1.5f);

        Assert.Equal((0f, 3f), (unconfigured.DamageData.HitDamage, configured.DamageData.HitDamage));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Unassigned damage config.");
        Assert.Equal(1f, new DamageConfig().HitDamage);
    }

    private void PlaceShield(Shield shield)
    {
        // The player drives a vehicle of its own; the shield is that vehicle's bonus, whichever vehicle is hit.
        var players = new GameObject("PlayerVehicle");
        _rig.Player.Vehicle = players.AddComponent<VehicleController>();
        switch (shield)
        {
            case Shield.OnPlayersVehicle:
                new GameObject("Shield", players.Transform).AddComponent<FakeShield>();
                break;
            case Shield.OnPlayersVehicleSwitchedOff:
                var off = new GameObject("Shield", players.Transform);
                off.AddComponent<FakeShield>();
                // The component stays in place on an inactive object, so a search that included
                // inactive children would wrongly find a shield here.
                off.SetActive(false);
                break;
            case Shield.OnHitVehicleNotThePlayers:
                // This shield sits on the vehicle being hit, and the damage must match the case
                // without any shield.
                new GameObject("Shield", _rig.Root.Transform).AddComponent<FakeShield>();
                break;
        }
    }
}
