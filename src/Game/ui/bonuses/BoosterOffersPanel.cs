using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Analytics;
using Halvrick.Meta.Boosters;
using Halvrick.Meta.Rewards;
using Halvrick.Utils;
using Publisher;

namespace Halvrick.UI;

/// <summary>
/// A row of offered boosters laid out from an offer set: so many free ones, then so many for an
/// advertisement, each kind first and repeats last. A taken item grants its reward through the reward
/// processors; an advertisement item only once its advertisement was watched to the end.
/// </summary>
public sealed class BoosterOffersPanel : Behaviour
{
    private List<BoosterOfferItem>? _items;
    private IInstantiator? _instantiator;
    private IAdsService? _adsService;
    private RewardsProcessor? _rewardsProcessor;
    private AnalyticsTracker? _analytics;
    private bool _spawned;

    /// <summary>Raised when an item was taken.</summary>
    public event Action<BoosterOfferItem>? ItemConsumed;

    public event Action? AllItemsConsumed;

    public Template? AdsItemTemplate { get; set; }

    public Template? FreeItemTemplate { get; set; }

    public Engine.Core.Transform? ItemsRoot { get; set; }

    public BoosterOffersConfig? OffersConfig { get; set; }

    public bool SpawnItemsOnStart { get; set; } = true;

    public bool IsOnLevelEndScreen { get; set; }

    /// <summary>The draws of the shuffle; the engine's shared source unless a test sets its own.</summary>
    public RandomSource Random { get; set; } = RandomSource.Shared;

    public IReadOnlyList<BoosterOfferItem> Items => _items ?? [];

    [Inject]
    public void Construct(IInstantiator? instantiator = null, IAdsService? adsService = null, RewardsProcessor? rewardsProcessor = null, AnalyticsTracker? analytics = null)
    {
        _instantiator = instantiator;
        _adsService = adsService;
        _rewardsProcessor = rewardsProcessor;
        _analytics = analytics;
    }

    /// <summary>
    /// Kinds first: one offer of each kind in the shuffled order, then the repeats, the first repeat met last.
    /// An offer whose content is not a bonus is a kind of its own.
    /// </summary>
    public static List<T> Reorder<T>(IReadOnlyList<T> offers, RandomSource random)
        where T : IAbstractBoosterOfferData
    {
        ArgumentNullException.ThrowIfNull(offers);
        ArgumentNullException.ThrowIfNull(random);
        var shuffled = offers.ToList();
        if (shuffled.Count < 2)
        {
            return shuffled;
        }

        for (var i = shuffled.Count - 1; i >= 1; i--)
        {
            var j = random.Range(0, i + 1);
            (shuffled[i], shuffled[j]) = (shuffled[j], shuffled[i]);
        }

        var result = new T[shuffled.Count];
        var front = 0;
        var back = shuffled.Count - 1;
        var seen = new HashSet<int>();
        foreach (var offer in shuffled)
        {
            var isNewKind = offer.Content is not BonusOfferData bonus || seen.Add((int)bonus.BonusType);
            if (isNewKind)
            {
                result[front++] = offer;
            }
            else
            {
                result[back--] = offer;
            }
        }

        return [.. result];
    }

    public void SpawnItems()
    {
        _spawned = true;
        if (_items is not null)
        {
            foreach (var item in _items)
            {
                item.Clicked -= ConsumeItem;
                if (item.IsAlive)
                {
                    GameObject.Destroy(item.GameObject);
                }
            }

            _items.Clear();
        }
        else
        {
            _items = [];
        }

        if (OffersConfig is not { } config)
        {
            return;
        }

        var offers = config.Offers.Where(o => o is not null).Select(o => o!).ToList();
        if (config.FreeSelectionLength > 0)
        {
            Lay(Reorder(offers.OfType<FreeBoosterOfferData>().ToList(), Random), config.FreeSelectionLength, FreeItemTemplate, isFree: true);
        }

        if (config.AdsSelectionLength > 0)
        {
            Lay(Reorder(offers.OfType<AdBoosterOfferData>().ToList(), Random), config.AdsSelectionLength, AdsItemTemplate, isFree: false);
        }

        if (IsOnLevelEndScreen)
        {
            _analytics?.SendLevelRewardOffer([.. _items.Select(i => i.Data!)]);
        }
    }

    public void ConsumeItem(BoosterOfferItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.IsConsumed || item.Data is not { } data)
        {
            return;
        }

        if (data is FreeBoosterOfferData)
        {
            _rewardsProcessor?.Process(data.Content?.RewardData, ItemSourceType.Free, string.Empty);
            Granted(item);
            return;
        }

        if (data is AdBoosterOfferData offer && _adsService is not null && _adsService.IsRewardedReady(offer.Placement))
        {
            _adsService.ShowRewarded(result => OnAdResult(item, offer, result), offer.Placement);
        }
    }

    /// <summary>Takes every free item not taken yet; true when one of them was soft currency.</summary>
    public bool ConsumeFreeItems()
    {
        var soft = false;
        foreach (var item in Items.ToList())
        {
            if (item.IsFree && !item.IsConsumed)
            {
                soft |= item.Data?.Content is SoftOfferData;
                ConsumeItem(item);
            }
        }

        return soft;
    }

    protected override void Start()
    {
        if (SpawnItemsOnStart && !_spawned)
        {
            SpawnItems();
        }
    }

    private void OnAdResult(BoosterOfferItem item, AdBoosterOfferData offer, EAdViewResult result)
    {
        // A skipped or failed advertisement grants nothing and reports nothing: the windows would show a success.
        if (result != EAdViewResult.Viewed || item.IsConsumed)
        {
            return;
        }

        _rewardsProcessor?.Process(offer.Content?.RewardData, ItemSourceType.Ads, AdsService.PlacementText(offer.Placement));
        Granted(item);
    }

    private void Granted(BoosterOfferItem item)
    {
        item.IsConsumed = true;
        _analytics?.TrackBoosterReceive(item.Data!);
        ItemConsumed.SafeInvoke(item);
        if (IsOnLevelEndScreen)
        {
            _analytics?.SendLevelRewardReceived(item.Data!);
        }

        if (_items is { } items && items.TrueForAll(i => i.IsConsumed))
        {
            AllItemsConsumed.SafeInvoke();
        }
    }

    private void Lay<T>(List<T> set, int count, Template? template, bool isFree)
        where T : IAbstractBoosterOfferData
    {
        if (set.Count == 0)
        {
            Log.Error($"{Name}: the offer set asks for {count} {(isFree ? "free" : "advertisement")} items and holds no such offer");
            return;
        }

        if (template is null || _instantiator is null)
        {
            Log.Error($"{Name}: no item template for the {(isFree ? "free" : "advertisement")} offers");
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var copy = _instantiator.Instantiate(template, ItemsRoot ?? Transform);
            if (copy.GetComponent<BoosterOfferItem>() is not { } item)
            {
                Log.Error($"{Name}: the item template {template} carries no offer item");
                GameObject.Destroy(copy);
                return;
            }

            item.Initialize(set[i % set.Count], isFree);
            item.Clicked += ConsumeItem;
            _items!.Add(item);
        }
    }
}
