namespace Publisher.Tests.Purchases;

public sealed class PurchasesTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_purchase_card_names_the_product_and_its_price_and_its_answer_completes_or_cancels_it_once(int button, bool bought)
    {
        using var sdk = new SdkFixture();
        var purchases = new LocalPurchases(sdk.World);
        var results = new List<bool>();

        purchases.Purchase("no_ads", "No ads", "2.99 USD", results.Add);
        var card = purchases.CurrentCard!;
        Assert.True(purchases.IsPurchasing);
        Assert.Contains("No ads", card.Body, StringComparison.Ordinal);
        Assert.Contains("2.99 USD", card.Body, StringComparison.Ordinal);
        Assert.Equal(["Buy", "Cancel"], card.Buttons.Select(b => b.GameObject.Name));

        sdk.Click(card.Buttons[button]);
        sdk.Seconds(0.1f);

        Assert.Equal([bought], results);
        Assert.False(purchases.IsPurchasing);
    }

    [Fact]
    public void A_second_purchase_while_one_waits_is_refused_and_a_card_taken_down_unanswered_cancels()
    {
        using var sdk = new SdkFixture();
        var purchases = new LocalPurchases(sdk.World);
        var first = new List<bool>();
        var second = new List<bool>();

        purchases.Purchase("pack", "A bag of coins", "0.99 USD", first.Add);
        purchases.Purchase("other", "Other", "1.99 USD", second.Add);
        Assert.Equal([false], second);

        Engine.Core.GameObject.DestroyImmediate(purchases.CurrentCard!.GameObject);

        Assert.Equal([false], first);
        Assert.False(purchases.IsPurchasing);
    }

    [Fact]
    public void An_ad_card_nobody_closes_closes_itself_after_its_wait_so_its_caller_always_hears_back()
    {
        using var sdk = new SdkFixture();
        var ads = new LocalAds(sdk.World, sdk.Initialized(), new LocalPremiumState(sdk.Store), new LocalAdsOptions { InterstitialSeconds = 2f, UnansweredCloseSeconds = 5f });
        var closed = 0;

        ads.ShowInterstitial("ad_interstitial_levels", 0, () => closed++);
        sdk.Seconds(6.9f);
        Assert.Equal(0, closed);
        sdk.Seconds(0.2f);

        Assert.Equal(1, closed);
        Assert.Null(ads.CurrentAd);
    }
}
