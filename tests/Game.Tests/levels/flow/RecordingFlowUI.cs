/*
 * Lets a test follow and drive the level flow without real windows. The journal belongs to the
 * caller, so other recorders can write to the same list and the order between them and the screens
 * shows. Methods that take an action store it before they write their line, and nothing here runs
 * it: a flow that waits for a screen goes on only when the test invokes the stored action.
 */
using Halvrick.Core.Levels;

namespace Game.Tests.Levels.Flow;

/// <summary>The race screens as a journal: every call is written in, and the close actions are kept for the test to press.</summary>
internal sealed class RecordingFlowUI(List<string> journal) : ILevelFlowUI
{
    /// <summary>
    /// Null until the fail screen is first shown; a later show replaces it.
    /// </summary>
    public Action? RaceFailClose { get; private set; }

    public Action? RaceEndClose { get; private set; }

    public Action? BoosterOffersClose { get; private set; }

    public Action? LevelEndNext { get; private set; }

    public IRewardData? LevelEndReward { get; private set; }

    public void ShowStartScreen() => journal.Add("ui show start");

    public void HideStartScreen() => journal.Add("ui hide start");

    public void ShowBonusesScreen() => journal.Add("ui show bonuses");

    public void HideBonusesScreen() => journal.Add("ui hide bonuses");

    public void ShowBoosterOffersScreen(Action onClose)
    {
        BoosterOffersClose = onClose;
        journal.Add("ui show booster offers");
    }

    public void ShowGameplayScreen() => journal.Add("ui show gameplay");

    public void HideGameplayScreen() => journal.Add("ui hide gameplay");

    public void PlayDamageEffect() => journal.Add("ui damage effect");

    public void ShowRaceFailScreen(Action closeCallback)
    {
        RaceFailClose = closeCallback;
        journal.Add("ui show race fail");
    }

    /// <summary>
    /// The stored close action stays after the hide, so a test can still press it on a screen that
    /// is gone.
    /// </summary>
    public void HideRaceFailScreen() => journal.Add("ui hide race fail");

    public void ShowRaceEndScreen(Action closeCallback)
    {
        RaceEndClose = closeCallback;
        journal.Add("ui show race end");
    }

    public void HideRaceEndScreen() => journal.Add("ui hide race end");

    public void ShowLevelEndScreen(IRewardData rewardData, Action closeCallback)
    {
        // Kept as handed over, so a test can check what the level end screen was told to pay.
        LevelEndReward = rewardData;
        LevelEndNext = closeCallback;
        journal.Add("ui show level end");
    }

    public void ResetRaceScreens() => journal.Add("ui reset race screens");

    public void HideGameFlowScreens() => journal.Add("ui hide game flow screens");

    public void HideAllScreens() => journal.Add("ui hide all");
}
