using Halvrick.Remote;

namespace Halvrick.Vehicles;

/// <summary>
/// The component on the vehicle's root that carves and ploughs through voxel clusters, as the vehicle
/// and the level set it up: the remote penetration tuning and the combat-power factor.
/// </summary>
public interface IVehicleDestructionCollider : IPenetrationSettings
{
    /// <summary>Scales the damage the vehicle carves.</summary>
    float DestructionMultiplier { get; set; }
}
