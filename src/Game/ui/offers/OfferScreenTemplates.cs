/*
 * Builds the offer windows and the offer button in code and hands their labels, badge and handlers
 * to the components that drive them. The three Create methods differ in window type, title and
 * ribbon colours and share Build for the rest. Texts set here are mostly placeholders:
 * BaseOfferScreenUIWindow.Show and OfferButton fill in the discount, price, rewards and time.
 * Which offer a window sells is not chosen here, since each window's constructor sets its own
 * OfferId.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The offer windows and the offer button: a card with the offer's title, a gold discount badge, what
/// the product grants, the time left and a green buy button with the price; back in the corner.
/// </summary>
public static class OfferScreenTemplates
{
    public static CodeTemplate CreateNoAds(UiSkin skin) => UIWindowTemplate.Create<NoAdsScreenUIWindow>((root, window) =>
        Build(skin, root, window, MetaScreenTexts.NoAdsOfferKey, MetaScreenTexts.NoAdsOffer, UiPalette.Blue, UiPalette.BlueDeep));

    public static CodeTemplate CreateTank(UiSkin skin) => UIWindowTemplate.Create<TankOfferScreenUIWindow>((root, window) =>
        Build(skin, root, window, MetaScreenTexts.TankOfferKey, MetaScreenTexts.TankOffer, UiPalette.Orange, UiPalette.OrangeDeep));

    public static CodeTemplate CreateSoft(UiSkin skin) => UIWindowTemplate.Create<SoftScreenUIWindow>((root, window) =>
        Build(skin, root, window, MetaScreenTexts.SoftOfferKey, MetaScreenTexts.SoftOffer, UiPalette.Green, UiPalette.GreenDeep));

    /// <summary>An offer button: a violet pill with what is offered and its discount in gold, and the time left under them.</summary>
    public static OfferButton Button(UiSkin skin, Transform parent, string name, string offerId, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = ScreenKit.Button(skin, parent, name, anchor, position, size, UiPalette.VioletLight, UiPalette.Violet, out var caption);
        // The button's Start looks its offer up by OfferId and draws only into labels that are
        // set, so the id and both labels have to be in place before Start runs.
        var offer = button.GameObject.AddComponent<OfferButton>();
        offer.OfferId = offerId;
        button.onClick.AddListener(offer.OnClick);
        // Picks the caption only. An id other than "NoAds" or "Tank", such as "CoinsPile", gets
        // the coin offer's caption.
        var (key, text) = offerId switch
        {
            "NoAds" => (MetaScreenTexts.NoAdsButtonKey, MetaScreenTexts.NoAdsButton),
            "Tank" => (MetaScreenTexts.TankButtonKey, MetaScreenTexts.TankButton),
            _ => (MetaScreenTexts.SoftButtonKey, MetaScreenTexts.SoftButton),
        };
        // The inner boxes and text sizes scale with the button: at 300 by 100 the name box is 186
        // by 50 with text of size 30, and the discount box is 108 by 50. Keep the two width shares
        // in step, as name and discount sit on one row.
        var nameBox = ScreenKit.Box(caption.Transform, "Name", ScreenKit.TopLeft, new Vector2(14f, -4f), new Vector2(size.X * 0.62f, size.Y * 0.5f), new Vector2(0f, 1f));
        ScreenKit.LocalizedLabel(nameBox.Transform, "Label", key, text, size.Y * 0.3f, UiPalette.Text, TextAnchor.MiddleLeft);
        var discountBox = ScreenKit.Box(caption.Transform, "Discount", ScreenKit.TopRight, new Vector2(-12f, -4f), new Vector2(size.X * 0.36f, size.Y * 0.5f), new Vector2(1f, 1f));
        offer.DiscountLabel = ScreenKit.Label(discountBox.Transform, "Label", string.Empty, size.Y * 0.3f, UiPalette.Gold, TextAnchor.MiddleRight);
        var timerBox = ScreenKit.Box(caption.Transform, "Timer", ScreenKit.BottomCenter, new Vector2(0f, 6f), new Vector2(size.X - 16f, size.Y * 0.42f));
        offer.TimerLabel = ScreenKit.Label(timerBox.Transform, "Label", "00:00:00", size.Y * 0.32f, UiPalette.Text);
        return offer;
    }

    private static void Build(UiSkin skin, RectTransform root, BaseOfferScreenUIWindow window, string titleKey, string title, ColorF ribbon, ColorF ribbonLip)
    {
        var card = MetaKit.Modal(skin, root, new Vector2(640f, 540f), titleKey, title, ribbon, ribbonLip);
        var back = MetaKit.CloseButton(skin, card, "Back");
        // Goes through the window's own handler, which ignores clicks while the window's buttons
        // are not live.
        back.onClick.AddListener(window.OnBackButtonClick);

        // The discount badge sits on the card's left edge like a sticker, beside what is offered.
        var badge = ScreenKit.Box(card.Transform, "Discount", new Vector2(0f, 0.5f), new Vector2(10f, 70f), new Vector2(140f, 140f));
        ScreenKit.Picture(badge.Transform, "Star", skin.Star, UiPalette.Gold);
        window.DiscountLabel = ScreenKit.Label(badge.Transform, "Label", "-0%", 36f, UiPalette.OrangeDeep, shadow: false);
        // The badge is the parent of both star and label, so when Show finds no discount and
        // switches it off, the two vanish together and "-0%" is not seen.
        window.DiscountBadge = badge.GameObject;

        var rewards = ScreenKit.Box(card.Transform, "Rewards", ScreenKit.TopCenter, new Vector2(40f, -130f), new Vector2(480f, 200f));
        // On show, each line takes the first reward of its kind and is hidden when there is none.
        // Positions are fixed 60 apart, so lines do not move up: a product with only coins shows
        // them at -120. A reward kind without a line here, such as a bonus, is not drawn.
        window.RewardsIndicators =
        [
            RewardLine(rewards.Transform, "Vehicle", RewardLabelIndicator.RewardKind.Vehicle, new Vector2(0f, 0f), 52f, UiPalette.Orange),
            RewardLine(rewards.Transform, "No ads", RewardLabelIndicator.RewardKind.NoAds, new Vector2(0f, -60f), 48f, UiPalette.Text),
            RewardLine(rewards.Transform, "Coins", RewardLabelIndicator.RewardKind.Coins, new Vector2(0f, -120f), 48f, UiPalette.Gold),
        ];

        var timer = ScreenKit.Box(card.Transform, "Timer", ScreenKit.BottomCenter, new Vector2(0f, 110f), new Vector2(420f, 60f));
        ScreenKit.Picture(timer.Transform, "Backing", skin.Pill, UiPalette.Chip, sliced: true);
        // Caption and time share the 420-wide pill: 24 + 170 + 200 + 24 = 418, so widening either
        // box makes them meet.
        var endsBox = ScreenKit.Box(timer.Transform, "Ends", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(170f, 50f), new Vector2(0f, 0.5f));
        ScreenKit.LocalizedLabel(endsBox.Transform, "Label", MetaScreenTexts.OfferEndsKey, MetaScreenTexts.OfferEnds, 30f, UiPalette.SoftText, TextAnchor.MiddleLeft);
        var timeBox = ScreenKit.Box(timer.Transform, "Time", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(200f, 50f), new Vector2(1f, 0.5f));
        // Setting this label is what makes Show start a countdown; with none, the window runs no
        // timer.
        window.TimerLabel = ScreenKit.Label(timeBox.Transform, "Label", "00:00:00", 36f, UiPalette.Text, TextAnchor.MiddleRight);

        var buy = ScreenKit.Button(skin, card.Transform, "Buy", ScreenKit.BottomCenter, Vector2.Zero, new Vector2(400f, 110f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        window.PriceLabel = ScreenKit.Label(caption.Transform, "Price", "0.00", 48f, UiPalette.Text);
        // The handler drops clicks while a purchase is under way, so a double click starts one
        // purchase.
        buy.onClick.AddListener(window.OnBuyButtonClick);
    }

    private static RewardLabelIndicator RewardLine(Transform parent, string name, RewardLabelIndicator.RewardKind kind, Vector2 position, float size, ColorF color)
    {
        var line = ScreenKit.Box(parent, name, ScreenKit.TopCenter, position, new Vector2(480f, 60f), new Vector2(0.5f, 1f));
        var indicator = line.GameObject.AddComponent<RewardLabelIndicator>();
        // Must be set for each line, because the enum's default value is Coins. The kind decides
        // which rewards the indicator accepts, and its label stays empty until Initialize
        // describes one.
        indicator.Kind = kind;
        indicator.Label = ScreenKit.Label(line.Transform, "Label", string.Empty, size, color);
        return indicator;
    }
}
