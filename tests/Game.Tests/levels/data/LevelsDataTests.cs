/*
 * Feeds short JSON texts through the real levels loader and checks what its lookups return and
 * what it logs as errors. Most tests go through LevelsJson.Read, which writes the text to a
 * temporary folder, loads it and deletes the folder; the last calls LevelsData.Load itself on a
 * path with no file. Errors are logged while loading, so a test that counts them opens the log
 * capture before it reads.
 */
using Engine.Core;
using Engine.Rendering;
using Halvrick.Core.Levels;

namespace Game.Tests.Levels.Data;

public sealed class LevelsDataTests
{
    [Fact]
    public void Typed_settings_are_read_by_kind_and_found_by_their_exact_class_the_first_one_winning()
    {
        using var log = Log.Capture();
        var levels = LevelsJson.Read($$"""
            {"levelConfigs": [{{LevelsJson.Level("L1", """
                {"kind": "LevelLightSettingsConfig", "ambientMode": 1, "fogEnabled": true, "fogColor": "#ff0000", "skyboxMaterial": {"topColor": "#0000ff"}},
                {"kind": "LevelLightSettingsConfig", "ambientMode": 0},
                {"kind": "LevelTeleporterConfig", "speed": 3},
                {"kind": "LevelRewardPointsConfig"},
                {"kind": "LevelCarMaxSpeedConfig", "levelCarMaxSpeed": 55},
                {"kind": "LevelDriftSmokePrefabConfig", "customDriftParticleSystem": "effects/smoke"}
                """)}}]}
            """);

        var level = levels[0];
        Assert.True(level.TryGetConfigByType<LevelLightSettingsConfig>(out var light));
        // The second light entry has ambient mode 0, so Trilight (1) shows that the first was
        // taken. The fog distances 50 and 200 are not in the JSON: they are what the config holds
        // when the text leaves them out.
        Assert.Equal((AmbientMode.Trilight, true, 1f, 50f, 200f), (light.AmbientMode, light.FogEnabled, light.FogColor.R, light.FogStartDistance, light.FogEndDistance));
        Assert.Equal(1f, light.SkyboxMaterial!.GetColor("_TopColor").B);
        Assert.True(level.TryGetConfigByType<LevelRewardPointsConfig>(out var reward));
        // The entry carries only its kind, so 10 is the default amount.
        Assert.Equal(10, reward.OnLevelFinishedRewardPointsAmount);
        Assert.True(level.TryGetConfigByType<LevelCarMaxSpeedConfig>(out var speed));
        Assert.Equal(55f, speed.LevelCarMaxSpeed);
        Assert.True(level.TryGetConfigByType<LevelDriftSmokePrefabConfig>(out var smoke));
        Assert.Equal("effects/smoke", smoke.CustomDriftParticleSystem!.Path);
        // Asking for the base class finds nothing, because a derived config does not count as a
        // match.
        Assert.False(level.TryGetConfigByType<LevelConfigBase>(out _));
        // The unknown kind costs one error that quotes it; the entries after it are still read, as
        // the asserts above show.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"LevelTeleporterConfig\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Names_are_found_first_match_wins_and_the_boss_list_is_searched_apart()
    {
        var levels = LevelsJson.Read($$"""
            {"levelConfigs": [{{LevelsJson.Level("A")}}, {{LevelsJson.Level("B")}}, {{LevelsJson.Level("A", monster: "monsters/second")}}],
             "bossLevelConfigs": [{"LevelConfigProvider": {{LevelsJson.Level("Boss")}}, "BossConfig": {"DamageBoost": 2}, "LevelsToComplete": 3}]}
            """);

        // Two levels are named A. The first gets its monster key from its lowercased name, the
        // later one has "monsters/second", so the key tells which was found.
        Assert.Equal("monsters/a", levels.FindLevelByName("A")!.MonsterAsset!.RuntimeKey);
        Assert.Equal(1, levels.GetLevelIndex("B"));
        Assert.Equal(-1, levels.GetLevelIndex("Boss"));
        // Names are compared with case, so "a" does not find "A".
        Assert.Equal(-1, levels.GetLevelIndex("a"));
        Assert.Null(levels.FindLevelByName("Boss"));
        Assert.Null(levels.FindBossLevelByName("A"));
        Assert.Same(levels.BossLevelConfigs![0].LevelConfigProvider, levels.FindBossLevelByName("Boss"));
        Assert.Equal((2f, 3), (levels.BossLevelConfigs[0].BossConfig.DamageBoost, levels.BossLevelConfigs[0].LevelsToComplete));
    }

    [Theory]
    [InlineData("""{"levelConfigs": [{"LevelResource": "x"}], "bossLevelConfigs": [], "levelsReward": []}""", 0, 4)]
    [InlineData("""{"bossLevelConfigs": [{"BossConfig": {}}], "monstersPower": [5]}""", 0, 3)]
    public void Broken_entries_and_empty_tables_are_told_and_left_as_readers_can_use_them(string json, int levelCount, int errors)
    {
        using var log = Log.Capture();
        var levels = LevelsJson.Read(json);

        Assert.Equal(levelCount, levels.Count);
        // A boss list that is empty, or whose only entry has no level, ends as null and not as an
        // empty list, so readers must check for null.
        Assert.Null(levels.BossLevelConfigs);
        // Reward and power tables hold at least one entry even when the JSON leaves them out or
        // empty.
        Assert.All(new[] { levels.LevelsReward.Count, levels.BossLevelsReward.Count, levels.MonstersCombatPower.Count, levels.BossesCombatPower.Count }, c => Assert.True(c >= 1));
        Assert.Equal(errors, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Levels_data_that_is_missing_gives_a_game_without_levels_rather_than_no_start()
    {
        using var log = Log.Capture();
        var levels = LevelsData.Load(new Engine.Content.Resources(Path.GetTempPath()), "levels/none-here");

        Assert.Equal(0, levels.Count);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("the game has no levels", StringComparison.Ordinal));
    }
}
