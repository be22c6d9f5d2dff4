/*
 * Builds the garage screen in code and hands its changeable parts to the window that drives it.
 * Create lays out the title, back button, coin counter and card list, then passes the same root
 * and window to BuildInfo and BuildRewarded for the specification card and the free coins button.
 * CardTemplate is a template of its own, given to the window for the vehicle list, and wires a
 * GarageVehiclePanel in the same way. Clicks go to methods of the window or panel, while texts,
 * stars and state objects are stored in their properties.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.UISystem;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// The garage screen: the title across the top, the back button and the coins in the corners, the vehicle
/// cards down the left, the shown vehicle's title, stars and specification on the right, and the rewarded
/// coins under the stand, which stays in view in the middle.
/// </summary>
public static class GarageScreenTemplate
{
    /// <summary>
    /// Each key is passed together with its words to one label or button, so the two constants of a
    /// pair belong together and should change together.
    /// </summary>
    public const string TitleKey = "garage";
    public const string Title = "Garage";
    public const string BackKey = "garage_back";
    public const string Back = "Back";
    public const string FreeCoinsKey = "garage_free_coins";
    public const string FreeCoins = "Free coins";
    public const string NoAdKey = "garage_no_ad";
    public const string NoAd = "No video yet";

    public const float CardWidth = 250f;
    public const float CardHeight = 104f;
    /// <summary>
    /// Distance from the top of one card to the top of the next: the height of 104 plus a gap of
    /// 12. Below CardHeight the cards would overlap.
    /// </summary>
    public const float CardPitch = 116f;
    /// <summary>
    /// Shared by the cards and the info panel, but only the panel's star box widens with it. On a
    /// card the box is fixed at 124 and the fourth star sits at 104; a fifth would land at 134,
    /// outside it.
    /// </summary>
    public const int StarCount = 4;

    /// <summary>The upgrade kinds the vehicle panel lists, top to bottom, each with its caption.</summary>
    public static readonly (VehicleUpgradeType Kind, string Key, string Caption)[] SpecRows =
    [
        (VehicleUpgradeType.Speed, "veh_upgrade_speed", "Speed"),
        (VehicleUpgradeType.Acceleration, "veh_upgrade_acceleration", "Acceleration"),
        (VehicleUpgradeType.Mass, "veh_upgrade_mass", "Mass"),
        (VehicleUpgradeType.Handling, "veh_upgrade_handling", "Handling"),
        (VehicleUpgradeType.Clutch, "veh_upgrade_clutch", "Grip"),
    ];

    /// <summary>The body colour of each vehicle's picture on its card; others are white.</summary>
    public static readonly IReadOnlyDictionary<string, ColorF> IconColors = new Dictionary<string, ColorF>(StringComparer.Ordinal)
    {
        ["BigFoot"] = new(0.93f, 0.30f, 0.22f),
        ["Rammer"] = new(0.26f, 0.58f, 0.95f),
        ["Juggernaut"] = new(0.40f, 0.78f, 0.30f),
    };

    /// <summary>
    /// The order matters: the counter yields the coin icon that BuildRewarded needs, and siblings
    /// added later are drawn over earlier ones.
    /// </summary>
    public static CodeTemplate Create(UiSkin skin) => UIWindowTemplate.Create<GarageScreenUIWindow>((root, window) =>
    {
        var ribbon = ScreenKit.Card(skin, root.Transform, "Title", ScreenKit.TopCenter, new Vector2(0f, -52f), new Vector2(400f, 84f), UiPalette.Blue, UiPalette.BlueDeep);
        ScreenKit.LocalizedLabel(ribbon.Transform, "Label", TitleKey, Title, 50f, UiPalette.Text);
        var back = ScreenKit.Button(skin, root.Transform, "Back", ScreenKit.TopLeft, new Vector2(120f, -56f), new Vector2(200f, 80f), UiPalette.Orange, UiPalette.Red, BackKey, Back, out _);
        back.onClick.AddListener(window.GoBack);
        window.CurrencyCounter = ScreenKit.CoinCounter(skin, root.Transform, ScreenKit.TopRight, new Vector2(-28f, -28f), out var coinIcon, height: 64f);

        // With its pivot at the top left, the list hangs down from 200 above the middle of the
        // screen. Its height is four pitches, 4 * 116 = 464, so it ends 264 below the middle.
        var cards = ScreenKit.Box(root.Transform, "Vehicles", new Vector2(0f, 0.5f), new Vector2(28f, 200f), new Vector2(CardWidth, CardPitch * 4f), pivot: new Vector2(0f, 1f));
        window.VehicleItemsRoot = cards.Transform;
        window.VehicleItemTemplate = CardTemplate(skin);
        window.VehicleItemPitch = CardPitch;
        window.FakeItemsCount = 1;

        BuildInfo(skin, root, window);
        BuildRewarded(skin, root, window, coinIcon);
    });

    /// <summary>One vehicle card: a button whose face holds the vehicle's picture, its title and its stars.</summary>
    public static CodeTemplate CardTemplate(UiSkin skin) => new("Vehicle card", root =>
    {
        var rect = RectTransform.Of(root);
        // Both anchors and the pivot are the top left corner and the offset is zero, so an
        // instance starts at the top of its list. The template does no stacking; the window gets
        // VehicleItemPitch for that.
        rect.SetPlacement(ScreenKit.TopLeft, ScreenKit.TopLeft, ScreenKit.TopLeft, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var panel = root.AddComponent<GarageVehiclePanel>();
        // The button is 8 lower than the card, 96 against 104, which widens the visible space
        // between neighbours from 12 to 20. Everything below hangs on its face, not on the card's
        // root.
        var button = ScreenKit.Button(skin, root.Transform, "Button", ScreenKit.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight - 8f), UiPalette.VioletLight, UiPalette.Violet, out var face);
        button.onClick.AddListener(panel.OnClick);

        // Added to the face first, so the gold highlight lies behind the picture, title and stars.
        var selected = ScreenKit.Picture(face.Transform, "Selected", skin.Panel, UiPalette.Gold.WithAlpha(0.55f), sliced: true);
        panel.SelectedState = selected.GameObject;

        // A vehicle's picture drawn from shapes: the body in its colour over two dark wheels.
        var picture = ScreenKit.Box(face.Transform, "Picture", new Vector2(0f, 0.5f), new Vector2(62f, 4f), new Vector2(100f, 70f), ScreenKit.Center);
        // The wheels must be added before the body, which hides their tops: they reach up to -18 +
        // 17 = -1, while the body reaches down to 6 - 20 = -14.
        ScreenKit.Picture(picture.Transform, "Wheel back", skin.Disc, UiPalette.Night, ScreenKit.Center, new Vector2(-28f, -18f), new Vector2(34f, 34f));
        ScreenKit.Picture(picture.Transform, "Wheel front", skin.Disc, UiPalette.Night, ScreenKit.Center, new Vector2(28f, -18f), new Vector2(34f, 34f));
        panel.Icon = ScreenKit.Picture(picture.Transform, "Body", skin.SmallPanel, ColorF.White, ScreenKit.Center, new Vector2(0f, 6f), new Vector2(92f, 40f), sliced: true);
        // A child of the body, so its offset counts from the body's centre and it moves along with
        // it. Its top is at 12 + 7 = 19, just inside the body's edge at 20.
        ScreenKit.Picture(panel.Icon.Transform, "Window", skin.SmallPanel, UiPalette.Night.WithAlpha(0.55f), ScreenKit.Center, new Vector2(10f, 12f), new Vector2(34f, 14f), sliced: true);
        // Ids are matched by exact case, as the dictionary compares ordinally; an id without an
        // entry gets white instead of failing.
        panel.IconTint = static c => IconColors.TryGetValue(c.Id, out var color) ? color : ColorF.White;

        // The picture box ends at 62 + 50 = 112, so the text column starts at 120 and, 124 wide,
        // ends at 244 on a card of 250. The stars below use the same column.
        var titleBox = ScreenKit.Box(face.Transform, "Title", new Vector2(0f, 0.5f), new Vector2(120f, 14f), new Vector2(124f, 40f), new Vector2(0f, 0.5f));
        panel.Title = ScreenKit.Label(titleBox.Transform, "Label", string.Empty, 28f, UiPalette.Text, TextAnchor.MiddleLeft);
        var stars = ScreenKit.Box(face.Transform, "Stars", new Vector2(0f, 0.5f), new Vector2(120f, -22f), new Vector2(124f, 28f), new Vector2(0f, 0.5f));
        for (var i = 0; i < StarCount; i++)
        {
            ScreenKit.Picture(stars.Transform, $"Star slot {i}", skin.Star, UiPalette.Shadow, new Vector2(0f, 0.5f), new Vector2(14f + (i * 30f), 0f), new Vector2(28f, 28f));
            // Only the gold star goes into the panel's list. The dark slot at the same place
            // stays, so switching a gold star off uncovers it.
            panel.Stars.Add(ScreenKit.Picture(stars.Transform, $"Star {i}", skin.Star, UiPalette.Gold, new Vector2(0f, 0.5f), new Vector2(14f + (i * 30f), 0f), new Vector2(28f, 28f)).GameObject);
        }

        // Added after all the other content so that its shade covers the whole face; new parts of
        // the card belong above this step unless they should stay bright when it is blocked.
        var blocked = ScreenKit.Fill(face.Transform, "Blocked");
        ScreenKit.Picture(blocked.Transform, "Shade", skin.Panel, UiPalette.Dim, sliced: true);
        // "Locked" stands over the darkened picture, clear of the title and the stars beside it.
        var lockBox = ScreenKit.Box(blocked.Transform, "Lock", new Vector2(0f, 0.5f), new Vector2(62f, 4f), new Vector2(104f, 30f), ScreenKit.Center);
        var locked = ScreenKit.LocalizedLabel(lockBox.Transform, "Label", "locked", "Locked", 24f, UiPalette.SoftText);
        panel.LockedText = locked;
        // The panel gets the localizer as well as the text, since both sit on the label's object
        // and both have a say in its words.
        panel.LockedLocalizer = locked.GameObject.GetComponent<UITextLocalizer>();
        panel.BlockedState = blocked.GameObject;
    });

    private static void BuildInfo(UiSkin skin, RectTransform root, GarageScreenUIWindow window)
    {
        var info = ScreenKit.Card(skin, root.Transform, "Vehicle info", new Vector2(1f, 0.5f), new Vector2(-28f, -10f), new Vector2(330f, 430f), UiPalette.Card, UiPalette.Night);
        // The card call returns the inner content, whose parent is the outer card. Moving that
        // parent's pivot to its right edge makes the -28 a margin from the screen's right side.
        info.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0.5f);
        // The outer card is stored, not the content, so that hiding it takes the backing along. It
        // starts hidden.
        window.Rt = info.Transform.Parent!.GameObject;
        window.Rt.SetActive(false);

        var titleBox = ScreenKit.Box(info.Transform, "Title", ScreenKit.TopCenter, new Vector2(0f, -40f), new Vector2(300f, 56f));
        window.VehicleTitleText = ScreenKit.Label(titleBox.Transform, "Label", string.Empty, 40f, UiPalette.Text);
        var stars = ScreenKit.Box(info.Transform, "Stars", ScreenKit.TopCenter, new Vector2(0f, -92f), new Vector2(StarCount * 40f, 38f));
        for (var i = 0; i < StarCount; i++)
        {
            // One position serves both the slot and the gold star, so they coincide: 20, 60, 100
            // and 140 in a box 160 wide.
            var at = new Vector2(20f + (i * 40f), 0f);
            ScreenKit.Picture(stars.Transform, $"Star slot {i}", skin.Star, UiPalette.Shadow, new Vector2(0f, 0.5f), at, new Vector2(36f, 36f));
            window.Stars.Add(ScreenKit.Picture(stars.Transform, $"Star {i}", skin.Star, UiPalette.Gold, new Vector2(0f, 0.5f), at, new Vector2(36f, 36f)).GameObject);
        }

        var specs = info.GameObject.AddComponent<VehicleSpecPanel>();
        window.SpecPanel = specs;
        for (var i = 0; i < SpecRows.Length; i++)
        {
            var (kind, key, words) = SpecRows[i];
            // Rows are 40 high at a pitch of 44, from -140 down to -316 for the fifth. A sixth
            // would come at -360 in a card 430 high, close to the buy button at the bottom.
            var row = ScreenKit.Box(info.Transform, $"Spec {kind}", ScreenKit.TopCenter, new Vector2(0f, -140f - (i * 44f)), new Vector2(290f, 40f));
            ScreenKit.Picture(row.Transform, "Backing", skin.Pill, UiPalette.Chip, sliced: true);
            var name = ScreenKit.Box(row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(170f, 36f), new Vector2(0f, 0.5f));
            ScreenKit.LocalizedLabel(name.Transform, "Label", key, words, 24f, UiPalette.SoftText, TextAnchor.MiddleLeft);
            var value = ScreenKit.Box(row.Transform, "Value", new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(100f, 36f), new Vector2(1f, 0.5f));
            var label = ScreenKit.Label(value.Transform, "Label", "0", 26f, UiPalette.Gold, TextAnchor.MiddleRight);
            // Ties the upgrade kind to its row and value label, so the panel can address a row by
            // kind. The "0" is only the text it is built with.
            specs.Specs.Add(new VehicleSpec { UpgradeType = kind, Row = row.GameObject, CurrentValue = label });
        }

        var buy = ScreenKit.Button(skin, info.Transform, "Buy", ScreenKit.BottomCenter, new Vector2(0f, 10f), new Vector2(240f, 78f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        buy.onClick.AddListener(window.BuyVehicle);
        ScreenKit.Picture(caption.Transform, "Coin", skin.Coin, ColorF.White, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(44f, 44f));
        var priceBox = ScreenKit.Box(caption.Transform, "Price", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(150f, 60f), new Vector2(0f, 0.5f));
        window.PriceText = ScreenKit.Label(priceBox.Transform, "Label", "0", 38f, UiPalette.Text, TextAnchor.MiddleLeft);
        window.BuyButton = buy.GameObject;
        // Built inactive, so no price or buy button shows until the window switches it on.
        window.BuyButton.SetActive(false);
    }

    private static void BuildRewarded(UiSkin skin, RectTransform root, GarageScreenUIWindow window, RectTransform coinIcon)
    {
        var button = ScreenKit.Button(skin, root.Transform, "Rewarded", ScreenKit.BottomCenter, new Vector2(0f, 66f), new Vector2(300f, 92f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        button.onClick.AddListener(window.GetRewarded);
        window.RewardedButton = button.GameObject;

        // Two faces fill the same caption: the amount with its words, and the notice that there is
        // no video. The window holds both objects to switch between them.
        var available = ScreenKit.Fill(caption.Transform, "Available");
        var amount = ScreenKit.Box(available.Transform, "Amount", ScreenKit.TopCenter, new Vector2(20f, -6f), new Vector2(200f, 48f));
        ScreenKit.Picture(amount.Transform, "Coin", skin.Coin, ColorF.White, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(42f, 42f));
        window.RewardedValueText = ScreenKit.Label(amount.Transform, "Label", "+0", 40f, UiPalette.Text);
        var words = ScreenKit.Box(available.Transform, "Words", ScreenKit.BottomCenter, new Vector2(0f, 8f), new Vector2(260f, 30f));
        ScreenKit.LocalizedLabel(words.Transform, "Label", FreeCoinsKey, FreeCoins, 24f, UiPalette.Text);
        window.RewardedAvailable = available.GameObject;

        var unavailable = ScreenKit.Fill(caption.Transform, "Unavailable");
        ScreenKit.Picture(unavailable.Transform, "Shade", skin.Panel, UiPalette.Dim, sliced: true);
        ScreenKit.LocalizedLabel(unavailable.Transform, "Label", NoAdKey, NoAd, 28f, UiPalette.SoftText);
        window.RewardedUnavailable = unavailable.GameObject;
        // The notice starts off because it was added second, and its shade would otherwise cover
        // the amount.
        unavailable.GameObject.SetActive(false);

        // The coins start at the rewarded button and end at the counter's icon. This comes last,
        // after the cards and the info panel are under the root, so that the flight passes over
        // them.
        window.CurrencyAnimator = CoinFlights.Layer(root, skin, button.GameObject.GetComponent<RectTransform>(), coinIcon, new Vector2(48f, 48f), spawnRadius: 110f, duration: 0.5f);
    }
}
