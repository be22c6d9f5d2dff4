using System.Numerics;
using Engine.Core;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>The garage screen's frame: the title across the top and the back button in the corner, the stand left in view.</summary>
public static class GarageScreenTemplate
{
    public const string TitleKey = "garage_title";
    public const string Title = "Garage";
    public const string BackKey = "garage_back";
    public const string Back = "Back";

    public static CodeTemplate Create(UiSkin skin) => UIWindowTemplate.Create<GarageScreenUIWindow>((root, window) =>
    {
        var ribbon = ScreenKit.Card(skin, root.Transform, "Title", ScreenKit.TopCenter, new Vector2(0f, -60f), new Vector2(520f, 100f), UiPalette.Blue, UiPalette.BlueDeep);
        ScreenKit.LocalizedLabel(ribbon.Transform, "Label", TitleKey, Title, 56f, UiPalette.Text);
        var back = ScreenKit.Button(skin, root.Transform, "Back", ScreenKit.TopLeft, new Vector2(150f, -60f), new Vector2(240f, 96f), UiPalette.Orange, UiPalette.Red, BackKey, Back, out _);
        back.onClick.AddListener(window.OnCloseClick);
    });
}
