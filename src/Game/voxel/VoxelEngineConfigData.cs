namespace VoxelEngine;

/// <summary>The voxel engine's authored settings, read from the settings resource "VoxelEngineConfig".</summary>
public sealed class VoxelEngineConfigData
{
    /// <summary>Containers mesh with the shared-corner mesher instead of the plain one.</summary>
    public bool UseOptimizedMeshGenerationAtRuntime { get; set; }

    /// <summary>Container joints run their periodic connection check.</summary>
    public bool RunJointsCheckTask { get; set; }
}
