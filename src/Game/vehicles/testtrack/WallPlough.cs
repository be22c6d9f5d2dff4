using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Halvrick.Kestrun;
using Halvrick.Pooling;

namespace Halvrick.Vehicles.TestTrack;

/// <summary>
/// Sets a vehicle's destruction up for the test track's walls, from the vehicle's overall box: what it
/// carves, the tunnel it cuts while ploughing and how far a wall of bricks lets it through.
/// </summary>
public static class WallPlough
{
    /// <summary>Speed lost per second while ploughing: a wall of bricks should give way to a truck at speed, not swallow it.</summary>
    public const float PenetrationDeceleration = 25f;

    public const float InitialPenetrationEnergyLoss = 0.25f;

    /// <summary>Contacts slower than this neither carve nor plough: a truck rolled up to a wall is stopped by it.</summary>
    public const float SpeedThreshold = 4f;

    public const float ExplosionRadius = 1.2f;

    /// <summary>
    /// Arms <paramref name="destruction"/> against the walls' layer. <paramref name="boundsMin"/> and
    /// <paramref name="boundsMax"/> are the vehicle's box, wheels included, in its own space.
    /// </summary>
    public static void Arm(VoxelsDestructionCollider destruction, Vector3 boundsMin, Vector3 boundsMax, PoolingSystem? pool, Template? debris)
    {
        ArgumentNullException.ThrowIfNull(destruction);
        VehiclePlough.Fit(destruction, boundsMin, boundsMax, LayerMask.FromLayer(TestTrack.WallLayer));
        destruction.SpeedThreshold = SpeedThreshold;
        destruction.PenetrationDeceleration = PenetrationDeceleration;
        destruction.InitialPenetrationEnergyLoss = InitialPenetrationEnergyLoss;
        destruction.ExplosionRadius = ExplosionRadius;
        if (pool is not null)
        {
            destruction.Pool = pool;
        }

        destruction.DestructionEffectTemplate = debris;
    }
}
