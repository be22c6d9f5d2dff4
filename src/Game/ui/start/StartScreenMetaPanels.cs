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
    public static readonly Vector2 ColumnSize = new(190f, 78f);

    public static void Build(UiSkin skin, RectTransform root, StartScreenUIWindow window, PlayerPointsUIPanel coins, RectTransform coinIcon)
    {
        const float column = -120f;
        var shop = ScreenKit.Button(skin, root.Transform, "Shop", ScreenKit.TopRight, new Vector2(column, -162f), new Vector2(190f, 84f), UiPalette.Orange, UiPalette.OrangeDeep, MetaScreenTexts.ShopKey, MetaScreenTexts.Shop, out var shopCaption);
        shopCaption.FontSize = 40f;
        window.ShopButton = shop;
        window.NoAdsButton = OfferScreenTemplates.Button(skin, root.Transform, "No ads offer", "NoAds", ScreenKit.TopRight, new Vector2(column, -262f), ColumnSize);
        window.TankOfferButton = OfferScreenTemplates.Button(skin, root.Transform, "Vehicle offer", "Tank", ScreenKit.TopRight, new Vector2(column, -352f), ColumnSize);
        window.SoftOfferButton = OfferScreenTemplates.Button(skin, root.Transform, "Coins offer", "CoinsPile", ScreenKit.TopRight, new Vector2(column, -442f), ColumnSize);
        RewardedButton(skin, root, coins, coinIcon, new Vector2(column, -540f));
        window.UpgradeProgress = Progress(skin, root);
        window.NewVehiclePanelObj = NewVehiclePanel(skin, root, window);
        window.NewVehiclePanelObj.SetActive(false);

        window.StepUpgraded += () => Play(window, SoundIds.EVENTS.UI_CAR_SPEC_UPGRADE);
        window.VehicleUpgraded += () => Play(window, SoundIds.EVENTS.UI_CAR_SPEC_UPGRADE);
        window.VehiclePurchaseProposed += () => Play(window, SoundIds.EVENTS.UI_SCREEN_WIN_ENABLE);
        window.VehiclePurchaseCompleted += () => Play(window, SoundIds.EVENTS.UI_BUY);
    }

    private static void Play(StartScreenUIWindow window, uint soundEvent)
    {
        if (window.IsAlive)
        {
            SoundEngineAudio.Of(window.World).PostEvent(soundEvent, window.GameObject);
        }
    }

    /// <summary>The green "free coins" button: a coin, the amount, and the ad tag or a spinner while the ad loads.</summary>
    private static MainScreenRewardedButton RewardedButton(UiSkin skin, RectTransform root, PlayerPointsUIPanel coins, RectTransform coinIcon, Vector2 position)
    {
        var holder = ScreenKit.Box(root.Transform, "Rewarded coins", ScreenKit.TopRight, position, new Vector2(190f, 84f));
        var rewarded = holder.GameObject.AddComponent<MainScreenRewardedButton>();
        var button = ScreenKit.Button(skin, holder.Transform, "Free coins", ScreenKit.Center, Vector2.Zero, new Vector2(190f, 84f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        button.onClick.AddListener(rewarded.OnClick);
        rewarded.ButtonObject = button.GameObject;
        rewarded.UseSpritesForText = false;
        ScreenKit.Picture(caption.Transform, "Coin", skin.Coin, ColorF.White, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(46f, 46f));
        var amountBox = ScreenKit.Box(caption.Transform, "Amount", ScreenKit.Center, new Vector2(0f, 0f), new Vector2(76f, 56f));
        rewarded.AmountText = ScreenKit.Label(amountBox.Transform, "Label", "100", 32f, UiPalette.Text);
        var ad = NotEnoughMoneyPopupTemplate.AdBadge(skin, caption.Transform, "Ad");
        ad.AnchoredPosition = new Vector2(-26f, 0f);
        ad.SizeDelta = new Vector2(44f, 30f);
        rewarded.AdsIcon = ad.GameObject;
        var spinner = ScreenKit.Picture(caption.Transform, "Spinner", skin.Ring, UiPalette.Text, new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(34f, 34f));
        spinner.GameObject.AddComponent<Spinner>().DegreesPerSecond = -240f;
        rewarded.SpinnerIcon = spinner.GameObject;
        rewarded.CurrencyCounter = coins;

        var animator = holder.GameObject.AddComponent<CurrencyAnimator>();
        animator.CurrencyImage = skin.Coin;
        animator.TargetObject = root;
        animator.CurrencyStart = holder;
        animator.CurrencyFinish = coinIcon;
        rewarded.CurrencyAnimator = animator;
        return rewarded;
    }

    /// <summary>The vehicle's tier and upgrades in a chip at the top left.</summary>
    private static VehicleProgressView Progress(UiSkin skin, RectTransform root)
    {
        var chip = ScreenKit.Box(root.Transform, "Vehicle progress", ScreenKit.TopLeft, new Vector2(24f, -24f), new Vector2(280f, 104f), new Vector2(0f, 1f));
        ScreenKit.Picture(chip.Transform, "Backing", skin.Panel, UiPalette.Chip, sliced: true);
        var view = chip.GameObject.AddComponent<VehicleProgressView>();
        var tier = ScreenKit.Box(chip.Transform, "Tier", ScreenKit.TopCenter, new Vector2(0f, -8f), new Vector2(250f, 40f));
        view.TierText = ScreenKit.Label(tier.Transform, "Label", "Tier 1/1", 32f, UiPalette.Orange);
        var upgrades = ScreenKit.Box(chip.Transform, "Upgrades", ScreenKit.TopCenter, new Vector2(0f, -44f), new Vector2(250f, 30f));
        view.UpgradesText = ScreenKit.Label(upgrades.Transform, "Label", "Upgrades 0/0", 24f, UiPalette.SoftText);
        var track = ScreenKit.Box(chip.Transform, "Bar", ScreenKit.BottomCenter, new Vector2(0f, 10f), new Vector2(240f, 18f));
        ScreenKit.Picture(track.Transform, "Track", skin.Pill, UiPalette.Night, sliced: true);
        var fill = ScreenKit.Picture(track.Transform, "Fill", skin.Bar(234, 12), UiPalette.Green);
        fill.RectTransform.SizeDelta = new Vector2(-6f, -6f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var filled = fill.GameObject.AddComponent<FilledImage>();
        filled.Image = fill;
        view.Bar = filled;
        return view;
    }

    /// <summary>The next vehicle's offer: a card with its name and a green buy button with the price in coins.</summary>
    private static GameObject NewVehiclePanel(UiSkin skin, RectTransform root, StartScreenUIWindow window)
    {
        var card = ScreenKit.Card(skin, root.Transform, "New vehicle", ScreenKit.BottomCenter, new Vector2(0f, 290f), new Vector2(460f, 150f), UiPalette.Card, UiPalette.Night, raycast: true);
        var panel = card.Transform.Parent!.GameObject.AddComponent<MainScreenVehiclePurchasePanel>();
        window.PurchasePanel = panel;
        var header = ScreenKit.Box(card.Transform, "Header", ScreenKit.TopCenter, new Vector2(0f, -6f), new Vector2(420f, 36f));
        ScreenKit.LocalizedLabel(header.Transform, "Label", MetaScreenTexts.NewVehicleKey, MetaScreenTexts.NewVehicle, 28f, UiPalette.Gold);
        var title = ScreenKit.Box(card.Transform, "Name", ScreenKit.TopCenter, new Vector2(0f, -40f), new Vector2(420f, 44f));
        panel.TitleText = ScreenKit.Label(title.Transform, "Label", string.Empty, 38f, UiPalette.Text);
        var buy = ScreenKit.Button(skin, card.Transform, "Buy vehicle", ScreenKit.BottomCenter, new Vector2(0f, 40f), new Vector2(260f, 72f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        buy.onClick.AddListener(panel.OnBuyClick);
        ScreenKit.Picture(caption.Transform, "Coin", skin.Coin, ColorF.White, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(48f, 48f));
        var price = ScreenKit.Box(caption.Transform, "Price", ScreenKit.Center, new Vector2(20f, 0f), new Vector2(170f, 56f));
        panel.PriceText = ScreenKit.Label(price.Transform, "Label", "0", 38f, UiPalette.Gold);
        return card.Transform.Parent!.GameObject;
    }
}
