/*
 * Builds the object trees of the regular and the boss level-end windows in code and wires each
 * window's properties to the parts made. Both paths start with Frame, then add ring, reward line,
 * coin flight and confetti through shared helpers; the boss path adds its item row and the
 * advertisement button. The helpers only set things up: LevelEndScreenUIWindow drives them later,
 * resetting them in Show, filling the ring after its show animation, then switching on rays, glow
 * and confetti. The reward line has to exist before the coin flight, which takes its rectangle as
 * the starting point.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Meta.Ads;
using Halvrick.UISystem;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>
/// The layout of the level-end screens with a reward: the race dimmed behind spinning rays, a card with the
/// title ribbon, the ring that fills while the percent counts to 100, the reward in coins, and the big
/// green Next button.
/// </summary>
public static class LevelEndScreenTemplate
{
    /// <summary>
    /// Frame centres the card, so children placed from its centre have 310 to each side and 265
    /// above and below; the offsets in Build and BuildBoss are worked out against these numbers.
    /// </summary>
    private static readonly Vector2 CardSize = new(620f, 530f);

    public static CodeTemplate CreateRegular(UiSkin skin) =>
        UIWindowTemplate.Create<LevelEndScreenUIWindow>((root, window) => Build(skin, root, window, ScreenTexts.LevelCompleteKey, ScreenTexts.LevelComplete));

    /// <summary>
    /// The window type matters as much as the layout: it brings the Next override that claims the
    /// boss's reward and the link from the double button to the reward panel.
    /// </summary>
    public static CodeTemplate CreateBoss(UiSkin skin) =>
        UIWindowTemplate.Create<LevelBossEndScreenUIWindow>((root, window) => BuildBoss(skin, root, window));

    /// <summary>The dim backdrop, the rays and the card with its title ribbon, shared with the boosters level end.</summary>
    internal static RectTransform Frame(UiSkin skin, RectTransform root, string titleKey, string title, out SwitchableObject rays)
    {
        // The backdrop takes taps, so nothing of the level under it can be touched.
        ScreenKit.Picture(root.Transform, "Dim", null, UiPalette.Dim, raycast: true);
        // At 1000 across, the rays reach 500 from their middle, while the card's corners lie about
        // 408 from its own, so they show on every side of it.
        var raysImage = ScreenKit.Picture(root.Transform, "Rays", skin.Rays, UiPalette.Gold.WithAlpha(0.6f), ScreenKit.Center, new Vector2(0f, 40f), new Vector2(1000f, 1000f));
        // One full turn takes 360 / 18 = 20 seconds.
        raysImage.GameObject.AddComponent<Spinner>().DegreesPerSecond = 18f;
        // Handed back to the caller because not every window has a place for it: the reward
        // windows keep it as WinRays and hold it off until the ring is full, while
        // BoostersLevelEndScreenUIWindow has no such property.
        rays = raysImage.GameObject.AddComponent<SwitchableObject>();

        var card = ScreenKit.Card(skin, root.Transform, "Card", ScreenKit.Center, new Vector2(0f, 20f), CardSize, UiPalette.Card, UiPalette.Night, lipDepth: 14f);
        var ribbon = ScreenKit.Card(skin, card.Transform, "Title", ScreenKit.TopCenter, new Vector2(0f, 8f), new Vector2(540f, 100f), UiPalette.Orange, UiPalette.OrangeDeep);
        ScreenKit.LocalizedLabel(ribbon.Transform, "Label", titleKey, title, 54f, UiPalette.Text);
        return card;
    }

    /// <summary>The big green Next button across the card's lower edge.</summary>
    internal static AnimatedButton NextButton(UiSkin skin, RectTransform card, string key, string text, out Text caption) =>
        ScreenKit.Button(skin, card.Transform, "Next", ScreenKit.BottomCenter, new Vector2(0f, 0f), new Vector2(420f, 116f), UiPalette.Green, UiPalette.GreenDeep, key, text, out caption);

    /// <summary>The counter in the top right and the coins that fly into it from <paramref name="start"/>.</summary>
    internal static void CoinFlight(UiSkin skin, RectTransform root, RectTransform start, LevelEndScreenUIWindow window)
    {
        var counter = ScreenKit.CoinCounter(skin, root.Transform, ScreenKit.TopRight, new Vector2(-28f, -28f), out var coinIcon);
        // The level is paid right after the screen opens. A counter that followed the balance
        // would show the new sum before any coin had landed, so the window alone sets its value,
        // coin by coin, in FlyCoins.
        counter.AutoUpdate = false;
        window.CurrencyAnimator = CoinFlights.Layer(root, skin, start, coinIcon, new Vector2(58f, 58f), spawnRadius: 130f, duration: 0.5f);
        window.CurrencyCounter = counter;
        // The flight at the full ring starts here. The boss's claim passes its own coin item
        // instead, or null when there is none, and FlyCoins then falls back to the animator's
        // CurrencyStart.
        window.CoinsStart = start;
    }

    private static void Build(UiSkin skin, RectTransform root, LevelEndScreenUIWindow window, string titleKey, string title)
    {
        var card = Frame(skin, root, titleKey, title, out var rays);
        window.WinRays = rays;
        // The ring's lower edge is at 62 - 115 = -53, which clears the caption below, whose top is
        // at -90 + 20 = -70.
        Ring(skin, card, window, new Vector2(0f, 62f), 230f);

        // The reward: its caption, then the coin and the amount side by side.
        var caption = ScreenKit.Box(card.Transform, "Reward caption", ScreenKit.Center, new Vector2(0f, -90f), new Vector2(400f, 40f));
        ScreenKit.LocalizedLabel(caption.Transform, "Label", ScreenTexts.RewardKey, ScreenTexts.Reward, 32f, UiPalette.SoftText);
        var reward = RewardLine(skin, card, window, new Vector2(0f, -145f));

        var next = NextButton(skin, card, ScreenTexts.NextKey, ScreenTexts.Next, out _);
        next.onClick.AddListener(window.OnNextLevelButtonClick);
        CoinFlight(skin, root, reward, window);
        Confetti(skin, root, window);
    }

    /// <summary>
    /// The boss's win: a smaller ring, the level's reward, the boss's reward items in a row, and two buttons
    /// on the card's edge: "Claim x2" for an advertisement and Next.
    /// </summary>
    private static void BuildBoss(UiSkin skin, RectTransform root, LevelBossEndScreenUIWindow window)
    {
        var card = Frame(skin, root, ScreenTexts.BossDefeatedKey, ScreenTexts.BossDefeated, out var rays);
        window.WinRays = rays;
        // The ring is 130 wide here instead of 230 and the reward line moves up to -2, so the line
        // ends at -40 and the item row can take -47 down to -177.
        Ring(skin, card, window, new Vector2(0f, 98f), 130f);
        var reward = RewardLine(skin, card, window, new Vector2(0f, -2f));

        var row = ScreenKit.Box(card.Transform, "Boss reward", ScreenKit.Center, new Vector2(0f, -112f), new Vector2(560f, 130f));
        var panel = row.GameObject.AddComponent<BoosterRewardOfferPanel>();
        panel.ItemsRoot = row.Transform;
        // Goes with the item width of 150 set in RewardItemView; change the two together.
        panel.ItemSpacing = 170f;
        // A factory rather than a finished view: each call builds a new item under the parent it
        // is given, with the skin captured here.
        panel.ItemTemplate = parent => RewardItemView(skin, parent);
        window.RewardOfferPanel = panel;

        // This button spans -303 to -13 and Next spans 13 to 303, which leaves 26 between them and
        // 7 to the card's sides. It is made without a text, since the sign, the spinner and the
        // words share its caption area.
        var doubleButton = ScreenKit.Button(skin, card.Transform, "Claim x2", ScreenKit.BottomCenter, new Vector2(-158f, 0f), new Vector2(290f, 108f), UiPalette.Orange, UiPalette.OrangeDeep, out var doubleCaption);
        var adSign = ScreenKit.Box(doubleCaption.Transform, "Ad", new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(54f, 40f));
        ScreenKit.Picture(adSign.Transform, "Backing", skin.SmallPanel, UiPalette.Night.WithAlpha(0.7f), sliced: true);
        ScreenKit.Label(adSign.Transform, "Label", "AD", 26f, UiPalette.Gold);
        // Shares the sign's position on purpose: DoubleRewardButton shows the sign when an
        // advertisement is ready and the spinner when not, so the two take turns in one spot.
        var spinner = ScreenKit.Picture(doubleCaption.Transform, "Spinner", skin.Ring, UiPalette.Text, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(40f, 40f));
        spinner.Type = ImageType.Filled;
        spinner.FillMethod = FillMethod.Radial360;
        // Leaves 0.3 of the circle, 108 degrees, open; a closed ring would not be seen to turn.
        spinner.FillAmount = 0.7f;
        spinner.GameObject.AddComponent<Spinner>().DegreesPerSecond = -300f;
        var words = ScreenKit.Box(doubleCaption.Transform, "Words", ScreenKit.Center, new Vector2(36f, 0f), new Vector2(196f, 80f));
        ScreenKit.LocalizedLabel(words.Transform, "Label", ResultTexts.ClaimDoubleKey, ResultTexts.ClaimDouble, 38f, UiPalette.Text);
        // Sits on the button's own object, because after a watched advertisement the component
        // deactivates its GameObject, and that has to take the whole button away.
        var doubler = doubleButton.GameObject.AddComponent<DoubleRewardButton>();
        doubler.Placement = EAdPlacement.RewardedMultiply;
        doubler.AdsIcon = adSign.GameObject;
        doubler.SpinnerIcon = spinner.GameObject;
        doubleButton.onClick.AddListener(doubler.OnClick);
        // The window subscribes to DoubleApproved in OnEnable or Show, whichever first finds this
        // property set, and passes the approval on to the reward panel.
        window.DoubleRewardButton = doubler;

        var next = ScreenKit.Button(skin, card.Transform, "Next", ScreenKit.BottomCenter, new Vector2(158f, 0f), new Vector2(290f, 108f), UiPalette.Green, UiPalette.GreenDeep, ScreenTexts.NextKey, ScreenTexts.Next, out _);
        // Runs the boss window's override, which claims a reward not yet claimed before the
        // inherited part invokes the Next action.
        next.onClick.AddListener(window.OnNextLevelButtonClick);
        CoinFlight(skin, root, reward, window);
        Confetti(skin, root, window);
    }

    /// <summary>The ring: a faint track, a glow that comes on when it is full, the green fill and the percent.</summary>
    private static void Ring(UiSkin skin, RectTransform card, LevelEndScreenUIWindow window, Vector2 position, float size)
    {
        var ring = ScreenKit.Box(card.Transform, "Ring", ScreenKit.Center, position, new Vector2(size, size));
        // The glow scales with the ring so that it spills past the rim: about 400 for a ring of
        // 230, about 226 for one of 130.
        var glow = ScreenKit.Picture(ring.Transform, "Glow", skin.Glow, UiPalette.Green.WithAlpha(0.9f), ScreenKit.Center, Vector2.Zero, new Vector2(size * 1.74f, size * 1.74f));
        ScreenKit.Picture(ring.Transform, "Track", skin.Ring, ColorF.White.WithAlpha(0.14f));
        var fillImage = ScreenKit.Picture(ring.Transform, "Fill", skin.Ring, UiPalette.Green);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Radial360;
        fillImage.FillOrigin = 2;
        fillImage.FillAmount = 0f;
        // The window animates this component from 0 to 1, and its completion sets off the win
        // look, the sound and the coins. With no Filler the window does all that at once.
        var filler = fillImage.GameObject.AddComponent<FilledImage>();
        filler.Image = fillImage;
        window.Filler = filler;
        var percentText = ScreenKit.Label(ring.Transform, "Percent", "0%", size * 0.29f, UiPalette.Text);
        var percent = ring.GameObject.AddComponent<IntCounter>();
        percent.CountText = percentText;
        percent.Format = "{0}%";
        window.PercentCounter = percent;
        // Replaces the window's empty default. The glow is active as built; Show switches it off
        // through this and the full ring switches it on.
        window.PercentValueSwitchable = new CompositeSwitchable { Active = glow.GameObject };
    }

    /// <summary>The coin and the amount side by side; the coins of the reward set off from here.</summary>
    private static RectTransform RewardLine(UiSkin skin, RectTransform card, LevelEndScreenUIWindow window, Vector2 position)
    {
        var reward = ScreenKit.Box(card.Transform, "Reward", ScreenKit.Center, position, new Vector2(420f, 76f));
        ScreenKit.Picture(reward.Transform, "Coin", skin.Coin, ColorF.White, ScreenKit.Center, new Vector2(-100f, 0f), new Vector2(76f, 76f));
        var amountBox = ScreenKit.Box(reward.Transform, "Amount", ScreenKit.Center, new Vector2(30f, 0f), new Vector2(260f, 76f));
        var amount = ScreenKit.Label(amountBox.Transform, "Label", "+0", 64f, UiPalette.Gold);
        var rewardCounter = reward.GameObject.AddComponent<IntCounter>();
        rewardCounter.CountText = amount;
        // Show puts reward and bonus in as one sum, so 40 and 10 read "+50".
        rewardCounter.Format = "+{0}";
        window.RewardCounter = rewardCounter;
        return reward;
    }

    private static void Confetti(UiSkin skin, RectTransform root, LevelEndScreenUIWindow window)
    {
        var confetti = ScreenKit.Box(root.Transform, "Confetti", ScreenKit.Center, new Vector2(0f, 60f), new Vector2(10f, 10f));
        var burst = confetti.GameObject.AddComponent<UiConfetti>();
        burst.Sprite = skin.Star;
        // The window launches the burst by activating this object when the ring is full, so it
        // must start inactive.
        confetti.GameObject.SetActive(false);
        window.Particles = confetti.GameObject;
    }

    /// <summary>One boss reward: a disc in the reward's colour with its picture or name, and the amount under it.</summary>
    internal static RewardItem RewardItemView(UiSkin skin, Transform parent)
    {
        var root = ScreenKit.Box(parent, "Reward item", ScreenKit.Center, Vector2.Zero, new Vector2(150f, 130f));
        ScreenKit.Picture(root.Transform, "Backing", skin.SmallPanel, UiPalette.Chip, sliced: true);
        var icon = ScreenKit.Picture(root.Transform, "Icon", skin.Disc, UiPalette.VioletLight, ScreenKit.TopCenter, new Vector2(0f, -36f), new Vector2(54f, 54f));
        var nameBox = ScreenKit.Box(root.Transform, "Name", ScreenKit.TopCenter, new Vector2(0f, -64f), new Vector2(144f, 26f));
        var name = ScreenKit.Label(nameBox.Transform, "Label", string.Empty, 22f, UiPalette.SoftText);
        // Key and text stay empty until Decorate knows which reward the item shows.
        var localizer = ScreenKit.Localize(name, string.Empty, string.Empty);
        var countBox = ScreenKit.Box(root.Transform, "Count", ScreenKit.BottomCenter, new Vector2(0f, 6f), new Vector2(140f, 34f));
        var count = ScreenKit.Label(countBox.Transform, "Label", "0", 32f, UiPalette.Gold);
        var item = root.GameObject.AddComponent<RewardItem>();
        item.Icon = icon;
        item.CountLabel = count;
        // Sets the sprite, colour, name and the name's visibility on every call, so nothing of an
        // earlier content remains if the view is decorated again. The amount is not set here; it
        // goes through CountLabel.
        item.Decorate = (view, content) =>
        {
            var look = RewardLook.Of(skin, content);
            icon.Sprite = look.Sprite;
            icon.Color = look.Color;
            icon.PreserveAspect = true;
            // A look with an empty name hides the name box and leaves the picture to speak for the
            // reward.
            nameBox.GameObject.SetActive(look.Name.Length > 0);
            localizer.LocalizedText = new Halvrick.Localization.LocalizedText(look.NameKey, look.Name);
            // Comes after the assignment, so the label is refreshed from the new key and text.
            localizer.RefreshTextComponentText();
        };
        return item;
    }
}
