using System.Numerics;

namespace Halvrick.Vehicles;

/// <summary>
/// A voxel damage that reached one of the vehicle's parts: where, how large, and what caused it. The
/// destruction event carries the last one, so the wreck can be thrown away from where it was last hit.
/// </summary>
public sealed record VehiclePartDamage(IVehicleVoxelPart? Part, Vector3 WorldPoint, float Radius, string DamagerId)
{
    /// <summary>The cause named when the vehicle fell to its health before any part was ever carved.</summary>
    public const string DummyDamagerId = "Dummy";

    /// <summary>A damage with no part, at the origin, of radius 0.</summary>
    public static VehiclePartDamage Dummy() => new(null, Vector3.Zero, 0f, DummyDamagerId);
}
