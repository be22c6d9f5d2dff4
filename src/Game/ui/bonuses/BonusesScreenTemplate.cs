/*
 * Builds the bonuses overlay in code and wires its components together. Create wraps Build as a
 * window template; Build adds two columns at the left middle, one per bonus panel, plus the
 * pop-up, and hands both panels to the window. Each column starts switched off and holds no
 * buttons: its panel copies them from the button template it is given when it is activated. The
 * private helpers place the pieces the templates share, and their offsets depend on one another,
 * so a change of size in one place usually needs a matching change elsewhere.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The bonuses overlay's layout: the bonus buttons in a column at the right middle, under the coins at the
/// top right and clear of the level title and road at the top, the "Tap to start" band at the bottom and the
/// driving stick at the bottom left; the pop-up presenting a new bonus at the left middle. Only the buttons take taps; the rest lets the launch
/// tap through.
/// </summary>
public static class BonusesScreenTemplate
{
    public static readonly Vector2 LeftMiddle = new(0f, 0.5f);
    public static readonly Vector2 ButtonSize = new(190f, 92f);

    public static CodeTemplate Create(UiSkin skin) => UIWindowTemplate.Create<BonusesScreenUIWindow>((root, window) => Build(skin, root, window));

    public static void Build(UiSkin skin, RectTransform root, BonusesScreenUIWindow window)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(window);

        var oldColumn = Column(root, "Bonuses panel");
        var panel = oldColumn.GameObject.AddComponent<BonusesPanel>();
        // Only the template is handed over here; BonusButtonsPanel.AddButton instantiates it once
        // per bonus, under the layout root set on the next line.
        panel.ButtonTemplate = BonusButtonTemplate(skin);
        panel.BonusesLayoutRoot = oldColumn.Transform;
        // The pop-up hangs under the root beside the column, so neither the column's layout nor
        // its shrinking touches it.
        panel.BonusPopupPanel = Popup(skin, root);
        // BonusHideAnimation.Hide looks for this component on the panel's own object. The column
        // is reused while its buttons are rebuilt, so without Restore it would come back at zero
        // scale.
        oldColumn.GameObject.AddComponent<BonusHideAnimation>().Restore = true;
        window.BonusesPanel = panel;
        // Switched off only after the wiring: BonusesPanel.OnEnable reads BonusPopupPanel to
        // subscribe, so the activation that follows finds it set.
        oldColumn.GameObject.SetActive(false);

        var newColumn = Column(root, "New bonuses panel");
        var newPanel = newColumn.GameObject.AddComponent<NewBonusesPanel>();
        newPanel.ButtonTemplate = NewBonusButtonTemplate(skin);
        newPanel.BonusesLayoutRoot = newColumn.Transform;
        newColumn.GameObject.AddComponent<BonusHideAnimation>().Restore = true;
        window.NewBonusesPanel = newPanel;
        newColumn.GameObject.SetActive(false);
    }

    /// <summary>The old panel's button: the bonus's disc and name over one of its four looks (free, owned, coins, advertisement).</summary>
    public static CodeTemplate BonusButtonTemplate(UiSkin skin) => new("Bonus button", go =>
    {
        var rect = RectTransform.Of(go);
        rect.SetPlacement(ScreenKit.Center, ScreenKit.Center, ScreenKit.Center, Vector2.Zero, ButtonSize);
        // Has to sit on the copy's root object: AddButton looks there for a BaseBonusButton, and a
        // copy without one is logged as an error and destroyed.
        var button = go.AddComponent<BonusButton>();
        // Restore stays false here, so a taken button remains at zero scale after its hide.
        go.AddComponent<BonusHideAnimation>();
        var control = ScreenKit.Button(skin, rect.Transform, "Button", ScreenKit.Center, Vector2.Zero, ButtonSize, UiPalette.Card, UiPalette.Night, out var caption);
        control.onClick.AddListener(button.OnButtonClick);
        // Found by name among the control's children. If there is no "Face", Back stays null and
        // Init skips the definition's colour.
        button.Back = control.Transform.Find("Face")?.GameObject.GetComponent<Image>();
        // Centred at 44 with size 64, the disc ends at 44 + 32 = 76, which leaves 8 before the
        // name and the state lines, both starting at 84.
        button.Look = Disc(skin, caption, new Vector2(44f, 0f), 64f);
        var name = ScreenKit.Box(caption.Transform, "Header", new Vector2(0f, 0.5f), new Vector2(84f, 14f), new Vector2(100f, 36f), new Vector2(0f, 0.5f));
        var header = ScreenKit.Label(name.Transform, "Label", string.Empty, 26f, UiPalette.Text, TextAnchor.MiddleLeft);
        var binder = header.GameObject.AddComponent<BonusEnumLocalizationToUITextBinder>();
        binder.TextComponent = header;
        // The name is written through the binder alone. Header is left unset, so Init does not put
        // the bare name key into the label.
        button.HeaderLocalizer = binder;

        // The four looks share the lower half of the caption.
        var price = Line(caption, "Normal");
        Coin(skin, price.Transform);
        button.Prices.Add(ScreenKit.Label(Right(price), "Price", "0", 26f, UiPalette.Gold, TextAnchor.MiddleLeft));
        button.NormalStyle = price.GameObject;

        var ads = Line(caption, "Ads");
        // The word and the loader ring share the start of the line; the button's readiness helper
        // receives both objects to switch between them.
        button.AdIcon = ScreenKit.Label(ads.Transform, "Ad", "AD", 26f, UiPalette.Orange, TextAnchor.MiddleLeft).GameObject;
        var loader = ScreenKit.Box(ads.Transform, "Loader", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(24f, 24f));
        ScreenKit.Picture(loader.Transform, "Ring", skin.Ring, UiPalette.SoftText);
        loader.GameObject.AddComponent<Spinner>();
        button.AdLoader = loader.GameObject;
        button.AdsStyle = ads.GameObject;

        var free = Line(caption, "Free");
        ScreenKit.LocalizedLabel(free.Transform, "Label", BonusTexts.FreeKey, BonusTexts.Free, 26f, UiPalette.Green, TextAnchor.MiddleLeft);
        button.FreeStyle = free.GameObject;

        var charged = Line(caption, "Charged");
        button.AmountLabel = ScreenKit.Label(charged.Transform, "Amount", "0", 26f, UiPalette.Text, TextAnchor.MiddleLeft);
        button.ChargedStyle = charged.GameObject;

        var disabled = Line(caption, "Disabled");
        button.DisabledStyle = disabled.GameObject;
        // All five start hidden, and Init turns on the one that matches the state through
        // UpdateButtonState. A new look needs adding to this list, to the State enum and to the
        // switching there.
        foreach (var look in new[] { price, ads, free, charged, disabled })
        {
            look.GameObject.SetActive(false);
        }
    });

    /// <summary>The booster modes' button: the disc with the owned amount in a corner chip.</summary>
    public static CodeTemplate NewBonusButtonTemplate(UiSkin skin) => new("New bonus button", go =>
    {
        var size = new Vector2(84f, 84f);
        var rect = RectTransform.Of(go);
        rect.SetPlacement(ScreenKit.Center, ScreenKit.Center, ScreenKit.Center, Vector2.Zero, size);
        // On the root object for the same reason as in the old template: AddButton finds the
        // button there.
        var button = go.AddComponent<NewBonusButton>();
        var control = ScreenKit.Button(skin, rect.Transform, "Button", ScreenKit.Center, Vector2.Zero, size, UiPalette.Card, UiPalette.Night, out var caption);
        control.onClick.AddListener(button.OnButtonClick);
        button.Button = control;
        button.Look = Disc(skin, caption, Vector2.Zero, 58f, ScreenKit.Center);
        // The offsets push the amount chip past the button's top left corner and the plus sign
        // past its bottom left one, leaving the disc in the middle uncovered.
        var chip = ScreenKit.Box(rect.Transform, "Amount", new Vector2(0f, 1f), new Vector2(-6f, 6f), new Vector2(48f, 40f));
        ScreenKit.Picture(chip.Transform, "Backing", skin.Pill, UiPalette.Orange, sliced: true);
        button.AmountLabel = ScreenKit.Label(chip.Transform, "Label", "0", 28f, UiPalette.Text);
        var add = ScreenKit.Box(rect.Transform, "Add", new Vector2(0f, 0f), new Vector2(-6f, -6f), new Vector2(40f, 40f));
        ScreenKit.Picture(add.Transform, "Backing", skin.Disc, UiPalette.Green);
        ScreenKit.Label(add.Transform, "Plus", "+", 32f, UiPalette.Text);
        button.AddIcon = add.GameObject;
    });

    /// <summary>The pop-up of a newly opened bonus: its disc and name, the free button and the close cross.</summary>
    private static BonusPopupPanel Popup(UiSkin skin, RectTransform root)
    {
        var holder = ScreenKit.Box(root.Transform, "Bonus popup", LeftMiddle, new Vector2(28f, 60f), new Vector2(300f, 280f), LeftMiddle);
        // With raycast on, the card itself catches taps that land beside its buttons.
        var card = ScreenKit.Card(skin, holder.Transform, "Card", ScreenKit.Center, Vector2.Zero, new Vector2(300f, 280f), UiPalette.Card, UiPalette.Night, raycast: true);
        var popup = holder.GameObject.AddComponent<BonusPopupPanel>();
        var title = ScreenKit.Box(card.Transform, "Title", ScreenKit.TopCenter, new Vector2(0f, -14f), new Vector2(260f, 40f), ScreenKit.TopCenter);
        ScreenKit.LocalizedLabel(title.Transform, "Label", BonusTexts.NewBonusKey, BonusTexts.NewBonus, 32f, UiPalette.Gold);

        var free = ScreenKit.Box(card.Transform, "Free bonus", ScreenKit.Center, new Vector2(0f, -16f), new Vector2(220f, 170f));
        var button = free.GameObject.AddComponent<FreeBonusButton>();
        var control = ScreenKit.Button(skin, free.Transform, "Take", ScreenKit.Center, Vector2.Zero, new Vector2(220f, 170f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        control.onClick.AddListener(button.OnButtonClick);
        // Added after the take on purpose of order: switching the pop-up off runs its OnDisable,
        // which stops relaying BonusApplied, so a take reported after that would not reach the
        // panel. Closed is not raised on this path.
        control.onClick.AddListener(() => popup.SetActive(false));
        button.Look = Disc(skin, caption, new Vector2(0f, 26f), 80f, ScreenKit.Center);
        var name = ScreenKit.Box(caption.Transform, "Header", ScreenKit.BottomCenter, new Vector2(0f, 30f), new Vector2(200f, 34f));
        var header = ScreenKit.Label(name.Transform, "Label", string.Empty, 28f, UiPalette.Text);
        var binder = header.GameObject.AddComponent<BonusEnumLocalizationToUITextBinder>();
        binder.TextComponent = header;
        button.HeaderLocalizer = binder;
        var word = ScreenKit.Box(caption.Transform, "Free", ScreenKit.BottomCenter, new Vector2(0f, 2f), new Vector2(200f, 30f));
        ScreenKit.LocalizedLabel(word.Transform, "Label", BonusTexts.FreeKey, BonusTexts.Free, 26f, UiPalette.Gold);
        popup.BonusButton = button;

        var close = ScreenKit.Button(skin, card.Transform, "Close", ScreenKit.TopRight, new Vector2(-4f, -4f), new Vector2(56f, 56f), UiPalette.Red, new ColorF(0.62f, 0.10f, 0.12f), out var cross);
        ScreenKit.Label(cross.Transform, "Cross", "X", 30f, UiPalette.Text);
        // Unlike the take, the cross raises Closed, on which BonusesPanel shows the column button
        // it had held back for this bonus.
        close.onClick.AddListener(popup.OnCloseButtonClick);
        // Switched off once BonusButton is set, since the pop-up's OnEnable subscribes to whatever
        // button it finds at that moment.
        holder.GameObject.SetActive(false);
        return popup;
    }

    private static RectTransform Column(RectTransform root, string name)
    {
        // Left of the scene, beside the upgrade column and clear of the stick's pad: the start screen's right
        // side holds the shop, the boss way and the rewarded coins.
        var column = ScreenKit.Box(root.Transform, name, LeftMiddle, new Vector2(233f, 20f), new Vector2(ButtonSize.X + 20f, 500f), LeftMiddle);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        // Five old buttons fit the column's height of 500: 5 × 92 plus four gaps of 8 make 492.
        layout.Spacing = 8f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // With child control off, each copy keeps the size its template gave it, 190 by 92 or 84
        // by 84; with expansion off, spare height is not shared out among the buttons.
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return column;
    }

    private static BonusLook Disc(UiSkin skin, RectTransform parent, Vector2 position, float size, Vector2? anchor = null)
    {
        // The default anchor is the left middle, for a disc with text beside it; callers that want
        // it in the middle pass the centre.
        var place = anchor ?? new Vector2(0f, 0.5f);
        var holder = ScreenKit.Box(parent.Transform, "Icon", place, position, new Vector2(size, size), ScreenKit.Center);
        var look = holder.GameObject.AddComponent<BonusLook>();
        look.Disc = ScreenKit.Picture(holder.Transform, "Disc", skin.Disc, ColorF.White);
        // The letter scales with the disc: 32 on the old button's 64, 29 on the new one's 58 and
        // 40 on the pop-up's 80.
        look.Glyph = ScreenKit.Label(holder.Transform, "Glyph", "?", size * 0.5f, UiPalette.Text);
        look.Coin = ScreenKit.Picture(holder.Transform, "Coin", skin.Coin, ColorF.White);
        // Disc and coin occupy the same place, so the coin stays off until BonusLook.Show decides
        // which of them is seen.
        look.Coin.GameObject.SetActive(false);
        return look;
    }

    /// <summary>
    /// Every state line gets the same box, 18 below the middle and as wide as the name above it,
    /// because only one is visible at a time.
    /// </summary>
    private static RectTransform Line(RectTransform caption, string name) =>
        ScreenKit.Box(caption.Transform, name, new Vector2(0f, 0.5f), new Vector2(84f, -18f), new Vector2(100f, 32f), new Vector2(0f, 0.5f));

    private static void Coin(UiSkin skin, Engine.Core.Transform parent) =>
        ScreenKit.Picture(parent, "Coin", skin.Coin, ColorF.White, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(26f, 26f));

    private static Engine.Core.Transform Right(RectTransform line)
    {
        // Starts at 30, clear of the coin, which is centred at 12 and 26 wide and so ends at 25;
        // 30 + 70 then fills the line's width of 100.
        var box = ScreenKit.Box(line.Transform, "Amount", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(70f, 32f), new Vector2(0f, 0.5f));
        return box.Transform;
    }
}
