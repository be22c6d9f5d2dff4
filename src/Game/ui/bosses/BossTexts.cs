/*
 * Pairs each lookup key with its English wording; BossScreensTemplate passes both together when it
 * builds labels, and the panel and popup share the title, fight and power pairs.
 */
namespace Halvrick.UI;

/// <summary>The keys and English defaults of the boss panel's and the boss popup's texts.</summary>
public static class BossTexts
{
    public const string TitleKey = "boss_panel_title";
    public const string Title = "BOSS";
    public const string FightKey = "boss_fight";
    public const string Fight = "FIGHT";
    public const string LevelsToGoKey = "boss_levels_to_go";
    /// <summary>
    /// Holds a format slot, so a translation under the key above needs {0} too; filled with 3 it
    /// reads "3 to go".
    /// </summary>
    public const string LevelsToGo = "{0} to go";
    public const string PowerKey = "boss_power";
    public const string Power = "Power";
    public const string AnnouncementKey = "boss_popup_text";
    public const string Announcement = "A boss blocks the road!";
    public const string HintKey = "boss_popup_hint";
    public const string Hint = "Beat it for a big reward";
}
