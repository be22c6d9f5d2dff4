using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>
/// One destructible voxel part of the vehicle as its health uses it: it reports the damage carved into
/// it, falls apart when the vehicle is destroyed and is rebuilt from its model on repair.
/// </summary>
public interface IVehicleVoxelPart
{
    /// <summary>Raised for each damage the part takes while it stands.</summary>
    event Action<VehiclePartDamage>? Damaged;

    Transform Transform { get; }

    /// <summary>Breaks the part loose (once); it may then carry a rigid body of its own.</summary>
    void Collapse();

    /// <summary>Restores the part from its model; may finish on a later frame.</summary>
    void Recover();
}
