/*
 * Checks how a store tile hands its product's rewards to the indicators below it and how it writes
 * discount and price. Tile and Indicator build the objects in a small world that is disposed after
 * the test. Indicators are filled when the world steps, so the product and the children have to be
 * in place before that, while the discount and price setters act at once.
 */
using Engine.Core;
using Engine.UI;
using Halvrick.Meta.Rewards;
using Halvrick.Meta.Store;
using Halvrick.UI;

namespace Game.Tests.Meta.Store;

public sealed class StoreProductItemTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Each_indicator_shows_the_first_reward_it_can_show_and_one_without_a_reward_hides()
    {
        var soft = new SoftRewardData { Value = 300 };
        var noAds = new NoAdsRewardData();
        // The null is skipped and the no-ads reward has no indicator here. The 300 coins come
        // before the 5, so both coin indicators must show the 300.
        var tile = Tile(new IAPProductDefinition { Id = "pack", Rewards = [null, noAds, soft, new SoftRewardData { Value = 5 }] });
        // Starts switched off, so the tile has to search inactive children too and switch on the
        // ones it can fill.
        var coins = Indicator<SoftRewardData>(tile, active: false);
        var moreCoins = Indicator<SoftRewardData>(tile, active: true);
        var vehicle = Indicator<VehicleRewardData>(tile, active: true);
        _world.Step(0.01f);

        Assert.Same(soft, coins.Shown);
        Assert.Same(soft, moreCoins.Shown);
        Assert.True(coins.GameObject.ActiveSelf);
        Assert.Null(vehicle.Shown);
        Assert.False(vehicle.GameObject.ActiveSelf);
        Assert.Equal("pack", tile.ProductId);
    }

    /// <summary>
    /// 12.5 goes down to 12 and 37.5 goes up to 38, because a half goes to the even number. Both
    /// fractions are exact in binary, so they really test a half.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.3f, "30%")]
    [InlineData(0f, "0%")]
    public void The_discount_is_written_in_whole_percent_with_halves_to_the_even_neighbour(float discount, string shown)
    {
        var tile = Tile(new IAPProductDefinition { Id = "pack" });
        tile.DiscountTxt = new GameObject("Discount", tile.Transform).AddComponent<Text>();
        tile.SetDiscount(discount);
        Assert.Equal(shown, tile.DiscountTxt.Value);
    }

    [Fact]
    public void The_price_mode_shows_only_its_own_price_and_a_missing_label_is_left_alone()
    {
        var tile = Tile(new IAPProductDefinition { Id = "pack" });
        var real = new GameObject("Real", tile.Transform);
        var soft = new GameObject("Soft", tile.Transform);
        var hard = new GameObject("Hard", tile.Transform);
        tile.RealPriceModeObjs = [real];
        tile.SoftPriceModeObjs = [soft];
        tile.HardPriceModeObjs = [hard];
        tile.PriceSoftTxt = new GameObject("Price", soft.Transform).AddComponent<Text>();

        tile.SetPriceMode(EProcuctPriceType.Soft);
        tile.SetPriceSoft(1250);
        // No label for the hard price is assigned, so this call must pass without an exception.
        tile.SetPriceHard(7);

        Assert.Equal([false, true, false], new[] { real.ActiveSelf, soft.ActiveSelf, hard.ActiveSelf });
        Assert.Equal("1250", tile.PriceSoftTxt.Value);
    }

    private StoreProductItem Tile(IAPProductDefinition product)
    {
        var tile = new GameObject("Tile", world: _world).AddComponent<StoreProductItem>();
        tile.Product = product;
        return tile;
    }

    /// <summary>
    /// The object is switched on or off before the component is added, so the indicator is in the
    /// wanted state from the start.
    /// </summary>
    private static ShowsOnly<T> Indicator<T>(StoreProductItem tile, bool active)
        where T : class, IRewardData
    {
        var o = new GameObject(typeof(T).Name, tile.Transform);
        o.SetActive(active);
        return o.AddComponent<ShowsOnly<T>>();
    }

    /// <summary>
    /// Remembers the last reward it was given. Shown stays null if the tile never found a match for
    /// it.
    /// </summary>
    private sealed class ShowsOnly<T> : BaseRewardIndicator
        where T : class, IRewardData
    {
        public IRewardData? Shown { get; private set; }

        public override void Initialize(IRewardData rewardData) => Shown = rewardData;

        public override bool IsApplicableTo(IRewardData rewardData) => rewardData is T;
    }
}
