/*
 * Builds a booster offers panel from a small offer list and checks which items it lays out, in
 * what order, and what taking them grants and reports. Panel wires each one to the reward
 * processors and tracker of a MetaRig, to a seeded random source and to ScriptedAds, whose outcome
 * the test sets beforehand. ItemInstantiator hands the same advertisement service to the spawned
 * items. The scripted advertisement answers within the call, so results can be asserted right
 * after ConsumeItem. The world and the rig are made anew for each test and disposed after it.
 */
using Engine;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Game.Tests.Meta;
using Game.Tests.Support;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.UI;

namespace Game.Tests.UI.Bonuses;

/// <summary>The booster offers panel over the meta-game's real reward processors and analytics, with a scripted advertisement.</summary>
public sealed class BoosterOffersPanelTests : IDisposable
{
    private readonly MetaRig _meta = new();
    private readonly World _world = EngineSetup.CreateWorld(new HeadlessPlatform());
    private readonly ScriptedAds _ads = new();

    /// <summary>
    /// The item template is given no world of its own, so the test's world is made the current one
    /// before anything is built.
    /// </summary>
    public BoosterOffersPanelTests() => _world.MakeCurrent();

    public void Dispose()
    {
        _world.Dispose();
        _meta.Dispose();
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void Each_kind_comes_first_in_a_shuffled_order_and_a_repeated_kind_last(int length, int expectedKinds)
    {
        // Three offers of two kinds: a length of 2 takes one bomb and the shield, and a length of
        // 3 has to end on the other bomb, as there is no second shield.
        AdBoosterOfferData[] set = [Ad(BonusType.Bomb, 1), Ad(BonusType.Bomb, 2), Ad(BonusType.Shield, 1)];
        var orders = new HashSet<string>();
        // Fixed seeds make the forty shuffles the same on each run, so a failure can be repeated.
        for (var seed = 0; seed < 40; seed++)
        {
            var panel = Panel(new BoosterOffersConfig { AdsSelectionLength = length, Offers = [.. set] }, seed);
            var kinds = panel.Items.Select(i => ((BonusOfferData)i.Data!.Content!).BonusType).ToList();
            Assert.Equal(length, kinds.Count);
            // The first two may come either way round, so they are sorted by enum value before
            // they are compared.
            Assert.Equal([BonusType.Bomb, BonusType.Shield], kinds.Take(2).Order());
            if (length == 3)
            {
                Assert.Equal(BonusType.Bomb, kinds[2]);
            }

            orders.Add(string.Join(",", kinds));
            Assert.Equal(expectedKinds, kinds.Count);
        }

        // Only two orders are possible here, bomb first or shield first, and both must turn up
        // among the seeds.
        Assert.True(orders.Count > 1, "the shuffle always lays the kinds out in one order");
    }

    [Fact]
    public void Free_items_come_first_and_a_set_shorter_than_its_length_repeats()
    {
        var panel = Panel(new BoosterOffersConfig
        {
            FreeSelectionLength = 1,
            AdsSelectionLength = 3,
            Offers = [new FreeBoosterOfferData { Content = Soft(50) }, Ad(BonusType.Bomb, 2)],
        });

        // One free item and three advertisement items are expected although the list holds a
        // single advertisement offer.
        Assert.Equal([true, false, false, false], panel.Items.Select(i => i.IsFree));
        // The repeated items share one offer instance, so a change to that offer's data would show
        // in all three.
        Assert.All(panel.Items.Skip(1), i => Assert.Same(panel.Items[1].Data, i.Data));
    }

    public static TheoryData<EAdViewResult?, bool> AdOutcomes => new()
    {
        // the advertisement's outcome (none: no advertisement ready), granted
        { EAdViewResult.Viewed, true },
        { EAdViewResult.Skipped, false },
        { EAdViewResult.Failed, false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(AdOutcomes))]
    public void An_advertisement_item_grants_and_reports_only_a_watched_advertisement(EAdViewResult? outcome, bool granted)
    {
        // The null row stands for no advertisement being ready. Its result is set to Failed, so
        // nothing could be granted even if one were shown.
        _ads.Ready = outcome is not null;
        _ads.Result = outcome ?? EAdViewResult.Failed;
        var panel = Panel(new BoosterOffersConfig { AdsSelectionLength = 1, Offers = [Ad(BonusType.Shield, 2)] }, levelEnd: true);
        var consumed = new List<string>();
        // One list takes both events, so it also fixes their order: the item first, then the whole
        // set, which here is that single item.
        panel.ItemConsumed += _ => consumed.Add("item");
        panel.AllItemsConsumed += () => consumed.Add("all");
        // The count is compared with this starting value, so whatever the stock already holds does
        // not matter.
        var before = Granted("Shield");

        panel.ConsumeItem(panel.Items[0]);

        Assert.Equal(granted ? 2 : 0, Granted("Shield") - before);
        Assert.Equal(granted, panel.Items[0].IsConsumed);
        Assert.Equal(granted ? ["item", "all"] : [], consumed);
        Assert.Equal(granted ? 1 : 0, _meta.Sdk.Custom.Count(c => c.EventId == "lvl_reward_received"));
        // The placement reported is the one of the bonus inside the offer, not the RewardedBonus
        // placement that the offer itself carries.
        Assert.Equal(granted ? "ad_rewarded_bonus_shield" : null, _meta.Sdk.Items.Where(i => i.Source == Publisher.ItemSourceType.Ads).Select(i => i.CustomData.FirstOrDefault(d => d.Key == "placement").Value as string).FirstOrDefault());

        // A taken item stays taken: a second press grants nothing more; one left untaken can be tried again.
        _ads.Ready = true;
        // Each row ends on 2 from here: a watched advertisement has already granted them and adds
        // nothing, while the other rows go from 0 to 2 on this second try.
        _ads.Result = EAdViewResult.Viewed;
        panel.ConsumeItem(panel.Items[0]);
        Assert.Equal(2, Granted("Shield") - before);
        Assert.True(panel.Items[0].IsConsumed);
    }

    [Fact]
    public void Taking_the_free_items_grants_them_all_at_once_and_says_when_one_was_coins()
    {
        var panel = Panel(new BoosterOffersConfig
        {
            FreeSelectionLength = 2,
            AdsSelectionLength = 1,
            Offers = [new FreeBoosterOfferData { Content = Soft(50) }, new FreeBoosterOfferData { Content = Bonus(BonusType.Bomb, 1) }, Ad(BonusType.Shield, 1)],
        });
        var all = 0;
        panel.AllItemsConsumed += () => all++;

        // The first call returns true because coins were among the items taken. The second finds
        // no free item left and returns false.
        Assert.True(panel.ConsumeFreeItems());
        Assert.Equal(50, _meta.Soft.Count);
        Assert.Equal(1, Granted("Bomb"));
        Assert.Equal([true, true, false], panel.Items.Select(i => i.IsConsumed));
        // The shield's advertisement item is still untaken, so the event for the whole set must
        // not have come.
        Assert.Equal(0, all);
        Assert.False(panel.ConsumeFreeItems());
    }

    /// <summary>What the player got of a bonus: the stock's rise and what went on the vehicle at once.</summary>
    private int Granted(string id) => _meta.Bonuses.Stock.Single(b => b.Id == id).Amount + _meta.Bonuses.Spent.Count(s => s == id);

    /// <summary>
    /// Any type other than Shield gets the bomb's placement, so a test with a third type needs a
    /// case of its own here.
    /// </summary>
    private static BonusOfferData Bonus(BonusType type, int amount) =>
        new() { BonusId = type.ToString(), BonusType = type, AdPlacement = type == BonusType.Shield ? EAdPlacement.RewardedBonusShield : EAdPlacement.RewardedBonusBomb, Amount = amount };

    private static AdBoosterOfferData Ad(BonusType type, int amount) => new() { OwnPlacement = EAdPlacement.RewardedBonus, Content = Bonus(type, amount) };

    private static SoftOfferData Soft(int amount) => new() { Amount = amount };

    /// <summary>
    /// The order matters: templates, random source, services and config are all in place before
    /// SpawnItems reads them, and spawning on start is switched off so that items appear only
    /// through that call. The same seed gives the same layout for the same config.
    /// </summary>
    private BoosterOffersPanel Panel(BoosterOffersConfig config, int seed = 1, bool levelEnd = false)
    {
        var go = new GameObject("Offers", null, _world);
        var panel = go.AddComponent<BoosterOffersPanel>();
        var item = new CodeTemplate("Item", root => root.AddComponent<BoosterOfferItem>());
        panel.FreeItemTemplate = item;
        panel.AdsItemTemplate = item;
        panel.SpawnItemsOnStart = false;
        panel.IsOnLevelEndScreen = levelEnd;
        panel.Random = new RandomSource(seed);
        panel.Construct(new ItemInstantiator(_ads), _ads, _meta.Rewards, _meta.Tracker);
        panel.OffersConfig = config;
        panel.SpawnItems();
        return panel;
    }

    /// <summary>
    /// Supports only the plain spawning of a template. The other ways of creating something throw,
    /// so a panel that began to use one would fail the test loudly, while the two inject methods do
    /// nothing.
    /// </summary>
    private sealed class ItemInstantiator(IAdsService ads) : IInstantiator
    {
        public Autofac.ILifetimeScope Scope => throw new NotSupportedException();

        /// <summary>
        /// The item gets its advertisement service through the callback given to the template, in
        /// place of container injection. Extra arguments are ignored.
        /// </summary>
        public GameObject Instantiate(Template template, Engine.Core.Transform? parent = null, params object[] extraArgs) =>
            template.Instantiate(parent, go => go.GetComponent<BoosterOfferItem>()?.Construct(ads));

        public GameObjectContext InstantiateWithContext(Template template, Engine.Core.Transform? parent, IEnumerable<Autofac.Core.IModule> installers, params object[] extraArgs) =>
            throw new NotSupportedException();

        public T Instantiate<T>(params object[] args)
            where T : class => throw new NotSupportedException();

        public object Instantiate(Type type, params object[] args) => throw new NotSupportedException();

        public T AddComponent<T>(GameObject gameObject, params object[] args)
            where T : Component => throw new NotSupportedException();

        public void Inject(object target, params object[] extraArgs)
        {
        }

        public void InjectGameObject(GameObject root, params object[] extraArgs)
        {
        }
    }

    /// <summary>
    /// An advertisement service without waiting: Ready decides what the readiness check answers,
    /// and Result is the outcome each rewarded showing reports.
    /// </summary>
    private sealed class ScriptedAds : IAdsService
    {
        public event Action<EAdPlacement>? RewardedShown;

        public bool Ready { get; set; } = true;

        public EAdViewResult Result { get; set; } = EAdViewResult.Viewed;

        public void ToggleBannerAd(bool isShow)
        {
        }

        public void ShowInterstitial(Action? onAdViewAttemptCompleted) => onAdViewAttemptCompleted?.Invoke();

        public bool IsRewardedReady(EAdPlacement placement) => Ready;

        public bool IsInterstitialReady(EAdPlacement placement) => false;

        public void OnRewardOfferShow(EAdPlacement placement, string extraData)
        {
        }

        /// <summary>
        /// The shown event comes before the outcome, and both are raised before the method returns.
        /// Ready is not looked at here, so the caller has to ask IsRewardedReady first.
        /// </summary>
        public void ShowRewarded(Action<EAdViewResult>? onAdViewAttemptCompleted, EAdPlacement placement)
        {
            RewardedShown?.Invoke(placement);
            onAdViewAttemptCompleted?.Invoke(Result);
        }

        public void SetBannerActive(bool active)
        {
        }

        public void SetInterstitialsActive(bool active)
        {
        }
    }
}
