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

    public void Initialize(IBoosterOfferContentData rewardData)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        Data = rewardData;
        Decorate?.Invoke(this, rewardData);
        DisplayAmount = rewardData.Amount;
    }
}
