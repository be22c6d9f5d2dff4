/*
 * Builds the shop window in code: backdrop, title ribbon, back button, coin counter, a grid of
 * product tiles and three offer buttons. Create makes one tile per entry of TileProducts, and Tile
 * puts two components on it that share the work: ShopTile holds the product id, the title, the
 * rewards and the real price, while StoreProductItem holds the discount and the soft and hard
 * prices. Both are given references to the labels built here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Meta.Store;
using Halvrick.Sound;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The shop's layout: the title ribbon, back at the top left and the coins at the top right, two rows of
/// product tiles and the three offer buttons along the foot.
/// </summary>
public static class ShopScreenTemplate
{
    /// <summary>The products the tiles stand for, in reading order.</summary>
    public static readonly string[] TileProducts = ["soft_pack_small", "soft_pack_large", "soft_pack_progress", "no_ads", "vehicle_juggernaut", "bomb_pack"];

    /// <summary>
    /// The column step is this width plus a gap of 18, and the name and reward boxes take their
    /// width from it, so a new width carries through. The row offsets of 112 are fixed: with tiles
    /// 200 high they leave 24 between the rows, so a new height means changing them too.
    /// </summary>
    private static readonly Vector2 TileSize = new(372f, 200f);

    public static CodeTemplate Create(UiSkin skin) => UIWindowTemplate.Create<ShopScreenUIWindow>((root, window) =>
    {
        // Raycast is on so that the backdrop takes the clicks that would otherwise reach whatever
        // lies below the shop.
        ScreenKit.Picture(root.Transform, "Backdrop", null, UiPalette.Night.WithAlpha(0.92f), raycast: true);
        var ribbon = ScreenKit.Card(skin, root.Transform, "Title", ScreenKit.TopCenter, new Vector2(0f, -24f), new Vector2(420f, 96f), UiPalette.Orange, UiPalette.OrangeDeep);
        ScreenKit.LocalizedLabel(ribbon.Transform, "Label", MetaScreenTexts.ShopKey, MetaScreenTexts.Shop, 56f, UiPalette.Text);
        window.BackButton = ScreenKit.Button(skin, root.Transform, "Back", ScreenKit.TopLeft, new Vector2(140f, -70f), new Vector2(220f, 90f), UiPalette.Orange, UiPalette.Red, MetaScreenTexts.BackKey, MetaScreenTexts.Back, out _);
        ScreenKit.CoinCounter(skin, root.Transform, ScreenKit.TopRight, new Vector2(-28f, -32f), out _);

        var grid = ScreenKit.Box(root.Transform, "Products", ScreenKit.Center, new Vector2(0f, -20f), new Vector2(1100f, 440f));
        for (var i = 0; i < TileProducts.Length; i++)
        {
            // Index 0 lands at x -390, y 112; index 4 gives column 1 and row 1, so x 0, y -112.
            // The layout knows two rows only: a seventh product would also get y -112 and cover
            // the fourth tile.
            var column = i % 3;
            var row = i / 3;
            Tile(skin, grid.Transform, TileProducts[i], new Vector2((column - 1) * (TileSize.X + 18f), row == 0 ? 112f : -112f));
        }

        window.SoftOfferButton = OfferScreenTemplates.Button(skin, root.Transform, "Coins offer", "CoinsPile", ScreenKit.BottomCenter, new Vector2(-250f, 52f), new Vector2(220f, 76f));
        window.NoAdsButton = OfferScreenTemplates.Button(skin, root.Transform, "No ads offer", "NoAds", ScreenKit.BottomCenter, new Vector2(0f, 52f), new Vector2(220f, 76f));
        window.TankOfferButton = OfferScreenTemplates.Button(skin, root.Transform, "Vehicle offer", "Tank", ScreenKit.BottomCenter, new Vector2(250f, 52f), new Vector2(220f, 76f));
    });

    /// <summary>One tile: the product's name, what it grants, a discount badge and the buy button with the price in the product's currency.</summary>
    private static void Tile(UiSkin skin, Transform parent, string productId, Vector2 position)
    {
        var face = ScreenKit.Card(skin, parent, "Tile " + productId, ScreenKit.Center, position, TileSize, UiPalette.Card, UiPalette.Violet, lipDepth: 10f, raycast: true);
        // Card returns the face, which lies inside the tile's own object; the components go on
        // that parent, not on the face.
        var tileRoot = face.Transform.Parent!.GameObject;
        var item = tileRoot.AddComponent<StoreProductItem>();
        item.DiscountFormat = OfferTexts.DefaultDiscountFormat;
        var tile = tileRoot.AddComponent<ShopTile>();
        tile.ProductId = productId;
        tile.Item = item;
        // The buy sound plays only for a purchase that was granted, and only while the tile still
        // exists, as the result may come after the shop is gone.
        tile.Purchased += (bought, granted) =>
        {
            if (granted && bought.IsAlive)
            {
                SoundEngineAudio.Of(bought.World).PostEvent(SoundIds.EVENTS.UI_BUY, bought.GameObject);
            }
        };

        var titleBox = ScreenKit.Box(face.Transform, "Name", ScreenKit.TopCenter, new Vector2(0f, -10f), new Vector2(TileSize.X - 30f, 44f));
        tile.TitleText = ScreenKit.Label(titleBox.Transform, "Label", productId, 26f, UiPalette.Text);
        var rewardBox = ScreenKit.Box(face.Transform, "Reward", ScreenKit.TopCenter, new Vector2(0f, -56f), new Vector2(TileSize.X - 24f, 40f), new Vector2(0.5f, 1f));
        tile.RewardsText = ScreenKit.Label(rewardBox.Transform, "Label", string.Empty, 26f, UiPalette.Gold);

        // The discount sticker sits on the lower left corner, clear of the name and the price.
        var badge = ScreenKit.Box(face.Transform, "Discount", new Vector2(0f, 0f), new Vector2(44f, 44f), new Vector2(80f, 80f));
        ScreenKit.Picture(badge.Transform, "Star", skin.Star, UiPalette.Gold);
        item.DiscountTxt = ScreenKit.Label(badge.Transform, "Label", "-0%", 24f, UiPalette.OrangeDeep, shadow: false);
        // Star and label hang under the badge, so listing this one object covers the whole
        // sticker.
        item.DiscountObjs = [badge.GameObject];

        var buy = ScreenKit.Button(skin, face.Transform, "Buy", ScreenKit.BottomCenter, new Vector2(20f, 48f), new Vector2(220f, 70f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        buy.onClick.AddListener(tile.OnBuyClick);
        // The three price groups fill the same caption area, one over another. Each goes into its
        // own mode list of the item, so that one kind of price can show without the others.
        var real = ScreenKit.Fill(caption.Transform, "Real price");
        tile.PriceRealTxt = ScreenKit.Label(real.Transform, "Label", "0.00", 34f, UiPalette.Text);
        var soft = ScreenKit.Fill(caption.Transform, "Soft price");
        ScreenKit.Picture(soft.Transform, "Coin", skin.Coin, ColorF.White, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(48f, 48f));
        item.PriceSoftTxt = ScreenKit.Label(soft.Transform, "Label", "0", 34f, UiPalette.Gold);
        var hard = ScreenKit.Fill(caption.Transform, "Hard price");
        item.PriceHardTxt = ScreenKit.Label(hard.Transform, "Label", "0", 34f, UiPalette.Blue);
        item.RealPriceModeObjs = [real.GameObject];
        item.SoftPriceModeObjs = [soft.GameObject];
        item.HardPriceModeObjs = [hard.GameObject];
    }
}
