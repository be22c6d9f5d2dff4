/*
 * Checks where a boss level's attacks come from, and that they are read from the template on first
 * use and then kept. The first test writes levels data and templates into a temporary folder,
 * loads them through a Resources rooted there, and goes through four bosses that each stand for
 * one case. The second compares the shipped bosses with their own templates. The order of the
 * assertions matters in the first test, because reading AttackCollection is what touches a
 * template and may log.
 */
using Engine.Content;
using Engine.Core;
using Halvrick.Core.Levels;

namespace Game.Tests.Levels.Data;

/// <summary>A boss level's attacks come from the levels data when it names them, else from the boss level's template.</summary>
public sealed class BossAttacksTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-boss-attacks-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_attacks_named_in_the_levels_data_win_else_the_templates_are_read_once_and_a_missing_template_has_none()
    {
        // B1 has attacks in both places. The 99 here must lose to the 7 in the levels data, so a
        // result of 7 shows which source won.
        Write("levels/templates/B1.template.json", Template("""{"AttackConfigs": [{"Damage": {"HitDamage": 99}}]}"""));
        Write("levels/templates/B2.template.json", Template("""{"AttackConfigs": [{"Damage": {"HitDamage": 30}}, {"Priority": 2}]}"""));
        // B3's template exists but sets no attacks, which has to give null without a warning. B4
        // gets no template file at all.
        Write("levels/templates/B3.template.json", """{"components": [{"type": "Halvrick.Core.Levels.LevelInfo"}]}""");
        // With three dollar signs, just triple braces insert a value, so the single and double
        // braces of the JSON stay as they are.
        Write(LevelsData.ResourcePath + ".json", $$$"""
            {"levelConfigs": [{{{LevelsJson.Level("L1")}}}],
             "bossLevelConfigs": [
               {"LevelConfigProvider": {{{Boss("B1")}}}, "AttackCollection": {"AttackConfigs": [{"Damage": {"HitDamage": 7}}]}},
               {"LevelConfigProvider": {{{Boss("B2")}}}},
               {"LevelConfigProvider": {{{Boss("B3")}}}},
               {"LevelConfigProvider": {{{Boss("B4")}}}}]}
            """);
        using var log = Log.Capture();

        var bosses = LevelsData.Load(new Resources(_folder)).BossLevelConfigs!;

        Assert.Equal([7f], bosses[0].AttackCollection!.AttackConfigs.Select(a => a.Damage!.HitDamage));
        var fromTemplate = bosses[1].AttackCollection!;
        Assert.Equal(30f, fromTemplate.AttackConfigs[0].Damage!.HitDamage);
        Assert.Null(fromTemplate.AttackConfigs[1].Damage);
        Assert.Equal(2, fromTemplate.AttackConfigs[1].Priority);

        // Read once: the template is not asked again, even when it is gone.
        File.Delete(Path.Combine(_folder, "levels/templates/B2.template.json"));
        Assert.Same(fromTemplate, bosses[1].AttackCollection);

        Assert.Null(bosses[2].AttackCollection);
        // Has to come before B4 is read: up to here no boss may have caused a warning, and B4 is
        // about to cause one.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Null(bosses[3].AttackCollection);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("B4", StringComparison.Ordinal));
        // Asks a second time on purpose: the missing template is remembered as well, so the log
        // must still hold a single warning.
        Assert.Null(bosses[3].AttackCollection);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_shipped_boss_levels_rate_the_attacks_of_their_templates()
    {
        var content = new Resources();
        Halvrick.GameBootstrap.RegisterContent(content);
        var bosses = LevelsData.Load(content).BossLevelConfigs!;

        Assert.NotEmpty(bosses);
        foreach (var boss in bosses)
        {
            var template = (DataTemplate)content.Load<Template>(boss.LevelConfigProvider!.LevelResource)!;
            template.TryReadRootMember(typeof(LevelInfo), nameof(LevelInfo.AttackCollection), out var authored);
            // The counts are compared as nullable numbers, so a boss with no attacks on either
            // side passes, while attacks on one side alone fail.
            Assert.Equal(((Halvrick.Monster.AttackCollection?)authored)?.Count, boss.AttackCollection?.Count);
        }
    }

    /// <summary>
    /// LevelResource is the path given to Write without its .template.json ending, so the name
    /// alone ties a boss to its template.
    /// </summary>
    private static string Boss(string name) => $$"""{"Name": "{{name}}", "LevelResource": "levels/templates/{{name}}", "MonsterAsset": "monsters/x", "levelConfigs": []}""";

    private static string Template(string attacks) => $$$"""{"components": [{"type": "Halvrick.Core.Levels.LevelInfo", "properties": {"AttackCollection": {{{attacks}}}}}]}""";

    private void Write(string path, string text)
    {
        var file = Path.Combine(_folder, path);
        // Does nothing when the folder is already there, so several files can be written into the
        // same one.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
