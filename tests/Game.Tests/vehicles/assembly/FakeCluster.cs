using Engine.Core;
using Halvrick.Vehicles;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Game.Tests.Vehicles.Assembly;

/// <summary>A voxel part whose count and loading a test sets.</summary>
internal sealed class FakeCluster : Behaviour, IVehicleVoxelCluster
{
    public event Action<IDestructibleCluster>? IntegrityChanged;

    public bool IsInitialized { get; set; } = true;

    public bool IsCollapsed { get; private set; }

    public int VoxelsCount { get; set; } = 100;

    public NativeArray3d<int> Voxels => throw new NotSupportedException();

    public void Collapse() => IsCollapsed = true;

    /// <summary>Sets the count and raises the change, as a carved or rebuilt part does.</summary>
    public void Change(int voxels)
    {
        VoxelsCount = voxels;
        IntegrityChanged?.Invoke(this);
    }
}
