namespace Halvrick.Core.Levels;

/// <summary>
/// The screens of the race loop as the level flow, the vehicle handler and the launcher use them. The
/// level's flow screens (<c>LevelFlowUI</c>) implement it over the window system; no show hides the other
/// windows, and hiding a screen that is not showing does nothing.
/// </summary>
public interface ILevelFlowUI
{
    void ShowStartScreen();

    void HideStartScreen();

    void ShowBonusesScreen();

    void HideBonusesScreen();

    void ShowBoosterOffersScreen(Action onClose);

    void ShowGameplayScreen();

    void HideGameplayScreen();

    /// <summary>The gameplay screen's damage flash; nothing before a gameplay screen was shown.</summary>
    void PlayDamageEffect();

    void ShowRaceFailScreen(Action closeCallback);

    void HideRaceFailScreen();

    void ShowRaceEndScreen(Action closeCallback);

    void HideRaceEndScreen();

    /// <summary>The boss, boosters or regular level-end screen; its Next button runs <paramref name="closeCallback"/>.</summary>
    void ShowLevelEndScreen(IRewardData rewardData, Action closeCallback);

    /// <summary>When a race is armed: unless the booster offers show, the race screens go and the start and bonuses screens come.</summary>
    void ResetRaceScreens();

    /// <summary>The gameplay, start, race-end, race-fail, bonuses and booster offers screens, in this order.</summary>
    void HideGameFlowScreens();

    /// <summary>Every showing window.</summary>
    void HideAllScreens();
}
