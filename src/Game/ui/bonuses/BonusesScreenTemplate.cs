using Engine.Core;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>The bonuses overlay's layout: empty until it holds the bonus panels, and never in the way of the launch tap.</summary>
public static class BonusesScreenTemplate
{
    public static CodeTemplate Create() => UIWindowTemplate.Create<BonusesScreenUIWindow>((_, _) => { });
}
