using Engine.Core;
using Engine.Di;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// Keeps the start screen's upgrade panel on the current vehicle, and shows it from the level the remote
/// settings name on until that vehicle is fully upgraded.
/// </summary>
public sealed class StartScreenUpgrades : Behaviour
{
    [Inject(Optional = true)]
    private VehicleDataProvider? _vehicleDataProvider = null;

    [Inject(Optional = true)]
    private LevelsPlayerData? _levelsPlayerData = null;

    [Inject(Optional = true)]
    private IRemoteGameConfigProvider? _remote = null;

    private bool _subscribed;

    public UpgradePanel? Panel { get; set; }

    /// <summary>The panel's object, shown and hidden by the rule above.</summary>
    public GameObject? PanelObject { get; set; }

    public void Refresh()
    {
        if (_vehicleDataProvider is not { } vehicles)
        {
            PanelObject?.SetActive(false);
            return;
        }

        var id = vehicles.GetCurrentVehicleConfig()?.Id;
        var opensAt = _remote?.GetGameConfig().LevelToOpenUpgrades ?? 1;
        var finished = _levelsPlayerData?.FinishedLevelsCount ?? 0;
        var shown = !vehicles.IsVehicleMaxed(id) && finished >= opensAt;
        PanelObject?.SetActive(shown);

        // A hidden panel's buttons stay unset, so they report no ad offer the player cannot see.
        if (shown)
        {
            Panel?.SetVehicleId(id);
        }
    }

    protected override void OnEnable()
    {
        if (!_subscribed && _vehicleDataProvider is not null)
        {
            _vehicleDataProvider.CurrentVehicleChanged += OnVehicleChanged;
            _vehicleDataProvider.OnStepUpgrade += OnStepUpgrade;
            _subscribed = true;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribed && _vehicleDataProvider is not null)
        {
            _vehicleDataProvider.CurrentVehicleChanged -= OnVehicleChanged;
            _vehicleDataProvider.OnStepUpgrade -= OnStepUpgrade;
            _subscribed = false;
        }
    }

    private void OnVehicleChanged(string vehicleId) => Refresh();

    private void OnStepUpgrade(string carId, VehicleUpgradeType upgradeType, int result, bool carUpgraded) => Refresh();
}
