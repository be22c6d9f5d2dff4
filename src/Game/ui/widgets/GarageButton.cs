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
/// The way into the garage from the main screen. It shows once there is a choice to make there: the
/// remote garage mode lets any vehicle be chosen, enough levels are finished and more than one vehicle is
/// owned. Its mark lights up while the garage holds a vehicle worth a look.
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

    /// <summary>Authored: what is shown and hidden; the button's own object when not set.</summary>
    public GameObject? Root { get; set; }

    public bool IsShown => (Root ?? GameObject).ActiveSelf;

    public void UpdateState()
    {
        var config = _remote?.GetGameConfig();
        var garageMode = config?.GarageMode ?? 1;
        var levelToOpen = config?.LevelToOpenGarage ?? 0;
        var owned = 0;
        if (_vehicleDataProvider is { } vehicles)
        {
            foreach (var vehicle in vehicles.GetVehicleConfigs())
            {
                if (vehicles.IsVehicleOwned(vehicle.Id))
                {
                    owned++;
                }
            }
        }

        var finished = (_levelsPlayerData ?? LevelsPlayerData.Get()).FinishedLevelsCount;
        var show = garageMode == 1 && finished >= levelToOpen && owned > 1;
        var root = Root ?? GameObject;
        if (root.ActiveSelf != show)
        {
            root.SetActive(show);
        }

        Alert?.SetActive(_garage?.HasInterest() ?? false);
    }

    public void OnClick() => _commands?.Execute<OpenGarageCommand>();

    protected override void Start()
    {
        if (_vehicleDataProvider is { } vehicles && !_subscribed)
        {
            vehicles.VehicleOwned += OnVehicleOwned;
            _subscribed = true;
        }

        UpdateState();
    }

    protected override void OnEnable()
    {
        if (_subscribed)
        {
            UpdateState();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _vehicleDataProvider is { } vehicles)
        {
            vehicles.VehicleOwned -= OnVehicleOwned;
            _subscribed = false;
        }
    }

    private void OnVehicleOwned(string vehicleId) => UpdateState();
}
