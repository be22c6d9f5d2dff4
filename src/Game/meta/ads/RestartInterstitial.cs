using Halvrick.Core.Levels;
using Halvrick.Meta.Restrictions;

namespace Halvrick.Meta.Ads;

/// <summary>The interstitial before a race restarts: its gate is the authored on-level restriction, its show the level interstitial.</summary>
public sealed class RestartInterstitial(IAdsService ads, RestrictionsProcessor restrictions, ShowOnLevelInterstitialsRestriction gate) : IRestartInterstitial
{
    public bool IsAllowed() => restrictions.IsPasses(gate);

    public bool IsReady() => ads.IsInterstitialReady(EAdPlacement.InterstitialLevels);

    public void Show(Action onClosed) => ads.ShowInterstitial(onClosed);
}
