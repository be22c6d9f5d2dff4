using Publisher;

namespace Halvrick.Meta.Ads;

/// <summary>The publisher's premium (no-ads) state, which stops banners and interstitials.</summary>
public sealed class NoAdsManager(IPremiumState premium)
{
    public bool IsNoAdsEnabled
    {
        get => premium.IsPremium;
        set
        {
            if (value)
            {
                premium.EnablePremium();
            }
            else
            {
                premium.DisablePremium();
            }
        }
    }
}
