using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>The keys and English defaults of the race screens' texts, and the level title they share.</summary>
public static class ScreenTexts
{
    public const string LevelLabelKey = "level_label";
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
    public const string RaceOverKey = "level_failed";
    public const string RaceOver = "Race over";
    public const string WreckedKey = "vehicle_wrecked";
    public const string Wrecked = "Your vehicle was wrecked";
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

    /// <summary>"Level N" in an orange chip, hidden on a boss level.</summary>
    public static LevelLabel LevelTitle(UiSkin skin, Transform parent, Vector2 anchor, Vector2 position)
    {
        var chip = ScreenKit.Box(parent, "Level title", anchor, position, new Vector2(300f, 72f), anchor);
        var level = chip.GameObject.AddComponent<LevelLabel>();
        ScreenKit.Picture(chip.Transform, "Lip", skin.Pill, UiPalette.OrangeDeep, sliced: true).RectTransform.AnchoredPosition = new Vector2(0f, -6f);
        ScreenKit.Picture(chip.Transform, "Face", skin.Pill, UiPalette.Orange, sliced: true);
        var label = ScreenKit.Label(chip.Transform, "Label", LevelLabel, 44f, UiPalette.Text);
        level.Label = label;
        level.Localizer = ScreenKit.Localize(label, LevelLabelKey, LevelLabel);
        level.LabelRoot = chip.GameObject;
        return level;
    }
}
