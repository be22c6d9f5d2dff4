using Engine.Core;
using Engine.Di;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Garage;

namespace Halvrick.UI;

/// <summary>
/// The start screen's way into the garage. It shows while any vehicle may be chosen, enough levels are
/// finished and the player owns more than one vehicle; its mark tells of a vehicle worth a look.
/// </summary>
public sealed class GarageButton : Behaviour
{
    [Inject(Optional = true)]
    private VehicleDataProvider? _vehicleDataProvider = null;

    [Inject(Optional = true)]
    private LevelsPlayerData? _levelsPlayerData = null;

    [Inject(Optional = true)]
    private Garage? _garage = null;

    [Inject(Optional = true)]
    private CommandExecutor? _commands = null;

    [Inject(Optional = true)]
    private IRemoteGameConfigProvider? _remote = null;

    private bool _subscribed;

    /// <summary>Authored: the attention mark.</summary>
    public GameObject? Alert { get; set; }

    /// <summary>Authored: what shows and hides; the button's own object stays on so it keeps listening.</summary>
    public GameObject? View { get; set; }

    public bool IsShown => View?.ActiveSelf ?? false;

    public void UpdateState()
    {
        if (_vehicleDataProvider is not { } vehicles)
        {
            View?.SetActive(false);
            return;
        }

        var config = _remote?.GetGameConfig();
        var mode = config?.GarageMode ?? 1;
        var opensAt = config?.LevelToOpenGarage ?? 0;
        var finished = _levelsPlayerData?.FinishedLevelsCount ?? 0;
        var owned = vehicles.GetVehicleConfigs().Count(c => vehicles.IsVehicleOwned(c.Id));
        View?.SetActive(mode == 1 && finished >= opensAt && owned > 1);
        Alert?.SetActive(_garage?.HasInterest() ?? false);
    }

    public void OnClick() => _commands?.Execute<OpenGarageCommand>();

    protected override void Awake()
    {
        if (_vehicleDataProvider is not null)
        {
            _vehicleDataProvider.VehicleOwned += OnVehicleOwned;
            _subscribed = true;
        }

        UpdateState();
    }

    protected override void OnEnable() => UpdateState();

    protected override void OnDestroy()
    {
        if (_subscribed && _vehicleDataProvider is not null)
        {
            _vehicleDataProvider.VehicleOwned -= OnVehicleOwned;
            _subscribed = false;
        }
    }

    private void OnVehicleOwned(string vehicleId) => UpdateState();
}
