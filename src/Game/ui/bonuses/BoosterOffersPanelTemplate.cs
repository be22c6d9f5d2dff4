/*
 * Assembles the booster offers row and the two item templates its panel spawns from. Build makes
 * the box, its horizontal layout and the BoosterOffersPanel, then hands the panel one template for
 * free offers and one for advertisement offers. Each template is a callback that fills the object
 * it is given with the button, icon, count and marks, and wires them into a BoosterOfferItem.
 * Build leaves OffersConfig unset; it must be assigned before the panel spawns, or the row stays
 * empty.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>
/// The booster offers row: free items on green, advertisement items on blue with the advertisement mark
/// or a spinner while none is ready, each with a check mark once taken.
/// </summary>
public static class BoosterOffersPanelTemplate
{
    public static readonly Vector2 ItemSize = new(150f, 150f);

    /// <summary>A row of offers centred on the position given, inside the parent.</summary>
    public static BoosterOffersPanel Build(UiSkin skin, Engine.Core.Transform parent, Vector2 position, float width, bool spawnItemsOnStart)
    {
        ArgumentNullException.ThrowIfNull(skin);
        var row = ScreenKit.Box(parent, "Booster offers", ScreenKit.Center, position, new Vector2(width, ItemSize.Y));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 18f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout only places the items, which keep ItemSize: three of them take 3 × 150 + 2 ×
        // 18 = 486 units, to be weighed against the width passed in.
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var panel = row.GameObject.AddComponent<BoosterOffersPanel>();
        panel.ItemsRoot = row.Transform;
        panel.FreeItemTemplate = Item(skin, free: true);
        panel.AdsItemTemplate = Item(skin, free: false);
        // The panel's Start reads this flag; with false the row stays empty until SpawnItems is
        // called.
        panel.SpawnItemsOnStart = spawnItemsOnStart;
        return panel;
    }

    private static CodeTemplate Item(UiSkin skin, bool free) => new(free ? "Free booster" : "Ad booster", go =>
    {
        var rect = RectTransform.Of(go);
        rect.SetPlacement(ScreenKit.Center, ScreenKit.Center, ScreenKit.Center, Vector2.Zero, ItemSize);
        var item = go.AddComponent<BoosterOfferItem>();
        item.Canvas = go.AddComponent<CanvasGroup>();
        var face = free ? UiPalette.Green : UiPalette.Blue;
        var lip = free ? UiPalette.GreenDeep : UiPalette.BlueDeep;
        var control = ScreenKit.Button(skin, rect.Transform, "Item", ScreenKit.Center, Vector2.Zero, ItemSize, face, lip, out var caption);
        // A press goes through OnClick to the item's Clicked event, where the panel's ConsumeItem
        // listens once the item is laid.
        control.onClick.AddListener(item.OnClick);

        var icon = ScreenKit.Box(caption.Transform, "Icon", ScreenKit.Center, new Vector2(0f, 16f), new Vector2(78f, 78f));
        var look = icon.GameObject.AddComponent<BonusLook>();
        look.Disc = ScreenKit.Picture(icon.Transform, "Disc", skin.Disc, ColorF.White);
        look.Glyph = ScreenKit.Label(icon.Transform, "Glyph", "?", 40f, UiPalette.Text);
        look.Coin = ScreenKit.Picture(icon.Transform, "Coin", skin.Coin, ColorF.White);
        look.Coin.GameObject.SetActive(false);
        item.Icon = look;

        var count = ScreenKit.Box(caption.Transform, "Count", new Vector2(1f, 1f), new Vector2(-30f, -22f), new Vector2(60f, 36f));
        // The zero stands only until Initialize writes the offer's amount.
        item.CountLabel = ScreenKit.Label(count.Transform, "Label", "0", 30f, UiPalette.Text);

        var foot = ScreenKit.Box(caption.Transform, "Foot", ScreenKit.BottomCenter, new Vector2(0f, 24f), new Vector2(130f, 36f));
        var check = ScreenKit.Box(caption.Transform, "Check", ScreenKit.Center, Vector2.Zero, new Vector2(96f, 96f));
        ScreenKit.Picture(check.Transform, "Disc", skin.Disc, UiPalette.Night.WithAlpha(0.7f));
        ScreenKit.Label(check.Transform, "Mark", "OK", 40f, UiPalette.Gold);
        // Hidden until the item is taken; RefreshTakenLook turns it on through whichever checkmark
        // field receives it below.
        check.GameObject.SetActive(false);
        if (free)
        {
            // The field gets the label's parent, so hiding it takes the text and its holder away
            // together.
            item.FreeLabel = ScreenKit.LocalizedLabel(foot.Transform, "Free", BonusTexts.FreeKey, BonusTexts.Free, 28f, UiPalette.Text).Transform.Parent!.GameObject;
            item.FreeCheckmark = check.GameObject;
            // The advertisement fields stay null on a free item, and BoosterOfferItem skips null
            // parts when it switches them.
            return;
        }

        item.AdsCheckmark = check.GameObject;
        item.AdsLabel = ScreenKit.Label(foot.Transform, "Ad", "AD", 28f, UiPalette.Gold).Transform.Parent!.GameObject;
        var plus = ScreenKit.Box(caption.Transform, "Plus", new Vector2(0f, 1f), new Vector2(24f, -22f), new Vector2(36f, 36f));
        ScreenKit.Label(plus.Transform, "Label", "+", 32f, UiPalette.Text);
        item.AdsPlus = plus.GameObject;
        var ready = ScreenKit.Box(caption.Transform, "Ready", new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(30f, 30f));
        ScreenKit.Picture(ready.Transform, "Mark", skin.Disc, UiPalette.Orange);
        item.AdsIcon = ready.GameObject;
        // Same corner and size as the ready mark, since SetReady shows at most one of the two.
        var spinner = ScreenKit.Box(caption.Transform, "Spinner", new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(30f, 30f));
        ScreenKit.Picture(spinner.Transform, "Ring", skin.Ring, UiPalette.Text);
        spinner.GameObject.AddComponent<Spinner>();
        item.AdsSpinner = spinner.GameObject;
    });
}
