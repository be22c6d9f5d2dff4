using System.Numerics;
using Engine.Core;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>The level-up banner: one big ribbon across the top of the covered view.</summary>
public static class LevelUpScreenTemplate
{
    public const string TitleKey = "tier_up";
    public const string Title = "Tier up!";

    public static CodeTemplate Create(UiSkin skin) => UIWindowTemplate.Create<LevelUpScreenUIWindow>((root, _) =>
    {
        var ribbon = ScreenKit.Card(skin, root.Transform, "Title", ScreenKit.TopCenter, new Vector2(0f, -90f), new Vector2(640f, 130f), UiPalette.Orange, UiPalette.Red);
        ScreenKit.LocalizedLabel(ribbon.Transform, "Label", TitleKey, Title, 72f, UiPalette.Text);
    });
}
