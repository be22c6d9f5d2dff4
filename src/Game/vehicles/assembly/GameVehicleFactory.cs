using Engine.Di;
using Halvrick.Remote;

namespace Halvrick.Vehicles;

/// <summary>
/// Builds the player's vehicle from a catalogue entry and a tier: each call makes a new per-vehicle
/// container on a new copy of the tier's template, then gives it the driving tuning of the moment, the
/// run's remote destruction tuning and the authored ploughing shake. The vehicle stands where its
/// template put it; the caller places it.
/// </summary>
public sealed class GameVehicleFactory
{
    private readonly IFactory<VehicleConfig, int, Vehicle> _containers;
    private readonly RemoteDestructionsConfigurator _destructions;
    private readonly VehicleCameraShakerConfig _shaker;
    private readonly VehicleMoveConfigProvider _moveConfigs;

    /// <param name="containers">The vehicles installer's factory of bare per-vehicle containers.</param>
    /// <param name="shaker">The authored ploughing shake; the built-in one when none is bound.</param>
    public GameVehicleFactory(
        IFactory<VehicleConfig, int, Vehicle> containers,
        VehicleMoveConfigProvider moveConfigs,
        RemoteDestructionsConfigurator destructions,
        VehicleCameraShakerConfig? shaker = null)
    {
        _moveConfigs = moveConfigs ?? throw new ArgumentNullException(nameof(moveConfigs));
        _containers = containers ?? throw new ArgumentNullException(nameof(containers));
        _destructions = destructions ?? throw new ArgumentNullException(nameof(destructions));
        _shaker = shaker ?? new VehicleCameraShakerConfig();
    }

    /// <exception cref="ArgumentOutOfRangeException">The entry has no tier <paramref name="tier"/>.</exception>
    public Vehicle Create(VehicleConfig vehicleConfig, int tier)
    {
        ArgumentNullException.ThrowIfNull(vehicleConfig);
        if (tier < 0 || tier >= vehicleConfig.Tiers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(tier), tier, $"\"{vehicleConfig.Id}\" has {vehicleConfig.Tiers.Length} tiers.");
        }

        var vehicle = _containers.Create(vehicleConfig, tier);
        vehicle.VehicleController.SetMoveConfig(_moveConfigs.GetConfig());
        _destructions.ConfigureVehicle(vehicle.VoxelsDestructionCollider);
        vehicle.VehicleController.Transform.GameObject.AddComponent<VehicleImpulseSource>().CopyFrom(_shaker);
        return vehicle;
    }
}
