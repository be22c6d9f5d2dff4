using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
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
    private static readonly Vector2 CardSize = new(620f, 530f);

    public static CodeTemplate CreateRegular(UiSkin skin) =>
        UIWindowTemplate.Create<LevelEndScreenUIWindow>((root, window) => Build(skin, root, window, ScreenTexts.LevelCompleteKey, ScreenTexts.LevelComplete));

    public static CodeTemplate CreateBoss(UiSkin skin) =>
        UIWindowTemplate.Create<LevelBossEndScreenUIWindow>((root, window) => Build(skin, root, window, ScreenTexts.BossDefeatedKey, ScreenTexts.BossDefeated));

    /// <summary>The dim backdrop, the rays and the card with its title ribbon, shared with the boosters level end.</summary>
    internal static RectTransform Frame(UiSkin skin, RectTransform root, string titleKey, string title, out SwitchableObject rays)
    {
        // The backdrop takes taps, so nothing of the level under it can be touched.
        ScreenKit.Picture(root.Transform, "Dim", null, UiPalette.Dim, raycast: true);
        var raysImage = ScreenKit.Picture(root.Transform, "Rays", skin.Rays, UiPalette.Gold.WithAlpha(0.6f), ScreenKit.Center, new Vector2(0f, 40f), new Vector2(1000f, 1000f));
        raysImage.GameObject.AddComponent<Spinner>().DegreesPerSecond = 18f;
        rays = raysImage.GameObject.AddComponent<SwitchableObject>();

        var card = ScreenKit.Card(skin, root.Transform, "Card", ScreenKit.Center, new Vector2(0f, 20f), CardSize, UiPalette.Card, UiPalette.Night, lipDepth: 14f);
        var ribbon = ScreenKit.Card(skin, card.Transform, "Title", ScreenKit.TopCenter, new Vector2(0f, 8f), new Vector2(540f, 100f), UiPalette.Orange, UiPalette.OrangeDeep);
        ScreenKit.LocalizedLabel(ribbon.Transform, "Label", titleKey, title, 54f, UiPalette.Text);
        return card;
    }

    /// <summary>The big green Next button across the card's lower edge.</summary>
    internal static AnimatedButton NextButton(UiSkin skin, RectTransform card, string key, string text, out Text caption) =>
        ScreenKit.Button(skin, card.Transform, "Next", ScreenKit.BottomCenter, new Vector2(0f, 0f), new Vector2(420f, 116f), UiPalette.Green, UiPalette.GreenDeep, key, text, out caption);

    private static void Build(UiSkin skin, RectTransform root, LevelEndScreenUIWindow window, string titleKey, string title)
    {
        var card = Frame(skin, root, titleKey, title, out var rays);
        window.WinRays = rays;

        // The ring: a faint track, a glow that comes on when it is full, the green fill and the percent.
        var ring = ScreenKit.Box(card.Transform, "Ring", ScreenKit.Center, new Vector2(0f, 62f), new Vector2(230f, 230f));
        var glow = ScreenKit.Picture(ring.Transform, "Glow", skin.Glow, UiPalette.Green.WithAlpha(0.9f), ScreenKit.Center, Vector2.Zero, new Vector2(400f, 400f));
        ScreenKit.Picture(ring.Transform, "Track", skin.Ring, ColorF.White.WithAlpha(0.14f));
        var fillImage = ScreenKit.Picture(ring.Transform, "Fill", skin.Ring, UiPalette.Green);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Radial360;
        fillImage.FillOrigin = 2;
        fillImage.FillAmount = 0f;
        var filler = fillImage.GameObject.AddComponent<FilledImage>();
        filler.Image = fillImage;
        window.Filler = filler;
        var percentText = ScreenKit.Label(ring.Transform, "Percent", "0%", 66f, UiPalette.Text);
        var percent = ring.GameObject.AddComponent<IntCounter>();
        percent.CountText = percentText;
        percent.Format = "{0}%";
        window.PercentCounter = percent;
        window.PercentValueSwitchable = new CompositeSwitchable { Active = glow.GameObject };

        // The reward: its caption, then the coin and the amount side by side.
        var caption = ScreenKit.Box(card.Transform, "Reward caption", ScreenKit.Center, new Vector2(0f, -90f), new Vector2(400f, 40f));
        ScreenKit.LocalizedLabel(caption.Transform, "Label", ScreenTexts.RewardKey, ScreenTexts.Reward, 32f, UiPalette.SoftText);
        var reward = ScreenKit.Box(card.Transform, "Reward", ScreenKit.Center, new Vector2(0f, -145f), new Vector2(420f, 76f));
        ScreenKit.Picture(reward.Transform, "Coin", skin.Coin, ColorF.White, ScreenKit.Center, new Vector2(-100f, 0f), new Vector2(76f, 76f));
        var amountBox = ScreenKit.Box(reward.Transform, "Amount", ScreenKit.Center, new Vector2(30f, 0f), new Vector2(260f, 76f));
        var amount = ScreenKit.Label(amountBox.Transform, "Label", "+0", 64f, UiPalette.Gold);
        var rewardCounter = reward.GameObject.AddComponent<IntCounter>();
        rewardCounter.CountText = amount;
        rewardCounter.Format = "+{0}";
        window.RewardCounter = rewardCounter;

        var next = NextButton(skin, card, ScreenTexts.NextKey, ScreenTexts.Next, out _);
        next.onClick.AddListener(window.OnNextLevelButtonClick);

        var confetti = ScreenKit.Box(root.Transform, "Confetti", ScreenKit.Center, new Vector2(0f, 60f), new Vector2(10f, 10f));
        var burst = confetti.GameObject.AddComponent<UiConfetti>();
        burst.Sprite = skin.Star;
        confetti.GameObject.SetActive(false);
        window.Particles = confetti.GameObject;
    }
}
