/*
 * Checks the meta-game's content in three ways: the shipped files against each other, the dropping
 * of offers without a product, and the refusal of bad rewards. The first test loads the real
 * content folder, the second builds objects in memory and resolves them through a container, and
 * the third writes a small catalogue to a temporary folder. Log capture matters in each, since a
 * bad entry is reported by a log line and not by an exception.
 */
using Autofac;
using Engine.Content;
using Engine.Core;
using Halvrick.Meta.Boosters;
using Halvrick.Meta.Offers;
using Halvrick.Meta.Restrictions;
using Halvrick.Meta.Rewards;
using Halvrick.Meta.Store;

namespace Game.Tests.Meta;

public sealed class MetaContentTests
{
    /// <summary>
    /// Points at the content folder beside the test binaries, so the build has to copy the shipped
    /// files there.
    /// </summary>
    private static readonly Resources Shipped = new(Path.Combine(AppContext.BaseDirectory, "content"));

    [Fact]
    public void The_shipped_catalogue_offers_and_booster_sets_read_whole_and_every_offer_finds_its_product()
    {
        // Capturing must begin before the loads, because the warnings about bad entries are
        // written while the files are read.
        using var log = Log.Capture();
        var store = Shipped.Load<StoreParameters>(StoreParameters.ResourcePath)!;
        var offers = Shipped.Load<OffersDef>(OffersDef.ResourcePath)!;
        var boosters = Shipped.Load<BoosterOffersSettings>(BoosterOffersSettings.ResourcePath)!;
        var ads = Shipped.Load<Halvrick.Meta.Ads.AdsSettings>(Halvrick.Meta.Ads.AdsSettings.ResourcePath)!;

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        // A refused reward is kept as a null entry, so the length alone would not reveal it. The
        // product id is passed as the failure message.
        Assert.All(store.Products, p => Assert.True(p.IsValid && p.Rewards.Length > 0 && p.Rewards.All(r => r is not null), p.Id));
        // Single also demands exactly one no-ads restriction on the product, and Invert turns it
        // round so that the product is for players without no-ads.
        Assert.Contains(store.Products, p => p.GetReward<NoAdsRewardData>() is not null && p.Restrictions.OfType<HasNoAdsRestriction>().Single().Invert);
        Assert.Contains(store.Products, p => p.GetReward<VehicleRewardData>() is { VehicleId: "Juggernaut" });
        Assert.Contains(store.Products, p => p.GetReward<SoftRewardData>() is not null);
        Assert.All(offers.Offers, o => Assert.Contains(store.Products, p => p.Id == o.ProductId));
        Assert.All(offers.Offers, o => Assert.True(o.Duration > 0 && o.Activators.Length > 0, o.Id));
        Assert.All(new[] { boosters.RaceFail, boosters.RaceFailWithShields, boosters.BoosterOffersWindow, boosters.BoostersLevelEnd }, set =>
        {
            // A set must hold at least as many free offers as it is asked to pick: with a
            // selection length of 2, one free offer would fail.
            Assert.True(set.Offers.OfType<FreeBoosterOfferData>().Count() >= set.FreeSelectionLength);
            Assert.True(set.Offers.OfType<AdBoosterOfferData>().Count() >= set.AdsSelectionLength);
            Assert.All(set.Offers, o => Assert.NotNull(o!.Content));
        });
        Assert.True(ads.TriesReqForInterstitial > ads.TriesReqForBanner);
    }

    [Fact]
    public void An_offer_whose_product_the_catalogue_lacks_is_left_out_and_the_rest_are_kept_in_order()
    {
        var builder = new ContainerBuilder();
        // The offers module looks products up in this manager, so it has to be registered in the
        // same container.
        builder.RegisterInstance(new StoreProductManager(new StoreParameters { IAPProductDefinitions = [new() { Id = "a" }, new() { Id = "b" }] }));
        builder.RegisterModule(new OffersInstaller(new OffersDef { Offers = [new() { Id = "A", ProductId = "a" }, new() { Id = "X", ProductId = "x" }, new() { Id = "B", ProductId = "b" }] }));
        using var container = builder.Build();
        // Capturing starts after the build, because the missing product is reported when OffersDef
        // is resolved.
        using var log = Log.Capture();

        var offers = container.Resolve<OffersDef>();

        Assert.Equal(["A", "B"], offers.Offers.Select(o => o.Id));
        // B was third in the input and is now second, and its product has been linked from the
        // catalogue.
        Assert.Equal("b", offers.Offers[1].Product!.Id);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"x\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "Kind": "VariableSoftRewardData", "Values": [] }""", "has no amounts")]
    [InlineData("""{ "Kind": "GemRewardData", "Value": 5 }""", "unknown kind \"GemRewardData\"")]
    [InlineData("""{ "Value": 5 }""", "unknown kind \"\"")]
    public void A_reward_that_could_grant_nothing_or_of_no_known_kind_is_refused_at_load_with_a_log_line(string entry, string logged)
    {
        // Each row gets its own folder, deleted at the end of the test.
        using var folder = new TempContent();
        // In this raw string only the doubled braces are a hole; single ones are plain JSON. The
        // bad entry comes first, so the good one behind it shows that reading goes on.
        folder.Write("meta/Catalogue.json", $$"""{ "IAPProductDefinitions": [ { "Id": "p", "Rewards": [ {{entry}}, { "Kind": "SoftRewardData", "Value": 7 } ] } ] }""");
        using var log = Log.Capture();

        var product = Assert.Single(new Resources(folder.Root).Load<StoreParameters>("meta/Catalogue")!.Products);

        // The refused reward leaves a null in its place, so the next reward keeps index 1.
        Assert.Null(product.Rewards[0]);
        Assert.Equal(7, Assert.IsType<SoftRewardData>(product.Rewards[1]).Value);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(logged, StringComparison.Ordinal));
    }

    private sealed class TempContent : IDisposable
    {
        /// <summary>
        /// The folder is created along with the object, with a random suffix that keeps parallel
        /// runs apart.
        /// </summary>
        public string Root { get; } = Directory.CreateTempSubdirectory("halvrick-meta-content-").FullName;

        public void Write(string path, string text)
        {
            var file = Path.Combine(Root, path);
            // The path may name subfolders, as meta/Catalogue.json does, and WriteAllText does not
            // create them.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
