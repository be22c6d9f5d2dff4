using Engine.Di;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Boosters;
using Halvrick.Meta.Offers;
using Halvrick.Meta.Restrictions;
using Halvrick.Meta.Rewards;
using Halvrick.Meta.Store;

namespace Halvrick.Meta;

/// <summary>The meta-game's services for the root container: restrictions, rewards, booster settings, advertising, the store and the offers.</summary>
public static class MetaInstallers
{
    public static IReadOnlyList<Installer> All() =>
    [
        new RestrictionsInstaller(),
        new RewardsInstaller(),
        new BoosterOffersInstaller(),
        new AdsInstaller(),
        new ShopInstaller(),
        new OffersInstaller(),
    ];
}
