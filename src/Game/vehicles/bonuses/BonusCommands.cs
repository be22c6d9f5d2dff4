using Engine.Di;
using Halvrick.Commands;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.Meta.Bonuses;

namespace Halvrick.Vehicles;

/// <summary>
/// The bonus commands complete at once; they act only while a level with a bonus handler is loaded and the
/// player drives a vehicle, and they report nothing of the outcome.
/// </summary>
public abstract class BonusCommandBase : ICommand
{
    private LevelChanger? _levelLoader;
    private PlayerVehicleController? _playerController;

    public bool IsCompleted { get; private set; }

    [Inject]
    public void Construct(LevelChanger levelLoader, PlayerVehicleController playerController)
    {
        _levelLoader = levelLoader;
        _playerController = playerController;
    }

    public void Execute()
    {
        IsCompleted = true;
        if (_playerController?.Vehicle is { } vehicle
            && _levelLoader?.CurrentLevel is { } level
            && level.FlowManager.TryGetLevelFlowComponent<LevelBonusesProcessor>(out var processor))
        {
            Apply(processor, vehicle);
        }
    }

    protected abstract void Apply(LevelBonusesProcessor processor, VehicleController vehicle);
}

/// <summary>Applies a definition without touching the stock.</summary>
public sealed class ApplyBonusCommand(BonusDef bonusDef) : BonusCommandBase
{
    protected override void Apply(LevelBonusesProcessor processor, VehicleController vehicle) => processor.TryApplyBonus(vehicle, bonusDef);
}

/// <summary>Applies one owned bonus and takes it from the stock.</summary>
public sealed class SpendBonusCommand(PlayerBonusData bonusData) : BonusCommandBase
{
    protected override void Apply(LevelBonusesProcessor processor, VehicleController vehicle) => processor.TryApplyBonus(vehicle, bonusData);
}

public sealed class ApplyAvailableBonusesCommand : BonusCommandBase
{
    protected override void Apply(LevelBonusesProcessor processor, VehicleController vehicle) => processor.TryApplyAvailableBonuses();
}

/// <summary>How the meta-game spends a bonus it has just granted: through the spend command, on the race vehicle.</summary>
public sealed class BonusSpender(CommandExecutor commands) : IBonusSpender
{
    public void Spend(IPlayerBonus bonus)
    {
        if (bonus is PlayerBonusData data)
        {
            commands.Execute(new SpendBonusCommand(data));
        }
    }
}
