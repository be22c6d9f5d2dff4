/*
 * Builds the start screen's side pieces in one pass and hands them to the window, whose fields and
 * events are the link between this layout and the screen's behaviour. Build creates the right
 * column, the progress chip and the new-vehicle card, then subscribes the sounds to the window's
 * events. The helpers attach the behaviour components and fill in their references, so the code
 * here only sets starting states. No state is kept between calls except the fixed button size.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Sound;

namespace Halvrick.UI;

/// <summary>
/// The start screen's shop, offer and vehicle pieces: the shop button, the three offer buttons and the
/// rewarded coins down the right column, the vehicle's progress in the top left and the new-vehicle offer
/// over the tap band, with the sounds of the screen's events.
/// </summary>
public static class StartScreenMetaPanels
{
    /// <summary>
    /// Size of the three offer buttons. Their positions step down by 90, so a height of 78 leaves
    /// gaps of 12; a taller button needs a larger step.
    /// </summary>
    public static readonly Vector2 ColumnSize = new(190f, 78f);

    /// <summary>
    /// Meant to run once for a window: a second call would add another set of children under the
    /// root and subscribe the sounds again, playing each one twice.
    /// </summary>
    public static void Build(UiSkin skin, RectTransform root, StartScreenUIWindow window, PlayerPointsUIPanel coins, RectTransform coinIcon)
    {
        // Offset from the right edge, shared by the top-anchored buttons and the bottom-anchored
        // one so that they line up. It is negative because the anchor is on the right.
        const float column = -120f;
        var shop = ScreenKit.Button(skin, root.Transform, "Shop", ScreenKit.TopRight, new Vector2(column, -162f), new Vector2(190f, 84f), UiPalette.Orange, UiPalette.OrangeDeep, MetaScreenTexts.ShopKey, MetaScreenTexts.Shop, out var shopCaption);
        shopCaption.FontSize = 40f;
        window.ShopButton = shop;
        window.NoAdsButton = OfferScreenTemplates.Button(skin, root.Transform, "No ads offer", "NoAds", ScreenKit.TopRight, new Vector2(column, -262f), ColumnSize);
        window.TankOfferButton = OfferScreenTemplates.Button(skin, root.Transform, "Vehicle offer", "Tank", ScreenKit.TopRight, new Vector2(column, -352f), ColumnSize);
        window.SoftOfferButton = OfferScreenTemplates.Button(skin, root.Transform, "Coins offer", "CoinsPile", ScreenKit.TopRight, new Vector2(column, -442f), ColumnSize);
        // One rewarded button for each remote placement: in the column, or low in the corner under it.
        RewardedButton(skin, root, coins, coinIcon, "Rewarded coins", ScreenKit.TopRight, new Vector2(column, -540f), 0);
        // Anchored to the bottom edge, so its offset of 24 goes up, while the offsets of the
        // column above go down from the top.
        RewardedButton(skin, root, coins, coinIcon, "Rewarded coins (bottom)", new Vector2(1f, 0f), new Vector2(column, 24f), 1);
        window.UpgradeProgress = Progress(skin, root);
        window.NewVehiclePanelObj = NewVehiclePanel(skin, root, window);
        // Starts hidden because no vehicle has been chosen yet: the card would show a price of 0
        // until SetVehicleId fills it in.
        window.NewVehiclePanelObj.SetActive(false);

        // These handlers are not removed here, so an event may still reach them late; Play deals
        // with that. A bought step and a whole vehicle upgrade share one sound.
        window.StepUpgraded += () => Play(window, SoundIds.EVENTS.UI_CAR_SPEC_UPGRADE);
        window.VehicleUpgraded += () => Play(window, SoundIds.EVENTS.UI_CAR_SPEC_UPGRADE);
        window.VehiclePurchaseProposed += () => Play(window, SoundIds.EVENTS.UI_SCREEN_WIN_ENABLE);
        window.VehiclePurchaseCompleted += () => Play(window, SoundIds.EVENTS.UI_BUY);
    }

    private static void Play(StartScreenUIWindow window, uint soundEvent)
    {
        // An event raised after the window is destroyed is dropped, since its world and game
        // object are needed to post the sound.
        if (window.IsAlive)
        {
            SoundEngineAudio.Of(window.World).PostEvent(soundEvent, window.GameObject);
        }
    }

    /// <summary>The green "free coins" button: a coin, the amount, and the ad tag or a spinner while the ad loads.</summary>
    private static MainScreenRewardedButton RewardedButton(UiSkin skin, RectTransform root, PlayerPointsUIPanel coins, RectTransform coinIcon, string name, Vector2 anchor, Vector2 position, int placement)
    {
        // The holder carries the components and the visible button is its child, so switching off
        // ButtonObject leaves the components on the holder running.
        var holder = ScreenKit.Box(root.Transform, name, anchor, position, new Vector2(190f, 84f));
        // The switcher and the rewarded button get the same placement number and must stay in
        // step: 0 for the column, 1 for the bottom corner.
        holder.GameObject.AddComponent<RewardedButtonBottomSwitcher>().DesiredValue = placement;
        var rewarded = holder.GameObject.AddComponent<MainScreenRewardedButton>();
        rewarded.RewardedButtonBottomSetting = placement;
        var button = ScreenKit.Button(skin, holder.Transform, "Free coins", ScreenKit.Center, Vector2.Zero, new Vector2(190f, 84f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        button.onClick.AddListener(rewarded.OnClick);
        rewarded.ButtonObject = button.GameObject;
        rewarded.UseSpritesForText = false;
        // White leaves the coin's own painted gold unchanged; another tint would discolour it.
        ScreenKit.Picture(caption.Transform, "Coin", skin.Coin, ColorF.White, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(46f, 46f));
        var amountBox = ScreenKit.Box(caption.Transform, "Amount", ScreenKit.Center, new Vector2(0f, 0f), new Vector2(76f, 56f));
        rewarded.AmountText = ScreenKit.Label(amountBox.Transform, "Label", "100", 32f, UiPalette.Text);
        var ad = NotEnoughMoneyPopupTemplate.AdBadge(skin, caption.Transform, "Ad");
        // The badge comes from the popup's template, so its position and size are set again to fit
        // this smaller button.
        ad.AnchoredPosition = new Vector2(-26f, 0f);
        ad.SizeDelta = new Vector2(44f, 30f);
        rewarded.AdsIcon = ad.GameObject;
        var spinner = ScreenKit.Picture(caption.Transform, "Spinner", skin.Ring, UiPalette.Text, new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(34f, 34f));
        // A full turn takes 360 / 240 = 1.5 seconds; the minus sign only sets the direction.
        spinner.GameObject.AddComponent<Spinner>().DegreesPerSecond = -240f;
        rewarded.SpinnerIcon = spinner.GameObject;
        rewarded.CurrencyCounter = coins;

        rewarded.CurrencyAnimator = CoinFlights.Add(holder, skin, root, holder, coinIcon);
        return rewarded;
    }

    /// <summary>
    /// The vehicle's grade and upgrades in a chip at the top left: the grade's stars, an arrow and the next
    /// grade's stars (or "Max" at the top grade), over the fill of the tier's bought steps.
    /// </summary>
    private static VehicleUpgradeProgress Progress(UiSkin skin, RectTransform root)
    {
        // Taken from the garage screen, so a grade has the same number of star slots in both
        // places.
        const int stars = GarageScreenTemplate.StarCount;
        var chip = ScreenKit.Box(root.Transform, "Vehicle progress", ScreenKit.TopLeft, new Vector2(24f, -24f), new Vector2(280f, 104f), new Vector2(0f, 1f));
        ScreenKit.Picture(chip.Transform, "Backing", skin.Panel, UiPalette.Chip, sliced: true);
        var view = chip.GameObject.AddComponent<VehicleUpgradeProgress>();
        var grades = ScreenKit.Box(chip.Transform, "Grades", ScreenKit.TopCenter, new Vector2(0f, -10f), new Vector2(260f, 44f));
        StarRow(skin, grades, "Grade", new Vector2(8f, 0f), stars, view.PrevStars);
        var arrow = ScreenKit.Box(grades.Transform, "Arrow", ScreenKit.Center, new Vector2(0f, 0f), new Vector2(30f, 40f));
        ScreenKit.Label(arrow.Transform, "Label", ">", 30f, UiPalette.SoftText);
        var next = ScreenKit.Box(grades.Transform, "Next grade", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(112f, 44f));
        StarRow(skin, next, "Next", new Vector2(0f, 0f), stars, view.NextStars);
        view.NextTierPanel = next.GameObject;
        // Has the same place and size as the next grade's box, so only one of the two may be on at
        // a time. This one starts off.
        var max = ScreenKit.Box(grades.Transform, "Top grade", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(112f, 44f));
        ScreenKit.LocalizedLabel(max.Transform, "Label", UpgradeButtonBuilder.MaxKey, "Max", 32f, UiPalette.Gold);
        view.MaxTierPanel = max.GameObject;
        max.GameObject.SetActive(false);

        var track = ScreenKit.Box(chip.Transform, "Bar", ScreenKit.BottomCenter, new Vector2(0f, 14f), new Vector2(244f, 26f));
        ScreenKit.Picture(track.Transform, "Track", skin.Pill, UiPalette.Night, sliced: true);
        var area = ScreenKit.Fill(track.Transform, "Fill area");
        // The anchors stretch to the track and the size is 8 less each way, which leaves a margin
        // of 4 on every side: a 244 by 26 track gives a 236 by 18 fill area.
        area.SetPlacement(Vector2.Zero, Vector2.One, ScreenKit.Center, Vector2.Zero, new Vector2(-8f, -8f));
        var fill = ScreenKit.Picture(area.Transform, "Fill", skin.Pill, UiPalette.Green, sliced: true);
        // A child of the fill, anchored to its right end, so it moves along as the bar grows
        // without being placed again.
        var glow = ScreenKit.Picture(fill.Transform, "Edge glow", skin.Pill, new ColorF(0.85f, 1f, 0.75f, 0.9f), new Vector2(1f, 0.5f), new Vector2(-5f, 0f), new Vector2(14f, 26f), sliced: true);
        glow.GameObject.SetActive(false);
        view.EdgeGlow = glow.GameObject;
        var slider = track.GameObject.AddComponent<Slider>();
        // The slider only displays progress; the player must not be able to drag it.
        slider.Interactable = false;
        slider.FillRect = fill.RectTransform;
        // Empties the bar without raising a change event, after FillRect is set so that the fill
        // can follow the value.
        slider.SetValueWithoutNotify(0f);
        view.Slider = slider;
        return view;
    }

    /// <summary>A row of star slots, each a dark star with a gold one over it that shows when the star is earned.</summary>
    private static void StarRow(UiSkin skin, RectTransform parent, string name, Vector2 start, int count, List<GameObject> stars)
    {
        const float step = 27f;
        for (var i = 0; i < count; i++)
        {
            // Star centres or edges aside, the offsets from the start run 13, 40, 67 and so on:
            // stars 26 wide at a step of 27 leave a gap of 1.
            var at = start + new Vector2(13f + (i * step), 0f);
            ScreenKit.Picture(parent.Transform, $"{name} slot {i}", skin.Star, UiPalette.Shadow, new Vector2(0f, 0.5f), at, new Vector2(26f, 26f));
            // Only the gold star goes into the list, left to right, so switching it off uncovers
            // the dark slot at the same spot. The list is appended to, not cleared.
            stars.Add(ScreenKit.Picture(parent.Transform, $"{name} star {i}", skin.Star, UiPalette.Gold, new Vector2(0f, 0.5f), at, new Vector2(26f, 26f)).GameObject);
        }
    }

    /// <summary>
    /// The next vehicle's offer: a card with its name and a green buy button with the price in coins, between the
    /// boss panel above and the "Tap to start" band below, touching neither.
    /// </summary>
    private static GameObject NewVehiclePanel(UiSkin skin, RectTransform root, StartScreenUIWindow window)
    {
        var card = ScreenKit.Card(skin, root.Transform, "New vehicle", ScreenKit.BottomCenter, new Vector2(0f, 232f), new Vector2(460f, 150f), UiPalette.Card, UiPalette.Night, raycast: true);
        // ScreenKit.Card returns the inner card, so the component goes on its parent. That parent
        // is also what is returned, so hiding it hides the whole card with its surround.
        var panel = card.Transform.Parent!.GameObject.AddComponent<MainScreenVehiclePurchasePanel>();
        window.PurchasePanel = panel;
        var header = ScreenKit.Box(card.Transform, "Header", ScreenKit.TopCenter, new Vector2(0f, -6f), new Vector2(420f, 36f));
        ScreenKit.LocalizedLabel(header.Transform, "Label", MetaScreenTexts.NewVehicleKey, MetaScreenTexts.NewVehicle, 28f, UiPalette.Gold);
        var title = ScreenKit.Box(card.Transform, "Name", ScreenKit.TopCenter, new Vector2(0f, -40f), new Vector2(420f, 44f));
        panel.TitleText = ScreenKit.Label(title.Transform, "Label", string.Empty, 38f, UiPalette.Text);
        var buy = ScreenKit.Button(skin, card.Transform, "Buy vehicle", ScreenKit.BottomCenter, new Vector2(0f, 40f), new Vector2(260f, 72f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        // OnBuyClick does nothing until SetVehicleId has found a vehicle, so the button can be
        // wired before there is an offer.
        buy.onClick.AddListener(panel.OnBuyClick);
        ScreenKit.Picture(caption.Transform, "Coin", skin.Coin, ColorF.White, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(48f, 48f));
        var price = ScreenKit.Box(caption.Transform, "Price", ScreenKit.Center, new Vector2(20f, 0f), new Vector2(170f, 56f));
        // SetVehicleId replaces this with the vehicle's price, written in culture-independent
        // digits.
        panel.PriceText = ScreenKit.Label(price.Transform, "Label", "0", 38f, UiPalette.Gold);
        return card.Transform.Parent!.GameObject;
    }
}
