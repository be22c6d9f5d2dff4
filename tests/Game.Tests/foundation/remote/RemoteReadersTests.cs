/*
 * Checks the readers that parse a JSON text from the remote config: race end screen, destruction,
 * attack power and combat power. A shared theory runs the same five situations against each reader
 * through a Probe, which reduces the reader to a single number. It shows the common contract: a
 * parsed record is kept for the life of the reader, while a missing or unreadable text gives the
 * fallback and is tried again on the next read. The later tests cover what differs, such as name
 * matching, partial settings, multipliers by spawner kind and interpolation between segments.
 */
using Engine.Core;
using Halvrick.Remote;

namespace Game.Tests.Foundation.Remote;

public sealed class RemoteReadersTests
{
    /// <summary>
    /// JSON that breaks off after a member name, so parsing fails for each reader whatever members
    /// it expects.
    /// </summary>
    private const string Unreadable = "{\"oops\":";

    /// <summary>Each reader seen through one number: what it gives for no record, and for two readable texts.</summary>
    private static readonly Dictionary<string, Probe> Probes = new()
    {
        ["race_end_screen_config"] = new(
            p => { var r = new RaceFinishConfigurator(p); return () => r.ScreenVariant; },
            Fallback: 0, "{\"ScreenVariant\":2,\"ShowScreenOnlyOnAd\":true}", 2, "{\"ScreenVariant\":5}", 5, LogsMissing: false),
        ["destruction_config"] = new(
            p =>
            {
                var r = new RemoteDestructionsConfigurator(p);
                // Only the reader outlives a call; the collider is new each time and starts at 9.
                // A result of 9 therefore means that the reader left the value alone, which is
                // this probe's fallback.
                return () =>
                {
                    var collider = new FakeCollider { PenetrationDeceleration = 9f };
                    r.ConfigureVehicle(collider);
                    return collider.PenetrationDeceleration;
                };
            },
            Fallback: 9, "{\"VechicleDeceleration\":3}", 3, "{\"VechicleDeceleration\":4}", 4, LogsMissing: false),
        ["attack_power"] = new(
            p => { var r = new RemoteAttacksConfigurator(p); return () => r.GetDamageMul(new Spawner(AttackSpawnerKind.DeathRay)); },
            Fallback: 1, "{\"DeathRayPowerMul\":2}", 2, "{\"DeathRayPowerMul\":3}", 3, LogsMissing: false),
        ["combat_power_config"] = new(
            p => { var r = new CombatPowerConfigurator(p); return () => r.CombatPowerDiffToMultiplier(0); },
            Fallback: 1, "{\"CombatPowerDiffMultSegments\":[{\"Diff\":0,\"Multiplier\":2}]}", 2, "{\"CombatPowerDiffMultSegments\":[{\"Diff\":0,\"Multiplier\":3}]}", 3, LogsMissing: false),
    };

    /// <summary>
    /// Four keys times five situations give 20 cases. The key is passed instead of the Probe,
    /// because a private type cannot appear in the signature of the public theory.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var key in Probes.Keys)
        {
            foreach (var c in new[] { "missing", "empty", "unreadable", "valid after unreadable", "valid is kept" })
            {
                data.Add(key, c);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_reader_keeps_a_parsed_record_and_retries_without_one(string key, string @case)
    {
        var probe = Probes[key];
        var (source, provider) = FakeRemoteConfigSource.Create();
        // Make builds the reader once and returns a function over it, so the repeated reads below
        // meet whatever that reader has kept.
        var read = probe.Make(provider);
        using var log = Log.Capture();

        switch (@case)
        {
            case "missing":
                // attack_power always has a text: the shipped default, which reads as the fallback.
                Assert.Equal(probe.Fallback, read());
                Assert.Equal(probe.Fallback, read());
                // A missing text is an ordinary state: LogsMissing is false for the four probes,
                // so no entry is expected.
                Assert.Equal(probe.LogsMissing ? 2 : 0, Errors(log));
                break;
            case "empty":
                // Text made only of spaces counts as no text, not as broken JSON, and so is not
                // logged.
                source[key] = "  ";
                Assert.Equal(probe.Fallback, read());
                Assert.Equal(probe.Fallback, read());
                Assert.Equal(probe.LogsMissing ? 2 : 0, Errors(log));
                break;
            case "unreadable":
                source[key] = Unreadable;
                Assert.Equal(probe.Fallback, read());
                Assert.Equal(probe.Fallback, read());
                // Two reads give two errors, which proves that a failed parse is not remembered
                // and the text is tried again.
                Assert.Equal(2, Errors(log));
                Assert.Contains(log.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
                break;
            case "valid after unreadable":
                source[key] = Unreadable;
                Assert.Equal(probe.Fallback, read());
                // The same reader recovers once the text becomes readable; the single error below
                // comes from the first read.
                source[key] = probe.Valid;
                Assert.Equal(probe.ValidValue, read());
                Assert.Equal(1, Errors(log));
                break;
            case "valid is kept":
                source[key] = probe.Valid;
                Assert.Equal(probe.ValidValue, read());
                // After one success the reader no longer looks at the source: neither a different
                // valid text nor a broken one changes its answer or logs an error.
                source[key] = probe.Changed;
                Assert.Equal(probe.ValidValue, read());
                source[key] = Unreadable;
                Assert.Equal(probe.ValidValue, read());
                Assert.Equal(0, Errors(log));

                // A new reader (the next run, or the next level for attack power) sees the change.
                source[key] = probe.Changed;
                Assert.Equal(probe.ChangedValue, probe.Make(provider)());
                break;
        }
    }

    /// <summary>
    /// Names are case sensitive, so screenVariant is skipped like an unknown member, and null
    /// leaves the default; neither is an error. A quoted number, a fraction, a number for a bool,
    /// an array as root or trailing text is refused. So are integers beyond int: 99999999999 still
    /// fits a long, the twenty nines do not. One bad member discards the whole record, which is why
    /// ShowLevelsCount 2 beside an overflowing ScreenVariant reads as 0.
    /// </summary>
    [Theory]
    [InlineData("{\"ScreenVariant\":3,\"ShowLevelsCount\":2,\"ShowScreenOnlyOnAd\":true}", true, 3, 2, 0)]
    [InlineData("{\"screenVariant\":3,\"Unknown\":[1,{}]}", false, 0, 0, 0)]
    [InlineData("{\"ScreenVariant\":null}", false, 0, 0, 0)]
    [InlineData("{\"ScreenVariant\":\"3\"}", false, 0, 0, 1)]
    [InlineData("{\"ScreenVariant\":3.5}", false, 0, 0, 1)]
    [InlineData("{\"ScreenVariant\":99999999999}", false, 0, 0, 1)]
    [InlineData("{\"ScreenVariant\":99999999999999999999}", false, 0, 0, 1)]
    [InlineData("{\"ScreenVariant\":-99999999999999999999,\"ShowLevelsCount\":2}", false, 0, 0, 1)]
    [InlineData("{\"ShowScreenOnlyOnAd\":1}", false, 0, 0, 1)]
    [InlineData("[1,2]", false, 0, 0, 1)]
    [InlineData("{\"ScreenVariant\":3} tail", false, 0, 0, 1)]
    public void The_plain_reader_matches_names_exactly_and_refuses_members_of_the_wrong_kind(string text, bool onlyOnAd, int variant, int levels, int errors)
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        source["race_end_screen_config"] = text;
        using var log = Log.Capture();

        var reader = new RaceFinishConfigurator(provider);

        Assert.Equal((onlyOnAd, variant, levels), (reader.ShowScreenOnlyOnAd, reader.ScreenVariant, reader.ShowLevelsCount));
        // Each of the three properties read above tries the text anew, so one unreadable text
        // gives three errors.
        Assert.Equal(errors * 3, Errors(log));
    }

    [Fact]
    public void Destruction_settings_set_the_vehicle_penetration_and_scale_each_monster_part_once()
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        var reader = new RemoteDestructionsConfigurator(provider);
        var collider = new FakeCollider { PenetrationDeceleration = 5f, InitialPenetrationEnergyLoss = 6f, SpeedThreshold = 7f };
        var parts = new[] { new FakePart { CollapsePercentsThresh = 0.8f }, new FakePart { CollapsePercentsThresh = 0.3f } };

        // With no text delivered both calls leave the values alone, and the same reader still
        // picks up the text set afterwards.
        reader.ConfigureVehicle(collider);
        reader.ConfigureMonster(parts);
        Assert.Equal((5f, 6f, 7f), (collider.PenetrationDeceleration, collider.InitialPenetrationEnergyLoss, collider.SpeedThreshold));
        Assert.Equal([0.8f, 0.3f], parts.Select(p => p.CollapsePercentsThresh));

        // The coefficient multiplies each part's own threshold: 0.8 becomes 0.4 and 0.3 becomes
        // 0.15.
        source["destruction_config"] = "{\"CollapseThreshCoef\":0.5}";
        reader.ConfigureVehicle(collider);
        reader.ConfigureMonster(parts);
        // A missing vehicle must be accepted without an exception.
        reader.ConfigureVehicle(null);

        // A text that tunes the monster alone leaves the vehicle's values as they were.
        Assert.Equal((5f, 6f, 7f), (collider.PenetrationDeceleration, collider.InitialPenetrationEnergyLoss, collider.SpeedThreshold));
        Assert.Equal([0.4f, 0.15f], parts.Select(p => p.CollapsePercentsThresh));

        // And one that tunes the vehicle alone leaves the monster's thresholds alone.
        var (other, otherProvider) = FakeRemoteConfigSource.Create();
        var vehicleOnly = new RemoteDestructionsConfigurator(otherProvider);
        other["destruction_config"] = "{\"VehicleSpeedThresh\":2}";
        vehicleOnly.ConfigureVehicle(collider);
        vehicleOnly.ConfigureMonster(parts);
        // Only the speed threshold moves, from 7 to 2; the two members absent from the text keep 5
        // and 6.
        Assert.Equal((5f, 6f, 2f), (collider.PenetrationDeceleration, collider.InitialPenetrationEnergyLoss, collider.SpeedThreshold));
        Assert.Equal([0.4f, 0.15f], parts.Select(p => p.CollapsePercentsThresh));
    }

    [Fact]
    public void An_unreadable_destruction_setting_logs_once_per_vehicle_and_per_monster()
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        // 1e40 is valid JSON but lies beyond the float range, which ends near 3.4e38, so the text
        // counts as unreadable.
        source["destruction_config"] = "{\"CollapseThreshCoef\":1e40}";
        var reader = new RemoteDestructionsConfigurator(provider);
        var part = new FakePart { CollapsePercentsThresh = 0.5f };
        using var log = Log.Capture();

        reader.ConfigureVehicle(new FakeCollider());
        reader.ConfigureVehicle(new FakeCollider());
        reader.ConfigureMonster([part]);

        // Two vehicles and one monster make three attempts, each with its own error, and the part
        // keeps its threshold.
        Assert.Equal(3, Errors(log));
        Assert.Equal(0.5f, part.CollapsePercentsThresh);
    }

    [Fact]
    public void Attack_multipliers_go_by_spawner_kind_and_unknown_kinds_get_one()
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        // Five different numbers, so a multiplier taken from the wrong member shows up at once.
        source["attack_power"] = "{\"DeathRayPowerMul\":2,\"BarragePowerMul\":3,\"FireballPowerMul\":4,\"BombPowerMul\":5,\"SpikePowerMul\":6}";
        var reader = new RemoteAttacksConfigurator(provider);

        Assert.Equal(2f, reader.GetDamageMul(new Spawner(AttackSpawnerKind.DeathRay)));
        Assert.Equal(3f, reader.GetDamageMul(new Spawner(AttackSpawnerKind.Barrage)));
        Assert.Equal(4f, reader.GetDamageMul(new Spawner(AttackSpawnerKind.FireBalls)));
        // A minefield uses the bomb multiplier. The subclass shows that the Kind value decides,
        // not the exact type of the spawner.
        Assert.Equal(5f, reader.GetDamageMul(new DerivedMinefield()));
        Assert.Equal(6f, reader.GetDamageMul(new Spawner(AttackSpawnerKind.Spike)));
        Assert.Equal(1f, reader.GetDamageMul(new Spawner(AttackSpawnerKind.Other)));
        // A number outside the enum and a null spawner both get the neutral multiplier of 1
        // instead of an exception.
        Assert.Equal(1f, reader.GetDamageMul(new Spawner((AttackSpawnerKind)42)));
        Assert.Equal(1f, reader.GetDamageMul(null));
    }

    [Fact]
    public void Only_the_death_ray_multiplier_leaves_the_others_at_one_and_the_default_config_cannot_be_spoilt()
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        source["attack_power"] = "{\"DeathRayPowerMul\":2}";
        var config = new RemoteAttacksConfigurator(provider).GetDamageConfig();

        // Members absent from the text stay at 1. A zero there would cancel the damage of those
        // attacks.
        Assert.Equal((2f, 1f, 1f, 1f, 1f), (config.DeathRayPowerMul, config.BarragePowerMul, config.FireballPowerMul, config.BombPowerMul, config.SpikePowerMul));
        // Each access to DefaultConfig gives a new object, so changing one copy does not reach
        // later readers.
        Assert.NotSame(RemoteAttacksConfigurator.DefaultConfig, RemoteAttacksConfigurator.DefaultConfig);

        // An empty text replaces the shipped default, so there is nothing to parse: the pull
        // reports false, and the damage config still answers with 1.
        source["attack_power"] = "";
        var fallback = new RemoteAttacksConfigurator(provider);
        Assert.False(fallback.TryPullRemoteData(out _));
        Assert.Equal(1f, fallback.GetDamageConfig().SpikePowerMul);
    }

    /// <summary>
    /// Between the points the value is linear: 5 lies halfway from 0 to 10, so it gives 1 + 0.5 *
    /// (2 - 1) = 1.5. Outside them the nearest end holds. The extreme integers check that the
    /// distance to a point does not overflow.
    /// </summary>
    [Theory]
    [InlineData(5, 1.5f)]
    [InlineData(-3, 1f)]
    [InlineData(0, 1f)]
    [InlineData(10, 2f)]
    [InlineData(25, 2f)]
    [InlineData(int.MinValue, 1f)]
    [InlineData(int.MaxValue, 2f)]
    public void Combat_power_segments_hold_the_ends_and_interpolate_between_points(int diff, float expected)
    {
        var data = Segments((0, 1f), (10, 2f));
        Assert.Equal(expected, data.CombatPowerDiffToMultiplier(diff), 5);
    }

    [Fact]
    public void Degenerate_segment_lists_still_give_a_usable_multiplier()
    {
        // A single point gives its multiplier below, at and above its own Diff.
        Assert.All(new[] { -100, 4, 100 }, d => Assert.Equal(0.7f, Segments((4, 0.7f)).CombatPowerDiffToMultiplier(d)));
        Assert.Equal(1f, Segments().CombatPowerDiffToMultiplier(3));
        Assert.Equal(1f, new RemoteCombatPowerConfigData().CombatPowerDiffToMultiplier(3));
        // Two points share Diff 0, a segment of zero width that must not lead to a division by
        // zero. At 0 the first entry wins with 0.5; at 1 the segment from the second entry applies
        // and gives 3.
        Assert.Equal(0.5f, Segments((0, 0.5f), (0, 3f), (10, 3f)).CombatPowerDiffToMultiplier(0));
        Assert.Equal(3f, Segments((0, 0.5f), (0, 3f), (10, 3f)).CombatPowerDiffToMultiplier(1));
    }

    /// <summary>
    /// Unlike the race end screen reader, this one accepts names in any case. A text that parses
    /// can still be refused: points out of order, a null entry, a NaN multiplier or the literal
    /// null bring back the authored 0.25 and log an error. No text gives the same 0.25 without one.
    /// </summary>
    [Theory]
    [InlineData(null, 0.25f, 0)]
    [InlineData("", 0.25f, 0)]
    [InlineData("{\"combatPowerDiffMultSegments\":[{\"diff\":0,\"multiplier\":2}]}", 2f, 0)]
    [InlineData("{\"CombatPowerDiffMultSegments\":[{\"Diff\":10,\"Multiplier\":2},{\"Diff\":0,\"Multiplier\":1}]}", 0.25f, 1)]
    [InlineData("{\"CombatPowerDiffMultSegments\":[null]}", 0.25f, 1)]
    [InlineData("{\"CombatPowerDiffMultSegments\":[{\"Diff\":0,\"Multiplier\":\"NaN\"}]}", 0.25f, 1)]
    [InlineData("null", 0.25f, 1)]
    [InlineData("{\"CombatPowerDiffMultSegments\":[{\"Diff\":\"x\"}]}", 0.25f, 1)]
    public void Combat_power_falls_back_on_the_authored_record_until_a_sound_remote_one_parses(string? text, float expected, int errors)
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        source["combat_power_config"] = text;
        var reader = new CombatPowerConfigurator(provider, Segments((0, 0.25f)));
        using var log = Log.Capture();

        // True even for a refused text, because the authored record passed to the constructor
        // takes its place.
        Assert.True(reader.TryPullRemoteData(out _));
        Assert.Equal(expected, reader.CombatPowerDiffToMultiplier(0));
        // The pull and the multiplier call each try a refused text, so it is logged twice.
        Assert.Equal(errors * 2, Errors(log));
    }

    /// <summary>
    /// Counts entries at the Exception level only. An entry at the Error level, which a malformed
    /// integer in the game config produces, would not be counted.
    /// </summary>
    private static int Errors(LogCapture log) => log.Entries.Count(e => e.Level == LogLevel.Exception);

    /// <summary>
    /// Keeps the points in the order given, without sorting; no arguments give an empty list, not a
    /// null one.
    /// </summary>
    private static RemoteCombatPowerConfigData Segments(params (int Diff, float Multiplier)[] points) => new()
    {
        CombatPowerDiffMultSegments = points.Select(p => new RemoteCombatPowerConfigData.CombatPowerDiffMultiplier { Diff = p.Diff, Multiplier = p.Multiplier }).ToArray(),
    };

    /// <summary>
    /// Make must build the reader outside the function it returns, or the kept record would be lost
    /// between reads. Fallback, ValidValue and ChangedValue must differ from one another, since the
    /// theory tells the situations apart by this number alone.
    /// </summary>
    private sealed record Probe(
        Func<IRemoteGameConfigProvider, Func<float>> Make,
        float Fallback,
        string Valid,
        float ValidValue,
        string Changed,
        float ChangedValue,
        bool LogsMissing);

    private sealed class FakeCollider : IPenetrationSettings
    {
        public float PenetrationDeceleration { get; set; }

        public float InitialPenetrationEnergyLoss { get; set; }

        public float SpeedThreshold { get; set; }
    }

    private sealed class FakePart : ICollapseThreshold
    {
        public float CollapsePercentsThresh { get; set; }
    }

    /// <summary>
    /// Left unsealed so that DerivedMinefield can extend it.
    /// </summary>
    private class Spawner(AttackSpawnerKind kind) : IAttackSpawner
    {
        public AttackSpawnerKind Kind { get; } = kind;
    }

    private sealed class DerivedMinefield() : Spawner(AttackSpawnerKind.Minefield);
}
