using Engine.Content;

namespace VoxelEngine;

/// <summary>
/// The voxel engine's flags as the game runs with them: read once from the settings resource and
/// fixed from then on. Without the resource both flags are off. One instance is bound for the
/// whole game; a container or joint that is given none runs with <see cref="Default"/>.
/// </summary>
public sealed class VoxelEngineConfig
{
    public const string ConfigResourcePath = "VoxelEngineConfig";

    private VoxelEngineConfig(bool useOptimizedMeshGenerationAtRuntime, bool runJointsCheckTask)
    {
        UseOptimizedMeshGenerationAtRuntime = useOptimizedMeshGenerationAtRuntime;
        RunJointsCheckTask = runJointsCheckTask;
    }

    /// <summary>Both flags off: what the game runs with when no settings resource is shipped.</summary>
    public static VoxelEngineConfig Default { get; } = new(false, false);

    public bool UseOptimizedMeshGenerationAtRuntime { get; }

    public bool RunJointsCheckTask { get; }

    /// <summary>The flags of the settings resource at <see cref="ConfigResourcePath"/>, or <see cref="Default"/> when there is none.</summary>
    public static VoxelEngineConfig Load(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return resources.TryLoad(ConfigResourcePath, out VoxelEngineConfigData? data)
            ? From(data)
            : Default;
    }

    public static VoxelEngineConfig From(VoxelEngineConfigData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new VoxelEngineConfig(data.UseOptimizedMeshGenerationAtRuntime, data.RunJointsCheckTask);
    }
}
