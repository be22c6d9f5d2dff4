using Engine.Di;
using Halvrick.Commands;
using Halvrick.Inputs;
using Halvrick.Vehicles;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// Makes another vehicle current in the loaded level: when it is owned it becomes the current vehicle, then
/// the level's vehicle is rebuilt at the start and the level's bonuses are applied to it again. A vehicle
/// that is not owned leaves the current one as it was, rebuilt all the same. Its caller makes it with the
/// vehicle id and runs it through the command runner, which gives it the services.
/// </summary>
public sealed class ChangeVehicleCommand(string vehicleId) : ICommand
{
    private LevelChanger? _levelChanger;
    private VehicleDataProvider? _vehicleDataProvider;
    private PlayerVehicleController? _playerController;

    public string VehicleId => vehicleId;

    public bool IsCompleted { get; private set; }

    [Inject]
    public void Construct(LevelChanger levelChanger, VehicleDataProvider vehicleDataProvider, PlayerVehicleController playerController)
    {
        _levelChanger = levelChanger;
        _vehicleDataProvider = vehicleDataProvider;
        _playerController = playerController;
    }

    public void Execute()
    {
        if (_levelChanger is null || _vehicleDataProvider is null || _playerController is null)
        {
            throw new InvalidOperationException($"{nameof(ChangeVehicleCommand)} runs through the command runner, which gives it its services.");
        }

        var config = _vehicleDataProvider.GetVehicleConfig(vehicleId)
            ?? throw new InvalidOperationException($"The vehicle catalogue has no vehicle \"{vehicleId}\".");
        if (_vehicleDataProvider.IsVehicleOwned(config.Id))
        {
            _vehicleDataProvider.SetCurrentVehicle(config.Id);
        }

        var level = _levelChanger.CurrentLevel
            ?? throw new InvalidOperationException("A vehicle change needs a loaded level.");
        var flow = level.FlowManager;
        if (flow.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicleController))
        {
            vehicleController.ReloadVehicle();
        }

        if (flow.TryGetLevelFlowComponent<ILevelBonusesProcessor>(out var bonuses))
        {
            bonuses.ReApplyBonuses(_playerController.Vehicle);
        }

        IsCompleted = true;
    }
}
