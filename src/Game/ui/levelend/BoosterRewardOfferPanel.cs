using Engine.Core;
using Engine.Di;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Boosters;
using Halvrick.Meta.Rewards;
using Halvrick.Utils;
using Publisher;

namespace Halvrick.UI;

/// <summary>
/// The boss's reward on its level-end screen: one item per reward entry, which a watched advertisement
/// doubles. The reward is read when the screen shows, before the level end moves the boss counters on
/// (read later, it would be the next boss's); it is granted once, when the player leaves the screen.
/// </summary>
public sealed class BoosterRewardOfferPanel : Behaviour
{
    [Inject(Optional = true)]
    private ILevelScreensSource? _levelsChanger = null;

    [Inject(Optional = true)]
    private RewardsProcessor? _rewardsProcessor = null;

    private readonly List<RewardItem> _items = [];
    private IReadOnlyList<IBoosterOfferContentData?> _config = [];
    private EAdPlacement _placement;

    /// <summary>Authored: makes one item under the given parent.</summary>
    public Func<Transform, RewardItem>? ItemTemplate { get; set; }

    /// <summary>Authored: where the items go, side by side about its middle.</summary>
    public Transform? ItemsRoot { get; set; }

    /// <summary>Authored: from the middle of one item to the next.</summary>
    public float ItemSpacing { get; set; } = 160f;

    public IReadOnlyList<RewardItem> Items => _items;

    public bool IsDoubled { get; private set; }

    public bool IsClaimed { get; private set; }

    /// <summary>Reads the boss's reward and lays out its items; a second read keeps the first.</summary>
    public void ReadReward()
    {
        if (_items.Count > 0 || IsClaimed)
        {
            return;
        }

        _config = _levelsChanger?.NextBossReward ?? [];
        RewardItem.FillRow(_items, ItemTemplate, ItemsRoot ?? Transform, _config, ItemSpacing);
    }

    public void DoubleReward(EAdPlacement doubleRewardPlacement)
    {
        if (IsDoubled || IsClaimed)
        {
            return;
        }

        IsDoubled = true;
        _placement = doubleRewardPlacement;
        foreach (var item in _items)
        {
            item.DisplayAmount *= 2;
        }
    }

    /// <summary>Grants the reward, doubled when an advertisement was watched. Once only: leaving the screen twice pays once.</summary>
    public void ClaimReward()
    {
        if (IsClaimed)
        {
            return;
        }

        IsClaimed = true;
        if (_rewardsProcessor is null)
        {
            Log.Error($"{this}: there is no reward processor; the boss reward is not granted");
            return;
        }

        foreach (var item in _items)
        {
            Grant(item, ItemSourceType.Free, string.Empty);
        }

        if (IsDoubled)
        {
            var placement = _placement.GetStringValue() ?? string.Empty;
            foreach (var item in _items)
            {
                Grant(item, ItemSourceType.Ads, placement);
            }
        }
    }

    private void Grant(RewardItem item, ItemSourceType source, string placement)
    {
        if (item.Data is not { } data)
        {
            return;
        }

        try
        {
            _rewardsProcessor!.Process(data.RewardData, source, placement);
        }
        catch (Exception e)
        {
            // One entry that cannot be granted does not cost the player the others.
            Log.Exception(e, $"{this}: the boss reward {data.ContentType} could not be granted");
        }
    }
}
