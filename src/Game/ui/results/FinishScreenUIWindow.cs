/*
 * Binds the shared result window to its own parameter type; filling, coins and the button are
 * inherited.
 */
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>A won level's plain result window, with its next-level button.</summary>
public sealed class FinishScreenUIWindow : ResultScreenUIWindow
{
    /// <summary>
    /// Null or another window's parameters give null, which the base Show logs before returning.
    /// </summary>
    protected override ResultScreenParameters? AcceptParameters(UIWindowParameters? windowParameters) => windowParameters as FinishScreenUIWindowParameters;

    public sealed class FinishScreenUIWindowParameters(Action? onScreenFinished, int rewardPointsAmount, int playerPointsAmountToDisplay, int finishedLevelsCount)
        : ResultScreenParameters(onScreenFinished, rewardPointsAmount, playerPointsAmountToDisplay, finishedLevelsCount);
}
