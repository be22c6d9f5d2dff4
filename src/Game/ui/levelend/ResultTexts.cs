/*
 * Compile-time constants that pair a lookup key with its English text for the labels of the result
 * screens.
 */
namespace Halvrick.UI;

/// <summary>The keys and English texts of the result screens and their widgets.</summary>
public static class ResultTexts
{
    public const string ClaimDoubleKey = "claim_x2";
    public const string ClaimDouble = "Claim x2";
    public const string ReturnLevelKey = "return_level_label";
    /// <summary>
    /// The {0} has to stay in the text, translated or not: formatted with 7 it reads "Back to level
    /// 7".
    /// </summary>
    public const string ReturnLevel = "Back to level {0}";
    /// <summary>
    /// Has no English text beside it here, so code that uses the key brings its own fallback.
    /// </summary>
    public const string FreeKey = "free";
    public const string GarageKey = "garage";
    public const string Garage = "Garage";
    public const string SettingsKey = "settings";
    public const string Settings = "Settings";
    public const string BossKey = "boss_button";
    public const string Boss = "Boss";
    public const string GameOverKey = "game_over";
    public const string GameOver = "Game over";
    public const string FinishKey = "finish_title";
    public const string Finish = "Finish!";
}
