/*
 * Pairs a lookup key with an English text, so one tuple supplies both halves of a localized label.
 * The window template passes the captions to its labels, while DebugStatusLine.Show takes a pair
 * and hands key and text to the localizer. A text with numbered placeholders needs matching
 * arguments at Show: string.Format fills them by position, and with too few it throws, which
 * leaves the raw text with its braces on the line.
 */
namespace Halvrick.Meta.DebugMenu;

/// <summary>The keys and English defaults of the debug menu's own texts; the level names and the choosers' entries are the data's own.</summary>
public static class DebugTexts
{
    public static readonly (string Key, string Text) Button = ("debug_button", "DEBUG");
    public static readonly (string Key, string Text) Title = ("debug_title", "Debug menu");
    public static readonly (string Key, string Text) Toggles = ("debug_tab_toggles", "Toggles");
    public static readonly (string Key, string Text) Setters = ("debug_tab_setters", "Setters");
    public static readonly (string Key, string Text) Levels = ("debug_tab_levels", "Levels");
    /// <summary>
    /// Heads the page with the complete and restart buttons; Levels, one letter away in name and
    /// key, heads the level picker.
    /// </summary>
    public static readonly (string Key, string Text) Level = ("debug_tab_level", "Level");
    public static readonly (string Key, string Text) Hide = ("debug_hide", "Hide");
    public static readonly (string Key, string Text) HideWindows = ("debug_hide_windows", "Hide windows");
    public static readonly (string Key, string Text) OldCameras = ("debug_old_cameras", "Old cameras");
    public static readonly (string Key, string Text) AdFree = ("debug_ad_free", "Ad-free mode");
    public static readonly (string Key, string Text) PlayerDestructible = ("debug_player_destructible", "Player destructible");
    public static readonly (string Key, string Text) BuyableBonuses = ("debug_buyable_bonuses", "Buyable bonuses");
    public static readonly (string Key, string Text) FpsWidgets = ("debug_fps_widgets", "FPS widgets");
    public static readonly (string Key, string Text) OpponentsAi = ("debug_opponents_ai", "Opponents' AI");
    public static readonly (string Key, string Text) On = ("debug_on", "ON");
    /// <summary>
    /// Also the starting caption of the toggle buttons, given to the label and to its localizer.
    /// </summary>
    public static readonly (string Key, string Text) Off = ("debug_off", "OFF");
    /// <summary>
    /// From here to RewardedLow the English text doubles as the name of the row's object in
    /// SetterRow, so rewording one renames that object.
    /// </summary>
    public static readonly (string Key, string Text) Coins = ("debug_coins", "Coins");
    public static readonly (string Key, string Text) LevelIndex = ("debug_level_index", "Level index");
    public static readonly (string Key, string Text) TierStep = ("debug_tier_step", "Tier step");
    public static readonly (string Key, string Text) Boosters = ("debug_boosters", "Boosters");
    public static readonly (string Key, string Text) Flying = ("debug_flying", "Flying");
    public static readonly (string Key, string Text) RewardedLow = ("debug_rewarded_low", "Rewarded low");
    public static readonly (string Key, string Text) Language = ("debug_language", "Language");
    public static readonly (string Key, string Text) Set = ("debug_set", "Set");
    public static readonly (string Key, string Text) Search = ("debug_search", "Search");
    public static readonly (string Key, string Text) CompleteLevel = ("debug_complete_level", "Complete level");
    public static readonly (string Key, string Text) RestartLevel = ("debug_restart_level", "Restart level");
    public static readonly (string Key, string Text) Fps = ("debug_fps", "FPS");
    /// <summary>
    /// The window puts only the English text into a plain Text component, with no localizer, so the
    /// key plays no part there.
    /// </summary>
    public static readonly (string Key, string Text) Measuring = ("debug_fps_measuring", "measuring…");

    /// <summary>{0}: the value written.</summary>
    public static readonly (string Key, string Text) StatusSet = ("debug_status_set", "Set to {0}");

    /// <summary>{0}: the text typed.</summary>
    public static readonly (string Key, string Text) StatusNotNumber = ("debug_status_not_number", "Not a number: {0}");

    /// <summary>{0} and {1}: the smallest and the largest value taken.</summary>
    public static readonly (string Key, string Text) StatusBounds = ("debug_status_bounds", "Allowed: {0} to {1}");

    /// <summary>
    /// Has no placeholder, so it can be shown without arguments; DebugStatusLine then returns the
    /// text unformatted.
    /// </summary>
    public static readonly (string Key, string Text) StatusNothing = ("debug_status_nothing", "Nothing to set, see the log");
}
