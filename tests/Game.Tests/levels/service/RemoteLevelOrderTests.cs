/*
 * Checks how remote lists reorder and adjust the authored levels and bosses. A configurator is
 * built over a fake remote source, and the lists are read when it is first queried, not when it is
 * built; a list that reads well is then kept. Positions wrap round the length of the remote list,
 * and unknown names are replaced by the first level. Boss entries also write values into the level
 * data, so the test that uses them brings its own data.
 */
using Engine.Core;
using Game.Tests.Foundation.Remote;
using Halvrick.Core.Levels;
using Halvrick.Remote;

namespace Game.Tests.Levels.Service;

public sealed class RemoteLevelOrderTests
{
    /// <summary>
    /// Shared by the tests that pass no levels of their own. None of those gives a boss list with
    /// entries, so the authored values here stay as they are.
    /// </summary>
    private static readonly LevelsData Levels = LevelsData.Create(
        [LevelsRig.Level("L1"), LevelsRig.Level("L2"), LevelsRig.Level("L3")],
        [Boss("B1", 3), Boss("B2", 5)]);

    /// <summary>
    /// A missing or empty list counts as no list and is not logged; text that is no JSON or has the
    /// wrong shape is logged as an exception. In both cases an index comes back unchanged, even 7
    /// with only three levels, so wrapping is not done here, and no level is excluded.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("{}", false)]
    [InlineData("""{"LevelsNames": []}""", false)]
    [InlineData("""{"LevelsNames": null}""", false)]
    [InlineData("{not json", true)]
    [InlineData("""{"LevelsNames": "L2"}""", true)]
    [InlineData("""[1, 2]""", true)]
    public void Without_a_usable_remote_list_the_authored_order_stands(string? levelsOrder, bool logged)
    {
        using var log = Log.Capture();
        var (configurator, _) = Configurator(levelsOrder);

        Assert.Equal([0, 1, 2, 7], new[] { 0, 1, 2, 7 }.Select(configurator.GetRemoteIndex));
        Assert.False(configurator.IsExcluded("L2", isBossLevel: false));
        Assert.Null(configurator.GetLevelNameByIndex(0));
        Assert.Equal(0, configurator.LevelsCount);
        // An unreadable list is told at each of the six queries, since each tries it again.
        Assert.Equal(logged ? 6 : 0, log.Entries.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("levels_order", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The list has four entries, so positions 4 and 5 wrap to 0 and 1. The unknown name at
    /// position 3 maps to index 0. Fields the reader does not know, such as the extra one here, are
    /// ignored.
    /// </summary>
    [Fact]
    public void A_remote_list_maps_each_position_to_its_level_and_repeats_a_level_it_names_twice()
    {
        using var log = Log.Capture();
        var (configurator, _) = Configurator("""{"LevelsNames": ["L3", "L1", "L3", "Lvl2"], "Extra": 5}""");

        Assert.Equal([2, 0, 2, 0, 2, 0], new[] { 0, 1, 2, 3, 4, 5 }.Select(configurator.GetRemoteIndex));
        // 7 mod 4 = 3, and the name comes back as the list spells it, even though no level has it.
        // It counts towards the length as well.
        Assert.Equal("Lvl2", configurator.GetLevelNameByIndex(7));
        Assert.Equal(4, configurator.LevelsCount);
        Assert.False(configurator.IsExcluded("L1", isBossLevel: false));
        // L2 is authored but not named in the list, and that is what excludes it.
        Assert.True(configurator.IsExcluded("L2", isBossLevel: false));

        // The misspelt name is told once, when the list is first read, and the first level stands in for it.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"Lvl2\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_remote_list_is_read_in_linear_time()
    {
        // 200,000 names: a reader that costs the square of the length takes minutes here, a linear one a blink.
        // The bound sits far from both, so a machine busy with other work cannot make a linear reader fail it.
        const int count = 200_000;
        var text = "{\"LevelsNames\": [" + string.Join(",", Enumerable.Range(0, count).Select(i => i % 2 == 0 ? "\"L3\"" : "\"L1\"")) + "]}";
        // Started once the text is built, so only the reading is timed. The first query has to be
        // inside the measured span, since it may be what triggers the reading.
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var (configurator, _) = Configurator(text);
        // The last even position, 199,998, holds L3, which is index 2.
        Assert.Equal(2, configurator.GetRemoteIndex(count - 2));

        Assert.Equal(count, configurator.LevelsCount);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"Reading {count} names took {watch.Elapsed}.");
    }

    /// <summary>
    /// Five unknown names are logged one by one and the rest in one line: 1000 - 5 = 995, which
    /// makes six errors. The known name after them, at position 1000, still maps to its level.
    /// </summary>
    [Fact]
    public void A_list_of_many_unknown_names_is_told_in_a_few_lines()
    {
        using var log = Log.Capture();
        var text = "{\"LevelsNames\": [" + string.Join(",", Enumerable.Range(0, 1000).Select(i => $"\"Nope{i}\"")) + ", \"L2\"]}";

        var (configurator, _) = Configurator(text);

        Assert.Equal((0, 1), (configurator.GetRemoteIndex(999), configurator.GetRemoteIndex(1000)));
        Assert.Equal(6, log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Contains(log.Entries, e => e.Message.Contains("995 more", StringComparison.Ordinal));
    }

    /// <summary>
    /// A failed read is not remembered, so a later query can pick up a repaired list. After the
    /// first good read the list is fixed, and a changed remote value no longer reorders the levels
    /// during play.
    /// </summary>
    [Fact]
    public void A_list_that_could_not_be_read_is_tried_again_and_kept_once_it_reads()
    {
        var (configurator, remote) = Configurator("{broken");
        Assert.Equal(1, configurator.GetRemoteIndex(1));

        remote[RemoteConfigKeys.LevelsOrder] = """{"LevelsNames": ["L2"]}""";
        Assert.Equal(1, configurator.GetRemoteIndex(0));

        remote[RemoteConfigKeys.LevelsOrder] = """{"LevelsNames": ["L3"]}""";
        // L3 would give 2; the answer is still that of the kept list.
        Assert.Equal(1, configurator.GetRemoteIndex(0));
    }

    [Fact]
    public void The_boss_list_orders_the_bosses_and_overwrites_the_named_ones_once_within_bounds()
    {
        using var log = Log.Capture();
        // Own level data, because reading the boss list writes into these configs and would change
        // the shared ones for other tests.
        var levels = LevelsData.Create([LevelsRig.Level("L1")], [Boss("B1", 3), Boss("B2", 5)]);
        var remote = """
            {"BossLevels": [
              {"LevelName": "B2", "LevelsToComplete": 2, "DamageBoost": 3.5, "PowerSuppressionCoef": 0.1, "CombatPower": 90},
              {"LevelName": "Nobody", "LevelsToComplete": 9},
              {"LevelName": "B1", "LevelsToComplete": -4, "DamageBoost": 1000, "PowerSuppressionCoef": -1, "CombatPower": -5}
            ]}
            """;
        var (configurator, _) = Configurator(null, remote, levels);

        // B2, the unknown name and B1 give 1, 0 and 0, with the first boss standing in for the
        // unknown one. Position 3 wraps back to B2.
        Assert.Equal([1, 0, 0, 1], new[] { 0, 1, 2, 3 }.Select(configurator.GetRemoteBossIndex));
        var (b1, b2) = (levels.BossLevelConfigs![0], levels.BossLevelConfigs[1]);
        Assert.Equal((2, 3.5f, 0.1f, 90), (b2.LevelsToComplete, b2.BossConfig.DamageBoost, b2.BossConfig.PowerSuppressionCoef, b2.BossConfig.CombatPower));
        // B1's values are all out of bounds and are pulled to the nearest limit: -4 levels to 0, a
        // boost of 1000 to 100, a coefficient of -1 to 0 and a power of -5 to 0. That makes the
        // four warnings counted below.
        Assert.Equal((0, 100f, 0f, 0), (b1.LevelsToComplete, b1.BossConfig.DamageBoost, b1.BossConfig.PowerSuppressionCoef, b1.BossConfig.CombatPower));
        Assert.Equal(4, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("The remote boss level \"B1\"", StringComparison.Ordinal)));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"Nobody\"", StringComparison.Ordinal));

        // Read once: later queries change nothing more.
        b2.LevelsToComplete = 11;
        configurator.GetRemoteBossIndex(0);
        Assert.Equal(11, b2.LevelsToComplete);
        Assert.Equal(3, configurator.BossLevelsCount);
        Assert.False(configurator.IsExcluded("B1", isBossLevel: true));
        Assert.True(configurator.IsExcluded("B3", isBossLevel: true));
    }

    /// <summary>
    /// An empty text counts as no boss list, so a boss keeps its authored index, nothing is
    /// excluded and the 5 levels authored for B2 remain.
    /// </summary>
    [Fact]
    public void Without_a_boss_list_no_boss_is_left_out_and_the_authored_values_stand()
    {
        var (configurator, _) = Configurator(null, "");

        Assert.False(configurator.IsExcluded("B1", isBossLevel: true));
        Assert.Equal(1, configurator.GetRemoteBossIndex(1));
        Assert.Equal(5, Levels.BossLevelConfigs![1].LevelsToComplete);
    }

    private static BossLevelConfig Boss(string name, int levelsToComplete) =>
        new() { LevelConfigProvider = LevelsRig.Level(name), LevelsToComplete = levelsToComplete };

    /// <summary>
    /// The source is handed back along with the configurator, so that a test can change a remote
    /// value after the configurator has been built. A null list stands for a value that is not set.
    /// </summary>
    private static (RemoteLevelsConfigurator Configurator, FakeRemoteConfigSource Remote) Configurator(string? levelsOrder, string? bossLevels = null, LevelsData? levels = null)
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        source[RemoteConfigKeys.LevelsOrder] = levelsOrder;
        source[RemoteConfigKeys.BossLevels] = bossLevels;
        return (new RemoteLevelsConfigurator(levels ?? Levels, provider), source);
    }
}
