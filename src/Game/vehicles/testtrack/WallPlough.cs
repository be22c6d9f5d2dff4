using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Halvrick.Kestrun;
using Halvrick.Pooling;
using Halvrick.Vehicles.Templates;

namespace Halvrick.Vehicles.TestTrack;

/// <summary>Sets a vehicle's destruction up for the test track's walls, from the vehicle's overall box.</summary>
public static class WallPlough
{
    public static void Arm(VoxelsDestructionCollider destruction, Vector3 boundsMin, Vector3 boundsMax, PoolingSystem? pool, Template? debris) =>
        VehiclePlough.Arm(destruction, boundsMin, boundsMax, LayerMask.FromLayer(TestTrack.WallLayer), pool, debris);
}
