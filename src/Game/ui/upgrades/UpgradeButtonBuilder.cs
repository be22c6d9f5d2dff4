/*
 * Assembles the whole object tree of one upgrade button and returns the UpgradeButton that drives
 * it. Build switches the holder off, creates the face with its texts, bar, price area and effects,
 * hands each piece to the UpgradeButton as it is made, and switches the holder on last. The bar's
 * segments are not created here: SegmentTemplate supplies a recipe, which UpgradeProgress runs
 * whenever its step total changes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// One upgrade button as the start screen shows it: the kind's name and step over a segmented bar, and at
/// the right end the price with a coin, the ad mark, or "Max"; bright while a buy can be made, dim otherwise.
/// A bought step punches it with a burst of stars, a refused one shakes it.
/// </summary>
public static class UpgradeButtonBuilder
{
    public const string MaxKey = "max";
    public const string Max = "Max";

    public static UpgradeButton Build(UiSkin skin, Transform parent, VehicleUpgradeType kind, string key, string caption, Vector2 position)
    {
        // Checked before the holder is created, so a null skin leaves no half-built object under
        // the parent.
        ArgumentNullException.ThrowIfNull(skin);
        var holder = ScreenKit.Box(parent, $"Upgrade {kind}", ScreenKit.TopLeft, position, new Vector2(StartScreenGarageEntry.UpgradeWidth, StartScreenGarageEntry.UpgradeHeight), ScreenKit.TopLeft);
        // Stays off until the end of the method, so the tree becomes active only once the
        // references set below are in place.
        holder.GameObject.SetActive(false);
        var upgrade = holder.GameObject.AddComponent<UpgradeButton>();
        upgrade.VehicleUpgrade = kind;
        // The face is 8 units lower than the holder; the visible parts and both animations go on
        // it, so a punch or shake moves them together.
        var button = ScreenKit.Button(skin, holder.Transform, "Button", new Vector2(0.5f), Vector2.Zero, new Vector2(StartScreenGarageEntry.UpgradeWidth, StartScreenGarageEntry.UpgradeHeight - 8f), UiPalette.VioletLight, UiPalette.Violet, out var face);
        button.onClick.AddListener(upgrade.OnClick);

        var bright = ScreenKit.Picture(face.Transform, "Bright", skin.Panel, UiPalette.Orange, sliced: true);
        var dim = ScreenKit.Picture(face.Transform, "Dim", skin.Panel, UiPalette.Card, sliced: true);
        upgrade.ItemBackground = new CompositeSwitchable { Active = bright.GameObject, Inactive = dim.GameObject };

        // The top row is laid out by hand: the name starts at 14 and is 112 wide, so it ends at
        // 126, exactly where the step box begins. Widening one means moving the other.
        var nameBox = ScreenKit.Box(face.Transform, "Name", ScreenKit.TopLeft, new Vector2(14f, -4f), new Vector2(112f, 30f), ScreenKit.TopLeft);
        ScreenKit.LocalizedLabel(nameBox.Transform, "Label", key, caption, 19f, UiPalette.Text, TextAnchor.MiddleLeft);
        var stepBox = ScreenKit.Box(face.Transform, "Step", ScreenKit.TopLeft, new Vector2(126f, -4f), new Vector2(32f, 30f), ScreenKit.TopLeft);
        var stepLabel = ScreenKit.Label(stepBox.Transform, "Label", "1", 17f, UiPalette.Gold, TextAnchor.MiddleRight);
        var step = stepBox.GameObject.AddComponent<IntCounter>();
        step.CountText = stepLabel;
        step.Format = "{0}";
        upgrade.TierCounter = step;

        var bar = ScreenKit.Box(face.Transform, "Bar", ScreenKit.TopLeft, new Vector2(14f, -38f), new Vector2(140f, 14f), ScreenKit.TopLeft);
        var progress = bar.GameObject.AddComponent<UpgradeProgress>();
        progress.Container = bar.Transform;
        // Segments land in the bar because it is the Container, and the layout group spaces them
        // by 4. At the template's width of 20, six segments and five gaps take 120 + 20 = 140, the
        // full width of the bar; more would need narrower ones.
        progress.SegmentTemplate = SegmentTemplate(skin);
        var layout = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 4f;
        upgrade.UpgradeProgress = progress;

        // The price, the shade, the ad mark and the "Max" text all fill this one box, so which of
        // them shows is decided purely by switching their objects on and off.
        var end = ScreenKit.Box(face.Transform, "End", new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(70f, 52f), new Vector2(1f, 0.5f));
        var buy = ScreenKit.Fill(end.Transform, "Price");
        ScreenKit.Picture(buy.Transform, "Coin", skin.Coin, ColorF.White, ScreenKit.TopCenter, new Vector2(0f, -12f), new Vector2(26f, 26f));
        var priceBox = ScreenKit.Box(buy.Transform, "Amount", ScreenKit.BottomCenter, new Vector2(0f, 0f), new Vector2(70f, 26f), ScreenKit.BottomCenter);
        var priceLabel = ScreenKit.Label(priceBox.Transform, "Label", "0", 22f, UiPalette.Text);
        var price = priceBox.GameObject.AddComponent<IntCounter>();
        price.CountText = priceLabel;
        upgrade.PriceCounters.Add(price);
        upgrade.Visuals.CanBuyObject = buy.GameObject;

        // Short of coins the price stays, dimmed, so the player sees what to save for.
        var shortOf = ScreenKit.Fill(end.Transform, "Short");
        ScreenKit.Picture(shortOf.Transform, "Shade", skin.SmallPanel, UiPalette.Dim, sliced: true);
        upgrade.Visuals.CanNotBuyObject = shortOf.GameObject;

        var ad = ScreenKit.Fill(end.Transform, "Ad");
        ScreenKit.Picture(ad.Transform, "Badge", skin.SmallPanel, UiPalette.Green, sliced: true);
        ScreenKit.Label(ad.Transform, "Label", "AD", 26f, UiPalette.Text);
        upgrade.Visuals.CanWatchAdToBuyObject = ad.GameObject;

        var max = ScreenKit.Fill(end.Transform, "Max");
        ScreenKit.LocalizedLabel(max.Transform, "Label", MaxKey, Max, 24f, UiPalette.Gold);
        upgrade.Visuals.MaxTierObject = max.GameObject;
        // Only the price is left on, reading "0", as the starting look until the upgrade's state
        // is applied.
        foreach (var look in (ReadOnlySpan<GameObject>)[shortOf.GameObject, ad.GameObject, max.GameObject])
        {
            look.SetActive(false);
        }

        // A bought step punches the button and throws a few stars; a refused click shakes it, with the deny
        // sound, and short of coins brings up the popup that offers coins.
        var buyPunch = face.GameObject.AddComponent<UpgradeButtonAnimation>();
        // Set before any play, because the animation reads Kind again at its end to choose between
        // restoring scale and position; changing it during a play would restore the wrong one.
        buyPunch.Kind = UpgradeButtonAnimation.Move.Punch;
        upgrade.BuyAnimations.Add(buyPunch);
        var failShake = face.GameObject.AddComponent<UpgradeButtonAnimation>();
        failShake.Kind = UpgradeButtonAnimation.Move.Shake;
        // For a shake this is a reach in pixels, while the punch keeps its default of 0.12 as a
        // share of scale. With three swings the first peak comes at t = 1/12, where the fade
        // leaves 8 × 11/12, about 7.3 pixels.
        failShake.Strength = 8f;
        upgrade.FailAnimations.Add(failShake);
        upgrade.ShowFailWindow = true;
        // Parented to the holder rather than the face, so the burst is not scaled or shifted by
        // the animations running there.
        var stars = ScreenKit.Fill(holder.Transform, "Upgrade stars");
        var confetti = stars.GameObject.AddComponent<UiConfetti>();
        confetti.Sprite = skin.Star;
        confetti.Count = 12;
        confetti.Speed = 360f;
        confetti.Lifetime = 0.9f;
        stars.GameObject.SetActive(false);
        upgrade.UpgradeUIParticles = stars.GameObject;

        holder.GameObject.SetActive(true);
        return upgrade;
    }

    /// <summary>
    /// The component goes on the root, where UpgradeProgress looks for it and so adds no second
    /// one. Both looks are created here without choosing between them; the Set call that follows
    /// each instantiation does that.
    /// </summary>
    private static CodeTemplate SegmentTemplate(UiSkin skin) => new("Segment", root =>
    {
        RectTransform.Of(root).SetPlacement(ScreenKit.TopLeft, ScreenKit.TopLeft, ScreenKit.TopLeft, Vector2.Zero, new Vector2(20f, 14f));
        var segment = root.AddComponent<UpgradeProgressSegment>();
        segment.DisabledObject = ScreenKit.Picture(root.Transform, "Off", skin.Pill, UiPalette.Night.WithAlpha(0.7f), sliced: true).GameObject;
        segment.EnabledObject = ScreenKit.Picture(root.Transform, "On", skin.Pill, UiPalette.Gold, sliced: true).GameObject;
    });
}
