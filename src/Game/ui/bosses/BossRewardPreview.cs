using Engine.Core;
using Engine.Di;
using Halvrick.Meta.Boosters;

namespace Halvrick.UI;

/// <summary>
/// What the coming boss pays, shown before the fight: one item per entry of its reward, side by side.
/// Only a look: the reward is granted by the boss's level end, never from here.
/// </summary>
public sealed class BossRewardPreview : Behaviour
{
    [Inject(Optional = true)]
    private ILevelScreensSource? _levels = null;

    private readonly List<RewardItem> _items = [];

    /// <summary>Authored: makes one item under the given parent.</summary>
    public Func<Transform, RewardItem>? ItemTemplate { get; set; }

    /// <summary>Authored: where the items go, side by side about its middle.</summary>
    public Transform? ItemsRoot { get; set; }

    /// <summary>Authored: from the middle of one item to the next.</summary>
    public float ItemSpacing { get; set; } = 130f;

    public IReadOnlyList<RewardItem> Items => _items;

    /// <summary>Lays out the next boss's reward afresh: the boss may have changed since the last showing.</summary>
    public void Refresh() => Show(_levels?.NextBossReward ?? []);

    public void Show(IReadOnlyList<IBoosterOfferContentData?> reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        foreach (var item in _items)
        {
            if (item.IsAlive)
            {
                GameObject.DestroyImmediate(item.GameObject);
            }
        }

        _items.Clear();
        RewardItem.FillRow(_items, ItemTemplate, ItemsRoot ?? Transform, reward, ItemSpacing);
    }
}
