using Engine.Core;
using VoxelEngine.Destructions;

namespace Game.Tests.Voxel.Destructions;

/// <summary>A cluster root whose clusters finish loading when the test says so.</summary>
internal sealed class TestClusterRoot : Behaviour, IDestructibleClusterRoot
{
    public bool IsInitialized { get; set; }
}
