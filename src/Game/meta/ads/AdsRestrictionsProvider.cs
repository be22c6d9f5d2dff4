using Halvrick.Remote;

namespace Halvrick.Meta.Ads;

/// <summary>How many races a player runs before banners and interstitials may show, against the stored race count.</summary>
public sealed class AdsRestrictionsProvider(ITriesCountSource tries, int triesReqForBanner, int triesReqForInterstitial)
{
    public int TriesReqForBanner => triesReqForBanner;

    public int TriesReqForInterstitial => triesReqForInterstitial;

    public bool CanShowBanner => tries.TotalTriesCount >= triesReqForBanner;

    public bool CanShowInterstitial => tries.TotalTriesCount >= triesReqForInterstitial;
}
