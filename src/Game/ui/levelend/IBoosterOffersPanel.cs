using Engine.UI;
using Halvrick.Meta.Boosters;

namespace Halvrick.UI;

/// <summary>
/// What the boosters level end needs of the booster offers panel it hosts: the item taken, all items
/// taken, and taking every free item left when the player goes on.
/// </summary>
public interface IBoosterOffersPanel
{
    event Action<IBoosterOfferItemView>? ItemConsumed;

    event Action? AllItemsConsumed;

    /// <summary>Takes (and grants) every free offer not yet taken; returns those it took.</summary>
    IReadOnlyList<IBoosterOfferItemView> ConsumeFreeItems();
}

/// <summary>One offered booster item as the level end sees it.</summary>
public interface IBoosterOfferItemView
{
    bool IsFree { get; }

    IBoosterOfferContentData? Content { get; }

    /// <summary>Where the item sits on screen; coins of a soft-currency item fly from here.</summary>
    RectTransform Rect { get; }
}
