using Engine.Core;

namespace Halvrick.Kestrun;

/// <summary>
/// The one cooldown clock every collision processor of a world shares: at most one collision is carved per
/// cooldown period, whichever cluster it hits. Kept on the world so that it lives exactly as long as the run.
/// </summary>
public sealed class VoxelCollisionCooldown : IEngineModule
{
    /// <summary>Game time of the last accepted collision; 0 at the start of the run.</summary>
    public float LastCollisionTime { get; set; }

    public int Order => ModuleOrder.Physics + 1;

    public static VoxelCollisionCooldown Of(World world) => world.GetOrAddModule(static _ => new VoxelCollisionCooldown());
}
