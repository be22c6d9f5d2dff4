using System.Numerics;
using Engine.Physics;
using Halvrick.Kestrun;

namespace Halvrick.Vehicles;

/// <summary>
/// Fits a vehicle's destruction to the vehicle's overall box: the layers it carves, the box that keeps a
/// penetration going and the sphere it cuts every frame while ploughing. The tuning of how hard it
/// ploughs is left to the caller.
/// </summary>
public static class VehiclePlough
{
    /// <summary>
    /// <paramref name="boundsMin"/> and <paramref name="boundsMax"/> are the vehicle's box, wheels
    /// included, in its own space.
    /// </summary>
    public static void Fit(VoxelsDestructionCollider destruction, Vector3 boundsMin, Vector3 boundsMax, LayerMask carves)
    {
        ArgumentNullException.ThrowIfNull(destruction);
        var centre = (boundsMin + boundsMax) * 0.5f;
        var size = boundsMax - boundsMin;
        destruction.PenetrationCheckLayerMask = carves;

        // The box is the vehicle's own, a little larger: whatever part of it touches the voxels, ploughing
        // holds (a narrower box would miss a wheel that strikes them at a slant and stop the vehicle dead),
        // and it goes on until the tail is out, so the vehicle never turns solid again with its rear in
        // voxels the collider has not caught up with.
        destruction.PenetrationCheckBoxCenter = centre;
        destruction.PenetrationCheckBoxSize = size + new Vector3(0.2f);

        // The sphere carved every frame reaches the box's corners across and up, so wheels and roof pass
        // untouched, and sits in the front half, ahead of what follows it.
        var radius = new Vector2(size.X * 0.5f, size.Y * 0.5f).Length() + 0.15f;
        destruction.PenetrationSphereRadius = radius;
        destruction.PenetrationSphereCenter = new Vector3(centre.X, centre.Y, boundsMax.Z - (radius * 0.5f));
    }
}
