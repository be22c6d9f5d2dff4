/*
 * Lays out the not-enough-money card and connects it to NotEnoughMoneyPopup: the close, rewarded
 * and shop buttons call the popup's methods, and the parts it updates later are put in its
 * properties. The coin counter sits on the window root, outside the card, and its icon is handed
 * to the coin flight together with the rewarded button. AdBadge is public, so other screens can
 * mark their advertisement buttons the same way.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>The not-enough-money card: a coin, the reason, the free coins for an ad and the way to the shop; close in the corner.</summary>
public static class NotEnoughMoneyPopupTemplate
{
    public static CodeTemplate Create(UiSkin skin) => UIWindowTemplate.Create<NotEnoughMoneyPopup>((root, window) =>
    {
        var card = MetaKit.Modal(skin, root, new Vector2(600f, 480f), MetaScreenTexts.NotEnoughKey, MetaScreenTexts.NotEnough, UiPalette.Red, UiPalette.OrangeDeep);
        MetaKit.CloseButton(skin, card).onClick.AddListener(window.OnClose);
        window.CurrencyCounter = ScreenKit.CoinCounter(skin, root.Transform, ScreenKit.TopRight, new Vector2(-28f, -28f), out var counterIcon);

        ScreenKit.Picture(card.Transform, "Coin", skin.Coin, ColorF.White, ScreenKit.TopCenter, new Vector2(0f, -160f), new Vector2(110f, 110f));
        var body = ScreenKit.Box(card.Transform, "Body", ScreenKit.TopCenter, new Vector2(0f, -240f), new Vector2(540f, 50f));
        ScreenKit.LocalizedLabel(body.Transform, "Label", MetaScreenTexts.NotEnoughBodyKey, MetaScreenTexts.NotEnoughBody, 28f, UiPalette.SoftText);

        // This button is given no text key: its caption carries a coin, the amount and the ad mark
        // instead.
        var rewarded = ScreenKit.Button(skin, card.Transform, "Free coins", ScreenKit.BottomCenter, new Vector2(-140f, 90f), new Vector2(250f, 96f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        rewarded.onClick.AddListener(window.GetRewarded);
        window.RewardedButton = rewarded;
        ScreenKit.Picture(caption.Transform, "Coin", skin.Coin, ColorF.White, new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(50f, 50f));
        var amountBox = ScreenKit.Box(caption.Transform, "Amount", ScreenKit.Center, new Vector2(-4f, 0f), new Vector2(110f, 60f));
        // Show overwrites the number with the configured amount.
        window.AmountText = ScreenKit.Label(amountBox.Transform, "Label", "100", 40f, UiPalette.Text);
        window.AdsIcon = AdBadge(skin, caption.Transform, "Ad").GameObject;
        // Same anchor and offset as the ad badge: the two icons share one spot, and the popup
        // passes both to its readiness refresh.
        var spinner = ScreenKit.Picture(caption.Transform, "Spinner", skin.Ring, UiPalette.Text, new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(44f, 44f));
        // At 240 degrees per second a full turn takes 1.5 seconds.
        spinner.GameObject.AddComponent<Spinner>().DegreesPerSecond = -240f;
        window.SpinnerIcon = spinner.GameObject;

        // The X of 140 matches the popup's default ShopButtonOffset, which UpdateState writes over
        // it when both buttons show. Changing only this one has no lasting effect.
        var shop = ScreenKit.Button(skin, card.Transform, "Shop", ScreenKit.BottomCenter, new Vector2(140f, 90f), new Vector2(250f, 96f), UiPalette.Orange, UiPalette.OrangeDeep, MetaScreenTexts.ToShopKey, MetaScreenTexts.ToShop, out var shopCaption);
        shopCaption.FontSize = 34f;
        shop.onClick.AddListener(window.OpenShop);
        window.ShopButton = shop.GameObject;

        // Comes last because it needs the rewarded button and the counter's icon, both built
        // above.
        window.CurrencyAnimator = CoinFlights.Add(root, skin, root, RectTransform.Of(rewarded.GameObject), counterIcon);
    });

    /// <summary>The little "AD" tag that says a button plays an advertisement.</summary>
    public static RectTransform AdBadge(UiSkin skin, Transform parent, string name)
    {
        var badge = ScreenKit.Box(parent, name, new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(60f, 40f));
        ScreenKit.Picture(badge.Transform, "Backing", skin.Pill, UiPalette.Gold, sliced: true);
        ScreenKit.Label(badge.Transform, "Label", "AD", 20f, UiPalette.OrangeDeep, shadow: false);
        return badge;
    }
}
