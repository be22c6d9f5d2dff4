namespace Halvrick.Core.Levels;

/// <summary>
/// The interstitial advertisement between a race and its restart, as the level flow asks for it: the gate of
/// the restart interstitial, the readiness of an interstitial for the level placement, and the show whose
/// close lets the race restart. The advertising service and the restrictions provide it.
/// </summary>
public interface IRestartInterstitial
{
    /// <summary>Does the restart interstitial's restriction pass now?</summary>
    bool IsAllowed();

    /// <summary>Is an interstitial ready for the level placement?</summary>
    bool IsReady();

    /// <summary>Shows the interstitial when one may be shown; <paramref name="onClosed"/> runs once when it closes, at once when none shows.</summary>
    void Show(Action onClosed);
}
