using Engine.Core;

namespace Halvrick.UI;

/// <summary>The start screen's row of upgrade buttons; every button follows the vehicle it is given.</summary>
public sealed class UpgradePanel : Behaviour
{
    public IList<UpgradeButton> UpgradeButtons { get; } = [];

    public void SetVehicleId(string? vehicleId)
    {
        foreach (var button in UpgradeButtons)
        {
            button.SetVehicleId(vehicleId);
        }
    }
}
