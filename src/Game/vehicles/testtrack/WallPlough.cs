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
        var centre = (boundsMin + boundsMax) * 0.5f;
        var size = boundsMax - boundsMin;
        destruction.PenetrationCheckLayerMask = LayerMask.FromLayer(TestTrack.WallLayer);
        destruction.SpeedThreshold = SpeedThreshold;
        destruction.PenetrationDeceleration = PenetrationDeceleration;
        destruction.InitialPenetrationEnergyLoss = InitialPenetrationEnergyLoss;
        destruction.ExplosionRadius = ExplosionRadius;

        // The box is the vehicle's own, a little larger: whatever part of it touches a wall, ploughing holds
        // (a narrower box would miss a wheel that strikes a wall at a slant and stop the vehicle dead), and
        // it goes on until the tail is out, so the vehicle never turns solid again with its rear in voxels
        // the collider has not caught up with.
        destruction.PenetrationCheckBoxCenter = centre;
        destruction.PenetrationCheckBoxSize = size + new Vector3(0.2f);

        // The sphere carved every frame reaches the box's corners across and up, so wheels and roof pass
        // untouched, and sits in the front half, ahead of what follows it.
        var radius = new Vector2(size.X * 0.5f, size.Y * 0.5f).Length() + 0.15f;
        destruction.PenetrationSphereRadius = radius;
        destruction.PenetrationSphereCenter = new Vector3(centre.X, centre.Y, boundsMax.Z - (radius * 0.5f));
        if (pool is not null)
        {
            destruction.Pool = pool;
        }

        destruction.DestructionEffectTemplate = debris;
    }
}
