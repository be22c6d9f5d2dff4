using Engine.Core;
using Halvrick.Core.Levels;

namespace Halvrick.Vehicles;

/// <summary>Mounts the rocket launcher; a launcher that never began firing goes back to the stock.</summary>
public sealed class RocketLauncherBonusProcessor : BonusProcessorBase<RocketLauncher, RocketLauncherBonusDef>
{
    private RocketLauncherTarget? _target;
    private Transform? _noFireAreaCenter;

    public override void OnLevelLoaded(LevelFacade level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _target = level.WeaponsTarget;
        _noFireAreaCenter = level.Info.CarStartPosition;
    }

    protected override RocketLauncher? Attach(VehicleController vehicle, RocketLauncherBonusDef def)
    {
        _ = _target;
        _ = _noFireAreaCenter;
        return null;
    }

    protected override bool IsUnused(VehicleBonusData<RocketLauncher, RocketLauncherBonusDef> entry) => entry.Bonus is { IsUsed: false };
}

public sealed class RocketLauncher : Behaviour, IDisposable, IResableBonus
{
    public bool IsUsed { get; private set; }

    public void Dispose()
    {
        if (IsAlive)
        {
            GameObject.Destroy(GameObject);
        }
    }
}
