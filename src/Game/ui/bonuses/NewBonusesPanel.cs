using Halvrick.Meta.Bonuses;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// The booster modes' panel: a button with the owned amount for every bonus kind but the scale, opened or not,
/// rebuilt at each activation.
/// </summary>
public sealed class NewBonusesPanel : BonusButtonsPanel
{
    protected override void FillButtons(PlayerBonusesData stock)
    {
        foreach (var data in stock.Bonuses)
        {
            if (data.Def.BonusType == BonusType.Scale || AddButton(data) is null)
            {
                continue;
            }

            // Listed is shown; stored with the stock's next save.
            data.IsShown = true;
        }
    }
}
