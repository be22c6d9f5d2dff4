using VoxelEngine.Destructions;

namespace Halvrick.Vehicles;

/// <summary>One destructible voxel part of the vehicle, with whether it has loaded its grid yet.</summary>
public interface IVehicleVoxelCluster : IDestructibleCluster
{
    bool IsInitialized { get; }
}
