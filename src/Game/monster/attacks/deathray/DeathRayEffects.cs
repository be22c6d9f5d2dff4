using Engine.Content;
using Engine.Core;
using Halvrick.Vehicles;
using VoxelEngine.Effects;

namespace Halvrick.Monster;

/// <summary>The pooled effects the death ray's data template names: the burnt voxels' debris and the burst of its lock.</summary>
public static class DeathRayEffects
{
    public const string DebrisPath = "effects/RayDebris";

    public const string LockBurstPath = "effects/RayLockBurst";

    /// <summary>Registers both unless the content already has something at their paths.</summary>
    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (!resources.Exists<Template>(DebrisPath))
        {
            resources.Register(DebrisPath, VoxelDebrisTemplate.Create("Ray debris", maxParticles: 600));
        }

        if (!resources.Exists<Template>(LockBurstPath))
        {
            resources.Register(LockBurstPath, MonsterCollisionBurstTemplate.Create("Ray lock burst"));
        }
    }
}
