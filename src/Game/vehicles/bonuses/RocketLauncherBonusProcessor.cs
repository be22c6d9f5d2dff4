/*
 * Turns a launcher definition into a launcher mounted on the vehicle. The level's target and start
 * point must be stored first, by OnLevelLoaded or SetLevelPoints, because Attach hands the stored
 * values to the launcher it builds from the template. Changing them later does not reach a
 * launcher already attached. IsUnused reads the launcher's own flag to tell whether firing ever
 * began.
 */
using Engine.Core;
using Halvrick.Core.Levels;

namespace Halvrick.Vehicles;

/// <summary>Mounts the rocket launcher; a launcher that never began firing goes back to the stock.</summary>
public sealed class RocketLauncherBonusProcessor(Engine.Di.IInstantiator? instantiator = null) : BonusProcessorBase<RocketLauncher, RocketLauncherBonusDef>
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
        if (def.LauncherTemplate is null)
        {
            Log.Error($"The rocket launcher bonus \"{def.Id}\" has no launcher template; nothing is attached");
            return null;
        }

        var copy = instantiator?.Instantiate(def.LauncherTemplate) ?? def.LauncherTemplate.Instantiate();
        vehicle.Attach(copy, ESocketId.RocketLauncherBonus);
        if (copy.GetComponent<RocketLauncher>() is not { } launcher)
        {
            Log.Error($"The launcher template of \"{def.Id}\" carries no launcher on its root; nothing is attached");
            // The copy is already mounted on the vehicle at this point, so returning without
            // destroying it would leave it there with no launcher to run it.
            GameObject.Destroy(copy);
            return null;
        }

        launcher.SetTarget(_target);
        launcher.SetNoFireArea(_noFireAreaCenter, def.NoFireRadius);
        return launcher;
    }

    /// <summary>For a level made without a level handle: the aim point and the start the launcher holds fire around.</summary>
    public void SetLevelPoints(RocketLauncherTarget? target, Transform? noFireAreaCenter)
    {
        _target = target;
        _noFireAreaCenter = noFireAreaCenter;
    }

    /// <summary>
    /// An entry whose launcher is null fails the pattern and so does not count as unused.
    /// </summary>
    protected override bool IsUnused(VehicleBonusData<RocketLauncher, RocketLauncherBonusDef> entry) => entry.Bonus is { IsUsed: false };
}
