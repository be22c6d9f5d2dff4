namespace Halvrick.UI;

/// <summary>How boosters reach the player, as the remote booster settings choose it.</summary>
public enum BoostersMode
{
    /// <summary>The old bonus panel and level-end screen; no booster offers between races.</summary>
    Old = 0,

    /// <summary>The new panel, the boosters level-end screen and a booster offer every so many tries.</summary>
    ApplyManually = 1,

    /// <summary>As <see cref="ApplyManually"/>, and owned bonuses apply by themselves at race start.</summary>
    AutoApplyAll = 2,
}
