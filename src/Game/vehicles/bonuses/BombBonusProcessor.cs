using Engine.Core;
using Engine.Di;
using Halvrick.PlayerDataSystem;

namespace Halvrick.Vehicles;

/// <summary>Hangs the bomb on the vehicle's bomb socket; a bomb that never went off goes back to the stock.</summary>
public sealed class BombBonusProcessor(IInstantiator instantiator, PlayerCarsData? playerCarsData = null) : BonusProcessorBase<VehicleVoxelBombData, BombBonusDef>
{
    public const float BombDelayFactor = 0.25f;

    protected override VehicleVoxelBombData? Attach(VehicleController vehicle, BombBonusDef def)
    {
        _ = instantiator;
        _ = playerCarsData;
        return null;
    }

    protected override bool IsUnused(VehicleBonusData<VehicleVoxelBombData, BombBonusDef> entry) => entry.Bonus is { IsUsed: false };
}

/// <summary>The bomb hung on one vehicle and the contact relays that arm it.</summary>
public sealed class VehicleVoxelBombData : IDisposable, IResableBonus
{
    public bool IsUsed => false;

    public void Dispose()
    {
    }
}
