/*
 * Narrows the shared result window to the parameters of a lost race and inherits all other
 * behaviour.
 */
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>A lost race's plain result window, with its retry button.</summary>
public sealed class GameOverScreenUIWindow : ResultScreenUIWindow
{
    /// <summary>
    /// The cast yields null for any other type, so Show logs an error and fills nothing.
    /// </summary>
    protected override ResultScreenParameters? AcceptParameters(UIWindowParameters? windowParameters) => windowParameters as GameOverScreenUIWindowParameters;

    public sealed class GameOverScreenUIWindowParameters(Action? onScreenFinished, int rewardPointsAmount, int playerPointsAmountToDisplay, int finishedLevelsCount)
        : ResultScreenParameters(onScreenFinished, rewardPointsAmount, playerPointsAmountToDisplay, finishedLevelsCount);
}
