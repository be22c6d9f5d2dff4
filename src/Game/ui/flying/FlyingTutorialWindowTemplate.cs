using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The hint's layout: a banner low on the screen, above the stick's area, saying how to climb and dive. With the
/// default controls the throttle flies the vehicle: let go it climbs, held (W, or a finger or button on the screen) it dives.
/// </summary>
public static class FlyingTutorialWindowTemplate
{
    public const string HintKey = "flying_hint";
    public const string Hint = "Let go to climb - hold W or the screen to dive";

    public static CodeTemplate Create(UiSkin skin) => UIWindowTemplate.Create<FlyingTutorialWindow>((root, _) =>
    {
        var banner = ScreenKit.Card(skin, root.Transform, "Hint", ScreenKit.BottomCenter, new Vector2(0f, 260f), new Vector2(900f, 120f), UiPalette.Blue, UiPalette.BlueDeep);
        ScreenKit.LocalizedLabel(banner.Transform, "Label", HintKey, Hint, 36f, UiPalette.Text);
    });
}
