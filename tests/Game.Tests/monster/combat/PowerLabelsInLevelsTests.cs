/*
 * Checks two small power displays on a level rig: the monster's power label and the panel that
 * swaps between a regular and a boss view. Both are built from a code template after the level
 * data is set, and are checked with no frame stepped in between, so they must settle during
 * instantiation.
 */
using Engine.Core;
using Engine.UI;
using Game.Tests.Levels;
using Halvrick.Monster;

namespace Game.Tests.Monster.Combat;

public sealed class PowerLabelsInLevelsTests
{
    /// <summary>
    /// Truncation and rounding part ways here: 12.7 shows 12, not 13. A power of 0.7 shows 0 and
    /// hides the label, so visibility follows the shown number and not the raw one.
    /// </summary>
    [Theory]
    [InlineData(12.7f, "12", true)]
    [InlineData(0.7f, "0", false)]
    public void The_monster_label_shows_the_current_level_s_power_truncated_and_goes_away_at_0(float power, string shown, bool visible)
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1", "L2"));
        // The power goes on the second level only and the player is then moved there, so a label
        // reading the first level would fail.
        rig.Levels.LevelConfigs[1].MonsterCombatPower = power;
        rig.LevelsPlayerData.SetActualLevelIndex(1, autoSave: false);

        var copy = rig.Project.Instantiator.Instantiate(new CodeTemplate("Power", root =>
            root.AddComponent<MonsterPowerLabel>().CombatPowerTextLabel = new GameObject("Text", root.Transform).AddComponent<Text>()));

        Assert.Equal(visible, copy.ActiveSelf);
        Assert.Equal(shown, copy.GetComponent<MonsterPowerLabel>()!.CombatPowerTextLabel!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_power_panel_shows_the_boss_panel_exactly_on_a_boss_level(bool boss)
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1"));
        rig.LevelsPlayerData.IsBossLevelCurrent = boss;

        var copy = rig.Project.Instantiator.Instantiate(new CodeTemplate("Panels", root =>
        {
            var panel = root.AddComponent<PowerPanel>();
            panel.RegularLevelPowerPanel = new GameObject("Regular", root.Transform);
            panel.BossLevelPowerPanel = new GameObject("Boss", root.Transform);
        }));
        var shown = copy.GetComponent<PowerPanel>()!;

        // Both panels are compared, which rules out showing both or neither.
        Assert.Equal((boss, !boss), (shown.BossLevelPowerPanel!.ActiveSelf, shown.RegularLevelPowerPanel!.ActiveSelf));
    }
}
