namespace Halvrick.Meta.Ads;

/// <summary>The authored advertising thresholds: races a player runs before the banner and before interstitials, and the restart interstitial's gate.</summary>
public sealed class AdsSettings
{
    public const string ResourcePath = "meta/AdsSettings";

    public int TriesReqForBanner { get; set; } = 3;

    public int TriesReqForInterstitial { get; set; } = 10;

    /// <summary>The gate of the interstitial before a race restarts.</summary>
    public Restrictions.ShowOnLevelInterstitialsRestriction OnLevelInterstitial { get; set; } = new() { RequiredLevelIndex = 2 };
}
