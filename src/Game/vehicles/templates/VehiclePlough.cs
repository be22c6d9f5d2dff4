using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Halvrick.Kestrun;
using Halvrick.Pooling;

namespace Halvrick.Vehicles.Templates;

/// <summary>
/// Sets a vehicle's destruction up from its overall box: which layers it carves, the tunnel it cuts while
/// ploughing and how far voxels let it through. The remote destruction settings may change the threshold,
/// the energy loss and the deceleration afterwards.
/// </summary>
public static class VehiclePlough
{
    /// <summary>Speed lost per second while ploughing: voxels should give way to a vehicle at speed, not swallow it.</summary>
    public const float PenetrationDeceleration = 25f;

    public const float InitialPenetrationEnergyLoss = 0.25f;

    /// <summary>Contacts slower than this neither carve nor plough: a vehicle rolled up to voxels is stopped by them.</summary>
    public const float SpeedThreshold = 4f;

    public const float ExplosionRadius = 1.2f;

    /// <summary>
    /// Arms <paramref name="destruction"/> against <paramref name="layers"/>. <paramref name="boundsMin"/> and
    /// <paramref name="boundsMax"/> are the vehicle's box, wheels included, in its own space.
    /// </summary>
    public static void Arm(VoxelsDestructionCollider destruction, Vector3 boundsMin, Vector3 boundsMax, LayerMask layers, PoolingSystem? pool, Template? debris)
    {
        ArgumentNullException.ThrowIfNull(destruction);
        var centre = (boundsMin + boundsMax) * 0.5f;
        var size = boundsMax - boundsMin;
        destruction.PenetrationCheckLayerMask = layers;
        destruction.SpeedThreshold = SpeedThreshold;
        destruction.PenetrationDeceleration = PenetrationDeceleration;
        destruction.InitialPenetrationEnergyLoss = InitialPenetrationEnergyLoss;
        destruction.ExplosionRadius = ExplosionRadius;

        // The box is the vehicle's own, a little larger: whatever part of it touches voxels, ploughing holds
        // (a narrower box would miss a wheel that strikes at a slant and stop the vehicle dead), and it goes
        // on until the tail is out, so the vehicle never turns solid again with its rear in voxels the
        // collider has not caught up with.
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
