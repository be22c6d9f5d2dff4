using Engine.Mathematics;
using Engine.UI;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// How a bonus is pictured on the screens: a disc in its definition's colour with its kind's letter on it,
/// or the coin for soft currency. The definitions carry no picture of their own yet.
/// </summary>
public sealed class BonusLook : Engine.Core.Behaviour
{
    /// <summary>Authored: the tinted disc.</summary>
    public Image? Disc { get; set; }

    /// <summary>Authored: the kind's letter on the disc.</summary>
    public Text? Glyph { get; set; }

    /// <summary>Authored: the coin shown in place of the disc for soft currency.</summary>
    public Image? Coin { get; set; }

    /// <summary>The first letter of the bonus's id, as the disc shows it.</summary>
    public static string GlyphOf(string? id) => string.IsNullOrEmpty(id) ? "?" : char.ToUpperInvariant(id[0]).ToString();

    public static ColorF ColorOf(BonusType type) => type switch
    {
        BonusType.RocketLauncher => new ColorF(0.95f, 0.45f, 0.2f),
        BonusType.Bomb => new ColorF(0.9f, 0.2f, 0.2f),
        BonusType.Scale => new ColorF(0.3f, 0.8f, 0.3f),
        BonusType.Shield => new ColorF(0.3f, 0.6f, 1f),
        _ => UiPalette.VioletLight,
    };

    public void Show(BonusDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        var c = def.UIColor;
        Show(def.Id, new ColorF(c.X, c.Y, c.Z, c.W));
    }

    public void Show(IBoosterOfferContentData? content)
    {
        if (content is BonusOfferData bonus)
        {
            Show(bonus.BonusId, ColorOf(bonus.BonusType));
            return;
        }

        SetCoin(content is SoftOfferData);
        Glyph?.Value = content is SoftOfferData ? string.Empty : "?";
    }

    private void Show(string id, ColorF color)
    {
        SetCoin(false);
        Disc?.Color = color;
        Glyph?.Value = GlyphOf(id);
    }

    private void SetCoin(bool coin)
    {
        Coin?.GameObject.SetActive(coin);
        Disc?.GameObject.SetActive(!coin);
        Glyph?.GameObject.SetActive(!coin);
    }
}
