/*
 * Checks paying for products and finding them, from the soft-currency shop and the product list to
 * upgrade steps earned by watching an ad. Tests that touch the balance use a MetaRig and read back
 * its count and recorded analytics. Purchases and ads are replaced by small classes at the end,
 * which either throw or answer at once, so results can be checked right after the call.
 */
using Engine.Core;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Rewards;
using Halvrick.Meta.Store;
using Halvrick.Vehicles;

namespace Game.Tests.Meta.Store;

public sealed class StoreTests
{
    /// <summary>
    /// A balance equal to the price is enough and ends at 0. A price of 0 succeeds too, but leaves
    /// the balance alone and books no outcome.
    /// </summary>
    [Theory]
    [InlineData(99, 100, false, 99)]
    [InlineData(100, 100, true, 0)]
    [InlineData(5, 0, true, 5)]
    public void The_shop_takes_a_price_only_from_a_balance_that_covers_it_and_books_it_under_its_source(int balance, int price, bool bought, int left)
    {
        using var rig = new MetaRig();
        rig.Soft.Set(balance, placement: "cheats");
        // Drops what setting up the balance may have recorded, so only the shop's own entry is
        // compared.
        rig.Sdk.Soft.Clear();
        var shop = new BasicShop(rig.Soft);

        Assert.Equal(bought, shop.CanAfford(price));
        Assert.Equal(bought, shop.TryBuy(price, "buy_vehicle_Rammer"));

        Assert.Equal(left, rig.Soft.Count);
        Assert.Equal(bought && price > 0 ? [$"outcome {price} of {balance} \"buy_vehicle_Rammer\""] : [], rig.Sdk.Soft);
    }

    [Fact]
    public void A_product_is_found_by_its_first_id_and_a_miss_is_logged()
    {
        var first = new IAPProductDefinition { Id = "pack" };
        // Two products share the id pack, so the search must stop at the first. The last one has
        // an empty id, to be looked up below.
        var store = new StoreProductManager(new StoreParameters { IAPProductDefinitions = [new() { Id = "other" }, first, new() { Id = "pack" }, new() { Id = string.Empty }] });
        using var log = Log.Capture();

        Assert.Same(first, store.GetProduct("pack"));
        Assert.Empty(log.Entries);
        Assert.Null(store.GetProduct("missing"));
        // Asking for an empty id returns the product with the empty id, which is not valid, and
        // the lookup is still logged as a miss. That is why two messages are expected.
        Assert.False(store.GetProduct(string.Empty)!.IsValid);

        Assert.Equal(
            ["<color=green>[IAP]</color> Can't find product with ID: <b>missing</b>", "<color=green>[IAP]</color> Can't find product with ID: <b></b>"],
            log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void A_product_gives_its_first_reward_of_a_kind()
    {
        var vehicle = new VehicleRewardData { VehicleId = "Rammer" };
        var product = new IAPProductDefinition { Rewards = [new SoftRewardData { Value = 500 }, null, vehicle, new VehicleRewardData()] };

        Assert.Same(vehicle, product.GetReward<VehicleRewardData>());
        Assert.Null(product.GetReward<NoAdsRewardData>());
        // A product without a reward list gives null instead of throwing.
        Assert.Null(new IAPProductDefinition { Rewards = null! }.GetReward<SoftRewardData>());
    }

    [Theory]
    [InlineData(EAdViewResult.Viewed, true)]
    [InlineData(EAdViewResult.Skipped, false)]
    [InlineData(EAdViewResult.Failed, false)]
    public void An_upgrade_step_by_ad_is_asked_for_under_the_upgrade_placement_and_granted_only_for_an_ad_watched_to_the_end(EAdViewResult result, bool granted)
    {
        var ads = new ScriptedAds(result);
        var buyer = new TierAdBuyer(ads);
        bool? heard = null;

        Assert.True(buyer.CanBuyTierByAd(VehicleUpgradeType.Speed));
        buyer.ShowAd(g => heard = g);

        Assert.Equal(granted, heard);
        // The first entry comes from the readiness question in CanBuyTierByAd and the second from
        // showing the ad. Both must use the upgrade placement.
        Assert.Equal([EAdPlacement.RewardedUpgrade, EAdPlacement.RewardedUpgrade], ads.Asked);
    }

    [Fact]
    public void A_soft_priced_product_is_paid_from_the_balance_and_granted_and_one_the_balance_cannot_cover_is_not()
    {
        using var rig = new MetaRig();
        var product = new IAPProductDefinition { Id = "coins", PriceType = EProcuctPriceType.Soft, PriceAmountInSoft = 30, Rewards = [new VehicleRewardData { VehicleId = "Rammer" }] };
        // Built without an offers controller, which the purchaser can do without.
        var purchaser = new ProductPurchaser(new NoPurchases(), new BasicShop(rig.Soft), rig.Rewards);
        var results = new List<bool>();

        // The balance is still 0 against a price of 30, so this is refused. After 40 are added,
        // the same purchase succeeds and leaves 10.
        purchaser.Buy(product, results.Add);
        rig.Soft.Add(40);
        purchaser.Buy(product, results.Add);

        Assert.Equal([false, true], results);
        Assert.Equal(10, rig.Soft.Count);
        Assert.True(rig.Vehicles.IsVehicleOwned("Rammer"));
    }

    private sealed class NoPurchases : Publisher.IPurchasesSdk
    {
        public bool IsPurchasing => false;

        /// <summary>
        /// Throws so that a soft-priced product sent to the real-money service fails the test.
        /// </summary>
        public void Purchase(string productId, string title, string priceText, Action<bool> onCompleted) => throw new InvalidOperationException("no real money here");
    }

    /// <summary>
    /// Reports rewarded ads as ready and ends them with the given result before ShowRewarded
    /// returns. Readiness questions and shown ads go into the same list, in call order.
    /// </summary>
    private sealed class ScriptedAds(EAdViewResult result) : IAdsService
    {
        public event Action<EAdPlacement>? RewardedShown;

        public List<EAdPlacement> Asked { get; } = [];

        public void ToggleBannerAd(bool isShow)
        {
        }

        public void ShowInterstitial(Action? onAdViewAttemptCompleted) => onAdViewAttemptCompleted?.Invoke();

        public bool IsRewardedReady(EAdPlacement placement)
        {
            Asked.Add(placement);
            return true;
        }

        public bool IsInterstitialReady(EAdPlacement placement) => false;

        public void OnRewardOfferShow(EAdPlacement placement, string extraData)
        {
        }

        public void ShowRewarded(Action<EAdViewResult>? onAdViewAttemptCompleted, EAdPlacement placement)
        {
            Asked.Add(placement);
            RewardedShown?.Invoke(placement);
            onAdViewAttemptCompleted?.Invoke(result);
        }

        public void SetBannerActive(bool active)
        {
        }

        public void SetInterstitialsActive(bool active)
        {
        }
    }
}
