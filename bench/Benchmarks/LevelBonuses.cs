using Autofac;
using Halvrick.Core.Levels;
using Halvrick.Vehicles;

namespace Benchmarks;

/// <summary>
/// Puts the bomb and the rocket launcher on the vehicle before every race, whatever the player owns, and marks
/// the frames in which a bonus is at work: from the salvo's first rocket to a second after its last one has
/// gone off, and the second after each blast (the bomb's and each rocket's), while the carves, the collider swaps and the debris land.
/// </summary>
internal sealed class LevelBonuses(IContainer root)
{
    /// <summary>The frames after a blast that still count as its own.</summary>
    private const int FramesAfterBlast = 60;

    private readonly PlayerBonusesData _stock = root.Resolve<PlayerBonusesData>();
    private readonly HashSet<VoxelBomb> _watched = [];
    private readonly HashSet<Rocket> _flying = [];
    private RocketLauncher? _launcher;
    private int _afterBlast;

    public List<PloughFrame> Frames { get; } = [];

    public int Blasts { get; private set; }

    /// <summary>Before the tap: the bomb and the launcher on the vehicle waiting at the start line.</summary>
    public void Apply(LevelFacade level)
    {
        // A blast at the end of the last race is not this race's: its first frames are the launch's own.
        _afterBlast = 0;
        _flying.Clear();
        if (!level.FlowManager.TryGetLevelFlowComponent<LevelBonusesProcessor>(out var bonuses)
            || !level.FlowManager.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles)
            || vehicles.Vehicle?.VehicleController is not { } vehicle)
        {
            return;
        }

        foreach (var entry in _stock.Bonuses.Where(b => b.Def is BombBonusDef or RocketLauncherBonusDef))
        {
            bonuses.TryApplyBonus(vehicle, entry.Def);
        }

        _launcher = vehicle.GetComponentInChildren<RocketLauncher>();
        foreach (var bomb in vehicle.GetComponentsInChildren<VoxelBomb>())
        {
            Watch(bomb);
        }
    }

    /// <summary>After each timed frame of a race.</summary>
    public void AfterFrame(PloughFrame frame)
    {
        // A rocket back in the pool has gone off where it struck; its carve lands in the frames after.
        var flying = false;
        foreach (var rocket in _launcher is { IsAlive: true } launcher ? launcher.Rockets : [])
        {
            if (rocket.GameObject.ActiveInHierarchy)
            {
                flying = true;
                _flying.Add(rocket);
            }
            else if (_flying.Remove(rocket))
            {
                Blasts++;
                _afterBlast = FramesAfterBlast;
            }
        }

        if (flying || _afterBlast > 0)
        {
            Frames.Add(frame);
        }

        _afterBlast = Math.Max(0, _afterBlast - 1);
    }

    private void Watch(VoxelBomb bomb)
    {
        if (_watched.Add(bomb))
        {
            bomb.Exploded += () =>
            {
                Blasts++;
                _afterBlast = FramesAfterBlast;
            };
        }
    }
}
