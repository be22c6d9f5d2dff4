/*
 * Builds the boosters level-end window in code. Create wraps Build in a template, and Build draws
 * on the shared level-end frame, then hands the window the parts it drives: coin animator, coin
 * counter and continue object. The order matters where one step uses another's result, as the coin
 * flights need both the level box and the counter.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The boosters level end: the same frame as the regular one (dimmed race, rays, card and ribbon), with
/// the level just won under a big star, the coin balance, and the Next button.
/// </summary>
public static class BoostersLevelEndScreenTemplate
{
    public static CodeTemplate Create(UiSkin skin) => UIWindowTemplate.Create<BoostersLevelEndScreenUIWindow>((root, window) => Build(skin, root, window));

    private static void Build(UiSkin skin, RectTransform root, BoostersLevelEndScreenUIWindow window)
    {
        var card = LevelEndScreenTemplate.Frame(skin, root, ScreenTexts.LevelCompleteKey, ScreenTexts.LevelComplete, out _);
        ScreenKit.Picture(card.Transform, "Glow", skin.Glow, UiPalette.Gold.WithAlpha(0.8f), ScreenKit.Center, new Vector2(0f, 50f), new Vector2(420f, 420f));
        // Same size as the star but 10 units lower, so it shows as a rim beneath it.
        ScreenKit.Picture(card.Transform, "Star shadow", skin.Star, UiPalette.Shadow, ScreenKit.Center, new Vector2(0f, 40f), new Vector2(230f, 230f));
        ScreenKit.Picture(card.Transform, "Star", skin.Star, UiPalette.Gold, ScreenKit.Center, new Vector2(0f, 50f), new Vector2(230f, 230f));
        var level = ScreenKit.Box(card.Transform, "Level", ScreenKit.Center, new Vector2(0f, -110f), new Vector2(400f, 60f));
        var label = ScreenKit.Label(level.Transform, "Label", ScreenTexts.LevelLabel, 48f, UiPalette.Text);
        var levelLabel = level.GameObject.AddComponent<LevelLabel>();
        levelLabel.Label = label;
        levelLabel.Localizer = ScreenKit.Localize(label, ScreenTexts.LevelLabelKey, ScreenTexts.LevelLabel);

        // The counter returned here serves twice: the coin flights receive it, and the window
        // keeps it as its CurrencyCounter.
        ScreenKit.CoinCounter(skin, root.Transform, ScreenKit.TopRight, new Vector2(-28f, -28f), out var coinIcon);
        window.CurrencyAnimator = CoinFlights.Layer(root, skin, level, coinIcon, new Vector2(58f, 58f), spawnRadius: 130f, duration: 0.5f);
        window.CurrencyCounter = coinIcon;

        var next = LevelEndScreenTemplate.NextButton(skin, card, ScreenTexts.NextKey, ScreenTexts.Next, out var caption);
        next.onClick.AddListener(window.OnNextLevelButtonClick);
        // The window gets the object holding the caption, not the caption itself, so the caption
        // must have a parent.
        window.ContinueText = caption.Transform.Parent!.GameObject;

        var confetti = ScreenKit.Box(root.Transform, "Confetti", ScreenKit.Center, new Vector2(0f, 60f), new Vector2(10f, 10f));
        confetti.GameObject.AddComponent<UiConfetti>().Sprite = skin.Star;
    }
}
