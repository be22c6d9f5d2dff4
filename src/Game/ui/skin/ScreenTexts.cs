/*
 * Pairs each text of the race screens with a lookup key: the constant ending in Key holds the key,
 * and the one right below it holds the English words. Both are compile-time constants, copied into
 * the code that uses them, so that code has to be rebuilt when a value changes.
 */
namespace Halvrick.UI;

/// <summary>The keys and English defaults of the race screens' texts.</summary>
public static class ScreenTexts
{
    public const string LevelLabelKey = "level_label";
    /// <summary>
    /// The {0} is a format slot: formatted with 7 it reads "Level 7". A translation that leaves the
    /// slot out loses the number.
    /// </summary>
    public const string LevelLabel = "Level {0}";
    public const string TapToStartKey = "tap_to_start";
    public const string TapToStart = "Tap to start";
    public const string SmashHintKey = "smash_hint";
    public const string SmashHint = "Smash the monster to fill the bar";
    public const string LevelCompleteKey = "level_complete";
    public const string LevelComplete = "Level complete!";
    public const string BossDefeatedKey = "boss_defeated";
    public const string BossDefeated = "Boss defeated!";
    public const string RewardKey = "reward";
    public const string Reward = "Reward";
    public const string NextKey = "next";
    public const string Next = "Next";
    public const string ContinueKey = "continue";
    public const string Continue = "Continue";
    public const string RetryKey = "retry";
    public const string Retry = "Try again";
    public const string NoThanksKey = "no_thanks";
    public const string NoThanks = "No, thanks";
    /// <summary>
    /// The key's wording differs from the constant's name here, as it does for Wrecked below. The
    /// constant can be renamed freely, but changing the string points to another entry.
    /// </summary>
    public const string RaceOverKey = "level_failed";
    public const string RaceOver = "Race over";
    public const string WreckedKey = "vehicle_wrecked";
    public const string Wrecked = "Your vehicle was wrecked";
    public const string BoostersTitleKey = "boosters";
    public const string BoostersTitle = "Boosters";
    public const string BoostersKey = "boosters_for_next_try";
    public const string Boosters = "Boosters for the next try";
    public const string NiceRunKey = "race_end_nice_run";
    public const string NiceRun = "Nice run!";
    public const string SoCloseKey = "race_end_so_close";
    public const string SoClose = "So close!";
    public const string OneMoreKey = "race_end_one_more";
    public const string OneMore = "One more go!";
    public const string KeepSmashingKey = "race_end_keep_smashing";
    public const string KeepSmashing = "The monster is still standing";
}
