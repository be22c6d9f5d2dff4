using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.Rendering;
using Engine.UI;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;

namespace Halvrick.Monster;

/// <summary>
/// The player's combat power on a screen, shown once a level has been finished; the upgrade effect plays
/// at every refresh, so it also greets the player each time the label comes back.
/// </summary>
public sealed class CombatPowerLabel : Behaviour
{
    [Inject]
    private PlayerCarsData _playerCarsData = null!;

    [Inject]
    private LevelsPlayerData _levelsPlayerData = null!;

    [Inject]
    private VehicleDataProvider _vehicleDataProvider = null!;

    private bool _subscribed;

    public Text? CombatPowerTextLabel { get; set; }

    public ParticleSystem? OnUpgradeVfx { get; set; }

    protected override void OnEnable()
    {
        if (_levelsPlayerData.FinishedLevelsCount <= 0)
        {
            GameObject.SetActive(false);
            return;
        }

        _vehicleDataProvider.OnStepUpgrade += HandleStepUpgrade;
        _subscribed = true;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            _vehicleDataProvider.OnStepUpgrade -= HandleStepUpgrade;
            _subscribed = false;
        }
    }

    private void HandleStepUpgrade(string carId, VehicleUpgradeType upgradeType, int result, bool carUpgraded) => Refresh();

    private void Refresh()
    {
        if (CombatPowerTextLabel is { } label)
        {
            label.Value = _playerCarsData.CombatPower.ToString(CultureInfo.InvariantCulture);
        }

        OnUpgradeVfx?.Play(withChildren: true);
    }
}
