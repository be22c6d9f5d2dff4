using System.Globalization;
using Engine.Core;
using Engine.UI;
using Halvrick.Meta.Boosters;

namespace Halvrick.UI;

/// <summary>One entry of a boss's reward on its level-end screen: the reward's picture and how many.</summary>
public sealed class RewardItem : Behaviour
{
    private int _displayAmount;

    /// <summary>Authored: the picture of the reward.</summary>
    public Image? Icon { get; set; }

    /// <summary>Authored: the amount.</summary>
    public Text? CountLabel { get; set; }

    /// <summary>Authored: dresses the item for its content (picture, colour, name); the template gives the skin's look.</summary>
    public Action<RewardItem, IBoosterOfferContentData>? Decorate { get; set; }

    public IBoosterOfferContentData? Data { get; private set; }

    public int DisplayAmount
    {
        get => _displayAmount;
        set
        {
            _displayAmount = value;
            if (CountLabel is { IsAlive: true } label)
            {
                label.Value = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// Makes one item under <paramref name="root"/> for each entry of <paramref name="contents"/> (a missing entry,
    /// or no template, makes none), adds them to <paramref name="items"/> and lays them out side by side about
    /// the root's middle, <paramref name="spacing"/> apart.
    /// </summary>
    public static void FillRow(List<RewardItem> items, Func<Transform, RewardItem>? template, Transform root, IEnumerable<IBoosterOfferContentData?> contents, float spacing)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(contents);
        foreach (var content in contents)
        {
            if (content is null || template is null)
            {
                continue;
            }

            var item = template(root);
            item.Initialize(content);
            items.Add(item);
        }

        for (var i = 0; i < items.Count; i++)
        {
            RectTransform.Of(items[i].GameObject).AnchoredPosition = new System.Numerics.Vector2((i - ((items.Count - 1) / 2f)) * spacing, 0f);
        }
    }

    public void Initialize(IBoosterOfferContentData rewardData)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        Data = rewardData;
        Decorate?.Invoke(this, rewardData);
        DisplayAmount = rewardData.Amount;
    }
}
